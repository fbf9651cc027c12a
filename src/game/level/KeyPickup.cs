using Drillway.Platform.Core;
using Drillway.Platform.Physics;
using Drillway.Progress;
using Drillway.Run;
using Drillway.Services;

namespace Drillway.Level;

/// <summary>A key on the track; keys open chests between runs.</summary>
public sealed class KeyPickup : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player"))
        {
            return;
        }
        // Keys are a campaign's reward: an own level gives only its money.
        if (PlayerProgress.Instance is { } progress && SceneLoader.Instance is not { OwnLevel: not null })
        {
            progress.PlayerStats.CurrentKeys = progress.PlayerStats.CurrentKeys.SaturatingAdd(1);
        }
        RunFeedback.Pick(PickupKind.Key, Transform.Position, 1f);
        SoundsManager.PlayOnMainCamera("key");
        SceneObject.Destroy(SceneObject);
        VibrationTool.Vibrate(25, 5, false);
    }
}
