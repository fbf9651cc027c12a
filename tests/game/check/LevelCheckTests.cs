using Drillway.Check;

namespace Drillway.Tests.Check;

/// <summary>The level check run on the shipped levels, with fewer tries than the command makes.</summary>
public sealed class LevelCheckTests
{
    [Fact]
    public void The_check_plays_every_shipped_level_and_the_built_in_player_wins_each()
    {
        var table = new StringWriter();
        var progress = new StringWriter();

        // Half the processors: the other test assemblies run beside this one, and each worker more
        // pays its own start-up (compiling, sounds, icons) for a few tries.
        LevelCheck.Run(new CheckOptions(HumanTries: 3, NormalTries: 1, Jobs: Math.Max(2, Environment.ProcessorCount / 2)), table, progress);

        string[] lines = table.ToString().TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Equal(LevelCheck.Columns, lines[0].Split('\t'));
        string[][] rows = lines[1..^1].Select(l => l.Split('\t')).ToArray();
        int column(string name) => Array.IndexOf(LevelCheck.Columns, name);
        Assert.NotEmpty(rows);
        Assert.All(rows, row =>
        {
            Assert.Equal(LevelCheck.Columns.Length, row.Length);
            Assert.True(row[column("wins")] == "1/1", $"{row[0]} was not won by the built-in player: {row[column("losses")]}");
            Assert.EndsWith("/3", row[column("human_wins")]);
            Assert.Equal("0", row[column("problems")]);
            Assert.True(float.Parse(row[column("seconds")], System.Globalization.CultureInfo.InvariantCulture) > 10f);
        });
        int days = rows.Select(r => r[column("day")]).Distinct().Count();
        Assert.Matches($"^levels: {rows.Length}, days: {days}, won: \\d+$", lines[^1]);
        Assert.Contains("human 506x901", progress.ToString());
        Assert.Contains("human 1600x900", progress.ToString());
    }

    [Theory]
    [InlineData(0, 10, 10)]
    [InlineData(1, 10, 8)]
    [InlineData(2, 3, 3)]
    [InlineData(2, 12, 10)]
    public void Human_tries_to_win_are_all_of_them_on_the_first_day_and_most_after(int day, int tries, int needed)
    {
        Assert.Equal(needed, LevelCheck.HumanWinsNeeded(day, tries));
    }
}
