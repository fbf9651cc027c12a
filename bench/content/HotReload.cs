/*
 * Times how long a running engine takes to notice a changed level file and rebuild the level. Run
 * copies the shipped content to a temporary folder and points GameContent.Root at it, so the
 * shipped files aren't written to. Each round writes the level's file, steps frames until the
 * watcher's Reloaded event sets a flag, then loads the same level directly as the baseline. The
 * medians of both are printed, and at the end the root is set back and the copy deleted.
 */
using System.Diagnostics;
using System.Globalization;
using Drillway.Level.Build;
using Drillway.Level.Edit;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;

namespace Drillway.Bench.Content;

/// <summary>
/// Hot reload of the heaviest level (the most pieces and pickups): from writing its file to the
/// level rebuilt by <see cref="LevelWatch"/>, frames stepped as a running game steps them, against
/// building the same level again in the same engine without the file system in between.
/// Run with <c>dotnet run -c Release --project bench -- --hot-reload [rounds]</c>.
/// </summary>
public static class HotReload
{
    public static void Run(int rounds)
    {
        Log.ToConsole = false;
        string folder = Path.Combine(Path.GetTempPath(), "drillway-hot-reload-" + Guid.NewGuid().ToString("N"));
        CopyFolder(GameContent.Shipped, folder);
        GameContent.Root = folder;
        try
        {
            using var host = new HeadlessHost();
            GameContent.Install(host.Engine);
            LevelSource levels = GameContent.Levels!;
            // The heaviest level is found by Weight, so the choice follows the content and not a
            // fixed name.
            string level = levels.LevelNames.MaxBy(name => Weight(levels.Checked(name)))!;
            string path = levels.PathOf(level)!;
            byte[] original = File.ReadAllBytes(path);
            host.Engine.Scenes.LoadNow(level);
            LevelWatch watch = LevelWatch.Attach(levels);
            double reported = 0;
            bool done = false;
            // The handler hands the watcher's own time and the flag to the loop below, which
            // clears the flag before each write.
            watch.Reloaded += (_, ms) => { reported = ms; done = true; };
            host.Run(5);
            var total = new List<double>();
            var seen = new List<double>();
            var build = new List<double>();
            // The first two rounds warm up the code and aren't counted, so 30 rounds make 32
            // writes.
            for (int round = 0; round < rounds + 2; round++)
            {
                // The file starts as the original and round 0 adds the newline, so each write
                // differs from what is on disk.
                done = false;
                // Every other write ends in one more newline: a change the loader reads as the same level.
                byte[] next = round % 2 == 0 ? [.. original, (byte)'\n'] : original;
                long start = Stopwatch.GetTimestamp();
                File.WriteAllBytes(path, next);
                // Gives up after five seconds; a round without a reload is left out of the
                // figures, so the printed count can be lower than the one asked for.
                while (!done && Stopwatch.GetElapsedTime(start) < TimeSpan.FromSeconds(5))
                {
                    host.Step();
                    // This pause is part of the measured time, as the wait between frames is in a
                    // game.
                    Thread.Sleep(1);
                }
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                long again = Stopwatch.GetTimestamp();
                host.Engine.Scenes.LoadNow(level);
                double buildMs = Stopwatch.GetElapsedTime(again).TotalMilliseconds;
                if (round >= 2 && done)
                {
                    total.Add(ms);
                    seen.Add(reported);
                    build.Add(buildMs);
                }
            }
            File.WriteAllBytes(path, original);
            Console.WriteLine($"hot reload of {level} ({Weight(levels.Checked(level))} pieces and pickups), {total.Count} rounds (load {File.ReadAllText("/proc/loadavg").Trim()})");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  file written to level rebuilt: median {Rounds.Median(total):0.0} ms, longest {total.Max():0.0} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  change seen to level rebuilt (the printed line): median {Rounds.Median(seen):0.0} ms, longest {seen.Max():0.0} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  baseline, building it again in the same engine: median {Rounds.Median(build):0.0} ms; ratio {Rounds.Median(total) / Rounds.Median(build):0.00}"));
            Console.WriteLine("  rounds (ms): " + Rounds.Spread(total));
        }
        finally
        {
            // The root is set back before the folder goes, so it doesn't point at a deleted path.
            // The host is already disposed here, as its scope ends with the try block.
            GameContent.Root = GameContent.Shipped;
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A wall counts each character that isn't a dot, so the rows "##." and ".#." weigh 3; other
    /// items weigh their count, or 1 without one. A level without items weighs 0.
    /// </summary>
    private static int Weight(LevelFile level) =>
        (level.Items ?? []).OfType<LevelItem>().Sum(i => i.Wall is { } rows ? string.Concat(rows).Count(c => c != '.') : i.Count ?? 1);

    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Copying throws if the target exists, so the destination has to be a new folder; Run
            // gives it a unique name.
            File.Copy(file, target);
        }
    }
}
