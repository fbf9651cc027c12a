using Drillway.Platform.Core;
using Drillway.Platform.UI;

namespace Drillway.Screens;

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
        float reference = _canvas.ReferenceResolution.X / _canvas.ReferenceResolution.Y;
        _canvas.MatchWidthOrHeight = w / h <= reference ? 0f : 1f;
    }
}
