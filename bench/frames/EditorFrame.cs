using System.Globalization;
using Drillway.Platform.Content;

namespace Drillway.Bench.Frames;

/// <summary>
/// The level editor's frame against the run's, on the heaviest level, each in a fresh process, in
/// interleaved rounds, frames drawn as fast as they come: the editor in its own wide window and in
/// the game's window, and the built-in player's run of the same level (the game's window).
/// Run under xvfb-run: <c>dotnet run -c Release --project bench -- --editor-frame [rounds]</c>.
/// </summary>
public static class EditorFrame
{
    private const int Frames = 600;

    public static void Run(int rounds)
    {
        string level = HeaviestLevel();
        string[] cases = ["editor", "editor-portrait", "run"];
        var medians = cases.ToDictionary(c => c, _ => new List<double>());
        Console.WriteLine($"editor against run on {level} (load {File.ReadAllText("/proc/loadavg").Trim()})");
        for (int round = 0; round < rounds; round++)
        {
            for (int i = 0; i < cases.Length; i++)
            {
                string name = cases[(i + round) % cases.Length];
                string output = BenchChild.Run("--editor-frame-child", name, level);
                string? line = output.Split('\n').LastOrDefault(l => l.StartsWith("frame-stats:", StringComparison.Ordinal))
                    ?? throw new InvalidOperationException($"The '{name}' case printed no frame-stats line:\n{output}");
                double median = double.Parse(line.Split("median_ms ")[1].Split(',')[0], CultureInfo.InvariantCulture);
                medians[name].Add(median);
                Console.WriteLine($"round {round + 1} {name}: {line}");
            }
        }
        double run = Rounds.Median(medians["run"]);
        foreach (string name in cases)
        {
            double m = Rounds.Median(medians[name]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-16} median of medians {m:0.00} ms, {m / run:0.00}x the run's frame"));
        }
    }

    public static void RunChild(string name, string level)
    {
        string data = Directory.CreateTempSubdirectory("drillway-bench-").FullName;
        try
        {
            GameLauncher.Run(new LaunchOptions
            {
                DataDirectory = data,
                Seed = 1,
                Level = name == "run" ? level : null,
                Autoplay = name == "run",
                Edit = name.StartsWith("editor", StringComparison.Ordinal) ? level : null,
                WindowAspect = name == "editor-portrait" ? 9f / 16f : null,
                Frames = Frames,
                FrameStats = true,
                Unpaced = true,
            });
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The shipped level with the most wall pieces and pickups.</summary>
    public static string HeaviestLevel()
    {
        string folder = Path.Combine(GameContent.Shipped, "levels");
        return Directory.EnumerateFiles(folder, "*.level.json").MaxBy(path =>
        {
            EditableJson json = EditableJson.Parse(File.ReadAllBytes(path), path);
            return json.Root["items"]!.Children.Sum(item => item["wall"] is { } rows ? rows.Children.Sum(r => r.Text.Count(c => c != '.')) : 1);
        }) is { } heaviest ? Path.GetFileName(heaviest)[..^".level.json".Length] : throw new InvalidOperationException("no level files");
    }
}
