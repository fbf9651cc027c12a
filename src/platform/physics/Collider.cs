using Drillway.Platform.Core;

namespace Drillway.Platform.Physics;

/// <summary>A shape that collides or, as a trigger, reports overlaps. Colliders without a rigid body are static.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports enter and exit instead of pushing.</summary>
    public bool IsTrigger;
}
