using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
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
        // Most pieces of a falling wall have nobody listening; those reports are not even queued.
        if (!HearsCollisions(first) && !HearsCollisions(second))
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
        SortInPlace(CollectionsMarshal.AsSpan(_delivering));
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
        SceneObject target = self.Collider.SceneObject;
        Tell(target, r, self, other, toSecond, ref collision);
        // The rigid body's object hears about its child colliders too.
        SceneObject? bodyObject = self.Owner?.Component.SceneObject;
        if (bodyObject is not null && bodyObject != target && self.Registered && other.Registered)
        {
            Tell(bodyObject, r, self, other, toSecond, ref collision);
        }
    }

    private void Tell(SceneObject target, in Report r, ColliderEntry self, ColliderEntry other, bool toSecond, ref Collision? collision)
    {
        ReportHooks wanted = r.Kind switch
        {
            ReportKind.TriggerEnter => ReportHooks.TriggerEnter,
            ReportKind.TriggerExit => ReportHooks.TriggerExit,
            _ => ReportHooks.CollisionEnter,
        };
        IReadOnlyList<Component> components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (!target.ActiveInHierarchy || !self.Registered || !other.Registered)
            {
                return;
            }
            Component c = components[i];
            if (!c.IsAlive || (HooksOf(c.GetType()) & wanted) == 0)
            {
                continue;
            }
            try
            {
                switch (r.Kind)
                {
                    case ReportKind.TriggerEnter:
                        c.OnTriggerEnter(other.Collider);
                        break;
                    case ReportKind.TriggerExit:
                        c.OnTriggerExit(other.Collider);
                        break;
                    default:
                        // Made only when someone listens. Seen from the receiver: the normal points from
                        // the other collider toward it, the velocity is the other's relative to it.
                        collision ??= new Collision(
                            other.Collider,
                            r.Point,
                            toSecond ? r.Normal : -r.Normal,
                            toSecond ? -r.RelativeVelocity : r.RelativeVelocity);
                        c.OnCollisionEnter(collision);
                        break;
                }
            }
            catch (Exception e) when (_world.Engine.Settings.CatchHookExceptions)
            {
                Log.Error($"{r.Kind} report to '{c}' failed: {e}");
            }
        }
    }

    /// <summary>
    /// Whether a component of the collider's object, or of its rigid body's object, takes collision
    /// reports; kept until either object's components change.
    /// </summary>
    private static bool HearsCollisions(ColliderEntry e)
    {
        SceneObject own = e.Collider.SceneObject;
        SceneObject? body = e.Owner?.Component.SceneObject;
        if (body == own)
        {
            body = null;
        }
        ref ColliderEntry.ListenerCache cache = ref e.CollisionListeners;
        if (cache.Known && cache.Body == body && cache.OwnVersion == own.ComponentsVersion && cache.BodyVersion == (body?.ComponentsVersion ?? 0))
        {
            return cache.Hears;
        }
        cache = new ColliderEntry.ListenerCache
        {
            Known = true,
            Body = body,
            OwnVersion = own.ComponentsVersion,
            BodyVersion = body?.ComponentsVersion ?? 0,
            Hears = AnyHears(own) || (body is not null && AnyHears(body)),
        };
        return cache.Hears;
    }

    private static bool AnyHears(SceneObject o)
    {
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if ((HooksOf(components[i].GetType()) & ReportHooks.CollisionEnter) != 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Which report hooks a component type overrides; the rest are not called.</summary>
    private static ReportHooks HooksOf(Type type) => HookCache.GetOrAdd(type, static t =>
    {
        ReportHooks hooks = ReportHooks.None;
        if (Overrides(t, nameof(Component.OnTriggerEnter), typeof(Collider)))
        {
            hooks |= ReportHooks.TriggerEnter;
        }
        if (Overrides(t, nameof(Component.OnTriggerExit), typeof(Collider)))
        {
            hooks |= ReportHooks.TriggerExit;
        }
        if (Overrides(t, nameof(Component.OnCollisionEnter), typeof(Collision)))
        {
            hooks |= ReportHooks.CollisionEnter;
        }
        return hooks;
    });

    private static bool Overrides(Type type, string name, Type parameter)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [parameter]);
        return method is not null && method.GetBaseDefinition().DeclaringType != method.DeclaringType;
    }

    private static readonly ConcurrentDictionary<Type, ReportHooks> HookCache = new();

    [Flags]
    private enum ReportHooks
    {
        None = 0,
        TriggerEnter = 1,
        TriggerExit = 2,
        CollisionEnter = 4,
    }

    private enum ReportKind
    {
        TriggerExit,
        TriggerEnter,
        Collision,
    }

    private readonly record struct Report(
        ReportKind Kind, long Key, int Sequence, ColliderEntry A, ColliderEntry B, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);

    /// <summary>Orders by kind, then pair, then arrival. Hand-written because the library sorts allocate a delegate per call.</summary>
    private static int Compare(in Report x, in Report y)
    {
        // As integers: comparing the enums themselves would box them.
        int c = ((int)x.Kind).CompareTo((int)y.Kind);
        if (c != 0)
        {
            return c;
        }
        c = x.Key.CompareTo(y.Key);
        return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
    }

    private static void SortInPlace(Span<Report> items)
    {
        while (items.Length > 16)
        {
            // Quicksort on the median of three; recurse into the smaller side.
            int mid = items.Length / 2;
            int last = items.Length - 1;
            if (Compare(items[mid], items[0]) < 0)
            {
                (items[mid], items[0]) = (items[0], items[mid]);
            }
            if (Compare(items[last], items[0]) < 0)
            {
                (items[last], items[0]) = (items[0], items[last]);
            }
            if (Compare(items[last], items[mid]) < 0)
            {
                (items[last], items[mid]) = (items[mid], items[last]);
            }
            Report pivot = items[mid];
            int i = 0;
            int j = last;
            while (i <= j)
            {
                while (Compare(items[i], pivot) < 0)
                {
                    i++;
                }
                while (Compare(pivot, items[j]) < 0)
                {
                    j--;
                }
                if (i <= j)
                {
                    (items[i], items[j]) = (items[j], items[i]);
                    i++;
                    j--;
                }
            }
            if (j + 1 < items.Length - i)
            {
                SortInPlace(items[..(j + 1)]);
                items = items[i..];
            }
            else
            {
                SortInPlace(items[i..]);
                items = items[..(j + 1)];
            }
        }
        for (int k = 1; k < items.Length; k++)
        {
            Report item = items[k];
            int m = k - 1;
            while (m >= 0 && Compare(items[m], item) > 0)
            {
                items[m + 1] = items[m];
                m--;
            }
            items[m + 1] = item;
        }
    }
}
