using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Screens.Layout;

namespace Drillway.Screens.Hud;

/// <summary>
/// A screen that comes and goes instead of cutting: each time it is shown it fades in and its panel
/// rises into place, eased out, in a quarter of a second; each time it is closed it is closed at once
/// (inactive, deaf to the pointer) while its picture fades out and its panel sinks away, eased in,
/// in under a fifth of a second. Input is never held back.
/// </summary>
public sealed class ui_ScreenMotion : Component
{
    public const float Seconds = 0.25f;

    /// <summary>Canvas units the panel rises.</summary>
    public const float Rise = 70f;

    /// <summary>Leaving is quicker than coming, as the player has already moved on.</summary>
    public const float ExitSeconds = 0.18f;

    /// <summary>Canvas units the panel sinks while leaving.</summary>
    public const float Sink = 40f;

    /// <summary>The part that rises; the whole screen fades.</summary>
    public RectTransform? Panel;

    private CanvasGroup? _group;
    private Vector2 _rest;
    private bool _restKnown;
    private float _t = 1f;

    /// <summary>How far in it is, 0 just shown to 1 in place.</summary>
    public float Progress => _t;

    protected override void OnEnable()
    {
        _group ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        if (Panel is not null && !_restKnown)
        {
            _rest = Panel.AnchoredPosition;
            _restKnown = true;
        }
        _t = 0f;
        Apply();
    }

    protected override void OnFrame()
    {
        if (_t >= 1f)
        {
            return;
        }
        _t = MathF.Min(1f, _t + Time.UnscaledDeltaTime / Seconds);
        Apply();
    }

    private void Apply()
    {
        float k = Ease.OutCubic(_t);
        if (_group is not null)
        {
            _group.Alpha = k;
        }
        if (Panel is not null && _restKnown)
        {
            Panel.AnchoredPosition = _rest - new Vector2(0f, Rise * (1f - k));
        }
    }

    protected override void OnDisable()
    {
        // Closed itself: it leaves from the look it has now. Otherwise (destroyed, or a parent closed) it just rests.
        if (SceneObject.IsAlive && !SceneObject.ActiveSelf && Engine.Current.GetModule<UIModule>() is { } ui)
        {
            ui.DrawLeaving(SceneObject, ExitSeconds, Panel, new Vector2(0f, -Sink));
            return;
        }
        _t = 1f;
        Apply();
    }

    /// <summary>Gives <paramref name="screen"/> this motion, its child "Column" rising (or, without one, itself).</summary>
    public static void AddTo(SceneObject? screen)
    {
        if (screen is null || screen.GetComponent<ui_ScreenMotion>() is not null)
        {
            return;
        }
        ui_ScreenMotion motion = screen.AddComponent<ui_ScreenMotion>();
        motion.Panel = (screen.Transform.Find("Column")?.SceneObject ?? screen).GetComponent<RectTransform>();
    }
}
