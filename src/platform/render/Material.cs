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
