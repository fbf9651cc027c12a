using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Platform.Physics;

/// <summary>
/// A shape that collides or, as a trigger, reports overlaps. A collider belongs to the nearest rigid
/// body on its object or up its hierarchy and moves with it; colliders without a rigid body are static.
/// The object's scale applies to the size, and changing it at run time resizes the shape.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports enter and exit instead of pushing. Can change at run time.</summary>
    public bool IsTrigger;

    /// <summary>The shape's centre in the object's space.</summary>
    public Vector3 Center;

    /// <summary>The nearest rigid body on this object or up its hierarchy, or null (a static collider).</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>(includeInactive: true);

    /// <summary>The object's layer, for queries that filter by layer.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>Whether the collider is in the physics world now (enabled on an active object).</summary>
    public bool IsInWorld => Entry is { InWorld: true };

    internal ColliderEntry? Entry { get; set; }

    /// <summary>The shape's dimensions with the scale applied: box size; sphere (radius, 0, 0); capsule (radius, cylinder length, 0).</summary>
    internal abstract Vector3 ScaledDimensions(Vector3 absoluteScale);

    /// <summary>The shape's own fields (not the centre), so the world can see them change.</summary>
    internal abstract Vector3 Parameters { get; }

    /// <summary>Turns the shape's own axis onto the collider's axis (capsules lie along y unless told otherwise).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine.Current).AddCollider(this);

    protected internal override void OnDisable() => Entry?.World.RemoveCollider(this);
}
