using Drillway.Platform.Core;
using Drillway.Platform.UI;

namespace Drillway.Screens.Layout;

/// <summary>
/// Moves rectangles between a tall and a wide placement as the window's shape changes: the wide one
/// once the window is at least <see cref="WideFrom"/> times as wide as it is tall, where the spare
/// width beside the middle of the screen can hold them.
/// </summary>
public sealed class ui_ShapeLayout : Component
{
    public float WideFrom = 1.4f;

    private readonly List<(RectTransform Rect, Place Tall, Place Wide)> _places = [];
    private bool? _wide;

    /// <summary>Places <paramref name="rect"/> at <paramref name="tall"/> in tall windows, at <paramref name="wide"/> in wide ones.</summary>
    public void Add(RectTransform rect, Place tall, Place wide)
    {
        _places.Add((rect, tall, wide));
        _wide = null;
        Apply();
    }

    /// <summary>Keeps <paramref name="rect"/> where it stands in tall windows and places it at <paramref name="wide"/> in wide ones.</summary>
    public void AddWide(RectTransform rect, Place wide)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Add(rect, new Place(rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition, rect.SizeDelta, rect.Pivot), wide);
    }

    /// <summary>Whether a window of this size takes the wide placements.</summary>
    public bool IsWide(float width, float height) => height > 0f && width / height >= WideFrom;

    protected override void OnEnable() => Apply();

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        bool wide = IsWide(Platform.Input.Input.ScreenWidth, Platform.Input.Input.ScreenHeight);
        if (wide == _wide)
        {
            return;
        }
        _wide = wide;
        foreach ((RectTransform rect, Place tall, Place w) in _places)
        {
            UiKit.Apply(rect, wide ? w : tall);
        }
    }
}
