using System.Diagnostics;
using System.Numerics;
using Drillway.Platform.Audio;
using Drillway.Platform.Core;
using Drillway.Platform.Input;
using Drillway.Platform.Render;
using Drillway.Platform.UI;
using Raylib_cs;

namespace Drillway.Platform.Hosting;

/// <summary>
/// Runs the engine in a native window: the same engine and shared modules as <see cref="HeadlessHost"/>,
/// plus drawing, real input and the audio device. The frame time is the real time between frames.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>A phone held upright.</summary>
    private const float PortraitAspect = 9f / 16f;

    /// <summary>The smallest window at which every screen's text and controls stay readable.</summary>
    public const int MinimumWidth = 360;

    public const int MinimumHeight = 640;

    private readonly DesktopOptions _options;
    private double _frameBudget = 1.0 / 60.0;
    private readonly AutoQuality _autoQuality = new();
    private bool _windowOpen;
    private bool _fullScreen;
    private (int X, int Y, int Width, int Height) _windowedPlace;

    /// <summary>Each half of a level change's fade: out before the swap, in after it.</summary>
    public const float LevelFadeSeconds = 0.2f;

    private DesktopHost(DesktopOptions options, EngineSettings settings)
    {
        _options = options;
        Engine = new Engine(settings);
        Engine.Scenes.TransitionSeconds = LevelFadeSeconds;
        Engine.Scenes.CollectWhileCovered = true;
        // Full collections run in the background while the game plays, not as a pause in one frame.
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        // Paid while the window opens, not in a frame of the first level change.
        Physics.PhysicsWorld.StartWorkers();
    }

    public Engine Engine { get; }

    /// <summary>Lays out, hit-tests and draws the canvases over the world.</summary>
    public UIModule UI { get; private set; } = null!;

    /// <summary>Frames run so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Time between the starts of the frames drawn, in milliseconds.</summary>
    public FrameStats Frames { get; } = new();

    /// <summary>Time each frame took to draw and present, without the wait for the next frame, in milliseconds.</summary>
    public FrameStats Work { get; } = new();

    /// <summary>The quality ladder's step the last frame was drawn at.</summary>
    public int QualityStepInUse { get; private set; } = -1;

    private GraphicsQuality _qualityInUse;

    /// <summary>The auto quality's step changes so far.</summary>
    public int QualityChanges => _autoQuality.Changes;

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
        if (!host.OpenWindow())
        {
            // The display can refuse a window even after it answered (a busy server): any drawing call
            // on a window that did not open crashes the process, so none is made.
            host.Dispose();
            Console.Error.WriteLine("drillway: the window could not be opened on this display (try again, or use --headless)");
            return null;
        }
        host.AddWindowModules();
        return host;
    }

    private bool OpenWindow()
    {
        Raylib.SetTraceLogLevel(QuietNativeLogs.RaylibLevel);
        // No multisampling in the window: the steps that want it draw the 3D view off-screen with it.
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(540, 960, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }
        _windowOpen = true;
        int monitor = Raylib.GetCurrentMonitor();
        int screenWidth = Raylib.GetMonitorWidth(monitor);
        int screenHeight = Raylib.GetMonitorHeight(monitor);
        if (_options.WindowSize is (int askedWidth, int askedHeight))
        {
            Raylib.SetWindowSize(askedWidth, askedHeight);
            if (screenWidth > 0 && screenHeight > 0)
            {
                Raylib.SetWindowPosition(Math.Max(0, (screenWidth - askedWidth) / 2), Math.Max(0, (screenHeight - askedHeight) / 2));
            }
        }
        else if (screenWidth > 0 && screenHeight > 0)
        {
            // Portrait 9:16 unless told, as tall as fits with room for the task bar and title bar.
            float aspect = _options.Aspect ?? PortraitAspect;
            int height = (int)(screenHeight * 0.88f);
            int width = (int)(height * aspect);
            if (width > screenWidth * 0.95f)
            {
                width = (int)(screenWidth * 0.95f);
                height = (int)(width / aspect);
            }
            Raylib.SetWindowSize(width, height);
            Raylib.SetWindowPosition((screenWidth - width) / 2, Math.Max(0, (screenHeight - height) / 2));
        }
        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Application.FullScreen = _options.Fullscreen;
        ApplyFullScreen();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        UpdateDisplaySize();
        return true;
    }

    private void AddWindowModules()
    {
        // The window's own input, drawing and sound card; everything else as in the headless host.
        // A missing sound card is normal (a server, a virtual display): the device says so in one log line.
        AudioDevice? audio = QuietNativeLogs.Run(AudioDevice.TryOpen);
        InputSource input = _options.Input ?? new RaylibInputSource();
        UI = SharedModules.Add(Engine, _options.WrapInput?.Invoke(input) ?? input, draw: true, audio: audio);
    }

    /// <summary>Runs frames until the window closes, the game quits or the frame count is reached; the exit code.</summary>
    public int Run()
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int? frames = _options.Frames;
        int code = 0;
        while (!Raylib.WindowShouldClose() && !Application.QuitRequested && (frames is null || FramesRun < frames))
        {
            ApplyFrameRate();
            ApplyFullScreen();
            ApplyQuality();
            Application.HasFocus = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
            UpdateDisplaySize();
            double now = clock.Elapsed.TotalSeconds;
            float dt = _options.FixedFrameTime ?? (FramesRun == 0 ? 1f / 60f : (float)(now - last));
            if (FramesRun > 0)
            {
                Frames.Add((now - last) * 1000.0);
            }
            last = now;

            bool lastFrame = frames is not null && FramesRun + 1 >= frames;
            if (!Step(dt, lastFrame ? _options.ScreenshotPath : null))
            {
                code = 1;
                break;
            }
            double work = clock.Elapsed.TotalSeconds - now;
            Work.Add(work * 1000.0);
            if (RenderSettings.Quality == GraphicsQuality.Auto)
            {
                _autoQuality.Frame((float)(work * 1000.0), (float)(_frameBudget * 1000.0));
            }
            if (!_options.Unpaced && work < _frameBudget)
            {
                Raylib.WaitTime(_frameBudget - work);
            }
        }
        if (_options.PrintFrameStats)
        {
            Console.WriteLine(Frames.Report("frame-stats", Work, QualityStepInUse, RenderSettings.RenderScale));
        }
        return code;
    }

    /// <summary>A fixed choice sits on its ladder step; Auto on the step its governor chose.</summary>
    private void ApplyQuality()
    {
        GraphicsQuality quality = RenderSettings.Quality;
        int step = quality == GraphicsQuality.Auto ? _autoQuality.Step : QualityStep.StepOf(quality);
        if (step != QualityStepInUse || quality != _qualityInUse)
        {
            // The log says what the game chose, and why it looks the way it does.
            Core.Log.Info($"Graphics: {quality} quality on step {step} of {QualityStep.Ladder.Length - 1}: {QualityStep.Ladder[step].Describe()}.");
            _qualityInUse = quality;
        }
        QualityStepInUse = step;
        RenderSettings.Apply(QualityStep.Ladder[step]);
    }

    /// <summary>
    /// Runs and presents one frame of <paramref name="dt"/> seconds; with <paramref name="screenshotPath"/>,
    /// saves it first. False when the screenshot could not be saved.
    /// </summary>
    public bool Step(float dt, string? screenshotPath = null)
    {
        ChangeFrameSpans.BeginFrame();
        bool changing = ChangeFrameSpans.On && Engine.Scenes.IsChanging;
        Raylib.BeginDrawing();
        Render.Backend.FrameParts.BeginFrame();
        Engine.Frame(dt);
        DrawFadeCover();
        ChangeFrameSpans.Mark("cover");
        Render.Backend.FrameParts.Mark("ui");
        FramesRun++;
        bool saved = screenshotPath is null || SaveScreenshot(screenshotPath);
        if (_options.FilmDirectory is { } film && (FramesRun - 1) % Math.Max(1, _options.FilmEvery) == 0)
        {
            // Named by the frame number, so a film of every 10th frame still says when each picture was.
            saved &= SaveScreenshot(Path.Combine(film, $"frame_{FramesRun - 1:D6}.png"));
        }
        Raylib.EndDrawing();
        Render.Backend.FrameParts.Mark("present");
        Render.Backend.FrameParts.EndFrame();
        ChangeFrameSpans.Mark("present");
        ChangeFrameSpans.EndFrame(changing || (ChangeFrameSpans.On && Engine.Scenes.IsChanging));
        return saved;
    }

    /// <summary>Switches the window to match <see cref="Application.FullScreen"/>, keeping the windowed place to come back to.</summary>
    private void ApplyFullScreen()
    {
        bool wanted = Application.FullScreen;
        if (wanted == _fullScreen)
        {
            return;
        }
        _fullScreen = wanted;
        if (wanted)
        {
            Vector2 at = Raylib.GetWindowPosition();
            _windowedPlace = ((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            if (_windowedPlace.Width > 0)
            {
                Raylib.SetWindowSize(_windowedPlace.Width, _windowedPlace.Height);
                Raylib.SetWindowPosition(_windowedPlace.X, _windowedPlace.Y);
            }
        }
        UpdateDisplaySize();
    }

    /// <summary>
    /// The frame budget the host paces to and Auto quality aims for: the monitor's refresh rate, or the
    /// game's target frame rate where that is lower (drawing faster than the pace would be wasted). The
    /// host waits itself (raylib's own pacing is off) so it knows each frame's working time.
    /// </summary>
    private void ApplyFrameRate()
    {
        int monitor = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        _frameBudget = 1.0 / FrameRate(monitor, Time.TargetFrameRate);
    }

    /// <summary>Frames a second to aim for, from the monitor's rate and the game's target (either 0 or less when unknown or free).</summary>
    public static int FrameRate(int monitorRate, int targetRate)
    {
        int rate = monitorRate > 0 ? monitorRate : 60;
        return targetRate > 0 && targetRate < rate ? targetRate : rate;
    }

    private void UpdateDisplaySize()
    {
        Display.Size = new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (_options.Input is ScriptedInput scripted && Display.Size.X > 0 && Display.Size.Y > 0)
        {
            scripted.SetScreenSize((int)Display.Size.X, (int)Display.Size.Y);
        }
    }

    /// <summary>The level change's fade, over everything the frame drew.</summary>
    private void DrawFadeCover()
    {
        float cover = Engine.Scenes.FadeCover;
        if (cover <= 0f)
        {
            return;
        }
        Core.Color dark = RenderSettings.CoverColor with { A = Math.Clamp(cover, 0f, 1f) };
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Render.Backend.RaylibSpace.Color(dark));
    }

    private static bool SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        string? directory = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"drillway: could not save the screenshot to '{full}': the folder cannot be made ({e.Message})");
            return false;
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
