using System.Numerics;

namespace Drillway.Platform.UI;

/// <summary>
/// A picture by name, drawn by our own code (rounded panels, coins, keys, icons) or rendered from a model.
/// The texture's rows run from the top down. A border (pixels: left, bottom, right, top) keeps the
/// corners of a stretched panel unscaled.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Render.Texture texture)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }

    public Render.Texture Texture { get; }

    /// <summary>Unstretched edges in texture pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; init; }

    public bool IsSliced => Border != Vector4.Zero;

    public override string ToString() => Name;
}
