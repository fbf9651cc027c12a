namespace Drillway.Platform.UI;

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
