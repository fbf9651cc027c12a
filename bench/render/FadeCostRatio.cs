using System.Diagnostics;
using System.Globalization;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Platform.Storage;
using Drillway.Progress;
using Drillway.Run;

namespace Drillway.Bench.Render;

/// <summary>
/// What keeping the builder in view costs a frame: the heaviest level of the campaign (the most wall
/// pieces) autoplayed in the window, the camera's fading and culling switched on and off in turns of
/// <see cref="Turn"/> frames through the run, so both cases see the same stretch of track and the
/// same load on a busy machine. Frames are timed from one frame's start to the next (drawing and
/// presenting included), only while the builder runs. Prints the ratio of the medians (on / off).
/// Run: <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench -- --fade-ratio</c>.
/// </summary>
public static class FadeCostRatio
{
    /// <summary>The level with the most pieces of the campaign (840), the fifth day's second.</summary>
    public const int Day = 4;
    public const int Level = 1;

    public const int Turn = 20;

    private const int Frames = 2700;

    public static void Run()
    {
        var timer = new TurnTimer();
        AutoplayedRun.Play(Frames, store: store =>
        {
            store.SetString("app_version", GameLauncher.GameVersion);
            store.SetString(PlayerProgress.PlayerStatsKey, RecordJson.Serialize(new PlayerStats { currentDay = Day, currentLevel = Level }));
            // A fixed look, so the automatic quality does not change the picture between the cases.
            store.SetString(Drillway.Screens.GameSettings.QualityKey, "high");
        }, opened: host => host.Engine.Scenes.SceneLoaded += _ => new SceneObject("FadeTurns").AddComponent<FadeTurns>().Timer = timer);
        double on = Rounds.Median(timer.On);
        double off = Rounds.Median(timer.Off);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames timed: {timer.On.Count} on, {timer.Off.Count} off; occlusion step median {Rounds.Median(timer.Step):0.000} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fading on {on:0.00} ms, off {off:0.00} ms: on / off = {on / off:0.000} (goal: at most 1.05)"));
    }

    /// <summary>The frame times of the two cases, and of the occlusion's own step.</summary>
    internal sealed class TurnTimer
    {
        public readonly List<double> On = [];
        public readonly List<double> Off = [];
        public readonly List<double> Step = [];
        public readonly Stopwatch Clock = Stopwatch.StartNew();
    }

    /// <summary>Switches the level's occlusion on and off in turns and times each frame to the state it was drawn in.</summary>
    internal sealed class FadeTurns : Component
    {
        public TurnTimer? Timer;

        private double _last = -1;
        private int _frame;
        private bool _on = true;
        private bool _stepTimed;

        protected internal override void OnFrame()
        {
            double now = Timer!.Clock.Elapsed.TotalMilliseconds;
            CharController? c = SceneObject.FindObjectOfType<CharController>();
            bool running = c is { HasStarted: true, IsDead: false, finished: false };
            if (_last >= 0 && running && !_stepTimed)
            {
                (_on ? Timer.On : Timer.Off).Add(now - _last);
            }
            _last = now;
            _stepTimed = false;
            if (running && ++_frame % Turn == 0)
            {
                _on = !_on;
                foreach (CameraOcclusion occlusion in SceneObject.FindObjectsOfType<CameraOcclusion>(includeInactive: true))
                {
                    occlusion.Enabled = _on;
                }
            }
            if (_on && running && _frame % Turn == Turn / 2 && Camera.Main is { } camera && SceneObject.FindObjectOfType<CameraOcclusion>() is { } live)
            {
                // The game-side share alone, timed on a second call (the first ran in its own frame hook),
                // once a turn; the frame it lengthens is left out of the frame times.
                _stepTimed = true;
                double start = Timer.Clock.Elapsed.TotalMilliseconds;
                live.Step(camera, 0f);
                Timer.Step.Add(Timer.Clock.Elapsed.TotalMilliseconds - start);
            }
        }
    }
}
