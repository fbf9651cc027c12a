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
        Assert.Equal("Next", _f.Engine.Scenes.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("next thing"));

        Assert.True(_f.Host.RunUntil(() => _f.Engine.Scenes.FadeCover == 0f, 10));
        Assert.Equal(1, loaded);
        Assert.False(_f.Engine.Scenes.IsLoadPending);
    }

    [Fact]
    public void Without_a_fade_a_load_swaps_at_the_end_of_the_frame()
    {
        _f.Engine.Scenes.Register("Next", () => _ = new SceneObject("next thing"));
        _f.Engine.Scenes.Load("Next");
        _f.Step();
        Assert.NotNull(SceneObject.Find("next thing"));
        Assert.Equal(0f, _f.Engine.Scenes.FadeCover);
    }
}
