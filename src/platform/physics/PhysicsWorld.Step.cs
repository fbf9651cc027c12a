using System.Numerics;
using System.Runtime.ExceptionServices;
using Drillway.Platform.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Parallel = Jitter2.Parallelization.Parallel;
using ThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Drillway.Platform.Physics;

/// <summary>
/// The physics step: what code changed is read in before the solve, poses are written back and
/// triggers searched after it, and reports are handed out once the step is over.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float TeleportTolerance = 1e-4f;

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

    public override void Simulate(float dt)
    {
        if (_disposed || dt <= 0f)
        {
            return;
        }
        _stepTime = dt;
        _stepInParallel = _world.RigidBodies.ActiveCount >= ParallelFromActiveBodies;
        ChangeFrameSpans.Mark("physics:hooks");
        _world.Step(dt, _stepInParallel);
        ChangeFrameSpans.Mark("physics:after");
        if (_stepFailure is { } failure)
        {
            _stepFailure = null;
            failure.Throw();
        }
        Reports.Deliver();
        ChangeFrameSpans.Mark("physics:reports");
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
            ChangeFrameSpans.Mark("physics:workers");
            SyncChanges(_stepTime);
            ChangeFrameSpans.Mark("physics:sync");
            FlushShapeChanges();
            ChangeFrameSpans.Mark("physics:shapes");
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
            ChangeFrameSpans.Mark("physics:solve");
            WriteBack();
            ChangeFrameSpans.Mark("physics:write");
            Triggers.Detect();
            ChangeFrameSpans.Mark("physics:triggers");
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
}
