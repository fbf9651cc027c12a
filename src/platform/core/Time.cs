namespace Drillway.Platform.Core;

/// <summary>Frame time, physics step time and the smoothed frame time of the running engine.</summary>
public static class Time
{
    /// <summary>The duration of the current frame; inside a physics step, the physics step.</summary>
    public static float DeltaTime => Engine.Current.Clock.DeltaTime;

    public static float FixedDeltaTime
    {
        get => Engine.Current.Clock.FixedDeltaTime;
        set => Engine.Current.Clock.FixedDeltaTime = value;
    }

    public static float SmoothDeltaTime => Engine.Current.Clock.SmoothDeltaTime;

    /// <summary>The real frame duration, also while paused.</summary>
    public static float UnscaledDeltaTime => Engine.Current.Clock.UnscaledDeltaTime;

    /// <summary>Stops game time (physics, timed waits, sound) while the UI runs on; see <see cref="Clock.Paused"/>.</summary>
    public static bool Paused
    {
        get => Engine.Current.Clock.Paused;
        set => Engine.Current.Clock.Paused = value;
    }

    public static float TimeSinceStart => (float)Engine.Current.Clock.Time;

    public static long FrameCount => Engine.Current.Clock.FrameCount;

    public static int TargetFrameRate
    {
        get => Engine.Current.Clock.TargetFrameRate;
        set => Engine.Current.Clock.TargetFrameRate = value;
    }
}
