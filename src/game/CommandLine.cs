using System.CommandLine;
using Drillway.Platform.Hosting;

namespace Drillway;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? DataDirectory { get; init; }
    public int? Seed { get; init; }
    public string? Level { get; init; }
    public bool Autoplay { get; init; }
    public Autoplay.AutoplayVisits AutoplayVisits { get; init; }
    public bool? Fullscreen { get; init; }
    public string? Screenshot { get; init; }
    public string? FilmDirectory { get; init; }
    public int FilmEvery { get; init; } = 10;

    /// <summary>Check every level of the sequence instead of playing: content, then tries by the built-in player.</summary>
    public bool CheckLevels { get; init; }

    /// <summary>Tries of the check's human mode per level.</summary>
    public int CheckTries { get; init; } = CommandLine.DefaultCheckTries;

    /// <summary>Tries of the check's normal mode per level, one seed each.</summary>
    public int CheckSeeds { get; init; } = CommandLine.DefaultCheckSeeds;

    /// <summary>Processes the check plays its tries in; null is one per processor.</summary>
    public int? CheckJobs { get; init; }

    /// <summary>This process is one of the check's workers: it plays the tries its standard input orders.</summary>
    public bool CheckWorker { get; init; }

    /// <summary>Developer keys (Space ends the run).</summary>
    public bool DebugKeys { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }

    /// <summary>Where to write the mixed sound as a WAV file.</summary>
    public string? AudioOut { get; init; }

    /// <summary>Print frame-time statistics at exit.</summary>
    public bool FrameStats { get; init; }

    /// <summary>Measurements only: draw frames as fast as they come.</summary>
    public bool Unpaced { get; init; }

    /// <summary>Measurements only: called once the window is open and the first scene loaded.</summary>
    public Action<Platform.Hosting.DesktopHost>? Opened { get; init; }
}

/// <summary>Parses the command line; unknown options and bad values are refused in one line.</summary>
internal static class CommandLine
{
    public const int BadUsage = 2;

    public const int DefaultCheckTries = 10;
    public const int DefaultCheckSeeds = 3;

    /// <summary>The option that makes a process one of the check's workers (the check starts them itself).</summary>
    public const string CheckWorkerOption = "--check-worker";

    /// <summary>Returns the options, or null with the exit code when the program should stop (help shown, bad usage).</summary>
    public static LaunchOptions? Parse(string[] args, out int exitCode)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window (tests, bots)." };
        Option<int?> frames = WholeNumber("--frames", "Run this many frames, then exit.", min: 0);
        var dataDir = new Option<string?>("--data-dir") { Description = "Where saves, logs and analytics files live." };
        Option<int?> seed = WholeNumber("--seed", "Seed of the random generator, for a repeatable run.", min: int.MinValue);
        var level = new Option<string?>("--level") { Description = "Open this scene instead of the first scene." };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the built-in player play, through the pointer." };
        var visit = new Option<string?>("--autoplay-visit") { Description = "Screens the built-in player also visits between runs: store, chests, or store,chests." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open the window full screen." };
        var windowed = new Option<bool>("--windowed") { Description = "Open a window (the default)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame to this PNG file before exiting." };
        var film = new Option<string?>("--film") { Description = "Write numbered PNG frames of the window into this folder." };
        Option<int?> filmEvery = WholeNumber("--film-every", "With --film: keep one frame in this many (10 unless told).", min: 1);
        var checkLevels = new Option<bool>("--check-levels") { Description = "Check every level of the sequence (headless): report its content problems, then play it with the built-in player, normally and as a person would; print a table." };
        Option<int?> checkTries = WholeNumber("--check-tries", $"With --check-levels: tries in the human mode per level (default {DefaultCheckTries}).", min: 1);
        Option<int?> checkSeeds = WholeNumber("--check-seeds", $"With --check-levels: tries in the normal mode per level, one seed each (default {DefaultCheckSeeds}).", min: 1);
        Option<int?> checkJobs = WholeNumber("--check-jobs", "With --check-levels: processes to play the tries in (default: one per processor).", min: 1);
        var checkWorker = new Option<bool>(CheckWorkerOption) { Hidden = true };
        var debugKeys = new Option<bool>("--debug-keys") { Description = "Developer keys: Space ends the run at once." };
        var record = new Option<string?>("--record") { Description = "Write the seed and every frame's input and frame time to this file." };
        var replay = new Option<string?>("--replay") { Description = "Play a file written by --record again, without a window, into a fresh --data-dir." };
        var audioOut = new Option<string?>("--audio-out") { Description = "Write the sound as it is mixed (48 kHz stereo float) to this WAV file, with a list of the sounds played beside it." };
        var frameStats = new Option<bool>("--frame-stats") { Description = "Print the frame times of the run at exit (frames, median, 95th percentile, longest)." };
        var root = new RootCommand("Drillway: run, drill through walls, collect money.")
        {
            headless, frames, dataDir, seed, level, autoplay, visit, fullscreen, windowed, screenshot, debugKeys, record, replay,
            checkLevels, checkTries, checkSeeds, checkJobs, checkWorker, audioOut, frameStats, film, filmEvery,
        };
        ParseResult result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            Terminal.Error("drillway: " + result.Errors[0].Message + " (see --help)");
            exitCode = BadUsage;
            return null;
        }
        if (result.Tokens.Any(t => t.Value == "--version"))
        {
            // The parser lets anything ride along with --version; a bad option is still a bad option.
            if (result.UnmatchedTokens.Count > 0)
            {
                Terminal.Error($"drillway: unknown option '{result.UnmatchedTokens[0]}' (see --help)");
                exitCode = BadUsage;
                return null;
            }
            Terminal.Line(GameLauncher.GameVersion);
            exitCode = 0;
            return null;
        }
        if (result.Action is not null && result.Tokens.Any(t => t.Value is "--help" or "-h" or "-?"))
        {
            exitCode = result.Invoke();
            return null;
        }
        if (result.GetValue(screenshot) is not null && result.GetValue(headless))
        {
            Terminal.Error("drillway: --screenshot needs a window, and a --headless run draws nothing (see --help)");
            exitCode = BadUsage;
            return null;
        }
        if (result.GetValue(replay) is not null && ReplayConflict(result, frames, seed, level, autoplay, record) is string conflict)
        {
            Terminal.Error($"drillway: --replay plays what the recording holds; {conflict} cannot be given with it (see --help)");
            exitCode = BadUsage;
            return null;
        }
        if (result.GetValue(replay) is not null && string.IsNullOrWhiteSpace(result.GetValue(dataDir)))
        {
            Terminal.Error("drillway: --replay needs --data-dir with a fresh folder, so the replay never touches saved progress (see --help)");
            exitCode = BadUsage;
            return null;
        }
        if (result.GetValue(screenshot) is not null && result.GetValue(frames) is null or 0)
        {
            Terminal.Error("drillway: --screenshot needs --frames of 1 or more, so the run knows which frame is the last (see --help)");
            exitCode = BadUsage;
            return null;
        }
        if (result.GetValue(fullscreen) && result.GetValue(windowed))
        {
            Terminal.Error("drillway: --fullscreen and --windowed cannot be used together (see --help)");
            exitCode = BadUsage;
            return null;
        }
        if (result.GetValue(filmEvery) is not null && result.GetValue(film) is null)
        {
            Terminal.Error("drillway: --film-every needs --film, the folder the frames go to (see --help)");
            exitCode = BadUsage;
            return null;
        }
        if (result.GetValue(film) is not null && result.GetValue(headless))
        {
            Terminal.Error("drillway: --film needs the window; it cannot be used with --headless (see --help)");
            exitCode = BadUsage;
            return null;
        }
        Autoplay.AutoplayVisits visits = Autoplay.AutoplayVisits.None;
        if (result.GetValue(visit) is { } visitText)
        {
            if (!result.GetValue(autoplay))
            {
                Terminal.Error("drillway: --autoplay-visit needs --autoplay, the player that makes the visits (see --help)");
                exitCode = BadUsage;
                return null;
            }
            if (!Autoplay.AutoplayVisitNames.TryParse(visitText, out visits, out string error))
            {
                Terminal.Error("drillway: --autoplay-visit: " + error + " (see --help)");
                exitCode = BadUsage;
                return null;
            }
        }
        bool checking = result.GetValue(checkLevels);
        foreach (Option<int?> option in new[] { checkTries, checkSeeds, checkJobs })
        {
            if (result.GetValue(option) is not null && !checking)
            {
                Terminal.Error($"drillway: {option.Name} needs --check-levels (see --help)");
                exitCode = BadUsage;
                return null;
            }
        }
        exitCode = 0;
        return new LaunchOptions
        {
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            DataDirectory = result.GetValue(dataDir),
            Seed = result.GetValue(seed),
            Level = result.GetValue(level),
            Autoplay = result.GetValue(autoplay),
            AutoplayVisits = visits,
            Fullscreen = result.GetValue(fullscreen) ? true : result.GetValue(windowed) ? false : null,
            Screenshot = result.GetValue(screenshot),
            FilmDirectory = result.GetValue(film),
            FilmEvery = result.GetValue(filmEvery) ?? 10,
            CheckLevels = checking,
            CheckTries = result.GetValue(checkTries) ?? DefaultCheckTries,
            CheckSeeds = result.GetValue(checkSeeds) ?? DefaultCheckSeeds,
            CheckJobs = result.GetValue(checkJobs),
            CheckWorker = result.GetValue(checkWorker),
            DebugKeys = result.GetValue(debugKeys),
            Record = result.GetValue(record),
            Replay = result.GetValue(replay),
            AudioOut = result.GetValue(audioOut),
            FrameStats = result.GetValue(frameStats),
        };
    }

    /// <summary>An option that takes a whole number; a bad value is refused in words, naming what is expected.</summary>
    private static Option<int?> WholeNumber(string name, string description, int min) => new(name)
    {
        Description = description,
        CustomParser = argument =>
        {
            string text = argument.Tokens.Count > 0 ? argument.Tokens[0].Value : "";
            if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int value) && value >= min)
            {
                return value;
            }
            argument.AddError(min == int.MinValue
                ? $"{name} needs a whole number, not '{text}'"
                : $"{name} needs a whole number of {min} or more, not '{text}'");
            return null;
        },
    };

    private static string? ReplayConflict(ParseResult result, params Option[] options) =>
        options.FirstOrDefault(o => result.GetResult(o) is { Implicit: false })?.Name;
}
