using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Drillway.Platform.Physics;

/// <summary>
/// Finds which colliders overlap which triggers after each step, and turns the changes into enter and
/// exit reports. The engine makes no pairs between two bodies that are not dynamic (a kinematic
/// character and a static pickup), so overlaps are found here by querying the world's tree for every
/// trigger; that covers static, kinematic, dynamic and sleeping bodies alike.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld _world;
    private readonly List<ColliderEntry> _triggers = new(128);
    private readonly List<IDynamicTreeProxy> _hits = new(64);
    private readonly List<long> _stale = [];
    private Dictionary<long, Pair> _current = new(256);
    private Dictionary<long, Pair> _previous = new(256);

    public TriggerTracker(PhysicsWorld world)
    {
        _world = world;
    }

    public int Count => _triggers.Count;

    /// <summary>Overlapping pairs found by the last step.</summary>
    public int PairCount => _previous.Count;

    public void Add(ColliderEntry e)
    {
        e.TriggerIndex = _triggers.Count;
        _triggers.Add(e);
    }

    /// <summary>Drops the collider from the trigger list and every pair it is in, without reports.</summary>
    public void Forget(ColliderEntry e)
    {
        if (e.TriggerIndex >= 0)
        {
            int last = _triggers.Count - 1;
            ColliderEntry moved = _triggers[last];
            _triggers[e.TriggerIndex] = moved;
            moved.TriggerIndex = e.TriggerIndex;
            _triggers.RemoveAt(last);
            e.TriggerIndex = -1;
        }
        foreach (KeyValuePair<long, Pair> pair in _previous)
        {
            if (pair.Value.Trigger == e || pair.Value.Other == e)
            {
                _stale.Add(pair.Key);
            }
        }
        foreach (long key in _stale)
        {
            _previous.Remove(key);
        }
        _stale.Clear();
    }

    public void Detect()
    {
        DynamicTree tree = _world.Jitter.DynamicTree;
        _current.Clear();
        var sink = new ListSink(_hits);
        for (int i = 0; i < _triggers.Count; i++)
        {
            ColliderEntry trigger = _triggers[i];
            RigidBody body = trigger.Body!;
            JBoundingBox box = trigger.Shape!.WorldBoundingBox;
            _hits.Clear();
            tree.Query(ref sink, box);
            for (int k = 0; k < _hits.Count; k++)
            {
                IDynamicTreeProxy proxy = _hits[k];
                // The tree answers with its padded boxes; the shapes' own boxes rule most of them out cheaply.
                if (JBoundingBox.Disjoint(box, proxy.WorldBoundingBox)
                    || proxy is not IColliderShape { Entry: var other }
                    || other == trigger)
                {
                    continue;
                }
                // Colliders of one body never trigger each other; two static colliders never report.
                if (other.Body == body || (trigger.Owner is null && other.Owner is null))
                {
                    continue;
                }
                // Two triggers: the one that joined first handles the pair.
                if (other.IsTrigger && other.Id < trigger.Id)
                {
                    continue;
                }
                if (OverlapTest.Overlap(trigger, other))
                {
                    _current[Key(trigger, other)] = new Pair(trigger, other);
                }
            }
        }
        _hits.Clear();

        ContactReports reports = _world.Reports;
        foreach (KeyValuePair<long, Pair> pair in _previous)
        {
            if (!_current.ContainsKey(pair.Key))
            {
                reports.TriggerExited(pair.Key, pair.Value.Trigger, pair.Value.Other);
            }
        }
        foreach (KeyValuePair<long, Pair> pair in _current)
        {
            if (!_previous.ContainsKey(pair.Key))
            {
                reports.TriggerEntered(pair.Key, pair.Value.Trigger, pair.Value.Other);
            }
        }
        (_previous, _current) = (_current, _previous);
        _current.Clear();
    }

    public static long Key(ColliderEntry a, ColliderEntry b)
    {
        int low = Math.Min(a.Id, b.Id);
        int high = Math.Max(a.Id, b.Id);
        return ((long)low << 32) | (uint)high;
    }

    private readonly record struct Pair(ColliderEntry Trigger, ColliderEntry Other);

    private readonly struct ListSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
