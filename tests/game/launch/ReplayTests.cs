/*
 * Runs the game in child processes to check that a run written with --record ends the same when
 * played with --replay, and that a replay refuses a data folder already in use. Every run writes
 * to a data folder below one scratch folder. Outcome reduces such a folder to a list of strings,
 * so two runs are compared with a single equality.
 */
using System.Text.Json.Nodes;

namespace Drillway.Tests.Launch;

/// <summary>A recorded run played again ends where the run ended: the same saved record, the same reports.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("drillway-replay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private (int Code, string Error) Game(params string[] args)
    {
        // DOTNET_HOST_PATH, set by the dotnet command line, starts the game with the same host as
        // the tests; without it, dotnet is looked up on PATH.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        (int code, _, string error) = GameProcess.Run(host, [GameProcess.GameDll, .. args]);
        return (code, error);
    }

    /// <summary>The saved record and session count, and every analytics line without its wall-clock time.</summary>
    private List<string> Outcome(string dataDir)
    {
        JsonObject settings = JsonNode.Parse(File.ReadAllText(Path.Combine(dataDir, "settings.json")))!.AsObject();
        // The record has to stay first, because the test below reads the level reached from
        // outcome[0].
        var outcome = new List<string> { (string)settings["PlayerStats"]!, settings["SessionNum"]!.ToJsonString() };
        foreach (string file in new[] { "app-events.jsonl", "game-events.jsonl" })
        {
            foreach (string line in File.ReadLines(Path.Combine(dataDir, "analytics", file)))
            {
                JsonObject e = JsonNode.Parse(line)!.AsObject();
                e.Remove("at");
                outcome.Add(file + " " + e.ToJsonString());
            }
        }
        return outcome;
    }

    [Fact]
    public void An_autoplayed_level_with_a_store_visit_replays_to_the_same_record_and_events()
    {
        string recorded = Path.Combine(_folder, "recorded");
        string replayed = Path.Combine(_folder, "replayed");
        // This file carries the run across: the replay gets no --autoplay, --frames or --headless
        // of its own, just this path and an unused data folder.
        string record = Path.Combine(_folder, "run.rec");

        (int code, string error) = Game("--headless", "--autoplay", "--autoplay-visit", "store", "--frames", "3600", "--data-dir", recorded, "--record", record);
        Assert.True(code == 0, error);
        (code, error) = Game("--replay", record, "--data-dir", replayed);
        Assert.True(code == 0, error);

        List<string> outcome = Outcome(recorded);
        Assert.Equal(outcome, Outcome(replayed));
        // The run did what the test is about: a store purchase and a won level.
        Assert.Contains(outcome, l => l.Contains("purchaseItem", StringComparison.Ordinal));
        Assert.Contains("\"currentLevel\":1", outcome[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_replay_never_writes_over_saved_progress()
    {
        string record = Path.Combine(_folder, "run.rec");
        // Five frames are enough to leave folder a in use, which is what the replay below has to
        // refuse.
        Assert.Equal(0, Game("--headless", "--frames", "5", "--data-dir", Path.Combine(_folder, "a"), "--record", record).Code);

        (int code, string error) = Game("--replay", record, "--data-dir", Path.Combine(_folder, "a"));

        Assert.Equal(1, code);
        Assert.Contains("fresh --data-dir", error, StringComparison.Ordinal);
    }
}
