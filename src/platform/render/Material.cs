using Drillway.Platform.Core;

namespace Drillway.Platform.Render;

/// <summary>A shared look: colour, optional texture, shader. Renderers hold references; changing one changes all.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }

    public Color Color { get; set; }

    /// <summary>Light it gives off by itself, added to the lit colour.</summary>
    public Color Emission { get; set; } = Color.Black;

    public Texture? Texture { get; set; }

    /// <summary>The shader by name: "lit" (default), "unlit", "additive".</summary>
    public string Shader { get; set; } = "lit";
}

/// <summary>An image in memory, drawn by our own code.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] rgba)
    {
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
