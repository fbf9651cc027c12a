/*
 * Advances a clock each frame, wraps it at the round's length and writes the elapsed share to
 * whichever images are set.
 */
using Drillway.Platform.Core;
using Drillway.Platform.UI;

namespace Drillway.Demo;

/// <summary>Fills the demo's bar and coin over and over, <see cref="Seconds"/> a round.</summary>
internal sealed class DemoFiller : Component
{
    public Image? Bar;

    public Image? Radial;

    public float Seconds = 3f;

    private float _time;

    protected override void OnFrame()
    {
        // A length of zero would turn the remainder and the division into NaN.
        if (Seconds <= 0f)
        {
            return;
        }
        _time = (_time + Time.DeltaTime) % Seconds;
        float amount = _time / Seconds;
        if (Bar is not null)
        {
            Bar.FillAmount = amount;
        }
        if (Radial is not null)
        {
            Radial.FillAmount = amount;
        }
    }
}
