using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Platform.UI;

namespace Drillway.Demo;

/// <summary>
/// The panel's hold on the sun: a toggle switches its shadows and a slider sets its intensity. Both
/// start out showing the light's own settings.
/// </summary>
internal sealed class SunControls : Component
{
    public Light? Sun;

    public Toggle? Shadows;

    public Slider? Intensity;

    protected override void OnEnable()
    {
        if (Sun is null)
        {
            return;
        }
        if (Shadows is not null)
        {
            Shadows.SetIsOnWithoutNotify(Sun.Shadows);
            Shadows.ValueChanged += SetShadows;
        }
        if (Intensity is not null)
        {
            Intensity.SetValueWithoutNotify(Sun.Intensity);
            Intensity.ValueChanged += SetIntensity;
        }
    }

    protected override void OnDisable()
    {
        if (Shadows is not null)
        {
            Shadows.ValueChanged -= SetShadows;
        }
        if (Intensity is not null)
        {
            Intensity.ValueChanged -= SetIntensity;
        }
    }

    private void SetShadows(bool on) => Sun!.Shadows = on;

    private void SetIntensity(float intensity) => Sun!.Intensity = intensity;
}
