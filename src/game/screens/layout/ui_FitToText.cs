using Drillway.Platform.Core;
using Drillway.Platform.UI;

namespace Drillway.Screens.Layout;

/// <summary>
/// Sizes a pill to the text written on it: the text's width plus <see cref="Padding"/>, between
/// <see cref="MinWidth"/> and <see cref="MaxWidth"/> (canvas units). Past the widest, the text's own
/// best fit shortens it.
/// </summary>
public sealed class ui_FitToText : Component
{
    public Text? Text;

    /// <summary>Room left and right of the text together, for icons and the pill's rounding.</summary>
    public float Padding = 80f;

    public float MinWidth = 200f;

    public float MaxWidth = 1000f;

    private string? _fitted;

    protected override void OnStart() => Fit();

    protected override void OnAfterFrame() => Fit();

    public void Fit()
    {
        if (Text is null || GetComponent<RectTransform>() is not { } rt || ReferenceEquals(_fitted, Text.Value))
        {
            return;
        }
        _fitted = Text.Value;
        float width = TextMetrics.LineWidth(Text.Value, Text.FontSize, Text.Bold) + Padding;
        rt.SetSizeWithCurrentAnchors(Axis.Horizontal, Math.Clamp(width, MinWidth, MaxWidth));
    }
}
