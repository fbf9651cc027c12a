using System.Globalization;

namespace Drillway.Progress;

/// <summary>
/// The player's best money on each day's level, kept in the record for the last <see cref="DaysKept"/>
/// days as texts "yyyy-MM-dd money" (the record's lists are of texts, read leniently like its other fields).
/// </summary>
public static class DailyScores
{
    public const int DaysKept = 30;

    private const string DateFormat = "yyyy-MM-dd";

    /// <summary>The best money on <paramref name="date"/>'s level, or null when it was never won.</summary>
    public static int? Best(List<string>? scores, DateOnly date) =>
        (scores ?? []).Select(Parse).Where(s => s is { } v && v.Date == date).Select(s => (int?)s!.Value.Money).Max();

    /// <summary>Keeps <paramref name="money"/> when it beats the day's best, and drops the days older than the kept ones.</summary>
    public static void Record(List<string> scores, DateOnly date, int money, DateOnly today)
    {
        ArgumentNullException.ThrowIfNull(scores);
        int best = Math.Max(Best(scores, date) ?? 0, Math.Max(0, money));
        scores.RemoveAll(s => Parse(s) is not { } v || v.Date == date);
        scores.Add(Text(date, best));
        Prune(scores, today);
    }

    /// <summary>Drops the days older than the kept ones.</summary>
    public static void Prune(List<string> scores, DateOnly today)
    {
        ArgumentNullException.ThrowIfNull(scores);
        scores.RemoveAll(s => Parse(s) is { } v && v.Date.DayNumber <= today.DayNumber - DaysKept);
        scores.Sort(StringComparer.Ordinal);
    }

    /// <summary>The entries that are not "date money" with a money of 0 or more, which a damaged record may hold.</summary>
    public static List<string> Unreadable(List<string>? scores) => (scores ?? []).Where(s => Parse(s) is null).ToList();

    public static (DateOnly Date, int Money)? Parse(string? entry)
    {
        string[] parts = (entry ?? "").Split(' ');
        return parts.Length == 2
            && DateOnly.TryParseExact(parts[0], DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly date)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int money)
            ? (date, money)
            : null;
    }

    private static string Text(DateOnly date, int money) => date.ToString(DateFormat, CultureInfo.InvariantCulture) + " " + money.ToString(CultureInfo.InvariantCulture);
}
