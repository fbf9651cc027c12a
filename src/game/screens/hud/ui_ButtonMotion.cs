using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Screens.Layout;

namespace Drillway.Screens.Hud;

/// <summary>
/// A button's feel under the mouse: it grows a little while hovered, sinks at once when pressed and
/// springs back when let go; an unclickable one stays still.
/// </summary>
public sealed class ui_ButtonMotion : Component
{
    public const float HoverScale = 1.045f;
    public const float PressedScale = 0.93f;

    /// <summary>Seconds to grow into the hover, and to spring back from a press.</summary>
    public const float HoverSeconds = 0.1f;
    public const float ReleaseSeconds = 0.15f;

    private Selectable? _control;
    private float _scale = 1f;
    private float _from = 1f;
    private float _target = 1f;
    private float _t = 1f;
    private float _seconds = HoverSeconds;
    private SelectionState _state;
    private bool _springBack;

    /// <summary>The scale it shows now.</summary>
    public float Scale => _scale;

    protected override void OnStart() => _control = GetComponent<Selectable>();

    protected override void OnFrame()
    {
        if (_control is null)
        {
            return;
        }
        SelectionState state = _control.State;
        if (state != _state)
        {
            Begin(state);
        }
        if (_t < 1f)
        {
            _t = MathF.Min(1f, _t + Time.UnscaledDeltaTime / _seconds);
            float k = _springBack ? Ease.OutBack(_t) : Ease.OutCubic(_t);
            _scale = _from + (_target - _from) * k;
            Transform.LocalScale = new Vector3(_scale, _scale, 1f);
        }
    }

    private void Begin(SelectionState state)
    {
        SelectionState before = _state;
        _state = state;
        _from = _scale;
        _target = state switch
        {
            SelectionState.Hover => HoverScale,
            SelectionState.Pressed => PressedScale,
            _ => 1f,
        };
        if (state == SelectionState.Pressed)
        {
            // A press shows on the frame it happens.
            _scale = _target;
            _t = 1f;
            Transform.LocalScale = new Vector3(_scale, _scale, 1f);
            return;
        }
        _springBack = before == SelectionState.Pressed;
        _seconds = _springBack ? ReleaseSeconds : HoverSeconds;
        _t = 0f;
    }

    protected override void OnDisable()
    {
        _scale = 1f;
        _t = 1f;
        _state = SelectionState.Normal;
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Gives every button under <paramref name="root"/> (switched off or not) this feel, once.</summary>
    public static void AddToButtons(SceneObject root)
    {
        var buttons = new List<Button>();
        root.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (Button b in buttons)
        {
            if (b.GetComponent<ui_ButtonMotion>() is null && b.GetComponent<Switch>() is null)
            {
                b.SceneObject.AddComponent<ui_ButtonMotion>();
            }
        }
    }
}
