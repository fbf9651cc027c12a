using System.CommandLine;
using Drillway.Platform.Hosting;

namespace Drillway;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null when --frames is not given; zero is a value the option accepts.
    /// </summary>
    public int? Frames { get; init; }
    public string? DataDirectory { get; init; }
    public int? Seed { get; init; }
    public string? Level { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>
    /// Stays None unless --autoplay is given too, since Parse refuses visits without the player
    /// that makes them.
    /// </summary>
    public Autoplay.AutoplayVisits AutoplayVisits { get; init; }
    /// <summary>
    /// Three states: true from --fullscreen, false from --windowed, and null when neither was
    /// given, which leaves the choice to whoever reads this.
    /// </summary>
    public bool? Fullscreen { get; init; }
    /// <summary>
    /// When Parse sets this, Headless is false and Frames is at least 1, so the run has a window
    /// and a known last frame.
    /// </summary>
    public string? Screenshot { get; init; }
    public string? FilmDirectory { get; init; }
    /// <summary>
    /// The same 10 is written again where Parse builds the result and in the help text of
    /// --film-every; change all three together.
    /// </summary>
    public int FilmEvery { get; init; } = 10;

    /// <summary>Check every level of the sequence instead of playing: content, then tries by the built-in player.</summary>
    public bool CheckLevels { get; init; }

    /// <summary>Tries of the check's human mode per level.</summary>
    public int CheckTries { get; init; } = CommandLine.DefaultCheckTries;

    /// <summary>Tries of the check's normal mode per level, one seed each.</summary>
    public int CheckSeeds { get; init; } = CommandLine.DefaultCheckSeeds;

    /// <summary>Processes the check plays its tries in; null is one per processor.</summary>
    public int? CheckJobs { get; init; }

    /// <summary>With the check: only the levels whose name contains this text; null is every level.</summary>
    public string? CheckOnly { get; init; }

    /// <summary>Write a made level to standard output instead of playing: its seed, difficulty and the day whose look it wears (null: the difficulty's day).</summary>
    public Level.Make.MakeRequest? MakeLevel { get; init; }

    /// <summary>With --make-level: check the made level and write it to this file only when it passes.</summary>
    public string? Prove { get; init; }

    /// <summary>This process is one of the check's workers: it plays the tries its standard input orders.</summary>
    public bool CheckWorker { get; init; }

    /// <summary>The content folder read instead of the one next to the binaries (in a checkout, src/game/content).</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Rebuild the running level when its file changes on disk.</summary>
    public bool Watch { get; init; }

    /// <summary>With a level: metres along the track the builder starts at.</summary>
    public float? At { get; init; }

    /// <summary>Open this level in the editor.</summary>
    public string? Edit { get; init; }

    /// <summary>Developer keys (Space ends the run).</summary>
    public bool DebugKeys { get; init; }
    /// <summary>
    /// Never set together with Replay by Parse, which counts recording among the options a replay
    /// excludes.
    /// </summary>
    public string? Record { get; init; }
    /// <summary>
    /// When Parse sets this, DataDirectory is not blank, and Frames, Seed, Level, Autoplay and
    /// Record were not given on the command line.
    /// </summary>
    public string? Replay { get; init; }

    /// <summary>Where to write the mixed sound as a WAV file.</summary>
    public string? AudioOut { get; init; }

    /// <summary>With <see cref="AudioOut"/>: write each bus (effects, loop, music) to a file of its own too.</summary>
    public bool AudioStems { get; init; }

    /// <summary>Print frame-time statistics at exit.</summary>
    public bool FrameStats { get; init; }

    /// <summary>Draw frames as fast as they come, never waiting for the frame rate (measurements).</summary>
    public bool Unpaced { get; init; }

    /// <summary>Measurements only: the window's width over its height (null: the game's portrait one, or the editor's wide one).</summary>
    public float? WindowAspect { get; init; }
    /// <summary>The window's inner size; null fits an upright window to the monitor.</summary>
    public (int Width, int Height)? Window { get; init; }

    /// <summary>This run's graphics quality; null keeps the player's saved choice.</summary>
    public Platform.Render.GraphicsQuality? Quality { get; init; }

    /// <summary>Measurements only: every frame counts this many seconds, however long it took (null: the real time).</summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>Measurements only: called once the window is open and the first scene loaded.</summary>
    public Action<Platform.Hosting.DesktopHost>? Opened { get; init; }

    /// <summary>
    /// Measurements only: false proves no made levels, even in a window, so a measurement of the frame
    /// sees a machine as quiet as a player's on any launch but the day's first (whose daily level is
    /// proven on every core for some seconds).
    /// </summary>
    public bool ProveMadeLevels { get; init; } = true;
}

/// <summary>Parses the command line; unknown options and bad values are refused in one line.</summary>
internal static class CommandLine
{
    /// <summary>
    /// The exit code of every refusal in Parse, whether the parser or a later combination check
    /// found the problem.
    /// </summary>
    public const int BadUsage = 2;

    /// <summary>
    /// These two feed the record's initial values, the help texts and the fallbacks in Parse, so
    /// changing them here changes all of those.
    /// </summary>
    public const int DefaultCheckTries = 10;
    public const int DefaultCheckSeeds = 3;

    /// <summary>The option that makes a process one of the check's workers (the check starts them itself).</summary>
    public const string CheckWorkerOption = "--check-worker";

    /// <summary>Returns the options, or null with the exit code when the program should stop (help shown, bad usage).</summary>
    public static LaunchOptions? Parse(string[] args, out int exitCode)
    {
        // Each option object is also the key its value is read back with, so the locals declared
        // here are used again in the checks and in the final result.
        var headless = new Option<bool>("--headless") { Description = "Run without a window (tests, bots)." };
        Option<int?> frames = WholeNumber("--frames", "Run this many frames, then exit.", min: 0);
        var dataDir = new Option<string?>("--data-dir") { Description = "Where saves, logs and analytics files live." };
        // A minimum of int.MinValue means no lower bound, so negative seeds are accepted.
        Option<int?> seed = WholeNumber("--seed", "Seed of the random generator, for a repeatable run.", min: int.MinValue);
        var level = new Option<string?>("--level") { Description = "Open this scene instead of the first scene." };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the built-in player play, through the pointer." };
        // Kept as raw text here; the names are parsed further down, after the check that
        // --autoplay was given.
        var visit = new Option<string?>("--autoplay-visit") { Description = "Screens the built-in player also visits between runs: store, chests, endless (the endless road, once open), separated by commas." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open the window full screen." };
        var windowed = new Option<bool>("--windowed") { Description = "Open a window (the default)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame to this PNG file before exiting." };
        var film = new Option<string?>("--film") { Description = "Write numbered PNG frames of the window into this folder." };
        Option<int?> filmEvery = WholeNumber("--film-every", "With --film: keep one frame in this many (10 unless told).", min: 1);
        var checkLevels = new Option<bool>("--check-levels") { Description = "Check every level of the sequence (headless): report its content problems, then play it with the built-in player, normally and as a person would; print a table." };
        Option<int?> checkTries = WholeNumber("--check-tries", $"With --check-levels: tries in the human mode per level (default {DefaultCheckTries}).", min: 1);
        Option<int?> checkSeeds = WholeNumber("--check-seeds", $"With --check-levels: tries in the normal mode per level, one seed each (default {DefaultCheckSeeds}).", min: 1);
        Option<int?> checkJobs = WholeNumber("--check-jobs", "With --check-levels: processes to play the tries in (default: one per processor).", min: 1);
        var checkOnly = new Option<string?>("--check-only") { Description = "With --check-levels: only the levels whose name contains this text, or one of several separated by commas (Day3, Day2_Level4,Day5)." };
        // Hidden leaves it out of the help text, but it is parsed like the others.
        var checkWorker = new Option<bool>(CheckWorkerOption) { Hidden = true };
        var content = new Option<string?>("--content") { Description = "Read the game's content from this folder (in a checkout: src/game/content, so the files edited are the ones played)." };
        var watch = new Option<bool>("--watch") { Description = "Rebuild the running level when its file changes on disk; a file with problems shows them and the last good level stays." };
        var at = new Option<float?>("--at")
        {
            Description = "With --level: start the run this many metres along the track, with a full drill.",
            CustomParser = argument =>
            {
                // With no token the text is empty, which fails the number test and gets the same
                // error as any other bad text.
                string text = argument.Tokens.Count > 0 ? argument.Tokens[0].Value : "";
                // The sign test already refuses NaN, since no comparison with it is true. Infinity
                // passes that test, so IsFinite is needed to refuse it, along with a number too
                // large for a float. The invariant culture makes "12.5" mean the same on every
                // machine.
                if (float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float metres) && metres >= 0f && float.IsFinite(metres))
                {
                    return metres;
                }
                argument.AddError($"--at needs metres along the track, 0 or more, not '{text}'");
                return null;
            },
        };
        var edit = new Option<string?>("--edit") { Description = "Open this level in the level editor (its file is watched and saved in place)." };
        Option<int?> makeLevel = WholeNumber("--make-level", "Write the level the level maker makes from this seed to standard output, and exit.", min: int.MinValue);
        // Only the lower end is enforced while parsing, because WholeNumber takes no maximum. The
        // upper end is tested where the make request is built.
        Option<int?> difficulty = WholeNumber("--difficulty", $"With --make-level: how hard, from {Level.Make.LevelMaker.EasiestDifficulty} to {Level.Make.LevelMaker.HardestDifficulty}.", min: Level.Make.LevelMaker.EasiestDifficulty);
        var prove = new Option<string?>("--prove") { Description = "With --make-level: play the made level with the level check's players and write it to this file only when it passes (exit 1 when it does not)." };
        // The minimum of 1 keeps 0 free to stand for "not given" in the make request.
        Option<int?> look = WholeNumber("--look", "With --make-level: the day whose look the level wears (1 the first; the difficulty's day unless told).", min: 1);
        var debugKeys = new Option<bool>("--debug-keys") { Description = "Developer keys: Space ends the run at once." };
        var record = new Option<string?>("--record") { Description = "Write the seed and every frame's input and frame time to this file." };
        var replay = new Option<string?>("--replay") { Description = "Play a file written by --record again, without a window, into a fresh --data-dir." };
        var audioOut = new Option<string?>("--audio-out") { Description = "Write the sound as it is mixed (48 kHz stereo float) to this WAV file, with a list of the sounds played beside it." };
        var audioStems = new Option<bool>("--audio-stems") { Description = "With --audio-out: also write the effects, the drill's loops and the music each to a WAV file of its own (NAME.effects.wav, ...)." };
        var frameStats = new Option<bool>("--frame-stats") { Description = "Print the frame times of the run at exit: frames, median, 95th percentile and longest (start to start), the same without the wait for the frame rate (work), the quality step and the 3D view's render scale." };
        var unpaced = new Option<bool>("--unpaced") { Description = "Draw frames as fast as they come, never waiting for the frame rate (measurements)." };
        Option<(int Width, int Height)?> window = WindowSize("--window", $"Open the window at this inner size, WIDTHxHEIGHT (at least {DesktopHost.MinimumWidth}x{DesktopHost.MinimumHeight}).");
        var quality = new Option<Platform.Render.GraphicsQuality?>("--quality")
        {
            Description = "Graphics quality of this run: low, medium, high or auto (the saved choice is kept).",
            CustomParser = argument =>
            {
                string text = argument.Tokens.Count > 0 ? argument.Tokens[0].Value : "";
                // ParseQuality gives null for a word it does not know, which falls through to the
                // error below.
                if (Screens.GameSettings.ParseQuality(text) is { } chosen)
                {
                    return chosen;
                }
                argument.AddError($"--quality needs low, medium, high or auto, not '{text}'");
                return null;
            },
        };
        // An option has to be in this list to be recognised; one that is only declared above would
        // be refused as unknown on the command line. The root command brings --help and --version
        // itself, which is why neither is declared here.
        var root = new RootCommand("Drillway: run, drill through walls, collect money.")
        {
            headless, frames, dataDir, seed, level, autoplay, visit, fullscreen, windowed, screenshot, debugKeys, record, replay,
            checkLevels, checkTries, checkSeeds, checkJobs, checkOnly, checkWorker, makeLevel, difficulty, look, prove, audioOut, audioStems, frameStats, film, filmEvery, unpaced, window, quality,
            content, watch, at, edit,
        };
        ParseResult result = root.Parse(args);
        // Help counts only when the parse also yielded an action, because showing it means
        // invoking that action below.
        bool help = result.Action is not null && result.Tokens.Any(t => IsHelp(t.Value));
        bool version = result.Tokens.Any(t => t.Value == VersionOption);
        // Help and --version hide the other options' errors; a bad option beside them is still refused.
        IReadOnlyList<System.CommandLine.Parsing.ParseError> errors = help || version
            ? root.Parse(args.Where(a => !IsHelp(a) && a != VersionOption).ToArray()).Errors
            : result.Errors;
        // Only the first error is printed, to keep the refusal to one line. With "--version
        // --frames x" the arguments are parsed again without --version, the bad number is found,
        // and the run ends with BadUsage instead of printing the version.
        if (errors.Count > 0)
        {
            Terminal.Error("drillway: " + errors[0].Message + " (see --help)");
            exitCode = BadUsage;
            return null;
        }
        // When both are given, help wins. The version is printed here from GameVersion and the
        // library's own version action is not invoked.
        if (version && !help)
        {
            Terminal.Line(GameLauncher.GameVersion);
            exitCode = 0;
            return null;
        }
        if (help)
        {
            // Invokes the first parse, the one that still contains the help option, and passes on
            // the exit code it returns.
            exitCode = result.Invoke();
            return null;
        }
        // From here on each value is valid by itself and only combinations are tested. The first
        // one that fails ends the parse, so a command line with two conflicts reports the one
        // tested earlier.
        if (result.GetValue(screenshot) is not null && result.GetValue(headless))
        {
            Terminal.Error("drillway: --screenshot needs a window, and a --headless run draws nothing (see --help)");
            exitCode = BadUsage;
            return null;
        }
        // The conflict is named in the order the options are passed here, not as typed: "--replay
        // r --level A --seed 4" complains about --seed.
        if (result.GetValue(replay) is not null && ReplayConflict(result, frames, seed, level, autoplay, record) is string conflict)
        {
            Terminal.Error($"drillway: --replay plays what the recording holds; {conflict} cannot be given with it (see --help)");
            exitCode = BadUsage;
            return null;
        }
        // Blank text is refused like a missing option, so --data-dir "" does not satisfy the rule.
        if (result.GetValue(replay) is not null && string.IsNullOrWhiteSpace(result.GetValue(dataDir)))
        {
            Terminal.Error("drillway: --replay needs --data-dir with a fresh folder, so the replay never touches saved progress (see --help)");
            exitCode = BadUsage;
            return null;
        }
        // The pattern reads as "null or 0", so a missing --frames and --frames 0 are both refused.
        // Negative counts never get here, as the option's own parser stops them.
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
        // If --headless and --fullscreen are both present, the message gives the headless reason.
        if (result.GetValue(window) is not null && (result.GetValue(headless) || result.GetValue(fullscreen)))
        {
            Terminal.Error($"drillway: --window sets the size of a window, and {(result.GetValue(headless) ? "--headless opens none" : "--fullscreen fills the screen")} (see --help)");
            exitCode = BadUsage;
            return null;
        }
        if (result.GetValue(audioStems) && result.GetValue(audioOut) is null)
        {
            Terminal.Error("drillway: --audio-stems needs --audio-out, the file the stems are written beside (see --help)");
            exitCode = BadUsage;
            return null;
        }
        // Possible only because the option is nullable: had it defaulted to 10 while parsing, a
        // --film-every left out could not be told from one given.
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
        if (result.GetValue(at) is not null && result.GetValue(level) is null)
        {
            Terminal.Error("drillway: --at needs --level, the level whose track it measures (see --help)");
            exitCode = BadUsage;
            return null;
        }
        if (result.GetValue(edit) is not null && (result.GetValue(level) is not null || result.GetValue(headless) || result.GetValue(autoplay)))
        {
            Terminal.Error("drillway: --edit opens the editor in a window; it cannot be given with --level, --headless or --autoplay (see --help)");
            exitCode = BadUsage;
            return null;
        }
        Autoplay.AutoplayVisits visits = Autoplay.AutoplayVisits.None;
        // An absent option leaves the visits at None. Otherwise TryParse either fills them or
        // supplies the text of the error, which is printed behind the option's name.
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
        // Tests whether the option was given, not what it says, so --check-tries 10 without
        // --check-levels is refused even though 10 is the default.
        foreach (Option<int?> option in new[] { checkTries, checkSeeds, checkJobs })
        {
            if (result.GetValue(option) is not null && !checking)
            {
                Terminal.Error($"drillway: {option.Name} needs --check-levels (see --help)");
                exitCode = BadUsage;
                return null;
            }
        }
        // Apart from the loop above because this option holds text, while the loop's array holds
        // whole-number options.
        if (result.GetValue(checkOnly) is not null && !checking)
        {
            Terminal.Error("drillway: --check-only needs --check-levels (see --help)");
            exitCode = BadUsage;
            return null;
        }
        // Remains null unless --make-level is given, and null is what tells the caller to play
        // rather than write a level.
        Level.Make.MakeRequest? make = null;
        // Matches any seed that was given, zero and negative ones included.
        if (result.GetValue(makeLevel) is int makeSeed)
        {
            // Catches a missing difficulty and one above the hardest in a single test; past it, d
            // is known to be set and within both limits.
            if (result.GetValue(difficulty) is not int d || d > Level.Make.LevelMaker.HardestDifficulty)
            {
                Terminal.Error($"drillway: --make-level needs --difficulty from {Level.Make.LevelMaker.EasiestDifficulty} to {Level.Make.LevelMaker.HardestDifficulty} (see --help)");
                exitCode = BadUsage;
                return null;
            }
            make = new Level.Make.MakeRequest(makeSeed, d, result.GetValue(look) ?? 0);
        }
        else if (result.GetValue(difficulty) is not null || result.GetValue(look) is not null || result.GetValue(prove) is not null)
        {
            Terminal.Error("drillway: --difficulty, --look and --prove need --make-level (see --help)");
            exitCode = BadUsage;
            return null;
        }
        exitCode = 0;
        // Defaults are applied only now, after the checks that needed to see what was left out.
        // WindowAspect, FixedFrameTime and Opened have no option and are not set here, so they are
        // null in every result of Parse; only code that builds the options itself can fill them.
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
            CheckOnly = result.GetValue(checkOnly),
            CheckWorker = result.GetValue(checkWorker),
            ContentDirectory = result.GetValue(content),
            Watch = result.GetValue(watch),
            At = result.GetValue(at),
            Edit = result.GetValue(edit),
            MakeLevel = make,
            Prove = result.GetValue(prove),
            DebugKeys = result.GetValue(debugKeys),
            Record = result.GetValue(record),
            Replay = result.GetValue(replay),
            AudioOut = result.GetValue(audioOut),
            AudioStems = result.GetValue(audioStems),
            FrameStats = result.GetValue(frameStats),
            Unpaced = result.GetValue(unpaced),
            Window = result.GetValue(window),
            Quality = result.GetValue(quality),
        };
    }

    /// <summary>An option that takes a whole number; a bad value is refused in words, naming what is expected.</summary>
    private static Option<int?> WholeNumber(string name, string description, int min) => new(name)
    {
        Description = description,
        CustomParser = argument =>
        {
            string text = argument.Tokens.Count > 0 ? argument.Tokens[0].Value : "";
            // Only a leading sign is allowed, so "-3" and "+5" parse while "1,000", "5.0" and " 5"
            // do not. A number outside the int range, such as 3000000000, fails here as well and
            // gets the same message.
            if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int value) && value >= min)
            {
                return value;
            }
            // The lowest int as minimum marks an option without a limit, so its message leaves the
            // limit out.
            argument.AddError(min == int.MinValue
                ? $"{name} needs a whole number, not '{text}'"
                : $"{name} needs a whole number of {min} or more, not '{text}'");
            // This null is never mistaken for "not given": the error added above makes Parse stop
            // before any value is read.
            return null;
        },
    };

    /// <summary>
    /// Used both to recognise the token and to strip it from the arguments before the second parse,
    /// so the two always agree.
    /// </summary>
    private const string VersionOption = "--version";

    private static bool IsHelp(string token) => token is "--help" or "-h" or "-?";

    /// <summary>An option that takes a window size, WIDTHxHEIGHT, no smaller than the smallest window the screens fit.</summary>
    private static Option<(int Width, int Height)?> WindowSize(string name, string description) => new(name)
    {
        Description = description,
        CustomParser = argument =>
        {
            string text = argument.Tokens.Count > 0 ? argument.Tokens[0].Value : "";
            string[] parts = text.Split('x', 'X');
            const System.Globalization.NumberStyles digits = System.Globalization.NumberStyles.None;
            // Exactly two parts of bare digits are accepted: "1280x720" and "1280X720" pass, while
            // "1280x720x2", "-1280x720" and "1280 x 720" do not, since NumberStyles.None allows
            // neither signs nor spaces. Each side is then held between its minimum and 16384.
            if (parts.Length == 2
                && int.TryParse(parts[0], digits, System.Globalization.CultureInfo.InvariantCulture, out int width)
                && int.TryParse(parts[1], digits, System.Globalization.CultureInfo.InvariantCulture, out int height)
                && width >= DesktopHost.MinimumWidth && height >= DesktopHost.MinimumHeight && width <= 16384 && height <= 16384)
            {
                return (width, height);
            }
            argument.AddError($"{name} needs a size as WIDTHxHEIGHT from {DesktopHost.MinimumWidth}x{DesktopHost.MinimumHeight} to 16384x16384, not '{text}'");
            return null;
        },
    };

    /// <summary>
    /// Looks at whether an option was typed, not at its value, so options of different types can
    /// share one test. A result the parser made up for an option left out is marked implicit and
    /// does not count. Returns the name of the first match in the order passed, or null when there
    /// is none.
    /// </summary>
    private static string? ReplayConflict(ParseResult result, params Option[] options) =>
        options.FirstOrDefault(o => result.GetResult(o) is { Implicit: false })?.Name;
}
