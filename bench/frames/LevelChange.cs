using System.Globalization;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;
using Drillway.Platform.Storage;
using Drillway.Progress;

namespace Drillway.Bench.Frames;

/// <summary>
/// Frame times around level changes and garbage collections per level: the built-in player plays
/// from the first level through the next few at Auto quality in a window, frames drawn as fast as they
/// come. Each round is a fresh process. For every level it prints the median frame of play and the
/// collections (generations 0, 1 and 2, and full blocking ones) made during play and during the change
/// into it; for every change, its frames from the first faded frame to the last, the longest of them
/// and that against the median frame of play. Run:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench -- --level-change [rounds]</c>.
/// </summary>
public static class LevelChange
{
    /// <summary>Levels played after the first before the run stops.</summary>
    private const int LevelsAfterFirst = 3;

    private const int MostFrames = 9000;

    /// <summary>Where each round's runs start: the first level, and the fourth of day 1 (its changes cross into day 2).</summary>
    private static readonly (int Day, int Level)[] Starts = [(0, 0), (0, 3)];

    public static void Run(int rounds)
    {
        var withinDay = new List<double>();
        var dayChange = new List<double>();
        for (int round = 1; round <= rounds; round++)
        {
            foreach ((int day, int level) in Starts)
            {
                Console.WriteLine($"round {round}, from day {day + 1} level {level + 1}, load average {File.ReadAllText("/proc/loadavg").Trim()}");
                foreach (string line in Child(day, level))
                {
                    Console.WriteLine("  " + line);
                    if (line.StartsWith("change ", StringComparison.Ordinal))
                    {
                        double ratio = double.Parse(line.Split("longest/median ")[1].Split(' ')[0], CultureInfo.InvariantCulture);
                        (IsDayChange(line) ? dayChange : withinDay).Add(ratio);
                    }
                }
            }
        }
        Summary("within a day", withinDay);
        Summary("day changes", dayChange);
    }

    /// <summary>"change Day1_Level5 -> Day2_Level1: ..." names two levels of different days.</summary>
    private static bool IsDayChange(string line)
    {
        string[] names = line["change ".Length..line.IndexOf(':', StringComparison.Ordinal)].Split(" -> ");
        return names.Length == 2 && names[0].Split('_')[0] != names[1].Split('_')[0];
    }

    private static void Summary(string label, List<double> ratios)
    {
        if (ratios.Count == 0)
        {
            return;
        }
        ratios.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}: {ratios.Count} changes, longest frame of a change against the median frame of play, median {ratios[ratios.Count / 2]:0.00}x, worst {ratios[^1]:0.00}x (goal at most 3x)"));
    }

    private static IEnumerable<string> Child(int day, int level)
    {
        string output = BenchChild.Run("--level-change-child", day.ToString(CultureInfo.InvariantCulture), level.ToString(CultureInfo.InvariantCulture));
        string[] lines = [.. output.Split('\n').Where(l => l.StartsWith("level ", StringComparison.Ordinal) || l.StartsWith("change ", StringComparison.Ordinal) || l.StartsWith("probe ", StringComparison.Ordinal))];
        if (lines.Length == 0)
        {
            throw new InvalidOperationException("The level change run printed no results:\n" + output);
        }
        return lines;
    }

    /// <summary>One run, in this process.</summary>
    public static void RunChild(int day, int level)
    {
        var recorder = new Recorder();
        DesktopHost? host = null;
        AutoplayedRun.Play(MostFrames, store: store =>
        {
            store.SetString("app_version", GameLauncher.GameVersion);
            store.SetString(PlayerProgress.PlayerStatsKey, RecordJson.Serialize(new PlayerStats { currentDay = day, currentLevel = level }));
        }, opened: opened =>
        {
            host = opened;
            opened.Engine.AddModule(recorder);
        });
        if (host is not null)
        {
            foreach (string line in recorder.Report(host.Work.Samples))
            {
                Console.WriteLine(line);
            }
        }
    }

    /// <summary>What each frame was: its scene, whether a change covered it, and the collections so far.</summary>
    private sealed class Recorder : EngineModule
    {
        private readonly List<(string Scene, bool Changing, int Gen0, int Gen1, int Gen2, int FullBlocking, double PausedMs)> _frames = new(MostFrames);
        private int _levelsStarted;
        private long _lastFullBlocking;
        private int _fullBlocking;
        private int _framesSinceLast = -1;

        public override void EndFrame()
        {
            Engine engine = Engine.Current;
            string scene = engine.Scenes.ActiveSceneName;
            bool changing = engine.Scenes.IsChanging
                || (_frames.Count > 0 && _frames[^1].Scene != scene);
            long full = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
            if (full != _lastFullBlocking)
            {
                _fullBlocking++;
                _lastFullBlocking = full;
            }
            _frames.Add((scene, changing, GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), _fullBlocking, GC.GetTotalPauseDuration().TotalMilliseconds));
            if (_frames.Count > 1 && _frames[^2].Scene != scene && scene.Contains("Level", StringComparison.Ordinal))
            {
                _levelsStarted++;
            }
            if (_levelsStarted > LevelsAfterFirst && _framesSinceLast < 0)
            {
                _framesSinceLast = 0;
            }
            if (_framesSinceLast >= 0 && ++_framesSinceLast > 120)
            {
                Application.Quit();
            }
        }

        /// <summary>
        /// The lines of the report; <paramref name="work"/> holds each frame's working time, at the same index.
        /// A level's frames run from the end of the change into it to the start of the next change.
        /// </summary>
        public IEnumerable<string> Report(IReadOnlyList<double> work)
        {
            int n = Math.Min(work.Count, _frames.Count);
            int i = 0;
            double lastPlayMedian = 0;
            double lastPlayP99 = 0;
            while (i < n)
            {
                int first = i;
                bool changing = _frames[i].Changing;
                while (i < n && _frames[i].Changing == changing)
                {
                    i++;
                }
                int end = i;
                if (changing)
                {
                    if (first == 0 || end == n)
                    {
                        continue;
                    }
                    int longest = first;
                    for (int k = first; k < end; k++)
                    {
                        longest = work[k] > work[longest] ? k : longest;
                    }
                    string frames = string.Join(' ', Enumerable.Range(first, end - first).Select(k => work[k].ToString("0.0", CultureInfo.InvariantCulture)));
                    // The collector's pauses in each frame of the change (the frames' own record ends before presenting).
                    string paused = string.Join(' ', Enumerable.Range(first, end - first).Select(k => (_frames[k].PausedMs - _frames[k - 1].PausedMs).ToString("0.0", CultureInfo.InvariantCulture)));
                    yield return string.Create(CultureInfo.InvariantCulture,
                        $"change {_frames[first - 1].Scene} -> {_frames[end - 1].Scene}: frames {end - first}, longest_ms {work[longest]:0.0}, longest/median {work[longest] / lastPlayMedian:0.00} x, longest/p99 of play {work[longest] / lastPlayP99:0.00} x, gc {Collections(first - 1, end - 1)}, frame_ms [{frames}], gc_pause_ms [{paused}]");
                }
                else
                {
                    // The first frames of a process draw while shaders compile and the JIT warms up.
                    int from = first == 0 ? Math.Min(end, first + 30) : first;
                    double[] play = [.. Enumerable.Range(from, end - from).Select(k => work[k]).Order()];
                    lastPlayMedian = play.Length > 0 ? play[play.Length / 2] : double.NaN;
                    lastPlayP99 = play.Length > 0 ? play[Math.Min(play.Length - 1, (int)(play.Length * 0.99))] : double.NaN;
                    double longest = play.Length > 0 ? play[^1] : double.NaN;
                    yield return string.Create(CultureInfo.InvariantCulture,
                        $"level {_frames[first].Scene}: frames {end - first}, median_ms {lastPlayMedian:0.00}, p99_ms {lastPlayP99:0.0}, longest_ms {longest:0.0}, gc during play {Collections(Math.Max(0, first - 1), end - 1)}");
                }
            }
        }

        private string Collections(int before, int last)
        {
            var a = _frames[before];
            var b = _frames[last];
            return $"gen0 {b.Gen0 - a.Gen0} gen1 {b.Gen1 - a.Gen1} gen2 {b.Gen2 - a.Gen2} full-blocking {b.FullBlocking - a.FullBlocking}";
        }
    }
}
