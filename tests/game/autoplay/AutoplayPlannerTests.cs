/*
 * Checks how the planner picks a lane across a wall, given as a row of one-unit columns, and
 * pickups or hazards, given as lures of positive or negative worth. ChooseLane is also told the
 * health and a margin to keep, while CheapestLane goes without them. The expected lanes are
 * ranges, since the exact stopping point within a column is not the matter.
 */
using Drillway.Autoplay;

namespace Drillway.Tests.Autoplay;

public sealed class AutoplayPlannerTests
{
    private static PieceView Column(float x, float hardness) => new(x - 0.5f, x + 0.5f, 0f, 3f, hardness);

    [Fact]
    public void It_runs_through_the_column_the_drill_can_break()
    {
        // Only the column at 1 costs less than the 55 health that can be spent, and it must be
        // reached from -2.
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
        // Even the softest column, at 120, exceeds the health of 20, so survival cannot decide and
        // hardness alone does.
        PieceView[] wall = [Column(-1, 300), Column(0, 120), Column(1, 300)];

        float lane = AutoplayPlanner.ChooseLane(wall, [], -1.5f, 1.5f, 1f, health: 20f, healthMargin: 5f);

        Assert.InRange(lane, -0.15f, 0.15f);
    }

    /// <summary>
    /// In the first row the cheap columns 0 to 2 form one way with its middle at 1. In the last row
    /// all cost the same, and the lane settles on the nearby column centre at -1 rather than the
    /// middle of the wall.
    /// </summary>
    public static TheoryData<float[], float[], float, float, float> GreedyWalls => new()
    {
        // hardness of columns at x = -3..3, barrels' x, current x: the lane it takes lies in [low, high].
        { [400, 400, 400, 16, 16, 16, 400], [], -2f, 0.9f, 1.1f },
        { [400, 50, 400, 50, 16, 400, 400], [], 2f, 0.9f, 1.1f },
        { [16, 16, 16, 16, 16, 16, 16], [0f], 0f, -2.5f, -1.5f },
        { [50, 50, 50, 50, 50, 50, 50], [], -1.3f, -1.1f, -0.9f },
    };

    [Theory]
    [MemberData(nameof(GreedyWalls))]
    public void The_greedy_choice_is_the_middle_of_the_cheapest_way_away_from_barrels(float[] hardness, float[] barrels, float currentX, float low, float high)
    {
        // Index 0 becomes x = -3, so the seven columns reach past the lane limits of -2.5 and 2.5
        // on both sides.
        PieceView[] wall = hardness.Select((h, i) => Column(i - 3, h)).ToArray();
        LureView[] lures = barrels.Select(x => new LureView(x, 1.6f, -200f)).ToArray();

        float lane = AutoplayPlanner.CheapestLane(wall, lures, -2.5f, 2.5f, currentX);

        Assert.InRange(lane, low, high);
    }
}
