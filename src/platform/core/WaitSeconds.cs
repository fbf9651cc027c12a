namespace Drillway.Platform.Core;

/// <summary>Waits for a number of seconds of game time.</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    public float Duration { get; } = seconds;

    internal override WaitKind Kind => WaitKind.Seconds;
}
