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
