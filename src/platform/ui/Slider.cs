using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Platform.UI;

/// <summary>A value in a range, dragged along the rectangle; the fill and handle rectangles follow it.</summary>
public sealed class Slider : Selectable
{
    public float MinValue;

    public float MaxValue = 1f;

    public bool WholeNumbers;

    public SliderDirection Direction = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start to the value (its max anchor follows the value).</summary>
    public RectTransform? FillRect;

    /// <summary>Sits at the value (both anchors follow it along the slider).</summary>
    public RectTransform? HandleRect;

    public List<UICall> OnValueChanged = [];

    [LevelData]
    private float _value;

    /// <summary>Clamped to [MinValue, MaxValue] (rounded when whole numbers); a change notifies the handlers.</summary>
    public float Value
    {
        get => Constrain(_value);
        set => Set(value, notify: true);
    }

    /// <summary>Where the value sits in the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (Value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + (MaxValue - MinValue) * value;
    }

    public event Action<float>? ValueChanged;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    internal void RaiseValueChanged(float value) => ValueChanged?.Invoke(value);

    private float Constrain(float value)
    {
        float v = float.IsNaN(value) ? MinValue : value;
        // A reversed range clamps to its minimum rather than throwing.
        if (v > MaxValue)
        {
            v = MaxValue;
        }
        if (v < MinValue)
        {
            v = MinValue;
        }
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float value, bool notify)
    {
        float before = Value;
        _value = Constrain(value);
        UpdateVisuals();
        if (notify && _value != before)
        {
            UICall.InvokeAll(OnValueChanged, this, _value, typeof(float));
            RaiseValueChanged(_value);
        }
    }

    /// <summary>Moves the fill and handle rectangles to the value.</summary>
    internal void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect is { IsAlive: true } fill)
        {
            if (vertical)
            {
                fill.AnchorMin.Y = reversed ? 1f - t : 0f;
                fill.AnchorMax.Y = reversed ? 1f : t;
            }
            else
            {
                fill.AnchorMin.X = reversed ? 1f - t : 0f;
                fill.AnchorMax.X = reversed ? 1f : t;
            }
        }
        if (HandleRect is { IsAlive: true } handle)
        {
            float at = reversed ? 1f - t : t;
            if (vertical)
            {
                handle.AnchorMin.Y = at;
                handle.AnchorMax.Y = at;
            }
            else
            {
                handle.AnchorMin.X = at;
                handle.AnchorMax.X = at;
            }
        }
    }

    internal override void PointerDown(Vector2 screen) => PointerDrag(screen);

    internal override void PointerDrag(Vector2 screen)
    {
        RectTransform? rect = GetComponent<RectTransform>();
        if (rect is null)
        {
            return;
        }
        UIRect r = rect.ScreenRect;
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        float span = vertical ? r.Height : r.Width;
        if (span <= 0f)
        {
            return;
        }
        float t = Math.Clamp(vertical ? (screen.Y - r.Y) / span : (screen.X - r.X) / span, 0f, 1f);
        NormalizedValue = reversed ? 1f - t : t;
    }

    protected internal override void OnStart()
    {
        UICall.ValidateAll(OnValueChanged, this, typeof(float));
        UpdateVisuals();
    }
}
