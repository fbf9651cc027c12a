using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Screens.Layout;

namespace Drillway.Screens.Hud;

/// <summary>
/// Over every screen: when a level loads (the next one, or the same one again) the picture comes up
/// from dark instead of cutting to it.
/// </summary>
public sealed class ui_Curtain : Component
{
    public const float Seconds = 0.35f;

    public CanvasGroup? Group;

    private float _t = 1f;

    public void Lift()
    {
        _t = 0f;
        Apply();
    }

    protected override void OnFrame()
    {
        if (_t < 1f)
        {
            _t = MathF.Min(1f, _t + Time.UnscaledDeltaTime / Seconds);
            Apply();
        }
    }

    private void Apply()
    {
        if (Group is not null)
        {
            Group.Alpha = 1f - Ease.InOutCubic(_t);
        }
    }

    public static ui_Curtain Build(Transform parent)
    {
        SceneObject canvas = UiKit.Canvas("Curtain", 100, parent);
        UiKit.Picture(canvas, "Dark", Place.Fill(), "White", new Platform.Core.Color(0.05f, 0.06f, 0.12f));
        ui_Curtain curtain = canvas.AddComponent<ui_Curtain>();
        curtain.Group = canvas.AddComponent<CanvasGroup>();
        curtain.Group.Alpha = 0f;
        return curtain;
    }
}
