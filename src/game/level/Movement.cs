using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Level;

/// <summary>Moves its object at a constant world velocity.</summary>
public sealed class Movement : Component
{
    public Vector3 movementVector;

    protected override void OnFrame()
    {
        Transform.Position += movementVector * Time.DeltaTime;
    }
}
