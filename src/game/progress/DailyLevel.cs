using System.Globalization;
using Drillway.Level.Make;

namespace Drillway.Progress;

/// <summary>
/// The day's made level: everything about it comes from the date alone, so every player gets the same
/// level on the same date (the proof that picks its seed is repeatable too). It grows harder through
/// the week, from <see cref="MondayDifficulty"/> on Monday to three steps short of the hardest on Sunday.
/// </summary>
public static class DailyLevel
{
    public const int MondayDifficulty = 2;

    /// <summary>The slot of <paramref name="date"/>'s level, wearing one of the first <paramref name="lookDays"/> days' looks.</summary>
    public static MadeSlot For(DateOnly date, int lookDays)
    {
        int weekday = ((int)date.DayOfWeek + 6) % 7;
        int seed = (date.Year * 100 + date.Month) * 100 + date.Day;
        int look = 1 + date.DayNumber % Math.Max(1, lookDays);
        return new MadeSlot(MadeLevelSupply.LastingPrefix + seed.ToString(CultureInfo.InvariantCulture), MondayDifficulty + weekday, look, seed, Lasting: true);
    }

    /// <summary>The date as the menu writes it ("29 DEC").</summary>
    public static string Title(DateOnly date) => date.ToString("d MMM", CultureInfo.InvariantCulture).ToUpperInvariant();
}
