using Drillway.Platform.Core;
using Drillway.Platform.Physics;
using Drillway.Run;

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
        PendingServices.AddKey();
        PendingServices.PlayBank("key");
        SceneObject.Destroy(SceneObject);
        PendingServices.Vibrate(25, 5, false);
    }
}
