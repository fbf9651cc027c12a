using System.Numerics;
using Drillway.Platform.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Drillway.Platform.Physics;

/// <summary>
/// The physics simulation of the running engine. It joins the engine by itself when the first rigid
/// body or collider is enabled. Each physics step it reads what code moved (kinematic bodies, static
/// colliders, scale changes), steps the simulation, writes dynamic bodies' poses to their transforms,
/// finds trigger overlaps and then reports, on the main thread: trigger exits, trigger enters,
/// collision enters, each group in the order the colliders joined the world.
/// </summary>
public sealed partial class PhysicsWorld : EngineModule
{
    private readonly World _world;
    private readonly Engine _engine;
    private readonly List<BodyEntry> _bodies = new(256);
    private readonly List<ColliderEntry> _colliders = new(256);
    private readonly List<ColliderEntry> _parked = [];
    private readonly Dictionary<ulong, ColliderEntry> _shapes = new(256);
    private readonly List<Collider> _scratchColliders = [];
    private readonly List<ColliderEntry> _scratchEntries = [];
    private int _nextColliderId = 1;

    /// <summary>
    /// Below this many awake bodies, waking the worker threads costs more than they save, so the
    /// step runs on the calling thread. The deterministic solver gives the same poses either way.
    /// </summary>
    private const int ParallelFromActiveBodies = 64;
    private bool _disposed;

    public PhysicsWorld(EngineSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _engine = Engine.Current;
        Deterministic = settings.DeterministicPhysics;
        _world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            // Two substeps keep stacks of pieces steady at the 0.02 s step.
            SubstepCount = 2,
            SolveMode = Deterministic ? SolveMode.Deterministic : SolveMode.Regular,
        };
        // Triggers never push: their shapes stay out of every contact pair.
        _world.DynamicTree.Filter = PairFilter;
        Triggers = new TriggerTracker(this);
        Reports = new ContactReports(this);
        Queries = new PhysicsQueries(this);
        _checkChanges = CheckChanges;
        _writeAlone = WriteAlone;
        _world.PreStep += _ => BeforeSolve();
        _world.PostStep += _ => AfterSolve();
    }

    /// <summary>
    /// Starts the solver's worker threads now, on the calling (main) thread. Otherwise the first step
    /// with enough awake bodies to run in parallel starts them, one after another and each waited for
    /// until it runs: in a window that is the first step of the first level with many bodies, a frame
    /// of the first level change (40 ms of it on a busy machine).
    /// </summary>
    public static void StartWorkers() => _ = Jitter2.Parallelization.ThreadPool.Instance;

    /// <summary>The physics world of <paramref name="engine"/>, made and added on first use.</summary>
    public static PhysicsWorld Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetModule<PhysicsWorld>() ?? engine.AddModule(new PhysicsWorld(engine.Settings));
    }

    /// <summary>Repeatable solving (same input, same poses on every run) instead of the faster parallel solver.</summary>
    public bool Deterministic { get; }

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Rigid bodies in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Colliders in the world, parked ones included.</summary>
    public int ColliderCount => _colliders.Count;

    internal World Jitter => _world;

    internal IReadOnlyList<ColliderEntry> Colliders => _colliders;

    internal Engine Engine => _engine;

    internal TriggerTracker Triggers { get; }

    internal ContactReports Reports { get; }

    internal PhysicsQueries Queries { get; }

    internal bool IsDisposed => _disposed;

    // ----- bodies -----

    internal void AddBody(Rigidbody rb)
    {
        if (_disposed || rb.Entry is not null)
        {
            return;
        }
        Transform t = rb.Transform;
        RigidBody body = _world.CreateRigidBody();
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        int depth = 0;
        for (Transform? p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }
        var e = new BodyEntry(this, rb, body, depth)
        {
            Kinematic = rb.IsKinematic,
            SeenVersion = t.Version,
        };
        body.Tag = e;
        body.MotionType = e.Kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.BeginCollide += e.OnBeginCollide;
        ApplySettings(e);
        int at = _bodies.Count;
        while (at > 0 && _bodies[at - 1].Depth > depth)
        {
            at--;
        }
        _bodies.Insert(at, e);
        rb.Entry = e;

        // Colliders already in the world below this object that now belong to it.
        _scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(_scratchColliders);
        foreach (Collider c in _scratchColliders)
        {
            if (c.Entry is { } ce && ce.Owner != e && FindOwner(c) == rb)
            {
                Detach(ce);
                Attach(ce);
            }
        }
        _scratchColliders.Clear();
        e.ShapesDirty = false;
        ApplyMass(e);
        if (!e.Kinematic)
        {
            body.Velocity = rb.StoredVelocity;
            body.AngularVelocity = rb.StoredAngularVelocity;
        }
    }

    internal void RemoveBody(Rigidbody rb)
    {
        BodyEntry? e = rb.Entry;
        if (e is null)
        {
            return;
        }
        rb.Entry = null;
        _scratchEntries.Clear();
        _scratchEntries.AddRange(e.Colliders);
        foreach (ColliderEntry ce in _scratchEntries)
        {
            Detach(ce);
            Attach(ce);
        }
        _scratchEntries.Clear();
        _bodies.Remove(e);
        if (!_disposed)
        {
            e.Body.BeginCollide -= e.OnBeginCollide;
            _world.Remove(e.Body);
        }
    }

    /// <summary>Colliders waiting for a rigid body that is going away look for another owner (or become static).</summary>
    internal void BodyDestroyed(Rigidbody rb)
    {
        _scratchEntries.Clear();
        foreach (ColliderEntry ce in _parked)
        {
            if (ce.ParkedOn == rb)
            {
                _scratchEntries.Add(ce);
            }
        }
        foreach (ColliderEntry ce in _scratchEntries)
        {
            Detach(ce);
            Attach(ce);
        }
        _scratchEntries.Clear();
    }

    internal void MotionTypeChanged(BodyEntry e)
    {
        RigidBody body = e.Body;
        bool kinematic = e.Component.IsKinematic;
        e.Kinematic = kinematic;
        e.Driven = false;
        body.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (kinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            ApplyMass(e);
            e.WasActive = true;
        }
        // Held where it stands now; a later move by code drives it from here.
        e.SeenVersion = e.Component.Transform.Version;
        e.Touched = true;
        body.SetActivationState(true);
        e.WakePending = true;
        WakeTouching(body);
    }

    /// <summary>Bodies resting against <paramref name="body"/> wake, so they notice it starting or stopping to move.</summary>
    private static void WakeTouching(RigidBody body)
    {
        foreach (Arbiter arbiter in body.Contacts)
        {
            RigidBody other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType == MotionType.Dynamic)
            {
                other.SetActivationState(true);
            }
        }
    }

    internal Vector3 GetVelocity(BodyEntry e) => e.Body.Velocity;

    internal Vector3 GetAngularVelocity(BodyEntry e) => e.Body.AngularVelocity;

    internal void SetVelocity(BodyEntry e, Vector3 velocity)
    {
        if (e.Kinematic)
        {
            return;
        }
        e.Body.Velocity = velocity;
        e.WakePending = true;
    }

    internal void SetAngularVelocity(BodyEntry e, Vector3 angularVelocity)
    {
        if (e.Kinematic)
        {
            return;
        }
        e.Body.AngularVelocity = angularVelocity;
        e.WakePending = true;
    }

    internal void AddForce(BodyEntry e, Vector3 force, ForceMode mode)
    {
        if (e.Kinematic || !float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                e.PendingAcceleration += force / MassOf(e);
                break;
            case ForceMode.Acceleration:
                e.PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                e.Body.Velocity += force / MassOf(e);
                break;
            case ForceMode.VelocityChange:
                e.Body.Velocity += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            e.Body.SetActivationState(true);
        }
        e.WakePending = true;
    }

    internal void AddExplosionForce(BodyEntry e, float force, Vector3 centre, float radius, float upwardsModifier, ForceMode mode)
    {
        if (e.Kinematic)
        {
            return;
        }
        Bounds(e.Body, out Vector3 min, out Vector3 max);
        Vector3 nearest = Vector3.Clamp(centre, min, max);
        float distance = Vector3.Distance(nearest, centre);
        float strength = force;
        if (radius > 0f)
        {
            if (distance >= radius)
            {
                return;
            }
            strength *= 1f - distance / radius;
        }
        Vector3 from = centre - Vector3.UnitY * upwardsModifier;
        Vector3 direction = (min + max) * 0.5f - from;
        float length = direction.Length();
        direction = length > 1e-6f ? direction / length : Vector3.UnitY;
        AddForce(e, direction * strength, mode);
    }

    /// <summary>The world box around the body's shapes (its origin when it has none).</summary>
    private static void Bounds(RigidBody body, out Vector3 min, out Vector3 max)
    {
        JQuaternion orientation = body.Orientation;
        JVector position = body.Position;
        if (body.Shapes.Count == 0)
        {
            min = max = position;
            return;
        }
        var box = new JBoundingBox(new JVector(float.MaxValue), new JVector(float.MinValue));
        foreach (RigidBodyShape shape in body.Shapes)
        {
            shape.CalculateBoundingBox(orientation, position, out JBoundingBox b);
            JBoundingBox.CreateMerged(box, b, out box);
        }
        min = box.Min;
        max = box.Max;
    }

    internal void Sleep(BodyEntry e)
    {
        if (e.Body.Island is { } island)
        {
            _world.ForceSleepIsland(island);
        }
        e.PendingAcceleration = Vector3.Zero;
        e.WakePending = false;
        e.Driven = false;
    }

    internal void WakeUp(BodyEntry e)
    {
        e.Body.SetActivationState(true);
        e.WakePending = true;
    }

    internal bool IsSleeping(BodyEntry e) => !e.Body.IsActive && !e.WakePending;

    // ----- colliders -----

    internal void AddCollider(Collider c)
    {
        if (_disposed || c.Entry is not null)
        {
            return;
        }
        if (c is CapsuleCollider { Direction: < 0 or > 2 } capsule)
        {
            Log.Warning($"Capsule collider '{c}' has direction {capsule.Direction}; expected 0 (x), 1 (y) or 2 (z). Using y.");
        }
        var e = new ColliderEntry(this, c, _nextColliderId++) { Index = _colliders.Count };
        _colliders.Add(e);
        c.Entry = e;
        Attach(e);
    }

    internal void RemoveCollider(Collider c)
    {
        ColliderEntry? e = c.Entry;
        if (e is null)
        {
            return;
        }
        Detach(e);
        c.Entry = null;
        e.Registered = false;
        int last = _colliders.Count - 1;
        ColliderEntry moved = _colliders[last];
        _colliders[e.Index] = moved;
        moved.Index = e.Index;
        _colliders.RemoveAt(last);
    }

    /// <summary>The nearest rigid body up the hierarchy that is not being destroyed.</summary>
    private static Rigidbody? FindOwner(Collider c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            Rigidbody? rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is not null && !rb.Destroying)
            {
                return rb;
            }
        }
        return null;
    }

    /// <summary>Puts the collider's shape on its owner's body, on a static body of its own, or parks it.</summary>
    private void Attach(ColliderEntry e)
    {
        Collider c = e.Collider;
        e.IsTrigger = c.IsTrigger;
        e.SeenVersion = c.Transform.Version;
        e.SeenCenter = c.Center;
        e.SeenParameters = c.Parameters;
        if (_disposed || !c.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        Rigidbody? owner = FindOwner(c);
        if (owner is not null && owner.Entry is null)
        {
            e.ParkedOn = owner;
            _parked.Add(e);
            return;
        }
        BodyEntry? ownerEntry = owner?.Entry;
        e.Geometry = ShapeGeometry.Measure(c, ownerEntry?.Transform, out Vector3 worldPosition, out Quaternion worldRotation);
        RigidBodyShape shape = e.Geometry.CreateShape(e);
        if (ownerEntry is not null)
        {
            ownerEntry.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            ownerEntry.Colliders.Add(e);
            ownerEntry.ShapesDirty = true;
            _anyShapesDirty = true;
            e.Owner = ownerEntry;
            e.Body = ownerEntry.Body;
        }
        else
        {
            RigidBody body = _world.CreateRigidBody();
            body.Position = worldPosition;
            body.Orientation = worldRotation;
            body.MotionType = MotionType.Static;
            body.Tag = e;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            e.Body = body;
        }
        e.Shape = shape;
        _shapes[shape.ShapeId] = e;
        if (e.IsTrigger)
        {
            Triggers.Add(e);
        }
    }

    /// <summary>Takes the collider's shape out of the world and forgets its pairs; no report is made.</summary>
    private void Detach(ColliderEntry e)
    {
        if (e.ParkedOn is not null)
        {
            _parked.Remove(e);
            e.ParkedOn = null;
        }
        if (e.Shape is null)
        {
            return;
        }
        RigidBodyShape shape = e.Shape;
        _shapes.Remove(shape.ShapeId);
        Triggers.Forget(e);
        if (!_disposed)
        {
            if (e.Owner is not null)
            {
                e.Owner.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                e.Owner.Colliders.Remove(e);
                e.Owner.ShapesDirty = true;
                _anyShapesDirty = true;
            }
            else
            {
                _world.Remove(e.Body!);
            }
        }
        e.Shape = null;
        e.Body = null;
        e.Owner = null;
    }

    internal ColliderEntry? EntryOfShape(ulong shapeId) => _shapes.GetValueOrDefault(shapeId);

    // Called for every candidate pair the broad phase finds, on its worker threads; the tests are
    // exact type checks of the sealed shape classes, cheaper than asking for the interface.
    private static bool PairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        => !IsTriggerShape(a) && !IsTriggerShape(b) && World.DefaultDynamicTreeFilter(a, b);

    private static bool IsTriggerShape(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderBoxShape s => s.Entry.IsTrigger,
        ColliderOffsetShape s => s.Entry.IsTrigger,
        ColliderSphereShape s => s.Entry.IsTrigger,
        ColliderCapsuleShape s => s.Entry.IsTrigger,
        _ => false,
    };

    public override void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            foreach (BodyEntry e in _bodies)
            {
                e.Component.Entry = null;
            }
            foreach (ColliderEntry e in _colliders)
            {
                e.Collider.Entry = null;
                e.Registered = false;
            }
            _bodies.Clear();
            _colliders.Clear();
            _parked.Clear();
            _shapes.Clear();
            _world.Dispose();
        }
        base.Dispose();
    }
}
