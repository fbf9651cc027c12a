using System.Globalization;
using System.Reflection;
using Drillway.Platform.Core;
using Drillway.Platform.Physics;
using Drillway.Run;

namespace Drillway.Bench.Frames;

/// <summary>
/// Whether memory stays flat over many levels: the built-in player plays level after level in a
/// small window (Low quality, frames drawn as fast as they come, every frame counting 1/30 s so the
/// levels go by quickly), in a fresh process. At each level's load it prints the process's resident
/// memory, the managed heap after the last collection, the memory the collector holds, the heap left
/// by the last collection of the oldest generation (what was alive then), the collections so far (generations 0, 1 and
/// 2, and full blocking ones), those made while the run was under way (from the start tap to the win
/// or the fall), the bytes allocated per frame of that run, and what the engine holds: live
/// components, scene objects, physics bodies, GPU copies of meshes and the scene-loaded listeners.
/// Ends with the resident memory after the last level against that after the fifth. Run:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench -- --level-memory [levels]</c>.
/// </summary>
public static class LevelMemory
{
    private const float FrameTime = 1f / 30f;

    public static void Run(int levels)
    {
        Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Trim()}");
        string output = BenchChild.Run("--level-memory-child", levels.ToString(CultureInfo.InvariantCulture));
        var rss = new Dictionary<int, double>();
        foreach (string line in output.Split('\n'))
        {
            if (!line.StartsWith("after level ", StringComparison.Ordinal))
            {
                continue;
            }
            Console.WriteLine(line);
            int level = int.Parse(line["after level ".Length..line.IndexOf(' ', "after level ".Length)], CultureInfo.InvariantCulture);
            rss[level] = double.Parse(line.Split("rss_mb ")[1].Split(',')[0], CultureInfo.InvariantCulture);
        }
        Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Trim()}");
        if (rss.TryGetValue(5, out double fifth) && rss.Count > 0)
        {
            int last = rss.Keys.Max();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"resident after level {last} {rss[last]:0.0} MB against {fifth:0.0} MB after level 5: {rss[last] / fifth:0.000}x (goal at most 1.10x)"));
        }
        else
        {
            Console.WriteLine("The run ended before the fifth level:\n" + output);
        }
    }

    /// <summary>One run, in this process.</summary>
    public static void RunChild(int levels)
    {
        var recorder = new Recorder(levels);
        AutoplayedRun.Play(levels * 4000, opened: host => host.Engine.AddModule(recorder), window: (360, 640),
            quality: Drillway.Platform.Render.GraphicsQuality.Low, frameTime: FrameTime);
    }

    /// <summary>Watches each frame for a level's load and its run, and prints a line per level.</summary>
    private sealed class Recorder(int levels) : EngineModule
    {
        private static readonly FieldInfo LoadedEvent = typeof(SceneManager).GetField(nameof(SceneManager.SceneLoaded), BindingFlags.Instance | BindingFlags.NonPublic)!;

        private string? _scene;
        private int _level;
        private bool _running;
        private int _playFrames;
        private long _playAllocated;
        private long _allocatedAtStart;
        private (int Gen0, int Gen1, int Gen2, int Full) _playCollections;
        private (int Gen0, int Gen1, int Gen2, int Full) _atStart;
        private long _lastFull;
        private int _full;

        public override void EndFrame()
        {
            long full = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
            if (full != _lastFull)
            {
                _full++;
                _lastFull = full;
            }
            Engine engine = Engine.Current;
            string scene = engine.Scenes.ActiveSceneName;
            if (scene != _scene && scene.StartsWith("Day", StringComparison.Ordinal))
            {
                if (_scene is not null && _scene.StartsWith("Day", StringComparison.Ordinal))
                {
                    Report(engine);
                }
                _scene = scene;
                _playFrames = 0;
                _playAllocated = 0;
                _playCollections = default;
                _running = false;
            }
            CharController? runner = _scene is null ? null : SceneObject.FindObjectOfType<CharController>();
            bool running = runner is { HasStarted: true, IsDead: false, finished: false };
            if (running && !_running)
            {
                _allocatedAtStart = GC.GetTotalAllocatedBytes();
                _atStart = Collections();
            }
            else if (!running && _running)
            {
                _playAllocated += GC.GetTotalAllocatedBytes() - _allocatedAtStart;
                var now = Collections();
                _playCollections = (_playCollections.Gen0 + now.Gen0 - _atStart.Gen0, _playCollections.Gen1 + now.Gen1 - _atStart.Gen1,
                    _playCollections.Gen2 + now.Gen2 - _atStart.Gen2, _playCollections.Full + now.Full - _atStart.Full);
            }
            if (running)
            {
                _playFrames++;
            }
            _running = running;
        }

        private (int Gen0, int Gen1, int Gen2, int Full) Collections() => (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), _full);

        private void Report(Engine engine)
        {
            _level++;
            var all = Collections();
            int listeners = (LoadedEvent.GetValue(engine.Scenes) as Delegate)?.GetInvocationList().Length ?? 0;
            int objects = engine.Scenes.LoadedScenes.Sum(s => s.Roots.Sum(CountObjects));
            int bodies = engine.GetModule<PhysicsWorld>()?.BodyCount ?? 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"after level {_level} ({_scene}): rss_mb {Environment.WorkingSet / 1048576.0:0.0}, heap_mb {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0.0}, committed_mb {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0}, live_after_last_gen2_mb {LastGen2Live() / 1048576.0:0.0}, gc gen0 {all.Gen0} gen1 {all.Gen1} gen2 {all.Gen2} full-blocking {all.Full}; in play: frames {_playFrames}, gen0 {_playCollections.Gen0} gen1 {_playCollections.Gen1} gen2 {_playCollections.Gen2} full-blocking {_playCollections.Full}, bytes/frame {(_playFrames > 0 ? _playAllocated / _playFrames : 0)}; components {engine.ComponentCount}, objects {objects}, bodies {bodies}, gpu_meshes {Drillway.Platform.Render.Backend.GpuMeshes.Count}, scene_loaded_listeners {listeners}"));
            if (_level >= levels)
            {
                Application.Quit();
            }
        }

        /// <summary>The heap left by the last collection of the oldest generation (background or blocking): what was alive then.</summary>
        private static long LastGen2Live()
        {
            GCMemoryInfo background = GC.GetGCMemoryInfo(GCKind.Background);
            GCMemoryInfo blocking = GC.GetGCMemoryInfo(GCKind.FullBlocking);
            return (background.Index > blocking.Index ? background : blocking).HeapSizeBytes;
        }

        private static int CountObjects(SceneObject o)
        {
            int n = 1;
            foreach (Platform.Core.Transform child in o.Transform.Children)
            {
                n += CountObjects(child.SceneObject);
            }
            return n;
        }
    }
}
