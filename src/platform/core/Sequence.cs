using System.Collections;

namespace Drillway.Platform.Core;

/// <summary>
/// What a timed sequence yields. Yielding null waits for the next frame. Wait objects carry no
/// per-use state, so a sequence may keep and reuse them without allocating.
/// </summary>
public abstract class Wait
{
    private protected Wait()
    {
    }

    /// <summary>Resume in the next frame, after the frame hooks.</summary>
    public static readonly Wait NextFrame = new KindWait(WaitKind.NextFrame);

    /// <summary>Resume in the next physics step, after the physics-step hooks.</summary>
    public static readonly Wait PhysicsStep = new KindWait(WaitKind.PhysicsStep);

    /// <summary>Resume at the end of this frame, after rendering.</summary>
    public static readonly Wait EndOfFrame = new KindWait(WaitKind.EndOfFrame);

    /// <summary>Resume once <paramref name="seconds"/> of game time have passed.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    internal abstract WaitKind Kind { get; }

    private sealed class KindWait(WaitKind kind) : Wait
    {
        internal override WaitKind Kind => kind;
    }
}

/// <summary>Waits for a number of seconds of game time.</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    public float Duration { get; } = seconds;

    internal override WaitKind Kind => WaitKind.Seconds;
}

internal enum WaitKind
{
    NextFrame,
    PhysicsStep,
    EndOfFrame,
    Seconds,
    Sequence,
}

/// <summary>A running timed sequence. Yielding a sequence from another waits until it finishes.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Component Owner { get; }

    internal IEnumerator Routine { get; }

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal double ResumeAt { get; set; }

    internal Sequence? WaitingFor { get; set; }

    internal WaitKind Kind { get; set; }

    /// <summary>The frame (or physics step) in which the sequence last yielded; it resumes in a later one.</summary>
    internal long QueuedTick { get; set; }

    public void Stop() => IsRunning = false;

    internal void Finish() => IsRunning = false;
}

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
