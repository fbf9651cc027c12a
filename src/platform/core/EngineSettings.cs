namespace Drillway.Platform.Core;

/// <summary>How an engine behaves; the hosts fill it from the command line.</summary>
public sealed class EngineSettings
{
    /// <summary>Log a failing hook or sequence and carry on (the shipped game) instead of throwing (tests).</summary>
    public bool CatchHookExceptions { get; init; }

    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>Repeatable physics (tests, autoplay, replays) instead of the faster multithreaded solve.</summary>
    public bool DeterministicPhysics { get; init; } = true;

    /// <summary>The most physics steps one frame may run.</summary>
    public int MaxPhysicsStepsPerFrame { get; init; } = 8;
}
