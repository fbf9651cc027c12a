using System.Globalization;

namespace Drillway.Platform.Hosting;

/// <summary>Frame times of a run, in milliseconds: count, median, 95th percentile and maximum.</summary>
public sealed class FrameStats
{
    private readonly List<double> _ms = new(4096);

    public int Count => _ms.Count;

    public IReadOnlyList<double> Samples => _ms;

    public void Add(double ms) => _ms.Add(ms);

    public void Clear() => _ms.Clear();

    /// <summary>The value below which <paramref name="share"/> of the frames lie (nearest rank); 0 with no frames.</summary>
    public double Percentile(double share)
    {
        if (_ms.Count == 0)
        {
            return 0;
        }
        double[] sorted = [.. _ms];
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(Math.Clamp(share, 0, 1) * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public double Median => Percentile(0.5);

    public double Max => _ms.Count == 0 ? 0 : _ms.Max();

    /// <summary><c>label: frames N, median_ms X, p95_ms Y, max_ms Z</c>, with a dot for the decimal point.</summary>
    public string Line(string label) => string.Create(CultureInfo.InvariantCulture,
        $"{label}: frames {Count}, median_ms {Median:0.00}, p95_ms {Percentile(0.95):0.00}, max_ms {Max:0.00}");

    /// <summary>
    /// The run's report: these frame times (start to start, the pacing wait included), then
    /// <paramref name="work"/>'s median and 95th percentile (the same frames without the wait), the
    /// quality ladder's step and the 3D view's render scale.
    /// </summary>
    public string Report(string label, FrameStats work, int step, float scale) => string.Create(CultureInfo.InvariantCulture,
        $"{Line(label)}, work_median_ms {work.Median:0.00}, work_p95_ms {work.Percentile(0.95):0.00}, step {step}, scale {scale:0.00}");
}
