using Drillway.Platform.Core;
using Drillway.Platform.Physics;
using Drillway.Platform.Render;

namespace Drillway.Level;

/// <summary>Money on the track: counts for the level and for the saved money at once.</summary>
public sealed class MoneyPickup : Component
{
    [LevelData]
    private ParticleEffect? blingFX = null;

    public int MoneyReward;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player"))
        {
            return;
        }
        if (LevelDataWarnings.Require(blingFX, this, nameof(blingFX)))
        {
            blingFX!.Play();
        }
        InLevelPlayerStats.AddPickedMoney(MoneyReward);
        SoundsManager.PlayOnMainCamera("money");
        SceneObject.Destroy(SceneObject);
        VibrationTool.Vibrate(10, 6, false);
    }
}
