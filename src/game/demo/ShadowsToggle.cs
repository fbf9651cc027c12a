/*
 * Keeps a light's shadows in step with a toggle while enabled: OnEnable shows the light's state
 * and subscribes, Switch writes later changes to the light, and OnDisable unsubscribes.
 */
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Platform.UI;

namespace Drillway.Demo;

/// <summary>Switches a light's shadows with a toggle; the toggle starts out showing the light's setting.</summary>
internal sealed class ShadowsToggle : Component
{
    public Toggle? Toggle;

    public Light? Light;

    protected override void OnEnable()
    {
        if (Toggle is null || Light is null)
        {
            return;
        }
        // Done without notifying, so showing the state does not count as a change.
        Toggle.SetIsOnWithoutNotify(Light.Shadows);
        Toggle.ValueChanged += Switch;
    }

    protected override void OnDisable()
    {
        if (Toggle is not null)
        {
            Toggle.ValueChanged -= Switch;
        }
    }

    private void Switch(bool on)
    {
        if (Light is not null)
        {
            Light.Shadows = on;
        }
    }
}
