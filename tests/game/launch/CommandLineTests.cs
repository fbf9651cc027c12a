/*
 * Covers CommandLine.Parse, which turns arguments into a LaunchOptions or returns null together
 * with an exit code. Null alone does not mean an error: bad usage gives the BadUsage code and a
 * message on standard error, while a request such as the version prints its answer and gives 0.
 * The tests that read those messages swap the console's writer and put it back in a finally block,
 * because it is shared by the whole process.
 */
using Drillway.Autoplay;
using Drillway.Platform.Render;

namespace Drillway.Tests.Launch;

public sealed class CommandLineTests
{
    /// <summary>
    /// The rows cover unknown options, unreadable or out-of-range values, options that exclude each
    /// other and options given without the one they depend on. Asking for help or the version does
    /// not excuse a mistake elsewhere on the line: "--help --bogus" is still refused, and so is a
    /// bad frame count followed by "-h".
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--help", "--bogus")]
    [InlineData("--frames", "x", "-h")]
    [InlineData("--frames", "x")]
    [InlineData("--frames", "-3")]
    [InlineData("--seed")]
    [InlineData("--fullscreen", "--windowed")]
    [InlineData("--screenshot", "out.png")]
    [InlineData("--screenshot", "out.png", "--frames", "0")]
    [InlineData("--autoplay-visit", "store")]
    [InlineData("--autoplay", "--autoplay-visit")]
    [InlineData("--autoplay", "--autoplay-visit", "shop")]
    [InlineData("--autoplay", "--autoplay-visit", "store,,chests")]
    [InlineData("--autoplay", "--autoplay-visit", "")]
    [InlineData("--film-every", "5")]
    [InlineData("--film", "frames", "--film-every", "0")]
    [InlineData("--film", "frames", "--headless")]
    [InlineData("--check-tries", "3")]
    [InlineData("--check-levels", "--check-tries", "0")]
    [InlineData("--check-levels", "--check-jobs", "-1")]
    [InlineData("--check-only", "Day3")]
    [InlineData("--at", "30")]
    [InlineData("--level", "Day1_Level1", "--at", "-2")]
    [InlineData("--level", "Day1_Level1", "--at", "far")]
    [InlineData("--edit", "Day1_Level1", "--headless")]
    [InlineData("--window", "300x900")]
    [InlineData("--window", "800")]
    [InlineData("--window", "800x-900")]
    [InlineData("--window", "800x900", "--headless")]
    [InlineData("--window", "800x900", "--fullscreen")]
    [InlineData("--quality", "ultra")]
    [InlineData("--version", "--bogus")]
    public void Bad_usage_exits_with_code_2(params string[] args)
    {
        var error = new StringWriter();
        TextWriter old = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Null(CommandLine.Parse(args, out int code));
            Assert.Equal(CommandLine.BadUsage, code);
            // Trimming the end first drops the closing line break, so this demands exactly one
            // line of complaint, even where a row breaks more than one rule.
            Assert.Single(error.ToString().TrimEnd().Split('\n'));
        }
        finally
        {
            Console.SetError(old);
        }
    }

    [Fact]
    public void Good_options_are_read()
    {
        LaunchOptions? o = CommandLine.Parse(["--headless", "--frames", "120", "--seed", "4", "--level", "Demo", "--data-dir", "/tmp/x"], out int code);
        Assert.Equal(0, code);
        // Comparing whole LaunchOptions also proves that options not given keep their defaults,
        // which separate checks of the named ones would miss.
        Assert.Equal(new LaunchOptions { Headless = true, Frames = 120, Seed = 4, Level = "Demo", DataDirectory = "/tmp/x" }, o);
    }

    [Fact]
    public void The_measurement_options_are_read()
    {
        LaunchOptions? o = CommandLine.Parse(["--window", "1280x720", "--unpaced", "--quality", "Low", "--frame-stats"], out int code);
        Assert.Equal(0, code);
        Assert.Equal(new LaunchOptions { Window = (1280, 720), Unpaced = true, Quality = GraphicsQuality.Low, FrameStats = true }, o);
        // Without the option Quality stays null, so "not chosen" can be told from a chosen level.
        Assert.Null(CommandLine.Parse([], out _)!.Quality);
    }

    [Fact]
    public void A_film_keeps_every_tenth_frame_unless_told()
    {
        Assert.Equal(10, CommandLine.Parse(["--film", "f"], out _)!.FilmEvery);
        LaunchOptions? o = CommandLine.Parse(["--film", "f", "--film-every", "3"], out int code);
        Assert.Equal(0, code);
        Assert.Equal(("f", 3), (o!.FilmDirectory, o.FilmEvery));
    }

    [Fact]
    public void The_check_options_are_read()
    {
        LaunchOptions? o = CommandLine.Parse(["--check-levels", "--check-tries", "4", "--check-seeds", "2", "--check-jobs", "3", "--check-only", "Day3"], out int code);
        Assert.Equal(0, code);
        Assert.Equal(new LaunchOptions { CheckLevels = true, CheckTries = 4, CheckSeeds = 2, CheckJobs = 3, CheckOnly = "Day3" }, o);
        // The default number of tries applies when the check is asked for without one.
        Assert.Equal(CommandLine.DefaultCheckTries, CommandLine.Parse(["--check-levels"], out _)!.CheckTries);
    }

    /// <summary>
    /// Names are split at commas, trimmed and matched without regard to case, then combined as
    /// flags, so " Chests , store " equals "store,chests". An empty entry between commas is bad
    /// usage, as the rows of refused arguments show.
    /// </summary>
    [Theory]
    [InlineData("store", AutoplayVisits.Store)]
    [InlineData("chests", AutoplayVisits.Chests)]
    [InlineData("store,chests", AutoplayVisits.Store | AutoplayVisits.Chests)]
    [InlineData(" Chests , store ", AutoplayVisits.Store | AutoplayVisits.Chests)]
    public void The_autoplayers_visits_are_read(string value, AutoplayVisits visits)
    {
        LaunchOptions? o = CommandLine.Parse(["--autoplay", "--autoplay-visit", value], out int code);
        Assert.Equal(0, code);
        Assert.Equal(new LaunchOptions { Autoplay = true, AutoplayVisits = visits }, o);
        Assert.Equal(AutoplayVisits.None, CommandLine.Parse(["--autoplay"], out _)!.AutoplayVisits);
    }
}

public sealed class CommandLineWordsTests
{
    /// <summary>
    /// The words must name the option and, for an unreadable value, repeat what was typed. The
    /// lower limits differ: 0 is allowed for --frames, but --check-tries and --film-every start at
    /// 1. The size 200x100 is well formed and refused only for being under 360x640.
    /// </summary>
    [Theory]
    [InlineData("--frames x", "--frames needs a whole number of 0 or more, not 'x'")]
    [InlineData("--seed 1.5", "--seed needs a whole number, not '1.5'")]
    [InlineData("--check-levels --check-tries x", "--check-tries needs a whole number of 1 or more, not 'x'")]
    [InlineData("--film f --film-every 0", "--film-every needs a whole number of 1 or more, not '0'")]
    [InlineData("--headless --frames 2 --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--headless --audio-stems", "--audio-stems needs --audio-out")]
    [InlineData("--replay r.rec", "--replay needs --data-dir")]
    [InlineData("--replay r.rec --data-dir d --autoplay", "--autoplay cannot be given with it")]
    [InlineData("--window 200x100", "--window needs a size as WIDTHxHEIGHT from 360x640")]
    [InlineData("--quality best", "--quality needs low, medium, high or auto, not 'best'")]
    public void Bad_values_are_refused_in_words(string args, string words)
    {
        var error = new StringWriter();
        TextWriter old = Console.Error;
        Console.SetError(error);
        try
        {
            // Arguments are split at single spaces, so a row here cannot hold a value containing a
            // space.
            Assert.Null(CommandLine.Parse(args.Split(' '), out int code));
            Assert.Equal(CommandLine.BadUsage, code);
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.Contains(words, error.ToString(), StringComparison.Ordinal);
        // A type name such as System.FormatException in the message would mean that an exception's
        // text had reached the user in place of plain words.
        Assert.DoesNotContain("System.", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_new_options_are_read()
    {
        LaunchOptions? o = CommandLine.Parse(["--debug-keys", "--record", "r.rec"], out int code);
        Assert.Equal(0, code);
        Assert.Equal(new LaunchOptions { DebugKeys = true, Record = "r.rec" }, o);
    }

    [Fact]
    public void Version_prints_the_builds_version_alone_and_starts_nothing()
    {
        var output = new StringWriter();
        TextWriter old = Console.Out;
        Console.SetOut(output);
        try
        {
            // Null with code 0 tells the caller to stop without starting the game and to report
            // success.
            Assert.Null(CommandLine.Parse(["--version"], out int code));
            Assert.Equal(0, code);
        }
        finally
        {
            Console.SetOut(old);
        }
        // The whole output must equal the version, so a banner or label printed beside it would
        // fail here.
        Assert.Equal(GameLauncher.GameVersion, output.ToString().Trim());
        // The pattern is anchored only at the start: three numbers are required, and a suffix
        // after them is allowed.
        Assert.Matches(@"^\d+\.\d+\.\d+", GameLauncher.GameVersion);
    }
}
