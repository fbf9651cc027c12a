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
    public Run.AutoplayVisits AutoplayVisits { get; init; }
    public bool? Fullscreen { get; init; }
    public string? Screenshot { get; init; }
}

/// <summary>Parses the command line; unknown options and bad values are refused in one line.</summary>
internal static class CommandLine
{
    public const int BadUsage = 2;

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
        var root = new RootCommand("Drillway: run, drill through walls, collect money.")
        {
            headless, frames, dataDir, seed, level, autoplay, visit, fullscreen, windowed, screenshot,
        };
        ParseResult result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            Terminal.Error("drillway: " + result.Errors[0].Message + " (see --help)");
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
            Terminal.Error("drillway: --frames must be 0 or more (see --help)");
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
        Run.AutoplayVisits visits = Run.AutoplayVisits.None;
        if (result.GetValue(visit) is { } visitText)
        {
            if (!result.GetValue(autoplay))
            {
                Terminal.Error("drillway: --autoplay-visit needs --autoplay, the player that makes the visits (see --help)");
                exitCode = BadUsage;
                return null;
            }
            if (!Run.AutoplayVisitNames.TryParse(visitText, out visits, out string error))
            {
                Terminal.Error("drillway: --autoplay-visit: " + error + " (see --help)");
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
        };
    }
}
