namespace Drillway.Platform.Core;

/// <summary>The engine's clock; read through <see cref="Time"/>.</summary>
public sealed class Clock
{
    internal Clock()
    {
    }

    public float DeltaTime { get; internal set; }

    public float FrameDeltaTime { get; internal set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    public float SmoothDeltaTime { get; internal set; } = 1f / 60f;

    /// <summary>The real duration of this frame, which runs on while paused (menus, fades).</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>
    /// While paused, frames advance no game time: no physics steps, timed waits and play clocks stand
    /// still, and frame hooks see a duration of 0. Input, the UI and drawing go on.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Game time in seconds since the engine started, at the start of this frame.</summary>
    public double Time { get; internal set; }

    public long FrameCount { get; internal set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>Frames per second the host aims for; −1 lets the platform choose.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>The longest stretch of game time one frame may advance, so a stall does not snowball.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    internal double PhysicsAccumulator { get; set; }

    internal void BeginFrame(float dt)
    {
        dt = Math.Clamp(dt, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = dt;
        // The same smoothing weight at any frame rate is fine for its readers (a knob's slide, a stats display).
        SmoothDeltaTime += (dt - SmoothDeltaTime) * 0.2f;
        if (Paused)
        {
            dt = 0f;
        }
        FrameDeltaTime = dt;
        DeltaTime = dt;
        Time += dt;
        FrameCount++;
        PhysicsAccumulator += dt;
    }
}
