using System.Diagnostics;
using System.Globalization;
using Drillway.Platform.Hosting;
using Drillway.Platform.Render;
using Raylib_cs;

namespace Drillway.Bench.Frames;

/// <summary>
/// The work of the game's frame (without the wait for the frame budget) against a plain raylib window
/// of the same size that only clears and presents, with and without multisampling, under whatever
/// OpenGL the display offers (software OpenGL under xvfb-run). The built-in player plays the first
/// level at Low, Medium, High and Auto. Each measurement is a fresh process of this program; the cases
/// take turns in every round (interleaved), so a busy machine slows them alike, and every line carries
/// the load average. Run (the screen must hold the largest window):
/// <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench -- --frame-ratio [rounds] [WxH,WxH,...]</c>.
/// </summary>
public static class FrameRatio
{
    /// <summary>The game's default window under a 1280×1024 screen: 88 % of the height, 9:16.</summary>
    public const int Width = 506;
    public const int Height = 901;

    private const int Frames = 500;

    private static readonly string[] Cases = ["plain", "plain-msaa", "low", "medium", "high", "auto"];

    public static void Run(int rounds, string? sizes)
    {
        string[] windows = (sizes ?? $"{Width}x{Height},1280x720,1920x1080").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var results = new Dictionary<(string Window, string Case), List<Result>>();
        for (int round = 0; round < rounds; round++)
        {
            foreach (string window in windows)
            {
                for (int i = 0; i < Cases.Length; i++)
                {
                    string name = Cases[(i + round) % Cases.Length];
                    string load = LoadAverage();
                    Result r = Child(name, window);
                    if (!results.TryGetValue((window, name), out List<Result>? list))
                    {
                        results[(window, name)] = list = [];
                    }
                    list.Add(r);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"round {round + 1} {window} {name,-10}: work_median_ms {r.WorkMedian:0.00}, settled_p95_ms {r.SettledP95:0.00}, step {r.Step}, scale {r.Scale:0.00} (load {load})"));
                }
            }
        }
        Console.WriteLine($"load average at the end {LoadAverage()}");
        foreach (string window in windows)
        {
            double Median(string name) => Rounds.Median(results[(window, name)].Select(r => r.WorkMedian).ToList());
            double plain = Median("plain");
            double plainMsaa = Median("plain-msaa");
            foreach (string name in Cases)
            {
                List<Result> list = results[(window, name)];
                double m = Median(name);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{window,-10} {name,-10} work median {m,7:0.00} ms = {m / plain,6:0.00}x plain, {m / plainMsaa,6:0.00}x plain-msaa; settled p95 {Rounds.Median(list.Select(r => r.SettledP95).ToList()),7:0.00} ms; steps {string.Join(' ', list.Select(r => r.Step))}; scales {Rounds.Spread(list.Select(r => r.Scale))}; rounds {Rounds.Spread(list.Select(r => r.WorkMedian))}"));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{window,-10} goals: low/plain {Median("low") / plain:0.00} (at most 4), high/plain-msaa {Median("high") / plainMsaa:0.00} (at most 4), auto settled p95 {Rounds.Median(results[(window, "auto")].Select(r => r.SettledP95).ToList()):0.00} ms (at most 17.5)"));
        }
    }

    private static string LoadAverage() => string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));

    /// <summary>One case's figures: the median work of a frame, the 95th percentile of the second half (once Auto settled), the step and scale at exit.</summary>
    private readonly record struct Result(double WorkMedian, double SettledP95, int Step, double Scale);

    /// <summary>Runs one case in a child process and reads its line.</summary>
    private static Result Child(string name, string window)
    {
        string output = BenchChild.Run("--frame-child", name, window);
        string? line = output.Split('\n').LastOrDefault(l => l.StartsWith("frame-child:", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"The '{name}' case at {window} printed no result:\n{output}");
        double Field(string key) => double.Parse(line.Split(key + " ")[1].Split(',')[0], CultureInfo.InvariantCulture);
        return new Result(Field("work_median_ms"), Field("settled_p95_ms"), (int)Field("step"), Field("scale"));
    }

    /// <summary>One case, in this process: the plain windows clear and present; the others autoplay the first level.</summary>
    public static void RunChild(string name, string window)
    {
        string[] parts = window.Split('x');
        (int width, int height) = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
        if (name.StartsWith("plain", StringComparison.Ordinal))
        {
            Plain(width, height, multisampling: name == "plain-msaa");
            return;
        }
        GraphicsQuality quality = Enum.Parse<GraphicsQuality>(name, ignoreCase: true);
        DesktopHost? host = null;
        AutoplayedRun.Play(Frames, opened: h => host = h, window: (width, height), quality: quality);
        Print(host!.Work, host.QualityStepInUse, RenderSettings.RenderScale);
    }

    private static void Print(FrameStats work, int step, float scale)
    {
        // The first frames draw while shaders compile and the JIT warms up, and Auto is still finding its step.
        var settled = new FrameStats();
        for (int i = work.Count / 2; i < work.Count; i++)
        {
            settled.Add(work.Samples[i]);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame-child: work_median_ms {work.Median:0.00}, settled_p95_ms {settled.Percentile(0.95):0.00}, step {step}, scale {scale:0.00}"));
    }

    /// <summary>A raylib window of this size that only clears and presents.</summary>
    private static void Plain(int width, int height, bool multisampling)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (multisampling ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(width, height, "plain");
        Raylib.SetTargetFPS(0);
        var stats = new FrameStats();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            double start = clock.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.EndDrawing();
            stats.Add(clock.Elapsed.TotalMilliseconds - start);
        }
        Raylib.CloseWindow();
        Print(stats, 0, 1f);
    }
}
