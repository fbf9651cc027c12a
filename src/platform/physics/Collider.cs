using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Platform.Physics;

/// <summary>A shape that collides or, as a trigger, reports overlaps. Colliders without a rigid body are static.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports enter and exit instead of pushing.</summary>
    public bool IsTrigger;

    /// <summary>The shape's centre in the object's space.</summary>
    public Vector3 Center;

    /// <summary>The nearest rigid body on this object or up its hierarchy, or null (a static collider).</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>(includeInactive: true);
}
