/*
 * Steps iterator-based sequences and parks each one, between steps, in one of three lists: frame,
 * physics step or end of frame. `Start` runs a routine's first part at once, and `Advance` reads
 * what it yielded to choose the list. The three `Run...Waiters` methods then go through their list
 * and advance those that are ready. A sequence stopped while waiting stays in its list, and in
 * `WaitingCount`, until the next run of that list drops it.
 */
using System.Collections;

namespace Drillway.Platform.Core;

/// <summary>Runs the timed sequences of all components in the slots of the frame.</summary>
public sealed class SequenceScheduler
{
    private readonly Engine _engine;
    private List<Sequence> _frame = new(64);
    private List<Sequence> _frameSpare = new(64);
    private List<Sequence> _physics = new(16);
    private List<Sequence> _physicsSpare = new(16);
    private List<Sequence> _endOfFrame = new(16);
    private List<Sequence> _endOfFrameSpare = new(16);

    internal SequenceScheduler(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>Sequences waiting in any slot (for tests and diagnostics).</summary>
    public int WaitingCount => _frame.Count + _physics.Count + _endOfFrame.Count;

    /// <summary>
    /// Runs the routine up to its first yield before returning, so the returned sequence may
    /// already be finished. It joins the owner's list before `Advance`, which takes it out again if
    /// the routine ends in that first part.
    /// </summary>
    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var sequence = new Sequence(owner, routine);
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"A sequence cannot start on '{owner}': its object is inactive or destroyed.");
            sequence.Finish();
            return sequence;
        }
        (owner.Sequences ??= []).Add(sequence);
        Advance(sequence);
        return sequence;
    }

    internal void RunPhysicsStepWaiters() => Run(ref _physics, ref _physicsSpare, _engine.PhysicsStepCount);

    internal void RunFrameWaiters() => Run(ref _frame, ref _frameSpare, _engine.Clock.FrameCount);

    /// <summary>
    /// `long.MaxValue` lets the tick check pass in the same frame the sequence was queued; only the
    /// list swap holds back one that yields end of frame again.
    /// </summary>
    internal void RunEndOfFrameWaiters() => Run(ref _endOfFrame, ref _endOfFrameSpare, long.MaxValue);

    private void Run(ref List<Sequence> list, ref List<Sequence> spare, long tick)
    {
        if (list.Count == 0)
        {
            return;
        }
        // Swap so that sequences re-queued while we run wait for the next slot.
        List<Sequence> current = list;
        list = spare;
        spare = current;
        double now = _engine.Clock.Time;
        for (int i = 0; i < current.Count; i++)
        {
            Sequence s = current[i];
            if (!s.IsRunning)
            {
                continue;
            }
            // A sequence queued at frame 10 is passed over while the count is 10 and can resume
            // from 11, even after a wait of zero seconds.
            bool ready = s.QueuedTick < tick && s.Kind switch
            {
                WaitKind.Seconds => now >= s.ResumeAt,
                WaitKind.Sequence => !s.WaitingFor!.IsRunning,
                _ => true,
            };
            if (ready)
            {
                Advance(s);
            }
            else
            {
                // Goes back with its `QueuedTick` and `ResumeAt` unchanged, so the wait does not
                // start over.
                list.Add(s);
            }
        }
        current.Clear();
    }

    private void Advance(Sequence s)
    {
        bool more;
        try
        {
            more = s.Routine.MoveNext();
        }
        catch (Exception e) when (_engine.Settings.CatchHookExceptions)
        {
            Log.Error($"Sequence on '{s.Owner}' failed: {e}");
            more = false;
        }
        // The routine may have stopped its own sequence during `MoveNext`, so `IsRunning` is
        // checked even when there is more to run.
        if (!more || !s.IsRunning)
        {
            s.Finish();
            s.Owner.Sequences?.Remove(s);
            return;
        }
        s.QueuedTick = _engine.Clock.FrameCount;
        switch (s.Routine.Current)
        {
            case null:
                s.Kind = WaitKind.NextFrame;
                _frame.Add(s);
                break;
            case WaitSeconds w:
                s.Kind = WaitKind.Seconds;
                // A 0.5 second wait yielded at time 3.0 ends in the first frame run at or after
                // 3.5.
                s.ResumeAt = _engine.Clock.Time + w.Duration;
                _frame.Add(s);
                break;
            case Sequence other:
                s.Kind = WaitKind.Sequence;
                s.WaitingFor = other;
                _frame.Add(s);
                break;
            case Wait w:
                s.Kind = w.Kind;
                if (w.Kind == WaitKind.PhysicsStep)
                {
                    // Physics waiters are compared with the step count, so the frame number set
                    // above is replaced.
                    s.QueuedTick = _engine.PhysicsStepCount;
                }
                (w.Kind switch
                {
                    WaitKind.PhysicsStep => _physics,
                    WaitKind.EndOfFrame => _endOfFrame,
                    _ => _frame,
                }).Add(s);
                break;
            default:
                // Anything else (a number, say) means "next frame", as a plain yield would.
                s.Kind = WaitKind.NextFrame;
                _frame.Add(s);
                break;
        }
    }
}
