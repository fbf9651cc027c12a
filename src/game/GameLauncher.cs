using System.Text.Json.Nodes;
using Drillway.Autoplay;
using Drillway.Check;
using Drillway.Platform.Audio;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;
using Drillway.Platform.Input;
using Drillway.Platform.Services.Analytics;
using Drillway.Platform.Storage;
using Drillway.Progress;
using Drillway.Run;
using Drillway.Screens;
using Drillway.Services;

namespace Drillway;

/// <summary>Sets up the data directory, log, store and random seed, then runs the chosen host.</summary>
internal static class GameLauncher
{
    /// <summary>The scene the game opens first; it holds the long-lived managers.</summary>
    public const string FirstScene = "Start";

    public static int Run(LaunchOptions options)
    {
        // The check keeps to stores and engines of its own: it never opens the player's data directory.
        if (options.CheckWorker)
        {
            return ServeCheckTries();
        }
        if (options.CheckLevels)
        {
            int jobs = options.CheckJobs ?? Environment.ProcessorCount;
            return LevelCheck.Run(new CheckOptions(options.CheckTries, options.CheckSeeds, jobs), Terminal.Out, Terminal.ErrorOut);
        }
        string? dataDirectory = options.DataDirectory is { } given
            ? DataDirectory.Prepare(given, out string? problem)
            : DataDirectory.Default(out problem) is { } fallback ? DataDirectory.Prepare(fallback, out problem) : null;
        if (dataDirectory is null)
        {
            return Fail(problem!);
        }
        InputRecord? replay = null;
        if (options.Replay is { } replayPath && ReadReplay(replayPath, dataDirectory, out replay) is int bad)
        {
            return bad;
        }
        using InstanceLock? instance = InstanceLock.Take(dataDirectory, out string? running);
        if (instance is null)
        {
            return Fail(running!);
        }
        // Every content file is read before any window opens: a broken install says where, and stops.
        List<string> contentProblems = GameContent.Check(FirstScene);
        if (contentProblems.Count > 0)
        {
            return Fail($"the game's content has {contentProblems.Count} problem(s):{Environment.NewLine}{string.Join(Environment.NewLine, contentProblems)}");
        }
        Log.OpenFile(dataDirectory);
        try
        {
            DataDirectory.Current = dataDirectory;
            Application.Version = GameVersion;
            if (OpenStore(dataDirectory, replay) is string storeProblem)
            {
                return Fail(storeProblem);
            }
            int seed = replay is not null ? (int)replay.Header["seed"]! : options.Seed ?? Environment.TickCount;
            GameRandom.SetSeed(seed);
            CharController.DebugKeys = replay is not null ? (bool?)replay.Header["debugKeys"] ?? false : options.DebugKeys;
            int code = replay is not null ? RunReplay(replay, (string?)replay.Header["level"]) : options.Headless ? RunHeadless(options, seed) : RunDesktop(options, seed);
            FlushAnalytics();
            return code;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    /// <summary>A worker of the check: its standard output carries only the outcomes; anything else printed goes to standard error.</summary>
    private static int ServeCheckTries()
    {
        TextWriter outcomes = Terminal.Out;
        Terminal.SendOutToError();
        return CheckWorkers.Serve(Terminal.In, outcomes);
    }

    /// <summary>Opens the settings store; null when it went well, else why the data directory cannot be used.</summary>
    private static string? OpenStore(string dataDirectory, InputRecord? replay)
    {
        try
        {
            if (replay?.Header["settings"] is JsonObject startSettings)
            {
                // The replay starts from the store the recorded run started from.
                AtomicFile.WriteAllText(Path.Combine(dataDirectory, SettingsStore.FileName), startSettings.ToJsonString());
            }
            SettingsStore.Current = new SettingsStore(dataDirectory);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data directory {dataDirectory} cannot be used: {e.Message}";
        }
    }

    private static int Fail(string problem)
    {
        Terminal.Error("drillway: " + problem);
        return 1;
    }

    private static int RunHeadless(LaunchOptions options, int seed)
    {
        RecordingInput? recording = null;
        using var host = new HeadlessHost(Settings(), wrapInput: options.Record is null ? null : input => recording = StartRecording(input, options, seed));
        if (StartAudioCapture(host.Engine, options) is int refused)
        {
            return refused;
        }
        try
        {
            if (OpenFirstScene(host.Engine, options.Level) is int failed)
            {
                return failed;
            }
            if (options.Autoplay)
            {
                Autoplayer.Attach(host.Input, options.AutoplayVisits);
            }
            RunFrames(host, options);
            SaveAtExit();
            return 0;
        }
        finally
        {
            recording?.Dispose();
        }
    }

    private static int RunReplay(InputRecord replay, string? level)
    {
        var input = new ReplayInput(replay.Frames);
        using var host = new HeadlessHost(Settings(), wrapInput: _ => input);
        if (OpenFirstScene(host.Engine, level) is int failed)
        {
            return failed;
        }
        foreach (RecordedFrame frame in replay.Frames)
        {
            host.FrameTime = frame.FrameTime;
            host.Step();
        }
        SaveAtExit();
        return 0;
    }

    private static int RunDesktop(LaunchOptions options, int seed)
    {
        // The autoplayer plays through the same pointer a player uses, scripted instead of the mouse.
        ScriptedInput? autoplayInput = options.Autoplay ? new ScriptedInput() : null;
        RecordingInput? recording = null;
        var desktop = new DesktopOptions
        {
            Fullscreen = options.Fullscreen ?? Screens.GameSettings.FullScreen,
            PrintFrameStats = options.FrameStats,
            Unpaced = options.Unpaced,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            FilmDirectory = options.FilmDirectory,
            FilmEvery = options.FilmEvery,
            Input = autoplayInput,
            WrapInput = options.Record is null ? null : input => recording = StartRecording(input, options, seed),
        };
        try
        {
            using DesktopHost? host = DesktopHost.Open(desktop, Settings());
            if (host is null)
            {
                return 1;
            }
            if (StartAudioCapture(host.Engine, options) is int refused)
            {
                return refused;
            }
            if (OpenFirstScene(host.Engine, options.Level) is int failed)
            {
                return failed;
            }
            if (autoplayInput is not null)
            {
                Autoplayer.Attach(autoplayInput, options.AutoplayVisits);
            }
            options.Opened?.Invoke(host);
            int code = host.Run();
            SaveAtExit();
            return code;
        }
        finally
        {
            recording?.Dispose();
        }
    }

    private static void RunFrames(HeadlessHost host, LaunchOptions options)
    {
        int frames = options.Frames ?? 600;
        if (!options.FrameStats)
        {
            host.Run(frames);
            return;
        }
        // Nothing is drawn headless: the times are the simulation's and the UI layout's.
        var stats = new FrameStats();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames && !Application.QuitRequested; i++)
        {
            double start = clock.Elapsed.TotalMilliseconds;
            host.Step();
            stats.Add(clock.Elapsed.TotalMilliseconds - start);
        }
        Terminal.Line(stats.Line("frame-stats"));
    }

    private static EngineSettings Settings() => new() { CatchHookExceptions = true, DeterministicPhysics = true };

    /// <summary>What a replay needs to start as the recorded run did: the seed, the first scene, the store.</summary>
    private static RecordingInput StartRecording(InputSource input, LaunchOptions options, int seed)
    {
        var header = new JsonObject
        {
            ["version"] = GameVersion,
            ["seed"] = seed,
            ["level"] = options.Level,
            ["debugKeys"] = options.DebugKeys,
            ["settings"] = SettingsStore.Current.FilePath is string path && File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) : new JsonObject(),
        };
        return new RecordingInput(input, options.Record!, header);
    }

    private static int? ReadReplay(string path, string dataDirectory, out InputRecord? replay)
    {
        replay = null;
        if (File.Exists(Path.Combine(dataDirectory, SettingsStore.FileName)))
        {
            return Fail($"--replay needs a fresh --data-dir, and {dataDirectory} already holds saved progress ({SettingsStore.FileName})");
        }
        try
        {
            replay = InputRecord.Load(path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return Fail($"the recording cannot be replayed: {e.Message}");
        }
        if ((string?)replay.Header["version"] != GameVersion)
        {
            Log.Warning($"The recording was made by version {(string?)replay.Header["version"]} and this is {GameVersion}; the replay may go another way.");
        }
        return null;
    }

    /// <summary>Starts the capture that --audio-out asks for; null when it went well (or none was asked), else the exit code.</summary>
    private static int? StartAudioCapture(Engine engine, LaunchOptions options)
    {
        if (options.AudioOut is not { } path)
        {
            return null;
        }
        try
        {
            AudioCapture capture = engine.GetModule<AudioModule>()!.StartCapture(path);
            Log.Info($"Writing the sound to '{capture.Path}', the sounds played to '{capture.CuesPath}'.");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail($"--audio-out: '{path}' cannot be written: {e.Message}");
        }
    }

    /// <summary>Loads the first scene; null when it went well, else the exit code (the reason is on standard error).</summary>
    private static int? OpenFirstScene(Engine engine, string? level)
    {
        try
        {
            GameContent.Install(engine);
        }
        catch (ContentException e)
        {
            return Fail($"the game's content cannot be loaded:{Environment.NewLine}{e.Message}");
        }
        string scene = level ?? FirstScene;
        if (!engine.Scenes.IsKnown(scene))
        {
            // A missing first scene is a broken install; an unknown --level is the player's typing.
            Terminal.Error(level is null
                ? $"drillway: the game's install is broken: its first scene '{scene}' is missing"
                : $"drillway: '{scene}' is not one of the game's scenes (see --help)");
            return level is null ? 1 : CommandLine.BadUsage;
        }
        try
        {
            if (GameContent.Levels?.HasScene(scene) == true && engine.Scenes.IsKnown(FirstScene))
            {
                // A level is played the way the game plays it: the first scene's managers and screens start it.
                engine.Scenes.Check(scene);
                SceneLoader.AskedLevel = scene;
                scene = FirstScene;
            }
            engine.Scenes.LoadNow(scene);
        }
        catch (ContentException e)
        {
            return Fail($"the scene '{scene}' cannot be loaded:{Environment.NewLine}{e.Message}");
        }
        SaveProblemToast.Attach();
        return null;
    }

    /// <summary>A clean exit (the window closed, the frames ran out) keeps the progress as it stands.</summary>
    private static void SaveAtExit()
    {
        if (SceneObject.FindObjectOfType<PlayerProgress>() is { } progress)
        {
            progress.SaveProgress();
        }
    }

    /// <summary>
    /// The game's own version text: what the build was given (a release names it, "1.2.0" or
    /// "1.2.0-3-gabc1234"), else the project file's number.
    /// </summary>
    public static string GameVersion { get; } = ReadVersion();

    private static string ReadVersion()
    {
        System.Reflection.Assembly game = typeof(GameLauncher).Assembly;
        string? given = System.Reflection.CustomAttributeExtensions.GetCustomAttribute<System.Reflection.AssemblyInformationalVersionAttribute>(game)?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(given))
        {
            int plus = given.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 ? given[..plus] : given;
        }
        return game.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    /// <summary>A clean exit, whichever host ran, sends what the analytics layers still hold.</summary>
    private static void FlushAnalytics()
    {
        AnaliticEvent.SendCachedEventsAtExit();
        GameAnalyticsSdk.Shutdown();
    }
}
