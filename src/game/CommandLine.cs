using System.CommandLine;
using System.CommandLine.Parsing;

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
        var frames = new Option<int?>("--frames") { Description = "Run this many frames, then exit." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Where saves, logs and analytics files live." };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random generator, for a repeatable run." };
        var level = new Option<string?>("--level") { Description = "Open this scene instead of the first scene." };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the built-in player play, through the pointer." };
        var visit = new Option<string?>("--autoplay-visit") { Description = "Screens the built-in player also visits between runs: store, chests, or store,chests." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open the window full screen." };
        var windowed = new Option<bool>("--windowed") { Description = "Open a window (the default)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame to this PNG file before exiting." };
        var checkLevels = new Option<bool>("--check-levels") { Description = "Check every level of the sequence (headless): report its content problems, then play it with the built-in player, normally and as a person would; print a table." };
        var checkTries = new Option<int?>("--check-tries") { Description = $"With --check-levels: tries in the human mode per level (default {DefaultCheckTries})." };
        var checkSeeds = new Option<int?>("--check-seeds") { Description = $"With --check-levels: tries in the normal mode per level, one seed each (default {DefaultCheckSeeds})." };
        var checkJobs = new Option<int?>("--check-jobs") { Description = "With --check-levels: processes to play the tries in (default: one per processor)." };
        var checkWorker = new Option<bool>(CheckWorkerOption) { Hidden = true };
        var root = new RootCommand("Drillway: run, drill through walls, collect money.")
        {
            headless, frames, dataDir, seed, level, autoplay, visit, fullscreen, windowed, screenshot,
            checkLevels, checkTries, checkSeeds, checkJobs, checkWorker,
        };
        ParseResult result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            Console.Error.WriteLine("drillway: " + result.Errors[0].Message + " (see --help)");
            exitCode = BadUsage;
            return null;
        }
        if (result.Action is not null && result.Tokens.Any(t => t.Value is "--help" or "-h" or "-?"))
        {
            exitCode = result.Invoke();
            return null;
        }
        if (result.GetValue(frames) is < 0)
        {
            Console.Error.WriteLine("drillway: --frames must be 0 or more (see --help)");
            exitCode = BadUsage;
            return null;
        }
        if (result.GetValue(screenshot) is not null && result.GetValue(frames) is null or 0)
        {
            Console.Error.WriteLine("drillway: --screenshot needs --frames of 1 or more, so the run knows which frame is the last (see --help)");
            exitCode = BadUsage;
            return null;
        }
        if (result.GetValue(fullscreen) && result.GetValue(windowed))
        {
            Console.Error.WriteLine("drillway: --fullscreen and --windowed cannot be used together (see --help)");
            exitCode = BadUsage;
            return null;
        }
        Autoplay.AutoplayVisits visits = Autoplay.AutoplayVisits.None;
        if (result.GetValue(visit) is { } visitText)
        {
            if (!result.GetValue(autoplay))
            {
                Console.Error.WriteLine("drillway: --autoplay-visit needs --autoplay, the player that makes the visits (see --help)");
                exitCode = BadUsage;
                return null;
            }
            if (!Autoplay.AutoplayVisitNames.TryParse(visitText, out visits, out string error))
            {
                Console.Error.WriteLine("drillway: --autoplay-visit: " + error + " (see --help)");
                exitCode = BadUsage;
                return null;
            }
        }
        bool checking = result.GetValue(checkLevels);
        foreach ((Option<int?> option, int least) in new[] { (checkTries, 1), (checkSeeds, 1), (checkJobs, 1) })
        {
            if (result.GetValue(option) is not { } n)
            {
                continue;
            }
            if (!checking)
            {
                Console.Error.WriteLine($"drillway: {option.Name} needs --check-levels (see --help)");
                exitCode = BadUsage;
                return null;
            }
            if (n < least)
            {
                Console.Error.WriteLine($"drillway: {option.Name} must be {least} or more (see --help)");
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
            CheckLevels = checking,
            CheckTries = result.GetValue(checkTries) ?? DefaultCheckTries,
            CheckSeeds = result.GetValue(checkSeeds) ?? DefaultCheckSeeds,
            CheckJobs = result.GetValue(checkJobs),
            CheckWorker = result.GetValue(checkWorker),
        };
    }
}
