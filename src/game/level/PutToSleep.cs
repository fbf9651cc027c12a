using Drillway.Platform.Core;
using Drillway.Platform.Physics;

namespace Drillway.Level;

/// <summary>Puts its rigid body to sleep at start, so stacked props stay put until something hits them.</summary>
public sealed class PutToSleep : Component
{
    protected override void OnStart()
    {
        Rigidbody? body = GetComponent<Rigidbody>();
        if (LevelDataWarnings.Require(body, this, "rigid body"))
        {
            body!.Sleep();
        }
    }
}
