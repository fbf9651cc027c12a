using Drillway.Platform.Core;

namespace Drillway.Platform.Tests.Core;

/// <summary>The pause holds game time while frames go on; a faded load swaps scenes behind a covered screen.</summary>
public sealed class PauseAndFadeTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_pause_stops_physics_steps_timed_waits_and_game_time_but_not_frames()
    {
        Runner r = new SceneObject("runner").AddComponent<Runner>();
        // The log holds one entry from the start and gains a second when the wait ends. Ten frames
        // use up about 0.167 s of the 0.5 s. The 120 paused frames would cover the rest many times
        // over, so a single entry after them shows that the wait stood still; the remaining 0.333
        // s takes about 20 frames, within the 25 stepped at the end.
        r.StartSequence(r.Waits(Wait.Seconds(0.5f), "s", 1));
        _f.Step(10);
        long steps = _f.Engine.PhysicsStepCount;
        double time = _f.Engine.Clock.Time;
        long frames = _f.Engine.Clock.FrameCount;

        Time.Paused = true;
        _f.Step(120);
        Assert.Equal(steps, _f.Engine.PhysicsStepCount);
        Assert.Equal(time, _f.Engine.Clock.Time);
        Assert.Equal(frames + 120, _f.Engine.Clock.FrameCount);
        // Game delta is zero under a pause, while the unscaled delta keeps the real frame length
        // for whatever must go on moving.
        Assert.Equal(0f, _f.Engine.Clock.FrameDeltaTime);
        Assert.Equal(1f / 60f, _f.Engine.Clock.UnscaledDeltaTime, 5);
        Assert.Single(r.Log);

        Time.Paused = false;
        _f.Step(25);
        Assert.Equal(2, r.Log.Count);
        Assert.True(_f.Engine.PhysicsStepCount > steps);
    }

    [Fact]
    public void A_faded_load_keeps_the_old_scene_until_covered_then_clears_and_builds_in_separate_frames()
    {
        int built = 0;
        int loaded = 0;
        _f.Engine.Scenes.Register("Next", () => { built++; _ = new SceneObject("next thing"); });
        _f.Engine.Scenes.SceneLoaded += _ => loaded++;
        _ = new SceneObject("old thing");
        _f.Engine.Scenes.TransitionSeconds = 0.1f;

        _f.Engine.Scenes.Load("Next");
        _f.Step(3);
        Assert.NotNull(SceneObject.Find("old thing"));
        Assert.InRange(_f.Engine.Scenes.FadeCover, 0.3f, 0.9f);

        // Covered after 0.1 s (6 frames): that frame ends with the old scene gone, the next builds.
        Assert.True(_f.Host.RunUntil(() => SceneObject.Find("old thing") is null, 10));
        Assert.Equal(0, built);
        Assert.Equal(1f, _f.Engine.Scenes.FadeCover);
        _f.Step();
        Assert.Equal(1, built);
        // Creating its components gets a frame of its own when the build took most of the frame's share
        // of time, as it may on a busy machine.
        Assert.True(_f.Host.RunUntil(() => _f.Engine.Scenes.ActiveSceneName == "Next", 2));
        Assert.NotNull(SceneObject.Find("next thing"));

        Assert.True(_f.Host.RunUntil(() => _f.Engine.Scenes.FadeCover == 0f, 10));
        Assert.Equal(1, loaded);
        Assert.False(_f.Engine.Scenes.IsLoadPending);
    }

    /// <summary>A scene source whose one scene is built a part at a time; each part places an object with a <see cref="Created"/> counter.</summary>
    private sealed class PartsSource(string name, int parts) : ISceneSource
    {
        public int Built;

        public bool HasScene(string scene) => scene == name;

        /// <summary>
        /// The iterator does its work only as it is advanced, so the loop has to run through it
        /// even though the values are ignored.
        /// </summary>
        public void BuildScene(string scene)
        {
            foreach (string _ in BuildSceneInParts(scene))
            {
            }
        }

        /// <summary>
        /// Each advance places one object and raises Built before it yields, so Built equals the
        /// number of parts finished whenever the caller has control.
        /// </summary>
        public IEnumerable<string> BuildSceneInParts(string scene)
        {
            for (int i = 0; i < parts; i++)
            {
                _ = new SceneObject($"{scene} part {i}").AddComponent<Created>();
                Built++;
                yield return "part";
            }
        }
    }

    /// <summary>
    /// The counters are static and outlive a test, so a test that reads one has to reset it first.
    /// </summary>
    private sealed class Created : Component
    {
        public static int Count;
        public static int Starts;

        protected internal override void OnCreate() => Count++;

        protected internal override void OnStart() => Starts++;
    }

    [Fact]
    public void A_faded_load_builds_in_parts_out_of_sight_and_brings_the_scene_to_life_at_once_under_the_cover()
    {
        Created.Count = 0;
        Created.Starts = 0;
        var source = new PartsSource("Parts", 3);
        _f.Engine.Scenes.AddSource(source);
        int loaded = 0;
        _f.Engine.Scenes.SceneLoaded += _ => loaded++;
        _f.Engine.Scenes.TransitionSeconds = 0.1f;
        // A share of no time still builds one part a frame.
        _f.Engine.Scenes.BuildMillisecondsPerFrame = 1e-9;
        _ = new SceneObject("old thing");

        _f.Engine.Scenes.Load("Parts");
        Assert.True(_f.Host.RunUntil(() => SceneObject.Find("old thing") is null, 10));
        for (int part = 1; part <= 3; part++)
        {
            _f.Step();
            Assert.Equal(part, source.Built);
            // Between the parts nothing finds the half-built scene, and none of its components exists yet.
            Assert.Null(SceneObject.Find("Parts part 0"));
            Assert.Equal(0, Created.Count);
            Assert.Equal(0, loaded);
            Assert.True(_f.Engine.Scenes.IsLoadPending);
            Assert.Equal(1f, _f.Engine.Scenes.FadeCover);
        }
        // Then, at most two frames on (the end of the parts, the creation), every component comes to life together.
        Assert.True(_f.Host.RunUntil(() => Created.Count > 0, 3));
        Assert.Equal(3, Created.Count);
        Assert.Equal(1, loaded);
        Assert.Equal("Parts", _f.Engine.Scenes.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("Parts part 2"));
        Assert.False(_f.Engine.Scenes.IsLoadPending);
        // They start in the frame that creates them, which draws nothing, not in the first covered frame that draws.
        Assert.Equal(3, Created.Starts);

        // Its first frames run while the cover stays; then it fades in.
        for (int frame = 0; frame < _f.Engine.Scenes.SettleFrames; frame++)
        {
            _f.Step();
            Assert.Equal(3, Created.Starts);
            Assert.Equal(1f, _f.Engine.Scenes.FadeCover);
        }
        _f.Step();
        Assert.InRange(_f.Engine.Scenes.FadeCover, 0.5f, 0.99f);
        Assert.True(_f.Host.RunUntil(() => _f.Engine.Scenes.FadeCover == 0f, 10));
        Assert.Equal(1, loaded);
    }

    [Fact]
    public void A_load_asked_for_while_another_is_built_builds_the_newer_one_alone()
    {
        Created.Count = 0;
        var first = new PartsSource("First", 4);
        var second = new PartsSource("Second", 2);
        _f.Engine.Scenes.AddSource(first);
        _f.Engine.Scenes.AddSource(second);
        var loaded = new List<string>();
        _f.Engine.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        _f.Engine.Scenes.TransitionSeconds = 0.1f;
        _f.Engine.Scenes.BuildMillisecondsPerFrame = 1e-9;

        _f.Engine.Scenes.Load("First");
        // Stops with two of First's four parts placed, so the second request arrives in the middle
        // of a build.
        Assert.True(_f.Host.RunUntil(() => first.Built == 2, 20));
        _f.Engine.Scenes.Load("Second");
        Assert.True(_f.Host.RunUntil(() => _f.Engine.Scenes.FadeCover == 0f, 30));

        Assert.Equal(["Second"], loaded);
        // Still 2: the newer request ends the older build where it stood. Created.Count is 2 as
        // well, all from Second, since the parts of First were dropped before their components
        // were created.
        Assert.Equal(2, first.Built);
        Assert.Equal(2, Created.Count);
        Assert.Null(SceneObject.Find("First part 0"));
        Assert.NotNull(SceneObject.Find("Second part 1"));
    }

    [Fact]
    public void Without_a_fade_a_load_swaps_at_the_end_of_the_frame()
    {
        _f.Engine.Scenes.Register("Next", () => _ = new SceneObject("next thing"));
        // No transition time is set in this test, so a single step both clears and builds, and the
        // cover stays at 0.
        _f.Engine.Scenes.Load("Next");
        _f.Step();
        Assert.NotNull(SceneObject.Find("next thing"));
        Assert.Equal(0f, _f.Engine.Scenes.FadeCover);
    }
}
