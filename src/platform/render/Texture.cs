namespace Drillway.Platform.Render;

/// <summary>An image in memory, drawn by our own code.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Texture '{name}' needs {width} × {height} × 4 bytes of RGBA, not {rgba.Length}.");
        }
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>The uploaded GPU texture (a Raylib_cs.Texture2D), set by whoever draws it first.</summary>
    internal object? Native { get; set; }
}
