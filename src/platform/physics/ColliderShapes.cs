using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Drillway.Platform.Physics;

/// <summary>A shape in the physics world that knows which collider it stands for.</summary>
internal interface IColliderShape
{
    ColliderEntry Entry { get; }
}

// Tagged subclasses let the broad phase, the queries and the contact callbacks find the collider
// behind a proxy by a type test, which is cheap and safe on the solver's worker threads.

internal sealed class ColliderBoxShape(ColliderEntry entry, JVector size) : BoxShape(size), IColliderShape
{
    public ColliderEntry Entry { get; } = entry;
}

internal sealed class ColliderSphereShape(ColliderEntry entry, float radius) : SphereShape(radius), IColliderShape
{
    public ColliderEntry Entry { get; } = entry;
}

internal sealed class ColliderCapsuleShape(ColliderEntry entry, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public ColliderEntry Entry { get; } = entry;
}

/// <summary>A collider placed away from its body's origin (a child object, a centre offset, a turned capsule).</summary>
internal sealed class ColliderOffsetShape(ColliderEntry entry, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public ColliderEntry Entry { get; } = entry;
}

/// <summary>A sphere for overlap queries, as a support function; it lives on the stack.</summary>
internal readonly struct QuerySphere(float radius) : Jitter2.Collision.ISupportMappable
{
    private readonly float _radius = radius;

    public void SupportMap(in JVector direction, out JVector result)
    {
        float length = direction.Length();
        result = length > 1e-12f ? direction * (_radius / length) : new JVector(_radius, 0, 0);
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;
}
