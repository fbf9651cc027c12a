using Drillway.Autoplay;

namespace Drillway.Tests.Autoplay;

public sealed class AutoplayPlannerTests
{
    private static PieceView Column(float x, float hardness) => new(x - 0.5f, x + 0.5f, 0f, 3f, hardness);

    [Fact]
    public void It_runs_through_the_column_the_drill_can_break()
    {
        PieceView[] wall = [Column(-2, 300), Column(-1, 300), Column(0, 300), Column(1, 20), Column(2, 300)];

        float lane = AutoplayPlanner.ChooseLane(wall, [], -2.5f, 2.5f, -2f, health: 60f, healthMargin: 5f);

        Assert.InRange(lane, 0.85f, 1.15f);
    }

    [Fact]
    public void Among_safe_lanes_a_pickup_wins_and_a_hazard_is_avoided()
    {
        PieceView[] wall = [Column(-2, 20), Column(-1, 20), Column(0, 20), Column(1, 20), Column(2, 20)];
        LureView[] lures = [new(2f, 1f, 10f), new(0f, 1.5f, -50f)];

        float lane = AutoplayPlanner.ChooseLane(wall, lures, -2.5f, 2.5f, -2f, health: 60f, healthMargin: 5f);

        Assert.InRange(lane, 1.8f, 2.2f);
    }

    [Fact]
    public void With_no_safe_lane_it_takes_the_softest()
    {
        PieceView[] wall = [Column(-1, 300), Column(0, 120), Column(1, 300)];

        float lane = AutoplayPlanner.ChooseLane(wall, [], -1.5f, 1.5f, 1f, health: 20f, healthMargin: 5f);

        Assert.InRange(lane, -0.15f, 0.15f);
    }
}
