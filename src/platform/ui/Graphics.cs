using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Platform.UI;

/// <summary>Anything drawn on a canvas: a colour and whether it takes pointer hits.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    public bool RaycastTarget = true;

    /// <summary>A tint the object's button or toggle applies for its hover, pressed and disabled looks.</summary>
    internal Color StateTint { get; set; } = Color.White;
}

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text label in its rectangle; lines break at '\n' and, when wrapping, between words.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize = 48f;

    public TextAlignment Alignment = TextAlignment.MiddleCenter;

    public bool Bold;

    /// <summary>Breaks lines between words to fit the rectangle's width.</summary>
    public bool WordWrap = true;

    /// <summary>Laid-out lines, kept while the text, size and width stay the same.</summary>
    internal TextLayoutCache? LayoutCache { get; set; }
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial,
}

/// <summary>A picture tinted by its colour, optionally drawn only up to a fill amount.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;

    public bool Filled;

    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>0 to 1; how much of the picture is drawn when filled.</summary>
    public float FillAmount = 1f;

    /// <summary>Horizontal and vertical fills grow from the left or bottom; set to grow from the right or top.</summary>
    public bool FillFromEnd;

    /// <summary>Radial fills sweep clockwise from the top; set to sweep counter-clockwise.</summary>
    public bool FillCounterClockwise;

    /// <summary>Keeps the sprite's width-to-height ratio inside the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>Corner radius in canvas units of a picture-less image drawn as a rounded panel.</summary>
    public float CornerRadius;

    /// <summary>Shows what a camera draws into its render texture instead of a sprite.</summary>
    public Render.RenderTexture? RenderTexture;

    /// <summary>The fill amount kept within 0 to 1.</summary>
    public float ClampedFill => float.IsNaN(FillAmount) ? 0f : Math.Clamp(FillAmount, 0f, 1f);
}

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
