using Drillway.Platform.Content;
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

    /// <summary>The shader by name: "lit" (default), "unlit", "additive" (unlit, added to what is behind).</summary>
    public string Shader { get; set; } = "lit";

    /// <summary>How shiny the lit shader makes it, 0 (matte) to 1.</summary>
    public float Gloss { get; set; } = 0.3f;

    public override string ToString() => Name;
}

/// <summary>
/// Named materials through <see cref="Assets"/>: "Default" (white, lit) and any "#rrggbb" colour
/// (lit); the game registers its palette with <see cref="Register"/>.
/// </summary>
public static class Materials
{
    private static int _installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 0)
        {
            Assets.AddProvider<Material>(Make);
        }
    }

    /// <summary>Registers a lit material of that colour under <paramref name="name"/> and returns it.</summary>
    public static Material Register(string name, Color color, float gloss = 0.3f)
    {
        var material = new Material(name, color) { Gloss = gloss };
        Assets.Register(name, material);
        return material;
    }

    public static Material? Make(string name)
    {
        if (name == "Default")
        {
            return new Material(name, Color.White);
        }
        return Color.TryParseHex(name, out Color color) ? new Material(name, color) : null;
    }
}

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
