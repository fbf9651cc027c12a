namespace Drillway.Platform.Core;

/// <summary>
/// A subsystem that plugs into the frame loop: input sampling, physics simulation, rendering.
/// The headless and desktop hosts add different modules; game code never sees them.
/// </summary>
public abstract class EngineModule : IDisposable
{
    /// <summary>Step 1 of the frame: sample input.</summary>
    public virtual void BeginFrame() { }

    /// <summary>Inside each physics step, after the hooks and sequences: simulate, then report.</summary>
    public virtual void Simulate(float dt) { }

    /// <summary>Step 5 of the frame, after every component's after-frame hook: poses settle (animation, then IK).</summary>
    public virtual void AfterFrame() { }

    /// <summary>Step 6 of the frame: draw.</summary>
    public virtual void Render() { }

    /// <summary>After the end-of-frame destructions and scene load.</summary>
    public virtual void EndFrame() { }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}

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
