using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Screens.Layout;

namespace Drillway.Screens.Hud;

/// <summary>A counter's bump: punched up to <see cref="Peak"/> and springing back, on unscaled screen time.</summary>
public sealed class ui_Bump : Component
{
    public float Peak = 1.22f;

    public float Seconds = 0.22f;

    private float _t = 1f;
    private float _from = 1f;
    private Vector3 _rest = Vector3.One;
    private bool _restKnown;

    /// <summary>Starts a bump from the scale shown now, never past the peak.</summary>
    public void Punch()
    {
        if (!_restKnown)
        {
            _rest = Transform.LocalScale;
            _restKnown = true;
        }
        _from = Current();
        _t = 0f;
    }

    private float Current() => _t >= 1f ? 1f : MathUtil.Lerp(Peak, 1f, Ease.OutBack(_t));

    protected override void OnFrame()
    {
        if (_t >= 1f || !_restKnown)
        {
            return;
        }
        _t = MathF.Min(1f, _t + Time.DeltaTime / Seconds);
        // The first sixth of the time rises to the peak, the rest springs back with a little overshoot.
        float s = _t < 0.16f ? MathUtil.Lerp(_from, Peak, _t / 0.16f) : MathUtil.Lerp(Peak, 1f, Ease.OutBack((_t - 0.16f) / 0.84f));
        Transform.LocalScale = new Vector3(_rest.X * s, _rest.Y * s, _rest.Z);
    }
}
