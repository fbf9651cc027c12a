using Drillway.Platform.Input;

namespace Drillway.Platform.Hosting;

/// <summary>How the desktop window opens and when the run stops.</summary>
public sealed record DesktopOptions
{
    public string Title { get; init; } = "Drillway";

    public bool Fullscreen { get; init; }

    /// <summary>The window's width over its height; null is the game's portrait 9:16 (a tool such as the level editor asks for a wide one).</summary>
    public float? Aspect { get; init; }

    /// <summary>The window's inner size in pixels; null fits an upright 9:16 window to the monitor.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Stop after this many frames; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last frame to this PNG file before exiting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>When set, every <see cref="FilmEvery"/>th frame is saved here as a numbered PNG, to watch a run as a film.</summary>
    public string? FilmDirectory { get; init; }

    public int FilmEvery { get; init; } = 10;

    /// <summary>Input from code (the autoplayer) instead of the window's; a scripted source is kept at the window's size.</summary>
    public InputSource? Input { get; init; }

    /// <summary>Advance every frame by this much game time instead of the real time between frames, so a run is repeatable.</summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>Stands between the input source and the engine (a recording of the run).</summary>
    public Func<InputSource, InputSource>? WrapInput { get; init; }

    /// <summary>Print one line of frame-time statistics when the run ends.</summary>
    public bool PrintFrameStats { get; init; }

    /// <summary>Draw frames as fast as they come, never waiting for the frame rate (measurements).</summary>
    public bool Unpaced { get; init; }
}
