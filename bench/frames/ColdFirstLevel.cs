using System.Diagnostics;
using System.Globalization;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;

namespace Drillway.Bench.Frames;

/// <summary>
/// The first level of a fresh process, a JIT build of this program against a ReadyToRun one (as
/// <c>scripts/play</c> publishes the game), in turns: each run starts cold, opens the window and the
/// built-in player plays the first level at Auto quality, frames drawn as fast as they come. A run
/// reports the time from starting the process to the first frame on screen, and the first level's
/// frames (from the first frame to the fade out of it, into the next level): their number, median, 95th
/// percentile, longest, and its length in seconds. <c>bench/cold-first-level.sh</c> publishes both
/// builds and runs this.
/// </summary>
public static class ColdFirstLevel
{
    private const int MostFrames = 20000;

    private static readonly string[] Fields = ["first_frame_ms", "median_ms", "p95_ms", "longest_ms", "level_s"];

    public static void Run(string jit, string readyToRun, int rounds)
    {
        var builds = new (string Name, string Assembly)[] { ("jit", jit), ("r2r", readyToRun) };
        var results = builds.ToDictionary(b => b.Name, _ => Fields.ToDictionary(f => f, _ => new List<double>()));
        for (int round = 0; round < rounds; round++)
        {
            for (int i = 0; i < builds.Length; i++)
            {
                (string name, string assembly) = builds[(i + round) % builds.Length];
                string launched = Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture);
                string output = BenchChild.RunBuild(assembly, "--cold-child", launched);
                string line = output.Split('\n').LastOrDefault(l => l.StartsWith("cold:", StringComparison.Ordinal))
                    ?? throw new InvalidOperationException($"The {name} run printed no result:\n{output}");
                Console.WriteLine($"round {round + 1} {name}: {line}");
                foreach (string field in Fields)
                {
                    results[name][field].Add(double.Parse(line.Split(field + " ")[1].Split(',')[0], CultureInfo.InvariantCulture));
                }
            }
        }
        Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Trim()}");
        foreach (string field in Fields)
        {
            double j = Rounds.Median(results["jit"][field]);
            double r = Rounds.Median(results["r2r"][field]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{field,-15} jit {j,8:0.00}  r2r {r,8:0.00}  r2r/jit {r / j:0.00}   (jit rounds {Rounds.Spread(results["jit"][field])}; r2r rounds {Rounds.Spread(results["r2r"][field])})"));
        }
    }

    /// <summary>One cold run in this process; <paramref name="launched"/> is the parent's clock when it started it.</summary>
    public static void RunChild(long launched)
    {
        var watch = new FirstLevelWatch(launched);
        AutoplayedRun.Play(MostFrames, opened: host => host.Engine.AddModule(watch));
        FrameStats level = watch.Level;
        if (level.Count == 0)
        {
            throw new InvalidOperationException("The game drew no frames of the first level; see its output above.");
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cold: first_frame_ms {watch.FirstFrameMs:0.0}, frames {level.Count}, median_ms {level.Median:0.00}, p95_ms {level.Percentile(0.95):0.00}, longest_ms {level.Max:0.0}, level_s {watch.LevelSeconds:0.00}"));
    }

    /// <summary>Times the frames from the first one on screen until the first level's fade begins, then quits.</summary>
    private sealed class FirstLevelWatch(long launched) : EngineModule
    {
        private readonly Stopwatch _clock = new();
        private double _last;
        private int _frame;
        private bool _shown;
        private int _uncovered;

        public FrameStats Level { get; } = new();

        public double FirstFrameMs { get; private set; }

        public double LevelSeconds { get; private set; }

        public override void BeginFrame()
        {
            // A frame begins once the one before it is on screen.
            _frame++;
            if (_frame == 2)
            {
                FirstFrameMs = Stopwatch.GetElapsedTime(launched).TotalMilliseconds;
                _clock.Start();
            }
            else if (_frame > 2)
            {
                double now = _clock.Elapsed.TotalMilliseconds;
                Level.Add(now - _last);
                _last = now;
            }
            Engine engine = Engine.Current;
            bool covered = engine.Scenes.IsChanging;
            // The first scene may fade in over its first frames; the level ends when a fade begins after 30 frames in plain view.
            _uncovered = covered ? 0 : _uncovered + 1;
            _shown |= _uncovered >= 30;
            if (_shown && covered)
            {
                LevelSeconds = _clock.Elapsed.TotalSeconds;
                Application.Quit();
            }
        }
    }
}
