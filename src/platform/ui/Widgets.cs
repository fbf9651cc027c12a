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

/// <summary>The look a control shows.</summary>
public enum SelectionState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}

/// <summary>A control the pointer can use: a button, slider or toggle. Tints the graphic on its object.</summary>
public abstract class Selectable : Component
{
    /// <summary>Whether the control takes input; an uninteractable one shows its disabled look.</summary>
    public bool Interactable = true;

    public Color NormalColor = Color.White;

    public Color HoverColor = new(0.95f, 0.95f, 0.95f);

    public Color PressedColor = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic tinted by the look; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic;

    public SelectionState State { get; internal set; }

    /// <summary>Interactable, enabled and on an active object.</summary>
    public bool IsUsable => Interactable && IsActiveAndEnabled;

    internal Graphic? Tinted => TargetGraphic ?? SceneObject.GetComponent<Graphic>();

    internal Color TintFor(SelectionState state) => state switch
    {
        SelectionState.Hover => HoverColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>The pointer went down on the control (the UI module calls this).</summary>
    internal virtual void PointerDown(Vector2 screen) { }

    internal virtual void PointerDrag(Vector2 screen) { }

    /// <summary>The pointer went up over the control it went down on.</summary>
    internal virtual void PointerClick() { }

    protected internal override void OnDisable()
    {
        State = SelectionState.Normal;
        if (Tinted is { } g)
        {
            g.StateTint = Color.White;
        }
    }
}

public sealed class Button : Selectable
{
    /// <summary>Calls set by level data, run on each click before the handlers added by code.</summary>
    public List<UICall> OnClick = [];

    public event Action? Clicked;

    /// <summary>Runs a click as if the player had made one (when interactable).</summary>
    public void Click()
    {
        if (!IsUsable)
        {
            return;
        }
        UICall.InvokeAll(OnClick, this, null, null);
        RaiseClicked();
    }

    internal void RaiseClicked() => Clicked?.Invoke();

    internal override void PointerClick() => Click();

    protected internal override void OnStart() => UICall.ValidateAll(OnClick, this, null);
}

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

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

/// <summary>An on/off control; a click flips it. In a group, turning one on turns the others off.</summary>
public sealed class Toggle : Selectable
{
    [LevelData]
    private bool _isOn;

    public List<UICall> OnValueChanged = [];

    /// <summary>Shown while on.</summary>
    public Graphic? Checkmark;

    public ToggleGroup? Group;

    /// <summary>A change notifies the level data's calls, then the handlers added by code, with the new value.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public event Action<bool>? ValueChanged;

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal void RaiseValueChanged(bool value) => ValueChanged?.Invoke(value);

    internal override void PointerClick()
    {
        if (!IsUsable)
        {
            return;
        }
        // A tab that is on stays on when its group needs one on.
        if (_isOn && Group is { AllowSwitchOff: false, IsAlive: true })
        {
            return;
        }
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        Group?.Add(this);
        if (_isOn == value)
        {
            ShowCheckmark();
            return;
        }
        _isOn = value;
        ShowCheckmark();
        if (value && Group is { IsAlive: true } group)
        {
            group.TurnOthersOff(this, notify);
        }
        if (notify)
        {
            UICall.InvokeAll(OnValueChanged, this, value, typeof(bool));
            RaiseValueChanged(value);
        }
    }

    private void ShowCheckmark()
    {
        if (Checkmark is { IsAlive: true } check)
        {
            check.Enabled = _isOn;
        }
    }

    protected internal override void OnEnable()
    {
        Group?.Add(this);
        ShowCheckmark();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Group?.Remove(this);
    }

    protected internal override void OnStart()
    {
        UICall.ValidateAll(OnValueChanged, this, typeof(bool));
        ShowCheckmark();
    }
}

/// <summary>Toggles of which at most one is on (tabs).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = [];

    /// <summary>Whether clicking the toggle that is on turns it off, leaving none on.</summary>
    public bool AllowSwitchOff;

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Add(Toggle t)
    {
        if (!_toggles.Contains(t))
        {
            _toggles.Add(t);
        }
    }

    internal void Remove(Toggle t) => _toggles.Remove(t);

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        foreach (Toggle t in _toggles.ToArray())
        {
            if (t != on && t.IsOn)
            {
                if (notify)
                {
                    t.IsOn = false;
                }
                else
                {
                    t.SetIsOnWithoutNotify(false);
                }
            }
        }
    }
}
