using Drillway.Platform.Core;

namespace Drillway.Screens;

/// <summary>A hint that shows while the component is enabled and hides for good once used.</summary>
public sealed class ui_HelpMessage : Component
{
    public SceneObject? HelpMessage;

    protected override void OnEnable() => HelpMessage?.SetActive(true);

    public void UseMessage()
    {
        HelpMessage?.SetActive(false);
        Enabled = false;
    }
}
