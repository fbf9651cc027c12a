using Drillway.Platform.Core;
using Drillway.Platform.Physics;
using Drillway.Platform.Render;
using Drillway.Run;
using Drillway.Services;

namespace Drillway.Level;

/// <summary>Money on the track: counts for the level and for the saved money at once.</summary>
public sealed class MoneyPickup : Component
{
    /// <summary>The burst played where the coin is taken.</summary>
    public ParticleEffect? BlingFX;

    public int MoneyReward;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player"))
        {
            return;
        }
        if (LevelDataWarnings.Require(BlingFX, this, nameof(BlingFX)))
        {
            BlingFX!.Play();
        }
        InLevelPlayerStats.AddPickedMoney(MoneyReward);
        RunFeedback.Pick(PickupKind.Money, Transform.Position, MoneyReward);
        SoundsManager.PlayOnMainCamera("money");
        SceneObject.Destroy(SceneObject);
        VibrationTool.Vibrate(10, 6, false);
    }
}
