namespace Drillway.Level.Make;

/// <summary>Made levels with the campaign's looks: the day a difficulty wears unless told, and the file's text.</summary>
internal static class MadeLevels
{
    public static string LevelsFolder => Path.Combine(GameContent.Root, "levels");

    /// <summary>The campaign's days that have a look for made levels to wear.</summary>
    public static int LookDays()
    {
        int days = 0;
        while (MadeLook.OfDay(days + 1, LevelsFolder) is not null)
        {
            days++;
        }
        return days;
    }

    /// <summary>
    /// The made level of <paramref name="request"/>; a look day of 0 is the difficulty's own day
    /// (the gentlest on day 1, the hardest on the last). Null with the reason when that day has no look.
    /// </summary>
    public static string? Make(MakeRequest request, out MakeRequest made, out string? problem)
    {
        int days = LookDays();
        int day = request.LookDay > 0 ? request.LookDay : OwnLookDay(request.Difficulty, days);
        made = request with { LookDay = day };
        if (MadeLook.OfDay(day, LevelsFolder) is not { } look)
        {
            problem = days == 0 ? "no campaign level gives a look (levels/Day1_Level1.level.json is missing)" : $"--look {day}: the campaign has looks for days 1 to {days}";
            return null;
        }
        problem = null;
        return LevelMaker.Make(made, look);
    }

    /// <summary>The day whose look a difficulty wears unless told, of <paramref name="days"/> looks: the gentlest day 1's, the hardest the last day's.</summary>
    public static int OwnLookDay(int difficulty, int days) =>
        1 + (difficulty - LevelMaker.EasiestDifficulty) * Math.Max(days, 1) / (LevelMaker.HardestDifficulty - LevelMaker.EasiestDifficulty + 1);

    /// <summary>--make-level: the level on <paramref name="output"/>, or one line on <paramref name="error"/> and exit 2.</summary>
    public static int WriteOne(MakeRequest request, TextWriter output, TextWriter error)
    {
        if (Make(request, out _, out string? problem) is not { } text)
        {
            error.WriteLine("drillway: " + problem);
            return CommandLine.BadUsage;
        }
        output.Write(text);
        return 0;
    }
}
