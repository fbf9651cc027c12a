using Drillway.Platform.Core;
using Drillway.Platform.Physics;

namespace Drillway.Level;

/// <summary>Switches the bonus stretch on when anything collides with it.</summary>
public sealed class bonusLevelActivator : Component
{
    public SceneObject? bonusGO;

    protected override void OnCollisionEnter(Collision collision)
    {
        bonusGO?.SetActive(true);
    }
}
