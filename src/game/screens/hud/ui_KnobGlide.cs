using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Screens.Layout;
using Color = Drillway.Platform.Core.Color;

namespace Drillway.Screens.Hud;

/// <summary>
/// The switch's look: the knob glides to the side of the switch's state, eased in and out over
/// <see cref="Seconds"/>, and the track's colour crossfades with it. The state changes at once; the
/// look follows it.
/// </summary>
public sealed class ui_KnobGlide : Component
{
    public const float Seconds = 0.18f;

    public Switch? Switch;

    /// <summary>The knob's picture, moved along its lane by its anchors.</summary>
    public RectTransform? Knob;

    public Image? Track;

    public Color OffColor = new(0.3f, 0.34f, 0.42f);

    public Color OnColor = new(0.27f, 0.78f, 0.36f);

    private float _from;
    private float _to = -1f;
    private float _t = 1f;

    /// <summary>Where the knob is, 0 off to 1 on.</summary>
    public float Position { get; private set; }

    protected override void OnFrame()
    {
        if (Switch is null)
        {
            return;
        }
        float target = Switch.IsOn ? 1f : 0f;
        if (_to < 0f)
        {
            // The first frame shows the saved state as it is, without a glide.
            _to = target;
            Position = target;
        }
        else if (target != _to)
        {
            _from = Position;
            _to = target;
            _t = 0f;
        }
        if (_t < 1f)
        {
            _t = MathF.Min(1f, _t + Time.UnscaledDeltaTime / Seconds);
            Position = _from + (_to - _from) * Ease.InOutCubic(_t);
        }
        if (Knob is not null)
        {
            Knob.AnchorMin = new Vector2(Position, 0.5f);
            Knob.AnchorMax = new Vector2(Position, 0.5f);
        }
        if (Track is not null)
        {
            Track.Color = new Color(
                OffColor.R + (OnColor.R - OffColor.R) * Position,
                OffColor.G + (OnColor.G - OffColor.G) * Position,
                OffColor.B + (OnColor.B - OffColor.B) * Position);
        }
    }
}
