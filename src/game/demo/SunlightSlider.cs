/*
 * Lets a slider drive a light's intensity while enabled: OnEnable shows the light's value and
 * subscribes, Set passes later changes on, and OnDisable unsubscribes.
 */
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Platform.UI;

namespace Drillway.Demo;

/// <summary>Sets a light's intensity with a slider; the slider starts out at the light's intensity.</summary>
internal sealed class SunlightSlider : Component
{
    public Slider? Slider;

    public Light? Light;

    protected override void OnEnable()
    {
        if (Slider is null || Light is null)
        {
            return;
        }
        // Set before subscribing and without notifying, so the starting value is not written back
        // to the light.
        Slider.SetValueWithoutNotify(Light.Intensity);
        Slider.ValueChanged += Set;
    }

    protected override void OnDisable()
    {
        if (Slider is not null)
        {
            Slider.ValueChanged -= Set;
        }
    }

    private void Set(float intensity)
    {
        if (Light is not null)
        {
            Light.Intensity = intensity;
        }
    }
}
