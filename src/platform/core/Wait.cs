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
