using System.Diagnostics;
using System.Globalization;
using Drillway.Platform.Hosting;
using Raylib_cs;

namespace Drillway.Bench.Frames;

/// <summary>
/// The game's frame against a plain raylib window, under whatever OpenGL the display offers (software
/// OpenGL under xvfb-run). Each measurement is a fresh process of this program; the cases take turns
/// in every round (interleaved), so a busy machine slows them alike. Run:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench -- --frame-ratio [rounds]</c>.
/// </summary>
public static class FrameRatio
{
    /// <summary>The game's default window under a 1280×1024 screen: 88 % of the height, 9:16.</summary>
    public const int Width = 506;
    public const int Height = 901;

    private const int Frames = 600;

    public static void Run(int rounds)
    {
        string[] cases = ["plain", "auto", "high", "low"];
        var medians = cases.ToDictionary(c => c, _ => new List<double>());
        for (int round = 0; round < rounds; round++)
        {
            for (int i = 0; i < cases.Length; i++)
            {
                string name = cases[(i + round) % cases.Length];
                double median = Child(name);
                medians[name].Add(median);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round + 1} {name}: median_ms {median:0.00}"));
            }
        }
        double plain = Rounds.Median(medians["plain"]);
        foreach (string name in cases)
        {
            double m = Rounds.Median(medians[name]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-6} median of medians {m:0.00} ms, {m / plain:0.00}x plain"));
        }
    }

    /// <summary>Runs one case in a child process and reads its median frame time.</summary>
    private static double Child(string name)
    {
        string output = BenchChild.Run("--frame-child", name);
        string? line = output.Split('\n').LastOrDefault(l => l.StartsWith("frame-stats:", StringComparison.Ordinal));
        if (line is null)
        {
            throw new InvalidOperationException($"The '{name}' case printed no frame-stats line:\n{output}");
        }
        string median = line.Split("median_ms ")[1].Split(',')[0];
        return double.Parse(median, CultureInfo.InvariantCulture);
    }

    /// <summary>One case, in this process: "plain" clears a window; "auto", "high" and the others autoplay the first level.</summary>
    public static void RunChild(string name)
    {
        if (name == "plain")
        {
            Plain();
            return;
        }
        AutoplayedRun.Play(Frames, store: s => s.SetString(Drillway.Screens.GameSettings.QualityKey, name), frameStats: true);
    }

    /// <summary>A raylib window of the game's size and flags that only clears and presents.</summary>
    private static void Plain()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "plain");
        Raylib.SetTargetFPS(0);
        var stats = new FrameStats();
        var clock = Stopwatch.StartNew();
        double last = 0;
        for (int i = 0; i < Frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.EndDrawing();
            double now = clock.Elapsed.TotalMilliseconds;
            if (i > 0)
            {
                stats.Add(now - last);
            }
            last = now;
        }
        Raylib.CloseWindow();
        Console.WriteLine(stats.Line("frame-stats"));
    }
}
