using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Drillway.Tests.Launch;

/// <summary>
/// A shutdown, Ctrl+C or a closed terminal in the middle of play, with a second signal straight after
/// (during the exit save): the game exits 0 with the record a clean exit after as many frames saves.
/// </summary>
public sealed partial class QuitSignalTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("drillway-signals-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string[] Play(string dataDir, string frames) =>
        [GameProcess.GameDll, "--headless", "--autoplay", "--seed", "5", "--frames", frames, "--data-dir", dataDir];

    private static string Record(string dataDir) =>
        (string)JsonNode.Parse(File.ReadAllText(Path.Combine(dataDir, "settings.json")))!["PlayerStats"]!;

    [Theory]
    [InlineData("TERM", "INT")]
    [InlineData("INT", "HUP")]
    [InlineData("HUP", "TERM")]
    public async Task A_signal_saves_the_record_as_a_clean_exit_would_and_a_second_one_does_not_cut_it_short(string first, string second)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string played = Path.Combine(_dir, "played");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in Play(played, "1000000"))
        {
            start.ArgumentList.Add(arg);
        }
        using Process game = Process.Start(start)!;
        Task<string> output = game.StandardOutput.ReadToEndAsync();
        Task<string> errors = game.StandardError.ReadToEndAsync();
        // Into the first level, with coins picked up since the record was first stored.
        var waited = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(played, "settings.json")) && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(50);
        }
        Thread.Sleep(2500);
        Signal(first, game.Id);
        Thread.Sleep(3);
        Signal(second, game.Id);
        Assert.True(game.WaitForExit(60_000), "the game did not end");
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {await errors}{await output}");

        Match said = FramesLine().Match(File.ReadAllText(Path.Combine(played, "log.txt")));
        Assert.True(said.Success, "the log says which signal ended the game");
        // The runtime hands each signal to its handler on a pool thread, so of two signals sent 3 ms
        // apart either handler may run first; the line must name one of them.
        Assert.Contains(said.Groups[1].Value, new[] { "SIG" + first, "SIG" + second });
        string clean = Path.Combine(_dir, "clean");
        (int code, _, string error) = GameProcess.Run(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", Play(clean, said.Groups[2].Value));
        Assert.True(code == 0, error);
        Assert.Equal(Record(clean), Record(played));
        Assert.False(File.Exists(Path.Combine(played, "settings.json.tmp")));
    }

    private static void Signal(string name, int pid)
    {
        (int code, _, string error) = GameProcess.Run("kill", ["-s", name, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        Assert.True(code == 0, error);
    }

    [GeneratedRegex(@"Asked to end by (SIG[A-Z]+) after (\d+) frames")]
    private static partial Regex FramesLine();
}
