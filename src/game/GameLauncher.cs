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

    // Caught for the life of a run, so the exit save can say which signal ended it.
    private static QuitSignals? _signals;

    // The file --record writes to, opened at start, and the recording made on it once the input exists.
    private static TextWriter? _recordFile;
    private static RecordingInput? _recording;

    /// <summary>Set by the program itself (not by tests that launch in their own process): the signals stay caught after <see cref="Run"/> returns.</summary>
    public static bool SignalsLastTillExit { get; set; }

    public static int Run(LaunchOptions options)
    {
        if (options.ContentDirectory is { } contentFolder)
        {
            if (!Directory.Exists(Path.Combine(contentFolder, "levels")) || !Directory.Exists(Path.Combine(contentFolder, "scenes")))
            {
                Terminal.Error($"drillway: --content {contentFolder}: not a content folder (it needs levels/ and scenes/; in a checkout: src/game/content)");
                return CommandLine.BadUsage;
            }
            GameContent.Root = Path.GetFullPath(contentFolder);
        }
        // The check keeps to stores and engines of its own: it never opens the player's data directory.
        if (options.CheckWorker)
        {
            return ServeCheckTries();
        }
        if (options.MakeLevel is { } make)
        {
            return options.Prove is { } proven
                ? Level.Make.MadeLevelProof.ProveOne(make, proven, Terminal.Out, Terminal.ErrorOut)
                : Level.Make.MadeLevels.WriteOne(make, Terminal.Out, Terminal.ErrorOut);
        }
        if (options.CheckLevels)
        {
            int jobs = options.CheckJobs ?? Environment.ProcessorCount;
            return LevelCheck.Run(new CheckOptions(options.CheckTries, options.CheckSeeds, jobs), Terminal.Out, Terminal.ErrorOut, options.CheckOnly);
        }
        // From here on a shutdown, Ctrl+C or a closed terminal ends the game as closing the window does.
        QuitSignals signals = QuitSignals.Listen();
        // In the game's own process they stay caught until it ends: a second signal that comes after the
        // exit save, while the runtime shuts down, must not turn the clean exit into a kill.
        using QuitSignals? releasedOnReturn = SignalsLastTillExit ? null : signals;
        _signals = signals;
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
        List<string> contentProblems = GameContent.Check(FirstScene, GameContent.Root);
        if (contentProblems.Count > 0)
        {
            return Fail($"the game's content has {contentProblems.Count} problem(s):{Environment.NewLine}{string.Join(Environment.NewLine, contentProblems)}");
        }
        // Asked to end before anything was started: there is nothing to save yet.
        if (signals.Received is not null)
        {
            return 0;
        }
        // A recording that cannot be written is known now, not at the first frame or at exit.
        TextWriter? recordFile = null;
        if (options.Record is { } recordPath)
        {
            try
            {
                recordFile = RecordingInput.OpenFile(recordPath);
            }
            catch (IOException e)
            {
                return Fail($"--record: '{recordPath}' cannot be written: {e.Message}");
            }
        }
        using TextWriter? ownedRecordFile = recordFile;
        _recordFile = recordFile;
        _recording = null;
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
            GameSettings.QualityOverride = replay is null ? options.Quality : null;
            CharController.DebugKeys = replay is not null ? (bool?)replay.Header["debugKeys"] ?? false : options.DebugKeys;
            int code = replay is not null ? RunReplay(replay, new LaunchOptions { Level = (string?)replay.Header["level"], Headless = true }) : options.Headless ? RunHeadless(options, seed) : RunDesktop(options, seed);
            FlushAnalytics();
            if (_recording?.WriteError is { } recordError)
            {
                // The progress was saved before the recording was closed; only the recording is short.
                return Fail($"--record: '{options.Record}' could not be written in full ({recordError}); the progress is saved");
            }
            return code;
        }
        finally
        {
            // A proof under way ends with the game, and the levels proven for this run go.
            MadeLevelPlay.Shutdown();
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
        try
        {
            if (StartAudioCapture(host.Engine, options) is int refused)
            {
                return refused;
            }
            if (OpenFirstScene(host.Engine, options) is int failed)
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

    private static int RunReplay(InputRecord replay, LaunchOptions level)
    {
        var input = new ReplayInput(replay.Frames);
        using var host = new HeadlessHost(Settings(), wrapInput: _ => input);
        if (OpenFirstScene(host.Engine, level) is int failed)
        {
            return failed;
        }
        foreach (RecordedFrame frame in replay.Frames)
        {
            if (Application.QuitRequested)
            {
                break;
            }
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
            Fullscreen = options.Window is null && (options.Fullscreen ?? Screens.GameSettings.FullScreen),
            WindowSize = options.Window,
            Aspect = options.WindowAspect ?? (options.Edit is null ? null : 16f / 10f),
            PrintFrameStats = options.FrameStats,
            Unpaced = options.Unpaced,
            FixedFrameTime = options.FixedFrameTime,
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
            if (OpenFirstScene(host.Engine, options) is int failed)
            {
                return failed;
            }
            if (autoplayInput is not null)
            {
                Autoplayer.Attach(autoplayInput, options.AutoplayVisits);
            }
            if (options.DebugKeys)
            {
                Editor.EditorKey.Attach();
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
        // Headless frames never wait, so their work is their whole time; the step is the one the choice
        // would start a window on (nothing is drawn here).
        int step = Platform.Render.QualityStep.StepOf(GameSettings.Quality);
        Terminal.Line(stats.Report("frame-stats", stats, step, Platform.Render.QualityStep.Ladder[step].RenderScale));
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
        _recording = new RecordingInput(input, _recordFile!, header);
        return _recording;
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
            AudioCapture capture = engine.GetModule<AudioModule>()!.StartCapture(path, options.AudioStems);
            Log.Info($"Writing the sound to '{capture.Path}', the sounds played to '{capture.CuesPath}'.");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail($"--audio-out: '{path}' cannot be written: {e.Message}");
        }
    }

    /// <summary>Loads the first scene; null when it went well, else the exit code (the reason is on standard error).</summary>
    private static int? OpenFirstScene(Engine engine, LaunchOptions options)
    {
        string? level = options.Level;
        try
        {
            GameContent.Install(engine);
        }
        catch (ContentException e)
        {
            return Fail($"the game's content cannot be loaded:{Environment.NewLine}{e.Message}");
        }
        PlayerLevels.Install(engine, DataDirectory.Current, GameContent.Library!);
        // Made levels are proven by copies of the game using every processor: a headless run (a bot, a
        // test, a measurement, a replay) has none, unless its built-in player is to take the endless road.
        bool madeLevels = options.ProveMadeLevels && (!options.Headless || (options.AutoplayVisits & Autoplay.AutoplayVisits.Endless) != 0);
        MadeLevelPlay.Install(engine, madeLevels ? DataDirectory.Current : null, GameContent.Library!);
        if (options.Edit is { } edited)
        {
            return OpenEditor(engine, edited);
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
            if (options.At is { } at && StartAlong(scene, at) is int refused)
            {
                return refused;
            }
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
        if (options.Watch && GameContent.Levels is { } levels)
        {
            try
            {
                Level.Edit.LevelWatch.Attach(levels);
            }
            catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException)
            {
                return Fail($"--watch: the level files in {levels.Folder} cannot be watched: {e.Message}");
            }
        }
        return null;
    }

    /// <summary>--edit: the editor on a level file; null when it opened, else the exit code.</summary>
    private static int? OpenEditor(Engine engine, string name)
    {
        if (GameContent.Levels is not { } levels)
        {
            return Fail("the game's content has no levels folder");
        }
        if (!levels.HasScene(name))
        {
            // A new level: the name is checked to be a plain file name before it becomes one.
            if (!Level.Edit.EditSession.IsLevelName(name) || engine.Scenes.IsKnown(name))
            {
                Terminal.Error($"drillway: --edit '{name}': a new level needs a name of letters, digits and underscores, starting with a letter, that no scene has (see --help)");
                return CommandLine.BadUsage;
            }
            try
            {
                File.WriteAllText(Path.Combine(levels.Folder, name + Level.Build.LevelSource.Suffix), Level.Edit.EditSession.NewLevel.ReplaceLineEndings("\n"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail($"--edit: the new level cannot be written in {levels.Folder}: {e.Message}");
            }
            levels.Refresh();
            Log.Info($"A new level, levels/{name}{Level.Build.LevelSource.Suffix}, was made for editing.");
        }
        try
        {
            Editor.LevelEditor.Open(engine, levels, GameContent.Library!, name);
        }
        catch (ContentException e)
        {
            return Fail($"the level '{name}' cannot be edited:{Environment.NewLine}{e.Message}");
        }
        SaveProblemToast.Attach();
        return null;
    }

    /// <summary>--at: the level's builder starts that far along its track; null when it went well, else the exit code.</summary>
    private static int? StartAlong(string scene, float at)
    {
        if (GameContent.Levels is not { } levels || !levels.HasScene(scene))
        {
            Terminal.Error($"drillway: --at needs a level file's name for --level, and '{scene}' is not one (see --help)");
            return CommandLine.BadUsage;
        }
        float track = levels.Checked(scene).Track ?? 0f;
        if (at > track)
        {
            Terminal.Error(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"drillway: --at {at} is beyond the finish of {scene}, whose track is {track} m (see --help)"));
            return CommandLine.BadUsage;
        }
        levels.StartAt = (scene, at);
        return null;
    }

    /// <summary>A clean exit (the window closed, the frames ran out) keeps the progress as it stands.</summary>
    private static void SaveAtExit()
    {
        if (SceneObject.FindObjectOfType<PlayerProgress>() is { } progress)
        {
            progress.SaveProgress();
        }
        if (_signals?.Received is { } signal)
        {
            Log.Info($"Asked to end by {signal} after {Time.FrameCount} frames: the progress is saved.");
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
