using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Drillway.Platform.Physics;

/// <summary>
/// Finds which colliders overlap which triggers after each step, and turns the changes into enter and
/// exit reports. The engine makes no pairs between two bodies that are not dynamic (a kinematic
/// character and a static pickup), so overlaps are found here; that covers static, kinematic, dynamic
/// and sleeping bodies alike. A trigger on a rigid body queries the world's tree every step. Static
/// triggers are kept in a grid instead: only the colliders whose bodies moved in the step are looked
/// up in it, and a pair with a body that did not move stands as it was. Like the engine's own broad
/// phase, a collider keeps the triggers near a padded copy of its box and only asks the grid again
/// once it leaves that box, so a pile that shuffles in place costs an exact test per nearby trigger.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld _world;
    private readonly List<ColliderEntry> _triggers = new(128);
    private readonly List<ColliderEntry> _staticTriggers = new(128);
    private readonly TriggerGrid _grid = new();
    /// <summary>How far a collider may move before its nearby triggers are looked up again.</summary>
    private const float NearPadding = 0.3f;

    private readonly AppendBuffer<ColliderEntry> _withOverlaps = new();
    private readonly List<IDynamicTreeProxy> _hits = new(64);
    private readonly List<long> _stale = [];
    private readonly Dictionary<long, Pair> _pairs = new(256);
    private int _detectStamp;
    private bool _gridDirty;
    private int _gridGeneration;
    private int _moveStamp = 1;

    public TriggerTracker(PhysicsWorld world)
    {
        _world = world;
    }

    public int Count => _triggers.Count;

    /// <summary>Overlapping pairs found by the last step.</summary>
    public int PairCount => _pairs.Count;

    /// <summary>The pairs found by the last step, by key.</summary>
    public IEnumerable<long> PairKeys => _pairs.Keys;

    /// <summary>Whether any static trigger needs to hear which bodies moved.</summary>
    public bool WantsMoves => _staticTriggers.Count > 0 || _gridDirty;

    public void Add(ColliderEntry e)
    {
        e.TriggerIndex = _triggers.Count;
        _triggers.Add(e);
        if (e.Owner is null)
        {
            StaticTriggerChanged(e);
        }
    }

    /// <summary>A static trigger placed, moved or resized by code.</summary>
    public void StaticTriggerChanged(ColliderEntry e)
    {
        e.NeedsQuery = true;
        _gridDirty = true;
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
            if (e.Owner is null)
            {
                _gridDirty = true;
            }
        }
        foreach (KeyValuePair<long, Pair> pair in _pairs)
        {
            if (pair.Value.Trigger == e || pair.Value.Other == e)
            {
                _stale.Add(pair.Key);
            }
        }
        foreach (long key in _stale)
        {
            _pairs.Remove(key);
        }
        _stale.Clear();
    }

    /// <summary>Starts a step's moves (the world reports them while writing poses back).</summary>
    public void BeginMoves()
    {
        if (_gridDirty)
        {
            RebuildGrid();
        }
        // Each collider is in the world once, so this is room for every one of them.
        _withOverlaps.Reset(_world.ColliderCount);
        _moveStamp++;
    }

    /// <summary>
    /// The body moved, or may have, in this step: its colliders look for the static triggers they
    /// overlap now, right away while their data is at hand. Safe from the worker threads, once per body.
    /// </summary>
    public void Moved(BodyEntry body)
    {
        List<ColliderEntry> colliders = body.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            ColliderEntry c = colliders[i];
            c.MovedStamp = _moveStamp;
            Search(c);
        }
    }

    /// <summary>Finds this step's overlaps and reports the changes; the moves of the step (<see cref="BeginMoves"/>) come first.</summary>
    public void Detect()
    {
        _detectStamp++;

        for (int i = 0; i < _triggers.Count; i++)
        {
            ColliderEntry trigger = _triggers[i];
            if (trigger.Owner is not null || trigger.NeedsQuery)
            {
                QueryTree(trigger);
            }
        }
        _hits.Clear();

        for (int i = 0; i < _withOverlaps.Count; i++)
        {
            ColliderEntry other = _withOverlaps[i];
            List<ColliderEntry> overlapping = other.Overlapping!;
            for (int k = 0; k < overlapping.Count; k++)
            {
                Found(overlapping[k], other);
            }
        }

        // Pairs due a fresh look that were not found again have ended. A static trigger that stayed
        // put still holds what did not move.
        ContactReports reports = _world.Reports;
        foreach (KeyValuePair<long, Pair> pair in _pairs)
        {
            Pair p = pair.Value;
            if (p.Seen == _detectStamp || (p.Trigger.Owner is null && !p.Trigger.NeedsQuery && p.Other.MovedStamp != _moveStamp))
            {
                continue;
            }
            reports.TriggerExited(pair.Key, p.Trigger, p.Other);
            _pairs.Remove(pair.Key);
        }
        for (int i = 0; i < _staticTriggers.Count; i++)
        {
            _staticTriggers[i].NeedsQuery = false;
        }
    }

    /// <summary>The static triggers the moved collider overlaps now, into its own list. Reads shared state only.</summary>
    private void Search(ColliderEntry other)
    {
        if (other.Shape is null)
        {
            return;
        }
        List<ColliderEntry> overlapping = other.Overlapping ??= [];
        if (overlapping.Count > 0)
        {
            overlapping.Clear();
        }
        JBoundingBox box = other.Shape.WorldBoundingBox;
        List<ColliderEntry> near = NearTriggers(other, box);
        for (int k = 0; k < near.Count; k++)
        {
            ColliderEntry trigger = near[k];
            // The padded box reaches further than the collider: its own box rules most out cheaply.
            if (!trigger.NeedsQuery && !JBoundingBox.Disjoint(box, trigger.Shape!.WorldBoundingBox)
                && Handles(trigger, other) && OverlapTest.Overlap(trigger, other))
            {
                overlapping.Add(trigger);
            }
        }
        if (overlapping.Count > 0)
        {
            _withOverlaps.Add(other);
        }
    }

    /// <summary>The static triggers that may touch the collider where it is now.</summary>
    private List<ColliderEntry> NearTriggers(ColliderEntry other, in JBoundingBox box)
    {
        List<ColliderEntry> near = other.NearTriggers ??= [];
        if (other.NearGeneration != _gridGeneration || !Inside(other.NearBox, box))
        {
            var padding = new JVector(NearPadding);
            other.NearBox = new JBoundingBox(box.Min - padding, box.Max + padding);
            other.NearGeneration = _gridGeneration;
            near.Clear();
            _grid.Query(other.NearBox, near);
        }
        return near;
    }

    private static bool Inside(in JBoundingBox outer, in JBoundingBox inner) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Min.Z >= outer.Min.Z
        && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;

    /// <summary>Everything the trigger's box reaches in the world's tree.</summary>
    private void QueryTree(ColliderEntry trigger)
    {
        JBoundingBox box = trigger.Shape!.WorldBoundingBox;
        _hits.Clear();
        var sink = new ListSink(_hits);
        _world.Jitter.DynamicTree.Query(ref sink, box);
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
            if (Handles(trigger, other) && OverlapTest.Overlap(trigger, other))
            {
                Found(trigger, other);
            }
        }
    }

    /// <summary>Whether the pair is the trigger's to report, its boxes touching.</summary>
    internal static bool Handles(ColliderEntry trigger, ColliderEntry other)
    {
        // Colliders of one body never trigger each other; two static colliders never report.
        if (other.Body == trigger.Body || (trigger.Owner is null && other.Owner is null))
        {
            return false;
        }
        // Two triggers: the one that joined first handles the pair.
        return !other.IsTrigger || other.Id > trigger.Id;
    }

    private void RebuildGrid()
    {
        _gridDirty = false;
        _staticTriggers.Clear();
        for (int i = 0; i < _triggers.Count; i++)
        {
            if (_triggers[i].Owner is null)
            {
                _staticTriggers.Add(_triggers[i]);
            }
        }
        _grid.Rebuild(_staticTriggers);
        // Every collider's list of nearby triggers came from the old grid.
        _gridGeneration++;
    }

    public static long Key(ColliderEntry a, ColliderEntry b)
    {
        int low = Math.Min(a.Id, b.Id);
        int high = Math.Max(a.Id, b.Id);
        return ((long)low << 32) | (uint)high;
    }

    /// <summary>Records an overlap seen in this step; a new one is reported as entered.</summary>
    private void Found(ColliderEntry trigger, ColliderEntry other)
    {
        long key = Key(trigger, other);
        ref Pair slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool existed);
        if (!existed)
        {
            slot = new Pair(trigger, other);
            _world.Reports.TriggerEntered(key, trigger, other);
        }
        slot.Seen = _detectStamp;
    }

    private struct Pair(ColliderEntry trigger, ColliderEntry other)
    {
        public readonly ColliderEntry Trigger = trigger;
        public readonly ColliderEntry Other = other;

        /// <summary>The detection pass that last found the pair.</summary>
        public int Seen;
    }

    private readonly struct ListSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
