using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Run;
using Drillway.Screens.Layout;

namespace Drillway.Screens.Hud;

/// <summary>
/// Shows a refill going into the drill bar: a bright band sweeps from the old health to the new one
/// and fades, so the gain is seen filling the bar rather than jumping.
/// </summary>
public sealed class ui_RefillGlow : Component
{
    public const float SweepSeconds = 0.35f;
    public const float Seconds = 0.8f;

    /// <summary>The band, a child of the bar spanning its fill area.</summary>
    public RectTransform? Band;

    public Image? BandImage;

    [NotLevelData]
    public CharController? Character;

    private float _from;
    private float _to;
    private float _age = Seconds;
    private bool _listening;

    protected override void OnEnable()
    {
        if (!_listening)
        {
            RunFeedback.Picked += OnPicked;
            _listening = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            RunFeedback.Picked -= OnPicked;
            _listening = false;
        }
    }

    private void OnPicked(PickupKind kind, Vector3 where, float amount)
    {
        if (kind != PickupKind.Refill || !IsAlive)
        {
            return;
        }
        Character ??= SceneObject.FindObjectOfType<CharController>();
        float max = MathF.Max(Character?.maxHP ?? 1f, 1f);
        float now = (Character?.MyDrill?.Health ?? max) / max;
        _to = Math.Clamp(now, 0f, 1f);
        _from = Math.Clamp(now - amount / max, 0f, _to);
        _age = 0f;
    }

    protected override void OnFrame()
    {
        if (Band is null || BandImage is null)
        {
            return;
        }
        if (_age >= Seconds)
        {
            Band.SceneObject.SetActive(false);
            return;
        }
        _age += Time.DeltaTime;
        Band.SceneObject.SetActive(true);
        float reach = MathUtil.Lerp(_from, _to, Ease.OutCubic(_age / SweepSeconds));
        Band.AnchorMin = new Vector2(_from, 0f);
        Band.AnchorMax = new Vector2(MathF.Max(reach, _from + 0.01f), 1f);
        BandImage.Color = Platform.Core.Color.White.WithAlpha(0.85f * (1f - Ease.InCubic(_age / Seconds)));
    }
}
