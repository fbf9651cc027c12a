using System.Collections;

namespace Drillway.Platform.Core;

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
