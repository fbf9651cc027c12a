using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Drillway.Level.Build;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;

namespace Drillway.Bench.Content;

/// <summary>
/// How building a level grows with its pieces: Day5_Level2 as shipped, and with its items laid twice
/// and four times along a track as many times longer. Each size is built fresh (a new engine and
/// content, as a cold start) and again in the same engine (as a level change), in turns, and the
/// medians are compared with the shipped level's. Headless. Run:
/// <c>dotnet run -c Release --project bench -- --build-scaling [rounds]</c>.
/// </summary>
public static class LevelBuildScaling
{
    private const string Level = "Day5_Level2";

    private static readonly int[] Copies = [1, 2, 4];

    public static void Run(int rounds)
    {
        Log.ToConsole = false;
        using (var setup = new HeadlessHost())
        {
            // The game's named assets and materials, which the level's templates name.
            GameContent.Install(setup.Engine);
        }
        string root = Directory.CreateTempSubdirectory("drillway-scaling-").FullName;
        try
        {
            var folders = Copies.ToDictionary(k => k, k => WriteScaled(root, k));
            var fresh = Copies.ToDictionary(k => k, _ => new List<double>());
            var again = Copies.ToDictionary(k => k, _ => new List<double>());
            for (int round = 0; round < rounds; round++)
            {
                for (int i = 0; i < Copies.Length; i++)
                {
                    int k = Copies[(i + round) % Copies.Length];
                    (double first, double second) = Build(folders[k]);
                    fresh[k].Add(first);
                    again[k].Add(second);
                }
            }
            Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Trim()}");
            foreach (int k in Copies)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{k}x pieces: fresh {Rounds.Median(fresh[k]),8:0.00} ms ({Rounds.Median(fresh[k]) / Rounds.Median(fresh[1]):0.00}x), again {Rounds.Median(again[k]),8:0.00} ms ({Rounds.Median(again[k]) / Rounds.Median(again[1]):0.00}x); fresh rounds {Rounds.Spread(fresh[k])}; again rounds {Rounds.Spread(again[k])}"));
            }
            Console.WriteLine("goal: four times the pieces at most 4.4x");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Builds the level in a fresh engine, then again in the same one; both times in milliseconds.</summary>
    private static (double Fresh, double Again) Build(string levels)
    {
        var library = new ContentLibrary(GameContent.Root, typeof(GameContent).Assembly, typeof(Component).Assembly);
        using var host = new HeadlessHost();
        host.Engine.Scenes.AddSource(library);
        host.Engine.Scenes.AddSource(new LevelSource(levels, library));
        var clock = Stopwatch.StartNew();
        host.Engine.Scenes.LoadNow(Level);
        double fresh = clock.Elapsed.TotalMilliseconds;
        host.Run(2);
        clock.Restart();
        host.Engine.Scenes.LoadNow(Level);
        return (fresh, clock.Elapsed.TotalMilliseconds);
    }

    /// <summary>A folder with the level's file, its items laid <paramref name="copies"/> times along a track as many times longer.</summary>
    private static string WriteScaled(string root, int copies)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        JsonObject level = JsonNode.Parse(File.ReadAllText(Path.Combine(GameContent.Root, "levels", Level + ".level.json")), documentOptions: options)!.AsObject();
        double track = level["track"]!.GetValue<double>();
        JsonArray items = level["items"]!.AsArray();
        var scaled = new JsonArray();
        for (int c = 0; c < copies; c++)
        {
            foreach (JsonNode? item in items)
            {
                JsonObject copy = item!.DeepClone().AsObject();
                copy["at"] = copy["at"]!.GetValue<double>() + c * track;
                scaled.Add(copy);
            }
        }
        level["items"] = scaled;
        level["track"] = track * copies;
        string folder = Path.Combine(root, copies.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, Level + ".level.json"), level.ToJsonString());
        return folder;
    }
}
