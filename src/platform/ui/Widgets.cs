using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Platform.UI;

/// <summary>The root of a UI: scales its reference resolution to the window.</summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>0 matches the width, 1 the height, between blends (in log space).</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Canvases with a higher order draw on top and are hit first.</summary>
    public int SortOrder;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => throw new NotImplementedException();
}

/// <summary>Anything drawn on a canvas: a colour and whether it takes pointer hits.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    public bool RaycastTarget = true;
}

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public sealed class Text : Graphic
{
    public string Value = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize = 48f;

    public TextAlignment Alignment = TextAlignment.MiddleCenter;

    public bool Bold;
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

    /// <summary>Shows what a camera draws into its render texture instead of a sprite.</summary>
    public Render.RenderTexture? RenderTexture;
}

/// <summary>A picture by name, drawn by our own code (rounded panels, coins, keys, icons) or rendered from a model.</summary>
public sealed class Sprite
{
    public Sprite(string name, Render.Texture texture)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }

    public Render.Texture Texture { get; }
}

/// <summary>A call level data binds to a control: a public method of a component, with no argument (or the new value).</summary>
public sealed class UICall
{
    public Component? Target;

    public string Method = "";
}

public sealed class Button : Component
{
    /// <summary>Whether clicks are taken; an unclickable button shows its disabled look.</summary>
    public bool Interactable = true;

    public Color NormalColor = Color.White;

    public Color HoverColor = new(0.95f, 0.95f, 0.95f);

    public Color PressedColor = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Calls set by level data, run on each click before the handlers added by code.</summary>
    public List<UICall> OnClick = [];

    public event Action? Clicked;

    /// <summary>Runs a click as if the player had made one (when interactable).</summary>
    public void Click() => throw new NotImplementedException();

    internal void RaiseClicked() => Clicked?.Invoke();
}

public sealed class Slider : Component
{
    public float MinValue;

    public float MaxValue = 1f;

    public bool WholeNumbers;

    [LevelData]
    private float _value;

    /// <summary>Clamped to [MinValue, MaxValue].</summary>
    public float Value
    {
        get => _value;
        set => _value = Math.Clamp(value, MinValue, MaxValue);
    }

    public event Action<float>? ValueChanged;

    internal void RaiseValueChanged(float value) => ValueChanged?.Invoke(value);
}

public sealed class Toggle : Component
{
    [LevelData]
    private bool _isOn;

    public List<UICall> OnValueChanged = [];

    public bool IsOn
    {
        get => _isOn;
        set => _isOn = value;
    }

    public event Action<bool>? ValueChanged;

    internal void RaiseValueChanged(bool value) => ValueChanged?.Invoke(value);
}
