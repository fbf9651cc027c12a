using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.UI;

namespace Drillway.Screens.Layout;

/// <summary>
/// Keeps the whole reference layout (1080 × 1920) inside the window whatever its shape: a tall
/// window matches the canvas to its width, a wide one to its height, so nothing is cut off in
/// portrait or landscape; stretched backgrounds still fill the window.
/// </summary>
public sealed class ScreenFit : Component
{
    private Canvas? _canvas;

    protected override void OnCreate() => Fit();

    protected override void OnFrame() => Fit();

    private void Fit()
    {
        _canvas ??= GetComponent<Canvas>();
        if (_canvas is null)
        {
            return;
        }
        float w = Platform.Input.Input.ScreenWidth;
        float h = Platform.Input.Input.ScreenHeight;
        if (w <= 0f || h <= 0f)
        {
            return;
        }
        _canvas.MatchWidthOrHeight = MatchFor(w, h, _canvas.ReferenceResolution);
    }

    /// <summary>The match that keeps a <paramref name="reference"/> layout inside a window: its width when taller, its height when wider.</summary>
    public static float MatchFor(float width, float height, Vector2 reference) =>
        width / height <= reference.X / reference.Y ? 0f : 1f;

    /// <summary>
    /// Screen pixels per reference unit of the screens' layout (1080 × 1920, fitted as above) in a
    /// window of this size: the unit in which a drag does the same for the same share of any window.
    /// </summary>
    public static float PixelsPerReferenceUnit(int width, int height)
    {
        var reference = new Vector2(Platform.Input.Input.DefaultScreenWidth, Platform.Input.Input.DefaultScreenHeight);
        return width <= 0 || height <= 0 ? 1f : Canvas.ScaleFor(width, height, reference, MatchFor(width, height, reference));
    }
}
