using System.Diagnostics;
using Drillway.Platform.Audio;
using Drillway.Platform.Core;
using Drillway.Platform.Input;
using Drillway.Platform.Render;
using Drillway.Platform.UI;
using Raylib_cs;

namespace Drillway.Platform.Hosting;

/// <summary>How the desktop window opens and when the run stops.</summary>
public sealed record DesktopOptions
{
    public string Title { get; init; } = "Drillway";

    public bool Fullscreen { get; init; }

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
}

/// <summary>
/// Runs the engine in a native window: the same engine and shared modules as <see cref="HeadlessHost"/>,
/// plus drawing, real input and the audio device. The frame time is the real time between frames.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>A phone held upright.</summary>
    private const float PortraitAspect = 9f / 16f;

    private readonly DesktopOptions _options;
    private int _appliedFrameRate = int.MinValue;
    private bool _windowOpen;

    private DesktopHost(DesktopOptions options, EngineSettings settings)
    {
        _options = options;
        Engine = new Engine(settings);
    }

    public Engine Engine { get; }

    /// <summary>Lays out, hit-tests and draws the canvases over the world.</summary>
    public UIModule UI { get; private set; } = null!;

    /// <summary>Frames run so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>
    /// Opens the window, or returns null with one line on standard error when no display can take one
    /// (before raylib is touched, since it would crash the process).
    /// </summary>
    public static DesktopHost? Open(DesktopOptions options, EngineSettings settings)
    {
        string? problem = NativeDisplay.Problem();
        if (problem is not null)
        {
            Console.Error.WriteLine("drillway: " + problem);
            return null;
        }
        var host = new DesktopHost(options, settings);
        host.OpenWindow();
        host.AddWindowModules();
        return host;
    }

    private void OpenWindow()
    {
        Raylib.SetTraceLogLevel(QuietNativeLogs.RaylibLevel);
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(540, 960, _options.Title);
        _windowOpen = true;
        int monitor = Raylib.GetCurrentMonitor();
        int screenWidth = Raylib.GetMonitorWidth(monitor);
        int screenHeight = Raylib.GetMonitorHeight(monitor);
        if (_options.Fullscreen)
        {
            Raylib.SetWindowSize(screenWidth, screenHeight);
            Raylib.ToggleFullscreen();
        }
        else if (screenWidth > 0 && screenHeight > 0)
        {
            // Portrait 9:16, as tall as fits with room for the task bar and title bar.
            int height = (int)(screenHeight * 0.88f);
            int width = (int)(height * PortraitAspect);
            if (width > screenWidth * 0.95f)
            {
                width = (int)(screenWidth * 0.95f);
                height = (int)(width / PortraitAspect);
            }
            Raylib.SetWindowSize(width, height);
            Raylib.SetWindowPosition((screenWidth - width) / 2, Math.Max(0, (screenHeight - height) / 2));
        }
        Raylib.SetWindowMinSize(180, 320);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetExitKey(KeyboardKey.Null);
        Time.TargetFrameRate = 60;
        UpdateDisplaySize();
    }

    private void AddWindowModules()
    {
        // The window's own input, drawing and sound card; everything else as in the headless host.
        // A missing sound card is normal (a server, a virtual display): the device says so in one log line.
        AudioDevice? audio = QuietNativeLogs.Run(AudioDevice.TryOpen);
        UI = SharedModules.Add(Engine, _options.Input ?? new RaylibInputSource(), draw: true, audio: audio);
    }

    /// <summary>Runs frames until the window closes or the frame count is reached; the exit code.</summary>
    public int Run()
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int? frames = _options.Frames;
        while (!Raylib.WindowShouldClose() && (frames is null || FramesRun < frames))
        {
            ApplyFrameRate();
            UpdateDisplaySize();
            double now = clock.Elapsed.TotalSeconds;
            float dt = _options.FixedFrameTime ?? (FramesRun == 0 ? 1f / 60f : (float)(now - last));
            last = now;

            bool lastFrame = frames is not null && FramesRun + 1 >= frames;
            if (!Step(dt, lastFrame ? _options.ScreenshotPath : null))
            {
                return 1;
            }
        }
        return 0;
    }

    /// <summary>
    /// Runs and presents one frame of <paramref name="dt"/> seconds; with <paramref name="screenshotPath"/>,
    /// saves it first. False when the screenshot could not be saved.
    /// </summary>
    public bool Step(float dt, string? screenshotPath = null)
    {
        Raylib.BeginDrawing();
        Engine.Frame(dt);
        FramesRun++;
        bool saved = screenshotPath is null || SaveScreenshot(screenshotPath);
        if (_options.FilmDirectory is { } film && (FramesRun - 1) % Math.Max(1, _options.FilmEvery) == 0)
        {
            // Named by the frame number, so a film of every 10th frame still says when each picture was.
            saved &= SaveScreenshot(Path.Combine(film, $"frame_{FramesRun - 1:D6}.png"));
        }
        Raylib.EndDrawing();
        return saved;
    }

    private void ApplyFrameRate()
    {
        int wanted = Time.TargetFrameRate;
        if (wanted == _appliedFrameRate)
        {
            return;
        }
        _appliedFrameRate = wanted;
        int rate = wanted > 0 ? wanted : Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(rate > 0 ? rate : 60);
    }

    private void UpdateDisplaySize()
    {
        Display.Size = new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (_options.Input is ScriptedInput scripted && Display.Size.X > 0 && Display.Size.Y > 0)
        {
            scripted.SetScreenSize((int)Display.Size.X, (int)Display.Size.Y);
        }
    }

    private static bool SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        string? directory = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image image = Raylib.LoadImageFromScreen();
        bool saved = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!saved)
        {
            Console.Error.WriteLine($"drillway: could not save the screenshot to '{full}'");
        }
        return saved;
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (_windowOpen)
        {
            Raylib.CloseWindow();
            _windowOpen = false;
        }
    }
}
