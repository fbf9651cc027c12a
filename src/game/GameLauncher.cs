using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;
using Drillway.Platform.Input;
using Drillway.Platform.Services.Analytics;
using Drillway.Platform.Storage;
using Drillway.Run;

namespace Drillway;

/// <summary>Sets up the data directory, log, store and random seed, then runs the chosen host.</summary>
internal static class GameLauncher
{
    /// <summary>The scene the game opens first; it holds the long-lived managers.</summary>
    public const string FirstScene = "Start";

    public static int Run(LaunchOptions options)
    {
        string dataDirectory = Path.GetFullPath(options.DataDirectory ?? DataDirectory.Default());
        Log.OpenFile(dataDirectory);
        try
        {
            DataDirectory.Current = dataDirectory;
            Application.Version = GameVersion;
            SettingsStore.Current = new SettingsStore(dataDirectory);
            GameRandom.SetSeed(options.Seed ?? Environment.TickCount);
            int code = options.Headless ? RunHeadless(options) : RunDesktop(options);
            FlushAnalytics();
            return code;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static int RunHeadless(LaunchOptions options)
    {
        using var host = new HeadlessHost(Settings());
        if (OpenFirstScene(host.Engine, options) is int failed)
        {
            return failed;
        }
        if (options.Autoplay)
        {
            Autoplayer.Attach(host.Input, options.AutoplayVisits);
        }
        host.Run(options.Frames ?? 600);
        return 0;
    }

    private static int RunDesktop(LaunchOptions options)
    {
        // The autoplayer plays through the same pointer a player uses, scripted instead of the mouse.
        ScriptedInput? autoplayInput = options.Autoplay ? new ScriptedInput() : null;
        var desktop = new DesktopOptions
        {
            Fullscreen = options.Fullscreen ?? false,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            Input = autoplayInput,
            // An autoplayed window is a repeatable run: frame N shows the same moment every time.
            FixedFrameTime = autoplayInput is null ? null : 1f / 60f,
        };
        using DesktopHost? host = DesktopHost.Open(desktop, Settings());
        if (host is null)
        {
            return 1;
        }
        if (OpenFirstScene(host.Engine, options) is int failed)
        {
            return failed;
        }
        if (autoplayInput is not null)
        {
            Autoplayer.Attach(autoplayInput, options.AutoplayVisits);
        }
        return host.Run();
    }

    private static EngineSettings Settings() => new() { CatchHookExceptions = true, DeterministicPhysics = true };

    /// <summary>Loads the first scene; null when it went well, else the exit code (the reason is on standard error).</summary>
    private static int? OpenFirstScene(Engine engine, LaunchOptions options)
    {
        try
        {
            GameContent.Install(engine);
        }
        catch (ContentException e)
        {
            Terminal.Error($"drillway: the game's content cannot be loaded:{Environment.NewLine}{e.Message}");
            return 1;
        }
        string scene = options.Level ?? FirstScene;
        if (!engine.Scenes.IsKnown(scene))
        {
            Terminal.Error($"drillway: '{scene}' is not one of the game's scenes (see --help)");
            return CommandLine.BadUsage;
        }
        try
        {
            engine.Scenes.LoadNow(scene);
        }
        catch (ContentException e)
        {
            Terminal.Error($"drillway: the scene '{scene}' cannot be loaded:{Environment.NewLine}{e.Message}");
            return 1;
        }
        return null;
    }

    /// <summary>The game's own version text (the number the project file gives the assembly).</summary>
    public static string GameVersion => typeof(GameLauncher).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>A clean exit, whichever host ran, sends what the analytics layers still hold.</summary>
    private static void FlushAnalytics()
    {
        AnaliticEvent.SendCachedEventsAtExit();
        GameAnalyticsSdk.Shutdown();
    }
}
