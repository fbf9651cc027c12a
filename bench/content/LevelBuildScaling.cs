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
/// medians are compared with the shipped level's: wall time, and the processor time of the whole
/// process (steadier on a busy machine), with the collector's pauses and the bytes the build allocated beside them. Headless. Run:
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
            var fresh = Copies.ToDictionary(k => k, _ => new List<Measure>());
            var again = Copies.ToDictionary(k => k, _ => new List<Measure>());
            // One build of each size first, not counted: the code is compiled, the files are cached.
            foreach (int k in Copies)
            {
                Build(folders[k]);
            }
            for (int round = 0; round < rounds; round++)
            {
                for (int i = 0; i < Copies.Length; i++)
                {
                    int k = Copies[(i + round) % Copies.Length];
                    (Measure first, Measure second) = Build(folders[k]);
                    fresh[k].Add(first);
                    again[k].Add(second);
                }
            }
            Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Trim()}");
            foreach (int k in Copies)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{k}x pieces: fresh {Line(fresh, k)}; again {Line(again, k)}"));
            }
            Console.WriteLine("goal: four times the pieces at most 4.4x");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>One build: wall time, the process's processor time (every thread) and the collector's pauses, in milliseconds.</summary>
    private readonly record struct Measure(double Wall, double Processor, double Paused, double AllocatedMb);

    /// <summary>The medians of a size's builds and their ratios to the shipped level's, then every round's wall time.</summary>
    private static string Line(Dictionary<int, List<Measure>> builds, int k)
    {
        double wall = Rounds.Median([.. builds[k].Select(m => m.Wall)]);
        double processor = Rounds.Median([.. builds[k].Select(m => m.Processor)]);
        double paused = Rounds.Median([.. builds[k].Select(m => m.Paused)]);
        double allocated = Rounds.Median([.. builds[k].Select(m => m.AllocatedMb)]);
        double wall1 = Rounds.Median([.. builds[1].Select(m => m.Wall)]);
        double processor1 = Rounds.Median([.. builds[1].Select(m => m.Processor)]);
        return string.Create(CultureInfo.InvariantCulture,
            $"{wall,8:0.00} ms ({wall / wall1:0.00}x), processor {processor:0.00} ms ({processor / processor1:0.00}x), collector paused {paused:0.00} ms, allocated {allocated:0.0} MB; rounds {Rounds.Spread(builds[k].Select(m => m.Wall))}");
    }

    /// <summary>Builds the level in a fresh engine, then again in the same one.</summary>
    private static (Measure Fresh, Measure Again) Build(string levels)
    {
        var library = new ContentLibrary(GameContent.Root, typeof(GameContent).Assembly, typeof(Component).Assembly);
        using var host = new HeadlessHost();
        host.Engine.Scenes.AddSource(library);
        host.Engine.Scenes.AddSource(new LevelSource(levels, library));
        Measure fresh = Time(() => host.Engine.Scenes.LoadNow(Level));
        host.Run(2);
        return (fresh, Time(() => host.Engine.Scenes.LoadNow(Level)));
    }

    private static Measure Time(Action build)
    {
        // Every build starts with the young generation empty, as a faded level change's does (the
        // covered frames collect the old scene first); otherwise whether a collection falls inside a
        // build depends on what the build before left in it.
        if (Environment.GetEnvironmentVariable("DRILLWAY_SCALING_NO_COLLECT") != "1")
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        using var process = Process.GetCurrentProcess();
        TimeSpan processor = process.TotalProcessorTime;
        TimeSpan paused = GC.GetTotalPauseDuration();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        build();
        double wall = clock.Elapsed.TotalMilliseconds;
        double allocatedMb = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (1024.0 * 1024.0);
        process.Refresh();
        return new Measure(wall, (process.TotalProcessorTime - processor).TotalMilliseconds, (GC.GetTotalPauseDuration() - paused).TotalMilliseconds, allocatedMb);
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
