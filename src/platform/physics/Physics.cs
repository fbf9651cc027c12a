/*
 * Answers sphere-overlap and ray queries against the physics world of the current engine. The
 * static class checks the arguments and scales the ray direction to unit length, then passes the
 * call to that world's query object. There, a query first syncs colliders changed by code, then
 * stores its layer mask and trigger choice in fields that the shared filter reads. Those fields
 * and the reused lists belong to one query at a time, so queries on the same world must not
 * overlap.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Drillway.Platform.Physics;

/// <summary>
/// Queries against the running engine's physics world. Bodies stand where the last physics step left
/// them; colliders enabled, resized or moved by code since then are taken as they are now.
/// </summary>
public static class Physics
{
    /// <summary>A layer mask that takes every layer.</summary>
    public const int AllLayers = ~0;

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders whose shapes touch the sphere,
    /// in the order they joined the world, and returns how many there are.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        // The negated comparison also catches NaN, which a plain radius < 0 would let through;
        // zero is allowed and tests a single point.
        if (!(radius >= 0f) || !float.IsFinite(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be a finite number of 0 or more.");
        }
        return World.Queries.OverlapSphere(center, radius, results, layerMask, includeTriggers);
    }

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>; triggers only when asked.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
    {
        float length = direction.Length();
        if (!(length > 0f) || !float.IsFinite(length))
        {
            throw new ArgumentException("The ray needs a direction of non-zero, finite length.", nameof(direction));
        }
        // Unit length makes maxDistance a world distance: with direction (0, 0, 2) and a limit of
        // 5, the ray ends 5 units away, not 10.
        return World.Queries.Raycast(origin, direction / length, maxDistance, layerMask, includeTriggers, out hit);
    }

    private static PhysicsWorld World => PhysicsWorld.Of(Engine.Current);
}

/// <summary>The world side of <see cref="Physics"/>'s queries, with reusable buffers so queries allocate nothing.</summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsWorld _world;
    private readonly List<IDynamicTreeProxy> _hits = new(64);
    private readonly List<ColliderEntry> _found = new(64);
    /// <summary>
    /// Built once, since passing the method itself would allocate a new delegate on each ray cast.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private int _layerMask;
    private bool _includeTriggers;

    public PhysicsQueries(PhysicsWorld world)
    {
        _world = world;
        _rayFilter = Accepts;
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool includeTriggers)
    {
        results.Clear();
        // Must come before the tree is read, because syncing can move, resize or reattach shapes.
        _world.SyncColliders();
        _layerMask = layerMask;
        _includeTriggers = includeTriggers;
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        var sink = new ListSink(_hits);
        _hits.Clear();
        // This finds candidates by bounding box only. With radius 1, a small shape near the cube's
        // corner (1, 1, 1) is listed though it lies about 1.73 from the centre, so the exact test
        // below decides.
        _world.Jitter.DynamicTree.Query(ref sink, box);
        var sphere = new QuerySphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        JVector position = center;
        foreach (IDynamicTreeProxy proxy in _hits)
        {
            if (!Accepts(proxy))
            {
                continue;
            }
            ColliderEntry e = ((IColliderShape)proxy).Entry;
            RigidBodyShape shape = e.Shape!;
            JQuaternion orientation = e.Body!.Orientation;
            JVector bodyPosition = e.Body.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, orientation, position, bodyPosition))
            {
                _found.Add(e);
            }
        }
        _hits.Clear();
        // The tree's order is not the order of joining, so sorting by Id restores it.
        _found.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        foreach (ColliderEntry e in _found)
        {
            results.Add(e.Collider);
        }
        // The next query relies on this list being empty, as it is not cleared at the start.
        _found.Clear();
        return results.Count;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, out RaycastHit hit)
    {
        _world.SyncColliders();
        _layerMask = layerMask;
        _includeTriggers = includeTriggers;
        // The default infinite distance becomes the largest finite float.
        float limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (limit <= 0f
            || !_world.Jitter.DynamicTree.RayCast(origin, direction, limit, _rayFilter, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            || proxy is not IColliderShape shape)
        {
            hit = default;
            return false;
        }
        // With a unit direction, lambda is both the distance and the factor that gives the hit
        // point.
        hit = new RaycastHit(shape.Entry.Collider, origin + direction * lambda, normal, lambda);
        return true;
    }

    /// <summary>
    /// Layer 3 tests bit 8. Comparing with != 0 matters for layer 31, whose bit makes the int
    /// negative.
    /// </summary>
    private bool Accepts(IDynamicTreeProxy proxy)
        => proxy is IColliderShape { Entry: var e }
        && (_includeTriggers || !e.Collider.IsTrigger)
        && (_layerMask & (1 << (e.Collider.SceneObject.Layer & 31))) != 0;

    private readonly struct ListSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
