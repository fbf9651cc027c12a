using Drillway.Platform.Core;
using Drillway.Progress;

namespace Drillway.Screens;

/// <summary>On the victory screen: with enough keys held, opens the level's key chest window on top of it.</summary>
public sealed class ui_KeyChestPrompt : Component
{
    public int KeysNeeded = 3;

    protected override void OnEnable()
    {
        int keys = PlayerProgress.Instance?.PlayerStats?.CurrentKeys ?? 0;
        if (keys < KeysNeeded)
        {
            return;
        }
        ui_KeyChestScreen? screen = SceneObject.FindObjectOfType<ui_KeyChestScreen>(includeInactive: true);
        screen?.Open();
    }
}
