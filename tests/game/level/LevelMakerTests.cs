/*
 * Checks made levels through the text they are written as. The private Make helper asks MadeLevels
 * for a level and turns a refusal into an exception, so the main test can generate, parse and
 * measure without null checks. That test goes through the difficulties with twenty seeds apiece,
 * reworks the run time from speed and track, then reads the last row of the walls for their shape.
 * The other tests cover requests that must be refused, either by an exception from LevelMaker or
 * by null and a message from MadeLevels.
 */
using System.Text;
using Drillway.Level.Build;
using Drillway.Level.Make;

namespace Drillway.Tests.Level;

/// <summary>The level maker: made levels are valid level files, the same request gives the same bytes, and harder is harder.</summary>
public sealed class LevelMakerTests
{
    private static string Make(int seed, int difficulty, int day = 0) =>
        MadeLevels.Make(new MakeRequest(seed, difficulty, day), out _, out string? problem) ?? throw new InvalidOperationException(problem);

    [Fact]
    public void Two_hundred_made_levels_over_the_difficulties_are_valid_fair_in_shape_and_each_made_again_byte_for_byte()
    {
        using var fixture = new GameFixture();
        GameContent.Install(fixture.Engine);
        // Kept across both loops, so two difficulties that give the same text for a seed fail as
        // surely as two seeds do.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int difficulty = LevelMaker.EasiestDifficulty; difficulty <= LevelMaker.HardestDifficulty; difficulty++)
        {
            for (int seed = 0; seed < 20; seed++)
            {
                string text = Make(seed, difficulty);
                Assert.Equal(text, Make(seed, difficulty));
                Assert.True(seen.Add(text), $"seed {seed} at difficulty {difficulty} made a level another request made");

                LevelFile level = LevelSource.Parse(Encoding.UTF8.GetBytes(text), $"made-{seed}-{difficulty}{LevelSource.Suffix}");
                float[] speed = level.Speed!;
                float accelerating = (speed[1] - speed[0]) / speed[2];
                // Time to reach top speed plus the rest of the track at top speed. With speeds 6
                // to 10 gaining 2 a second on a track of 316, the first 2 seconds cover 16 and the
                // other 300 take 30, so 32 in all.
                float seconds = accelerating + (level.Track!.Value - (speed[0] + speed[1]) / 2f * accelerating) / speed[1];
                Assert.InRange(seconds, 24f, 46f);
                var walls = level.Items!.Where(i => i!.Wall is not null).Select(i => i!.Wall!).ToList();
                Assert.True(walls.Count >= 6, $"{walls.Count} walls at difficulty {difficulty}");
                Assert.All(walls, rows => Assert.Contains(rows[^1], c => c != 'M'));
                // Whoever never steers meets metal at the first wall, and at two walls in five.
                Assert.Equal("MM", walls[0][^1][4..6]);
                // Whole-number form of two fifths: of 6 walls, 3 pass (15 against 12) and 2 do not
                // (10 against 12).
                Assert.True(walls.Count(w => w[^1][4..6] == "MM") * 5 >= walls.Count * 2);
                // A way two columns wide keeps off the edge columns, at the end of the builder's reach.
                Assert.All(walls, rows => Assert.DoesNotMatch("^[^M]{2}M|M[^M]{2}$", rows[^1]));
            }
        }
    }

    [Theory]
    [InlineData(0, 11)]
    [InlineData(0, 0)]
    public void A_difficulty_outside_the_range_is_refused(int seed, int difficulty)
    {
        // The look is fetched outside the lambda, so the exception can come only from making the
        // level.
        MadeLook look = MadeLook.OfDay(1, MadeLevels.LevelsFolder)!;
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelMaker.Make(new MakeRequest(seed, difficulty, 1), look));
    }

    [Fact]
    public void A_look_the_campaign_has_not_is_refused_in_words_and_each_day_has_one()
    {
        int days = MadeLevels.LookDays();
        Assert.True(days >= 1);
        // One past the last day is the nearest request without a look; with 3 days the message
        // must say "days 1 to 3".
        Assert.Null(MadeLevels.Make(new MakeRequest(1, 3, days + 1), out _, out string? problem));
        Assert.Contains($"days 1 to {days}", problem, StringComparison.Ordinal);
        Assert.Contains("\"palette\"", Make(1, 3, days), StringComparison.Ordinal);
    }
}
