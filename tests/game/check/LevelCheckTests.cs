/*
 * Tests the level check at two depths. The first tests play real levels through LevelCheck, mostly
 * on the worker pool shared by the collection, and read the verdicts or the printed table. The
 * later ones feed small tables of numbers to the judging rules: wins needed, landscape against
 * portrait, and the curve of casual wins over the days. The last sends a try order through its
 * text form, the one in which it reaches a worker.
 */
using System.Text;
using Drillway.Autoplay;
using Drillway.Check;
using Drillway.Level.Build;

namespace Drillway.Tests.Check;

/// <summary>The level check: the shipped levels with fewer tries than the command makes, one level alone, and the rules it judges by.</summary>
[Collection(CheckWorkersCollection.Name)]
public sealed class LevelCheckTests(CheckWorkersFixture workers)
{
    [Fact]
    public void The_check_plays_every_shipped_level_and_the_built_in_player_wins_each_but_no_idle_try_does()
    {
        var table = new StringWriter();
        var progress = new StringWriter();

        LevelCheck.Run(workers.Options(humanTries: 3, normalTries: 1), table, progress);

        // StringWriter ends lines the platform's way, so a carriage return may be left after
        // splitting at the line feed.
        string[] lines = table.ToString().TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Equal(LevelCheck.Columns, lines[0].Split('\t'));
        // The table holds a header, one row per level, then the lines starting with "day " and a
        // closing summary; the level rows end at the first day line.
        string[][] rows = lines[1..].TakeWhile(l => !l.StartsWith("day ", StringComparison.Ordinal)).Select(l => l.Split('\t')).ToArray();
        // A column name missing from LevelCheck.Columns gives -1, and indexing a row with that
        // throws, so a renamed column breaks the test instead of passing unnoticed.
        int column(string name) => Array.IndexOf(LevelCheck.Columns, name);
        Assert.NotEmpty(rows);
        Assert.All(rows, row =>
        {
            Assert.Equal(LevelCheck.Columns.Length, row.Length);
            Assert.True(row[column("wins")] == "1/1", $"{row[0]} was not won by the built-in player: {row[column("losses")]}");
            Assert.True(row[column("idle_wins")] == "0/1", $"{row[0]} plays itself");
            Assert.True(row[column("middle_wins")] is "0/1" or "-", $"{row[0]} is won by one drag to the middle");
            // The one drag to the middle is tried on levels of scheme 0 only; for other schemes
            // the cell holds a dash, not a tally.
            Assert.Equal(row[column("scheme")] == "0" ? "0/1" : "-", row[column("middle_wins")]);
            Assert.EndsWith("/3", row[column("human_wins")]);
            Assert.EndsWith("/3", row[column("casual_wins")]);
            Assert.Equal("0", row[column("problems")]);
            Assert.True(float.Parse(row[column("seconds")], System.Globalization.CultureInfo.InvariantCulture) > 10f);
        });
        int days = rows.Select(r => r[column("day")]).Distinct().Count();
        Assert.Equal(days, lines.Count(l => l.StartsWith("day ", StringComparison.Ordinal)));
        // Only the form of the summary is fixed: the number won and the curve's verdict may come
        // out either way with so few tries.
        Assert.Matches($"^levels: {rows.Length}, days: {days}, won: \\d+, curve: (pass|FAIL)$", lines[^1]);
        Assert.Contains("human 506x901", progress.ToString());
        Assert.Contains("human 1600x900", progress.ToString());
        Assert.Contains("casual greedy 1080x1920", progress.ToString());
    }

    [Fact]
    public void One_level_file_is_checked_alone_with_every_player()
    {
        string file = Path.Combine(Drillway.GameContent.Root, "levels", "Day1_Level1.level.json");

        LevelVerdict verdict = LevelCheck.CheckLevel(file, day: 0, workers.Options(humanTries: 2, normalTries: 1));

        Assert.Equal("Day1_Level1", verdict.Name);
        Assert.Empty(verdict.Problems);
        Assert.Equal(new PlayerTally(1, 1), verdict.Of(CheckPlayer.Normal));
        Assert.Equal(new PlayerTally(0, 1), verdict.Of(CheckPlayer.Idle));
        Assert.Equal(new PlayerTally(0, 1), verdict.Of(CheckPlayer.Middle));
        // For the human and casual players only the number of tries is checked, since their wins
        // are not promised at this size of check.
        Assert.Equal(2, verdict.Of(CheckPlayer.Human).Tries);
        Assert.Equal(2, verdict.Of(CheckPlayer.Casual).Tries);
        Assert.All(verdict.Losses, t => Assert.True(t.Outcome.EndZ > 0f, "a lost try tells where it ended"));
        Assert.All(verdict.Tries, t => Assert.Equal("Day1_Level1", t.Outcome.Level));
    }

    [Fact]
    public void Workers_kept_for_the_next_check_play_it_without_starting_again_and_come_to_the_same_outcomes()
    {
        string file = Path.Combine(Drillway.GameContent.Root, "levels", "Day1_Level1.level.json");
        // A pool of its own, not the shared one, so that Started counts nothing but the workers of
        // these two checks.
        using var pool = new CheckWorkerPool();
        // The idle and the middle try: the two short ones, each on a worker of its own.
        var options = new CheckOptions(HumanTries: 0, NormalTries: 0, Jobs: 2) { Workers = pool };

        LevelVerdict first = LevelCheck.CheckLevel(file, day: 0, options);
        LevelVerdict again = LevelCheck.CheckLevel(file, day: 0, options);

        // Two jobs start two workers in the first check; the count still standing at 2 after the
        // second shows that it reused them.
        Assert.Equal(2, pool.Started);
        Assert.Equal(2, first.Tries.Count);
        // The sequences are compared in order, so the tries must also come back in the same order
        // whichever worker finishes first.
        Assert.Equal(first.Tries.Select(t => (t.Outcome.Won, t.Outcome.Seconds, t.Outcome.EndZ)), again.Tries.Select(t => (t.Outcome.Won, t.Outcome.Seconds, t.Outcome.EndZ)));
    }

    [Fact]
    public void A_level_record_without_walls_fails_because_it_plays_itself()
    {
        // The only item is a record with 0 coins at 20 on a track of 40, so nothing stops a player
        // who does nothing. Both the idle and the middle try win, and each win counts as a
        // shortfall.
        const string text = """{ "scheme": 0, "speed": [8, 10, 2], "track": 40, "bonus": 2, "items": [ { "at": 20, "coins": 0 } ] }""";
        LevelFile level = LevelSource.Parse(Encoding.UTF8.GetBytes(text), "Open.level.json");
        var options = new CheckOptions(HumanTries: 1, NormalTries: 1, Jobs: 1);

        LevelVerdict verdict = LevelCheck.CheckLevel(level, "Open", day: 1, options);

        Assert.Equal(new PlayerTally(1, 1), verdict.Of(CheckPlayer.Idle));
        Assert.Equal(new PlayerTally(1, 1), verdict.Of(CheckPlayer.Middle));
        Assert.Contains("the idle try wins", verdict.Shortfalls(options));
        Assert.Contains("the middle try wins", verdict.Shortfalls(options));
    }

    /// <summary>
    /// The built-in player must win all its tries and the idle one needs none. The later human rows
    /// fit a share of 80 % rounded up: 12 tries give 9.6, so 10 wins, and 3 tries give 2.4, so all
    /// 3. Rounding up also explains why a casual player needs 3 of 10 but 2 of 4 on day 4.
    /// </summary>
    [Theory]
    [InlineData(CheckPlayer.Normal, 2, 3, 3)]
    [InlineData(CheckPlayer.Idle, 0, 1, 0)]
    [InlineData(CheckPlayer.Human, 0, 10, 10)]
    [InlineData(CheckPlayer.Human, 1, 10, 8)]
    [InlineData(CheckPlayer.Human, 2, 3, 3)]
    [InlineData(CheckPlayer.Human, 2, 12, 10)]
    [InlineData(CheckPlayer.Casual, 0, 10, 10)]
    [InlineData(CheckPlayer.Casual, 4, 10, 3)]
    [InlineData(CheckPlayer.Casual, 4, 4, 2)]
    public void Tries_to_win_are_all_on_the_first_day_and_a_share_after(CheckPlayer player, int day, int tries, int needed)
    {
        Assert.Equal(needed, LevelVerdict.WinsNeeded(player, day, tries));
    }

    /// <summary>
    /// Portrait's share is applied to landscape's tries and one win is forgiven. With portrait at 6
    /// of 6, landscape should win 4 of 4: 3 will do, 2 is short. When portrait wins nothing,
    /// landscape owes nothing.
    /// </summary>
    [Theory]
    // landscape wins/tries, portrait wins/tries: whether landscape is short beyond one try.
    [InlineData(4, 4, 6, 6, false)]
    [InlineData(3, 4, 6, 6, false)]
    [InlineData(2, 4, 6, 6, true)]
    [InlineData(5, 5, 2, 5, false)]
    [InlineData(0, 4, 0, 6, false)]
    public void Landscape_windows_may_win_one_try_fewer_than_portrait_ones_would(int lw, int lt, int pw, int pt, bool shortOf)
    {
        Assert.Equal(shortOf, LevelVerdict.LandscapeShort(new PlayerTally(lw, lt), new PlayerTally(pw, pt)));
    }

    /// <summary>
    /// Each row gives the casual shares by day, the index of the last day and the expected
    /// complaints. A rise from 90 % to 94 % is let pass, one from 80 % to 90 % is not. Days are
    /// indexed from 0 but named from 1, so index 2 reads as day 3. The final row stops at index 1,
    /// before the last day, so its 95 % is not held to the closing range of 40 % to 70 %.
    /// </summary>
    public static TheoryData<double[], int, string[]> Curves => new()
    {
        { [1.0, 0.9, 0.8, 0.7, 0.55], 4, [] },
        { [1.0, 0.9, 0.94, 0.7, 0.55], 4, [] },
        { [1.0, 0.8, 0.9, 0.7, 0.55], 4, ["day 3's casual 90 % is above day 2's 80 %"] },
        { [1.0, 0.9, 0.8, 0.7, 0.3], 4, ["the last day's casual 30 % is outside 40 % to 70 %"] },
        { [1.0, 0.9, 0.8, 0.8, 0.8], 4, ["the last day's casual 80 % is outside 40 % to 70 %"] },
        { [1.0, 0.95], 4, [] },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void The_days_casual_shares_fall_day_by_day_to_a_last_day_a_casual_player_retries(double[] shares, int lastDay, string[] wrong)
    {
        Assert.Equal(wrong, LevelCheck.CurveProblems(shares.Select((s, d) => (d, s)).ToList(), lastDay));
    }

    /// <summary>
    /// The path with a space in it must survive the one-line form, and a missing path must come
    /// back as null, not as empty text.
    /// </summary>
    [Theory]
    [InlineData(CheckPlayer.Casual, AutoplayDecider.Greedy, null)]
    [InlineData(CheckPlayer.Normal, AutoplayDecider.Planner, "/tmp/my levels/Edited.level.json")]
    public void A_try_order_goes_to_a_worker_and_back_as_one_line(CheckPlayer player, AutoplayDecider decider, string? path)
    {
        var order = new TryOrder(7, new LevelPosition(2, 3), player, 205, 1920, 1080, decider, path);

        Assert.Equal(order, TryOrder.Parse(order.ToLine()));
    }
}
