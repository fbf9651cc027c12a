using System.Numerics;
using Drillway.Platform.Core;
using Jitter2.Dynamics;

namespace Drillway.Platform.Physics;

/// <summary>
/// Queues the step's trigger and collision reports and delivers them on the main thread after the
/// step: exits, then enters, then collisions, each in the order of the colliders' registration. Every
/// component of both objects is told, enabled or not; inactive objects are not. A collider that leaves
/// the world during delivery (deactivated or destroyed by a handler) gets no further reports, and no
/// one is told about it any more.
/// </summary>
internal sealed class ContactReports
{
    private readonly PhysicsWorld _world;
    private readonly List<Report> _queue = new(64);
    private readonly List<Report> _delivering = new(64);
    private int _sequence;

    public ContactReports(PhysicsWorld world)
    {
        _world = world;
    }

    public void TriggerEntered(long key, ColliderEntry a, ColliderEntry b)
        => _queue.Add(new Report(ReportKind.TriggerEnter, key, _sequence++, a, b, default, default, default));

    public void TriggerExited(long key, ColliderEntry a, ColliderEntry b)
        => _queue.Add(new Report(ReportKind.TriggerExit, key, _sequence++, a, b, default, default, default));

    /// <summary>Raised by the engine inside the step, on the main thread, once for each of the two bodies.</summary>
    public void CollisionBegan(BodyEntry raisedOn, Arbiter arbiter)
    {
        // Both bodies raise the event; take it once: from the first body, or from ours when the first is static.
        if (arbiter.Body1 != raisedOn.Body && arbiter.Body1.Tag is BodyEntry)
        {
            return;
        }
        ref ContactData data = ref arbiter.Handle.Data;
        ColliderEntry? first = _world.EntryOfShape(data.Key.Key1);
        ColliderEntry? second = _world.EntryOfShape(data.Key.Key2);
        if (first is null || second is null || first.IsTrigger || second.IsTrigger)
        {
            return;
        }
        if (first.Body != arbiter.Body1)
        {
            (first, second) = (second, first);
        }
        ref ContactData.Contact contact = ref data.Contact0;
        Vector3 point = (Vector3)arbiter.Body1.Position + (Vector3)contact.RelativePosition1;
        // The engine's normal points from the first body toward the second.
        Vector3 normal = contact.Normal;
        Vector3 relative = (Vector3)arbiter.Body2.Velocity - (Vector3)arbiter.Body1.Velocity;
        _queue.Add(new Report(ReportKind.Collision, TriggerTracker.Key(first, second), _sequence++, first, second, point, normal, relative));
    }

    public void Deliver()
    {
        if (_queue.Count == 0)
        {
            return;
        }
        // Handlers may step nothing, but keep the queue free for reports they cause anyway.
        _delivering.AddRange(_queue);
        _queue.Clear();
        _delivering.Sort(ReportOrder.Instance);
        try
        {
            for (int i = 0; i < _delivering.Count; i++)
            {
                Report r = _delivering[i];
                if (!r.A.Registered || !r.B.Registered)
                {
                    continue;
                }
                DeliverHalf(r, r.A, r.B, toSecond: false);
                if (!r.A.Registered || !r.B.Registered)
                {
                    continue;
                }
                DeliverHalf(r, r.B, r.A, toSecond: true);
            }
        }
        finally
        {
            _delivering.Clear();
            _sequence = 0;
        }
    }

    private void DeliverHalf(in Report r, ColliderEntry self, ColliderEntry other, bool toSecond)
    {
        Collision? collision = null;
        if (r.Kind == ReportKind.Collision)
        {
            // Seen from the receiver: the normal points from the other collider toward it, the velocity is the other's relative to it.
            Vector3 normal = toSecond ? r.Normal : -r.Normal;
            Vector3 relative = toSecond ? -r.RelativeVelocity : r.RelativeVelocity;
            collision = new Collision(other.Collider, r.Point, normal, relative);
        }
        SceneObject target = self.Collider.SceneObject;
        Tell(target, r.Kind, self, other, collision);
        // The rigid body's object hears about its child colliders too.
        SceneObject? bodyObject = self.Owner?.Component.SceneObject;
        if (bodyObject is not null && bodyObject != target && self.Registered && other.Registered)
        {
            Tell(bodyObject, r.Kind, self, other, collision);
        }
    }

    private void Tell(SceneObject target, ReportKind kind, ColliderEntry self, ColliderEntry other, Collision? collision)
    {
        IReadOnlyList<Component> components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (!target.ActiveInHierarchy || !self.Registered || !other.Registered)
            {
                return;
            }
            Component c = components[i];
            if (!c.IsAlive || c is Transform)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case ReportKind.TriggerEnter:
                        c.OnTriggerEnter(other.Collider);
                        break;
                    case ReportKind.TriggerExit:
                        c.OnTriggerExit(other.Collider);
                        break;
                    default:
                        c.OnCollisionEnter(collision!);
                        break;
                }
            }
            catch (Exception e) when (_world.Engine.Settings.CatchHookExceptions)
            {
                Log.Error($"{kind} report to '{c}' failed: {e}");
            }
        }
    }

    private enum ReportKind
    {
        TriggerExit,
        TriggerEnter,
        Collision,
    }

    private readonly record struct Report(
        ReportKind Kind, long Key, int Sequence, ColliderEntry A, ColliderEntry B, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);

    private sealed class ReportOrder : IComparer<Report>
    {
        public static readonly ReportOrder Instance = new();

        public int Compare(Report x, Report y)
        {
            int c = x.Kind.CompareTo(y.Kind);
            if (c != 0)
            {
                return c;
            }
            c = x.Key.CompareTo(y.Key);
            return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
        }
    }
}
