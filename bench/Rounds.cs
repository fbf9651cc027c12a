using System.Globalization;

namespace Drillway.Bench;

/// <summary>Summaries of a figure measured once per round.</summary>
public static class Rounds
{
    /// <summary>The middle value (the upper one of an even count).</summary>
    public static double Median(IReadOnlyCollection<double> values)
    {
        double[] sorted = [.. values.Order()];
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }

    /// <summary>Every round's value in the order measured, for the spread.</summary>
    public static string Spread(IEnumerable<double> values)
        => string.Join(" ", values.Select(v => v.ToString("0.00", CultureInfo.InvariantCulture)));
}
