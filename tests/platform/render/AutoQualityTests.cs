/*
 * Feeds steady, made-up frame times to the automatic quality control and checks when, and how far,
 * it moves along the ladder, where a higher index is a cheaper step. No engine or clock runs: time
 * passes only as a count of frames measured against a fixed budget. The remaining tests cover the
 * order and wording of the ladder itself, the printed frame statistics and the choice of frame
 * rate to aim at.
 */
using Drillway.Platform.Hosting;
using Drillway.Platform.Render;

namespace Drillway.Platform.Tests.Render;

public sealed class AutoQualityTests
{
    /// <summary>
    /// Milliseconds per frame at 60 frames a second, about 16.67.
    /// </summary>
    private const float Budget = 1000f / 60f;

    /// <summary>
    /// Returns the number of frames fed up to and including the one that reports a change, or -1 if
    /// the limit passes without one. The control keeps its history, so a second call on the same
    /// object carries on from the first.
    /// </summary>
    private static int FramesUntilChange(AutoQuality auto, float ms, int limit = 5000)
    {
        for (int i = 1; i <= limit; i++)
        {
            if (auto.Frame(ms, Budget))
            {
                return i;
            }
        }
        return -1;
    }

    [Fact]
    public void Late_frames_step_down_within_a_fraction_of_a_second()
    {
        var auto = new AutoQuality(startStep: 2);
        // 30 ms is 1.8 times the budget: late, but short of double, so the drop is a single step.
        int frames = FramesUntilChange(auto, 30f);
        Assert.InRange(frames, 1, 30);
        Assert.Equal(3, auto.Step);
    }

    [Fact]
    public void Frames_twice_the_budget_step_down_two_at_once_within_the_ladder()
    {
        var auto = new AutoQuality(startStep: 2);
        Assert.InRange(FramesUntilChange(auto, 50f), 1, 30);
        Assert.Equal(4, auto.Step);
        // One step short of the end, a drop of two would leave the ladder, so it must stop at the
        // last index.
        var nearEnd = new AutoQuality(startStep: QualityStep.Ladder.Length - 2);
        Assert.InRange(FramesUntilChange(nearEnd, 50f), 1, 30);
        Assert.Equal(QualityStep.Ladder.Length - 1, nearEnd.Step);
    }

    [Fact]
    public void Frames_within_budget_but_without_headroom_keep_the_step()
    {
        var auto = new AutoQuality(startStep: 2);
        // 14 ms is 84% of the budget: not late, yet too close to it to try a finer step.
        Assert.Equal(-1, FramesUntilChange(auto, 14f, limit: 2000));
        Assert.Equal(2, auto.Step);
    }

    [Fact]
    public void Fast_frames_step_up_only_after_a_long_calm_and_more_slowly_to_a_step_that_failed()
    {
        var auto = new AutoQuality(startStep: 2);
        int first = FramesUntilChange(auto, 4f);
        // A result of -1, meaning no change at all, fails here too.
        Assert.True(first >= 120, $"stepped up after {first} frames");
        Assert.Equal(1, auto.Step);

        // Step 1 turns out too slow: down again, and the way back up is longer.
        FramesUntilChange(auto, 30f);
        Assert.Equal(2, auto.Step);
        int second = FramesUntilChange(auto, 4f);
        // Measured against the first wait, not a fixed count: if that took 120 frames, this one
        // must take more than 180.
        Assert.True(second > first * 1.5, $"{second} frames, against {first} the first time");
    }

    [Fact]
    public void The_ladder_ends_stay_put()
    {
        var cheapest = new AutoQuality(startStep: QualityStep.Ladder.Length - 1);
        // With no cheaper step left, even frames of six times the budget must not report a change.
        Assert.Equal(-1, FramesUntilChange(cheapest, 100f, limit: 500));
        var finest = new AutoQuality(startStep: 0);
        Assert.Equal(-1, FramesUntilChange(finest, 1f, limit: 500));
    }

    [Fact]
    public void Each_step_down_the_ladder_gives_something_up_and_takes_nothing_back_and_all_are_sharp()
    {
        for (int i = 1; i < QualityStep.Ladder.Length; i++)
        {
            QualityStep finer = QualityStep.Ladder[i - 1], step = QualityStep.Ladder[i];
            // Neighbours are compared pair by pair; fine lighting may go off on the way down but
            // not come back on.
            Assert.True(step.ShadowMapSize <= finer.ShadowMapSize && step.ShadowDistance <= finer.ShadowDistance
                && step.EdgeSmoothing <= finer.EdgeSmoothing && (!step.FineLighting || finer.FineLighting) && step.MeshDetail <= finer.MeshDetail, $"step {i} costs more than step {i - 1}");
            // The comparisons above would let two identical steps through, so neighbours must also
            // differ.
            Assert.NotEqual(finer, step);
        }
        Assert.All(QualityStep.Ladder, step => Assert.Equal(1f, step.RenderScale));
        Assert.Equal(QualityStep.Ladder.Length - 1, QualityStep.StepOf(GraphicsQuality.Low));
        Assert.Equal("shadows 1536, per-pixel light, multisampling, full shapes, full scale", QualityStep.Ladder[0].Describe());
        Assert.Equal("no shadows, per-vertex light, jagged edges, plainer shapes, full scale", QualityStep.Ladder[^1].Describe());
        Assert.Equal("no shadows, per-vertex light, edge filter, plainer shapes, full scale", QualityStep.Ladder[^2].Describe());
    }

    [Fact]
    public void Frame_stats_print_count_median_95th_percentile_and_longest()
    {
        var stats = new FrameStats();
        for (int i = 1; i <= 100; i++)
        {
            stats.Add(i);
        }
        // For samples 1 to 100 the median is 50, not 50.5: it is a recorded sample, not the mean
        // of the middle two.
        Assert.Equal("frame-stats: frames 100, median_ms 50.00, p95_ms 95.00, max_ms 100.00", stats.Line("frame-stats"));
        // With no samples the line shows zeros instead of failing.
        Assert.Equal("x: frames 0, median_ms 0.00, p95_ms 0.00, max_ms 0.00", new FrameStats().Line("x"));
        var work = new FrameStats();
        work.Add(4);
        Assert.Equal("frame-stats: frames 100, median_ms 50.00, p95_ms 95.00, max_ms 100.00, work_median_ms 4.00, work_p95_ms 4.00, step 3, scale 0.75",
            stats.Report("frame-stats", work, 3, 0.75f));
    }

    /// <summary>
    /// The lower of the two rates wins. A monitor rate of 0 counts as 60, and a target of -1 sets
    /// no limit, so 0 with 30 gives 30.
    /// </summary>
    [Theory]
    [InlineData(60, -1, 60)]
    [InlineData(144, -1, 144)]
    [InlineData(144, 60, 60)]
    [InlineData(60, 120, 60)]
    [InlineData(0, -1, 60)]
    [InlineData(0, 30, 30)]
    public void Auto_aims_at_the_monitors_rate_or_the_games_lower_target(int monitor, int target, int expected)
    {
        Assert.Equal(expected, DesktopHost.FrameRate(monitor, target));
    }
}
