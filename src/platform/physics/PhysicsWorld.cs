using System.Numerics;
using System.Runtime.ExceptionServices;
using Drillway.Platform.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Parallel = Jitter2.Parallelization.Parallel;
using ThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Drillway.Platform.Physics;

/// <summary>
/// The physics simulation of the running engine. It joins the engine by itself when the first rigid
/// body or collider is enabled. Each physics step it reads what code moved (kinematic bodies, static
/// colliders, scale changes), steps the simulation, writes dynamic bodies' poses to their transforms,
/// finds trigger overlaps and then reports, on the main thread: trigger exits, trigger enters,
/// collision enters, each group in the order the colliders joined the world.
/// </summary>
public sealed class PhysicsWorld : EngineModule
{
    private const float TeleportTolerance = 1e-4f;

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
    private float _stepTime;
    private bool _stepInParallel;

    /// <summary>Inside a step that runs on the worker threads: they are awake and may take batches of our work.</summary>
    private bool _workersAwake;

    /// <summary>Some body's shapes changed since the last step.</summary>
    private bool _anyShapesDirty;

    /// <summary>Fewer items than this are not worth handing to the worker threads.</summary>
    private const int ParallelFromItems = 256;

    private readonly Action<Parallel.Batch> _checkChanges;
    private readonly Action<Parallel.Batch> _writeAlone;
    private bool _tellTriggers;

    /// <summary>Indices the batches of a pass picked out for the main thread, in index order once sorted.</summary>
    private readonly AppendBuffer<int> _due = new();
    private ExceptionDispatchInfo? _stepFailure;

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

    // ----- the step -----

    public override void Simulate(float dt)
    {
        if (_disposed || dt <= 0f)
        {
            return;
        }
        _stepTime = dt;
        _stepInParallel = _world.RigidBodies.ActiveCount >= ParallelFromActiveBodies;
        _world.Step(dt, _stepInParallel);
        if (_stepFailure is { } failure)
        {
            _stepFailure = null;
            failure.Throw();
        }
        Reports.Deliver();
    }

    // Reading what code moved and writing poses back run inside the engine's step, while its worker
    // threads are awake: work done between two steps lets them fall asleep, and waking them again
    // costs more than the work itself. Reports are handed out after the step, as game code may
    // change the world in them.
    private void BeforeSolve()
    {
        _workersAwake = _stepInParallel;
        try
        {
            SyncChanges(_stepTime);
            FlushShapeChanges();
        }
        catch (Exception e)
        {
            // Thrown out of the step it would leave the engine's workers spinning; rethrown after it.
            _stepFailure ??= ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            _workersAwake = false;
        }
    }

    private void AfterSolve()
    {
        _workersAwake = _stepInParallel;
        try
        {
            WriteBack();
            Triggers.Detect();
        }
        catch (Exception e)
        {
            _stepFailure ??= ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            _workersAwake = false;
        }
    }

    /// <summary>
    /// Picks up what code changed since the last step. Kinematic bodies head for their transform,
    /// dynamic ones moved by code jump there, settings and forces apply; then colliders moved,
    /// scaled, re-parented or switched to or from trigger are brought up to date. Bodies and
    /// colliders are checked in one pass (on the workers when they are awake), and the few that
    /// changed are applied here, bodies first, in list order.
    /// </summary>
    private void SyncChanges(float dt)
    {
        int bodies = _bodies.Count;
        _due.Reset(bodies + _colliders.Count);
        RunBatches(bodies + _colliders.Count, _checkChanges);
        _due.Sort();
        for (int i = 0; i < _due.Count; i++)
        {
            int index = _due[i];
            if (index < bodies)
            {
                SyncBody(_bodies[index], dt);
            }
            else
            {
                SyncCollider(_colliders[index - bodies]);
            }
        }
    }

    /// <summary>Lists bodies, then colliders (numbered after the bodies), that have something for the step.</summary>
    private void CheckChanges(Parallel.Batch batch)
    {
        int bodies = _bodies.Count;
        for (int i = batch.Start; i < batch.End; i++)
        {
            if (i < bodies ? BodyChanged(_bodies[i]) : ColliderChanged(_colliders[i - bodies]))
            {
                _due.Add(i);
            }
        }
    }

    /// <summary>New settings, a move by code, forces, or a drive to stop.</summary>
    private static bool BodyChanged(BodyEntry e)
    {
        Rigidbody rb = e.Component;
        return rb.Mass != e.AppliedMass || rb.UseGravity != e.AppliedGravity
            || rb.Drag != e.AppliedDrag || rb.AngularDrag != e.AppliedAngularDrag
            || e.Transform.Version != e.SeenVersion || e.Driven || e.PendingAcceleration != Vector3.Zero;
    }

    private void SyncBody(BodyEntry e, float dt)
    {
        RigidBody body = e.Body;
        ApplySettings(e);
        Transform t = e.Transform;
        int version = t.Version;
        if (version != e.SeenVersion)
        {
            e.SeenVersion = version;
            Vector3 position = t.Position;
            Quaternion rotation = t.Rotation;
            if (e.Kinematic)
            {
                body.Velocity = (position - (Vector3)body.Position) / dt;
                body.AngularVelocity = AngularVelocityBetween(body.Orientation, rotation, dt);
                e.Driven = true;
            }
            else if (Vector3.DistanceSquared(position, body.Position) > TeleportTolerance * TeleportTolerance
                || !ShapeGeometry.SameRotation(rotation, body.Orientation))
            {
                body.Position = position;
                body.Orientation = rotation;
                e.Touched = true;
            }
            else
            {
                // Too small a move to matter to the body; the transform is put back on it as before.
                e.WrittenPosition = new Vector3(float.NaN);
            }
        }
        else if (e.Driven)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            e.Driven = false;
        }
        if (e.PendingAcceleration != Vector3.Zero)
        {
            if (!e.Kinematic)
            {
                body.Velocity += e.PendingAcceleration * dt;
            }
            e.PendingAcceleration = Vector3.Zero;
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> over <paramref name="count"/> items, in batches on the solver's
    /// worker threads while they are awake inside a step with enough items to share, else here.
    /// </summary>
    internal void RunBatches(int count, Action<Parallel.Batch> work)
    {
        if (_workersAwake && count >= ParallelFromItems)
        {
            int tasks = Math.Min(ThreadPool.Instance.ThreadCount, count / (ParallelFromItems / 4));
            Parallel.ForBatch(0, count, tasks, work);
        }
        else
        {
            work(new Parallel.Batch(0, count));
        }
    }

    private void ApplySettings(BodyEntry e)
    {
        Rigidbody rb = e.Component;
        if (rb.Mass != e.AppliedMass)
        {
            ApplyMass(e);
        }
        if (rb.UseGravity != e.AppliedGravity)
        {
            e.AppliedGravity = rb.UseGravity;
            e.Body.AffectedByGravity = rb.UseGravity;
        }
        if (rb.Drag != e.AppliedDrag || rb.AngularDrag != e.AppliedAngularDrag)
        {
            e.AppliedDrag = rb.Drag;
            e.AppliedAngularDrag = rb.AngularDrag;
            float dt = _engine.Clock.FixedDeltaTime;
            e.Body.Damping = (DampingPerStep(rb.Drag, dt), DampingPerStep(rb.AngularDrag, dt));
        }
    }

    private static float DampingPerStep(float dragPerSecond, float dt)
        => float.IsFinite(dragPerSecond) ? Math.Clamp(dragPerSecond * dt, 0f, 1f) : 0f;

    private void ApplyMass(BodyEntry e)
    {
        float mass = e.Component.Mass;
        if (!(mass > 0f) || !float.IsFinite(mass))
        {
            if (!e.MassWarned)
            {
                e.MassWarned = true;
                Log.Error($"Rigid body '{e.Component}' has mass {mass}; a mass must be positive. Keeping {e.AppliedMass}.");
            }
            // Remember the bad value so it is not reported every step; the body keeps its last good mass.
            mass = e.Body.Mass > 0f ? e.Body.Mass : 1f;
            e.Body.SetMassInertia(mass);
            e.AppliedMass = e.Component.Mass;
            return;
        }
        e.AppliedMass = mass;
        e.Body.SetMassInertia(mass);
    }

    /// <summary>The mass forces divide by: the component's, or the last good one.</summary>
    private static float MassOf(BodyEntry e)
    {
        float mass = e.Component.Mass;
        return mass > 0f && float.IsFinite(mass) ? mass : e.Body.Mass;
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        Quaternion delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f)
        {
            delta = Quaternion.Negate(delta);
        }
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-9f)
        {
            return Vector3.Zero;
        }
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * (angle / dt);
    }

    /// <summary>Colliders moved, scaled, re-parented or switched to or from trigger by code (queries see the world as code left it).</summary>
    internal void SyncColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            ColliderEntry e = _colliders[i];
            if (ColliderChanged(e))
            {
                SyncCollider(e);
            }
        }
    }

    private static bool ColliderChanged(ColliderEntry e)
    {
        Collider c = e.Collider;
        return e.Body is not null && (c.IsTrigger != e.IsTrigger || e.Transform.Version != e.SeenVersion
            || c.Center != e.SeenCenter || c.Parameters != e.SeenParameters);
    }

    private void SyncCollider(ColliderEntry e)
    {
        Collider c = e.Collider;
        if (c.IsTrigger != e.IsTrigger)
        {
            Detach(e);
            Attach(e);
            return;
        }
        e.SeenVersion = e.Transform.Version;
        e.SeenCenter = c.Center;
        e.SeenParameters = c.Parameters;
        Rigidbody? owner = FindOwner(c);
        if (owner?.Entry != e.Owner || (owner is not null && owner.Entry is null))
        {
            Detach(e);
            Attach(e);
            return;
        }
        Reshape(e);
    }

    private void Reshape(ColliderEntry e)
    {
        ShapeGeometry g = ShapeGeometry.Measure(e.Collider, e.Owner?.Transform, out Vector3 worldPosition, out Quaternion worldRotation);
        RigidBody body = e.Body!;
        if (e.Owner is null)
        {
            bool moved = Vector3.DistanceSquared(worldPosition, body.Position) > 1e-12f || !ShapeGeometry.SameRotation(worldRotation, body.Orientation);
            bool resized = !g.NearlyEquals(e.Geometry);
            if (resized)
            {
                e.Geometry = g;
                g.TryApply(e.Shape!);
            }
            if (moved || resized)
            {
                body.Position = worldPosition;
                body.Orientation = worldRotation;
                if (e.IsTrigger)
                {
                    Triggers.StaticTriggerChanged(e);
                }
            }
            return;
        }
        if (g.NearlyEquals(e.Geometry))
        {
            return;
        }
        e.Geometry = g;
        if (!g.TryApply(e.Shape!))
        {
            Detach(e);
            Attach(e);
            return;
        }
        e.Owner.ShapesDirty = true;
        _anyShapesDirty = true;
    }

    /// <summary>After resizing, the engine's cached contacts must be dropped and the mass spread anew.</summary>
    private void FlushShapeChanges()
    {
        if (!_anyShapesDirty)
        {
            return;
        }
        _anyShapesDirty = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            BodyEntry e = _bodies[i];
            if (!e.ShapesDirty)
            {
                continue;
            }
            e.ShapesDirty = false;
            e.Touched = true;
            e.Body.Position = e.Body.Position;
            ApplyMass(e);
        }
    }

    /// <summary>
    /// Dynamic bodies that moved write their pose to their transform, parents before children; the
    /// trigger tracker hears of every body that moved, kinematic ones included. Bodies that stand
    /// alone (no children, no dynamic body above) are written in batches on the worker threads; the
    /// rest follow here in hierarchy order, as a parent written first moves its children too.
    /// </summary>
    private void WriteBack()
    {
        TriggerTracker triggers = Triggers;
        triggers.BeginMoves();
        _tellTriggers = triggers.WantsMoves;
        _due.Reset(_bodies.Count);
        RunBatches(_bodies.Count, _writeAlone);
        _due.Sort();
        var cache = new PoseCache();
        for (int i = 0; i < _due.Count; i++)
        {
            BodyEntry e = _bodies[_due[i]];
            if (WriteBody(e, ref cache))
            {
                triggers.Moved(e);
            }
        }
    }

    private void WriteAlone(Parallel.Batch batch)
    {
        var cache = new PoseCache();
        for (int i = batch.Start; i < batch.End; i++)
        {
            BodyEntry e = _bodies[i];
            if (!e.Kinematic && !StandsAlone(e.Transform))
            {
                _due.Add(i);
            }
            else if (WriteBody(e, ref cache))
            {
                Triggers.Moved(e);
            }
        }
    }

    /// <summary>No children to carry along and nothing above that physics moves.</summary>
    private static bool StandsAlone(Transform t)
    {
        if (t.ChildCount > 0)
        {
            return false;
        }
        for (Transform? p = t.Parent; p is not null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<Rigidbody>() is { Entry.Kinematic: false })
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Writes the body's pose to its transform if it moved; true when the trigger tracker must hear of the body.</summary>
    private bool WriteBody(BodyEntry e, ref PoseCache cache)
    {
        e.WakePending = false;
        bool touched = e.Touched;
        e.Touched = false;
        if (e.Kinematic)
        {
            return _tellTriggers && (e.Driven || touched);
        }
        RigidBody body = e.Body;
        bool active = body.IsActive;
        if (!active && !e.WasActive && !touched)
        {
            return false;
        }
        e.WasActive = active;
        Vector3 position = body.Position;
        Quaternion rotation = body.Orientation;
        bool moved = touched || position != e.WrittenPosition || rotation != e.WrittenRotation;
        Transform t = e.Transform;
        // A parent written just before moves this transform too; it is put back over its body.
        if (moved || t.Version != e.SeenVersion)
        {
            e.WrittenPosition = position;
            e.WrittenRotation = rotation;
            cache.SetWorldPose(t, position, rotation);
            int version = t.Version;
            e.SeenVersion = version;
            List<ColliderEntry> colliders = e.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                ColliderEntry c = colliders[k];
                c.SeenVersion = c.Transform == t ? version : c.Transform.Version;
            }
        }
        return moved && _tellTriggers;
    }

    /// <summary>Pieces of a wall share their parent: its inverse pose is worked out once per pass, not per piece.</summary>
    private struct PoseCache
    {
        private Transform? _parent;
        private int _parentVersion;
        private Matrix4x4 _inverse;
        private Quaternion _inverseRotation;

        public void SetWorldPose(Transform t, Vector3 position, Quaternion rotation)
        {
            Transform? parent = t.Parent;
            if (parent is null)
            {
                t.SetLocalPose(position, rotation);
                return;
            }
            if (parent != _parent || parent.Version != _parentVersion)
            {
                _parent = parent;
                _parentVersion = parent.Version;
                _inverse = parent.WorldToLocalMatrix;
                _inverseRotation = Quaternion.Conjugate(parent.Rotation);
            }
            t.SetLocalPose(Vector3.Transform(position, _inverse), _inverseRotation * rotation);
        }
    }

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
