using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Run;
using Drillway.Screens.Layout;

namespace Drillway.Screens.Hud;

/// <summary>
/// Shows its element only while the run is on (after the start, until death or the win): it grows
/// and fades in, and fades away when the run ends, so no run read-out sits on the menu.
/// </summary>
public sealed class ui_RunOnly : Component
{
    public const float InSeconds = 0.3f;

    public const float OutSeconds = 0.2f;

    [NotLevelData]
    public CharController? Character;

    private CanvasGroup? _group;
    private float _shown;
    private bool _scaled = true;

    /// <summary>How far in it is, 0 hidden to 1 shown.</summary>
    public float Shown => _shown;

    public static bool IsRunning(CharController? c) => c is not null && c.IsAlive && c.HasStarted && !c.IsDead && !c.bonusFinished;

    protected override void OnStart()
    {
        _group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        Apply();
    }

    protected override void OnFrame()
    {
        if (Character is null || !Character.IsAlive)
        {
            Character = SceneObject.FindObjectOfType<CharController>();
        }
        bool on = IsRunning(Character);
        _shown = on
            ? MathF.Min(1f, _shown + Time.DeltaTime / InSeconds)
            : MathF.Max(0f, _shown - Time.DeltaTime / OutSeconds);
        Apply();
    }

    private void Apply()
    {
        if (_group is null)
        {
            return;
        }
        float k = Ease.OutCubic(_shown);
        _group.Alpha = k;
        if (_shown < 1f || _scaled)
        {
            // Only while it comes and goes: once in, its scale is free for a bump.
            float s = 0.85f + 0.15f * Ease.OutBack(_shown);
            Transform.LocalScale = new Vector3(s, s, 1f);
            _scaled = _shown < 1f;
        }
    }
}
