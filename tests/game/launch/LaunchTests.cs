/*
 * Starts the built game headless as a separate process and judges it by what it leaves behind:
 * exit code, error text, and the settings, analytics and log files in its data directory.
 * LaunchTests goes through Launch, which fails the test on a non-zero exit, so the files are read
 * only after a clean run. RecordPathTests expects exit code 1 and therefore calls GameProcess.Run,
 * which returns the code. Both fix the seed and the number of frames.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Drillway.Tests.Launch;

/// <summary>The built game, launched as a player would launch it, twice on one data directory.</summary>
public sealed class LaunchTests : IDisposable
{
    /// <summary>
    /// Only a unique name is chosen here; the game makes the folder itself, as on a first start.
    /// Launches within one test share it, which is how the second finds the first one's settings.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "drillway-launch-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private void Launch(int frames, params string[] more)
    {
        // DOTNET_HOST_PATH names the dotnet host in use when it is set; otherwise the one on PATH
        // is taken.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string arg in (string[])[Path.Combine(AppContext.BaseDirectory, "Drillway.dll"), "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _folder, "--seed", "1", .. more])
        {
            start.ArgumentList.Add(arg);
        }
        using Process game = Process.Start(start)!;
        // Standard output is drained in the background while standard error is read here. Reading
        // one to its end before the other could block both processes once the unread pipe is full.
        Task<string> output = game.StandardOutput.ReadToEndAsync();
        string errors = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(60_000), "the game did not exit");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {errors}{output.Result}");
    }

    [Fact]
    public void Two_launches_count_two_sessions_keep_the_record_and_report_both()
    {
        Launch(3);     // exits before the social SDK is ready: the cached events go out at exit
        Launch(400);   // runs past the first frame-rate window

        JsonObject settings = JsonNode.Parse(File.ReadAllText(Path.Combine(_folder, "settings.json")))!.AsObject();
        // The stored number is the count of sessions so far, while the mSession events below carry
        // the number before counting: 0 and 1 for two launches.
        Assert.Equal(2, (int)settings["SessionNum"]!);
        Assert.Equal(GameLauncher.GameVersion, (string)settings["app_version"]!);
        // PlayerStats is a string that itself holds JSON, so it is parsed a second time.
        JsonObject record = JsonNode.Parse((string)settings["PlayerStats"]!)!.AsObject();
        // Compares names and order, so adding, renaming or moving a saved field fails here.
        Assert.Equal(
            ["currentDay", "currentLevel", "currentRotation", "money", "currentScores", "CurrentOpeningGiftChest", "CurrentKeys", "currentSkin", "currentDrill", "accessory",
             "purchasedSkins_store", "purchasedDrills_store", "purchasedAccessories_store", "purchasedSkins_chests", "purchasedDrills_chests", "purchasedAccessories_chests", "endlessBest", "dailyBest"],
            record.Select(p => p.Key));

        List<JsonObject> appEvents = File.ReadAllLines(Path.Combine(_folder, "analytics", "app-events.jsonl")).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        Assert.Equal([0, 1], appEvents.Where(e => (string)e["name"]! == "mSession").Select(e => (int)e["params"]!["sessionNum"]!));
        // Both launches start in the same level, since neither run finishes it and moves the
        // record on.
        Assert.Equal(2, appEvents.Count(e => (string)e["name"]! == "mStart" && (string)e["params"]!["sceneName"]! == "Day1_Level1_0"));
        Assert.Contains(appEvents, e => ((string)e["name"]!).StartsWith("fps_", StringComparison.Ordinal));

        string[] gameEvents = File.ReadAllLines(Path.Combine(_folder, "analytics", "game-events.jsonl"));
        // Matched as raw text, so the order of the properties, the spacing and the spelling
        // "Lelev_0" all count.
        Assert.Equal(2, gameEvents.Count(l => l.Contains("\"kind\":\"progression\",\"status\":1,\"first\":\"Day_0_0\",\"second\":\"Lelev_0\"", StringComparison.Ordinal)));
        Assert.Contains("!!! FB Init Success !!!", File.ReadAllText(Path.Combine(_folder, "log.txt")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_clean_exit_in_the_middle_of_a_level_keeps_the_money_picked_up()
    {
        Launch(500, "--autoplay");

        JsonObject settings = JsonNode.Parse(File.ReadAllText(Path.Combine(_folder, "settings.json")))!.AsObject();
        JsonObject record = JsonNode.Parse((string)settings["PlayerStats"]!)!.AsObject();
        // Still at level 0, so the money below was saved by the exit and not by finishing the
        // level.
        Assert.Equal(0, (int)record["currentLevel"]!);
        Assert.True((int)record["money"]! > 0, "the money picked up before the exit was saved");
    }
}

/// <summary>--record to a place that cannot take it: said in one line before play, or at exit with the progress kept.</summary>
public sealed class RecordPathTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("drillway-record-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Attribute arguments must be constants, so {dir} stands for the temporary folder and is
    /// replaced when the test runs. The "missing" folder is never made, and /dev/full is a Linux
    /// device that can be opened but fails writes as a full disk does.
    /// </summary>
    [Theory]
    [InlineData("", "empty text")]
    [InlineData("{dir}/missing/run.rec", "cannot be written")]
    [InlineData("{dir}", "a folder")]
    [InlineData("/dev/full", "could not be written in full")]
    public void A_recording_that_cannot_be_written_is_one_line_and_exit_1_and_the_progress_stays(string path, string said)
    {
        string data = Path.Combine(_dir, "data");
        (int code, _, string error) = GameProcess.Run(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            [GameProcess.GameDll, "--headless", "--autoplay", "--frames", "300", "--seed", "1", "--data-dir", data, "--record", path.Replace("{dir}", _dir, StringComparison.Ordinal)]);

        Assert.Equal(1, code);
        // The trailing newline is trimmed first, as it would otherwise split off an empty second
        // line; a stack trace would fail here.
        string line = Assert.Single(error.TrimEnd().Split('\n'));
        Assert.Contains("--record", line, StringComparison.Ordinal);
        Assert.Contains(said, line, StringComparison.Ordinal);
        if (path == "/dev/full" && OperatingSystem.IsLinux())
        {
            // Played to the end: the record with the money picked up is saved all the same.
            string record = (string)JsonNode.Parse(File.ReadAllText(Path.Combine(data, "settings.json")))!["PlayerStats"]!;
            Assert.True((int)JsonNode.Parse(record)!["money"]! > 0, record);
        }
    }
}
