namespace Drillway.Platform.Audio;

/// <summary>
/// Loudness as broadcast meters read it (K-weighted mean square, in LUFS; 1 LU = 1 dB): the
/// K-weighting is a high shelf of about +4 dB above 1.5 kHz and a high-pass near 38 Hz, designed
/// for any sample rate. Momentary loudness is read over 400 ms windows every 100 ms, short-term
/// over 3 s. A sound shorter than a window is read with silence after it.
/// </summary>
public static class Loudness
{
    /// <summary>Loudness of a signal whose weighted mean square is 0.</summary>
    public const float Silence = -120f;

    public const float MomentarySeconds = 0.4f;

    public const float ShortTermSeconds = 3f;

    /// <summary>The loudest window of <paramref name="windowSeconds"/> of a mono clip, read every 100 ms.</summary>
    public static float MaxOver(AudioClip clip, float windowSeconds = MomentarySeconds)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return MaxOver([Weighted(clip.Samples, clip.SampleRate)], clip.SampleRate, windowSeconds);
    }

    /// <summary>Integrated loudness of a mono clip (as heard at the centre, the same power on both sides).</summary>
    public static float Integrated(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Integrated([Weighted(clip.Samples, clip.SampleRate)], clip.SampleRate);
    }

    /// <summary>Per-window loudness of interleaved stereo, read every <paramref name="hopSeconds"/>.</summary>
    public static float[] Windows(ReadOnlySpan<float> stereo, int rate, float windowSeconds, float hopSeconds = 0.1f)
    {
        float[][] channels = Split(stereo, rate);
        return Windows(channels, rate, windowSeconds, hopSeconds);
    }

    /// <summary>The loudest window of interleaved stereo.</summary>
    public static float MaxOver(ReadOnlySpan<float> stereo, int rate, float windowSeconds) =>
        MaxOver(Split(stereo, rate), rate, windowSeconds);

    /// <summary>Integrated loudness of interleaved stereo: 400 ms blocks at 75 % overlap, gated at -70 LUFS and 10 LU under the mean.</summary>
    public static float Integrated(ReadOnlySpan<float> stereo, int rate) => Integrated(Split(stereo, rate), rate);

    /// <summary>
    /// The true peak of interleaved stereo in dBTP: the largest magnitude of the signal oversampled
    /// four times by a windowed-sinc interpolator, so peaks between samples are seen (they reach a
    /// converter's output, not the samples). Reads a little low, by up to about half a decibel.
    /// </summary>
    public static float TruePeakDecibels(ReadOnlySpan<float> stereo)
    {
        const int Phases = 4;
        const int TapsPerPhase = 12;
        const int Taps = Phases * TapsPerPhase;
        Span<double> h = stackalloc double[Taps];
        for (int i = 0; i < Taps; i++)
        {
            double t = (i - (Taps - 1) / 2.0) / Phases;
            double sinc = Math.Abs(t) < 1e-12 ? 1.0 : Math.Sin(Math.PI * t) / (Math.PI * t);
            double window = 0.5 - 0.5 * Math.Cos(2 * Math.PI * (i + 0.5) / Taps);
            h[i] = sinc * window;
        }
        int frames = stereo.Length / 2;
        double max = 0;
        for (int c = 0; c < 2; c++)
        {
            for (int i = 0; i < frames; i++)
            {
                max = Math.Max(max, Math.Abs(stereo[2 * i + c]));
                for (int p = 0; p < Phases; p++)
                {
                    double sum = 0;
                    for (int k = p; k < Taps; k += Phases)
                    {
                        int at = i - k / Phases + TapsPerPhase / 2;
                        if ((uint)at < (uint)frames)
                        {
                            sum += h[k] * stereo[2 * at + c];
                        }
                    }
                    max = Math.Max(max, Math.Abs(sum));
                }
            }
        }
        return max <= 1e-12 ? Silence : (float)(20 * Math.Log10(max));
    }

    private static float Integrated(float[][] weighted, int rate)
    {
        float[] blocks = Windows(weighted, rate, MomentarySeconds, MomentarySeconds / 4f);
        double power = MeanPower(blocks, -70f);
        if (power <= 0)
        {
            return Silence;
        }
        float relative = Lufs(power) - 10f;
        power = MeanPower(blocks, Math.Max(-70f, relative));
        return power <= 0 ? Silence : Lufs(power);
    }

    private static double MeanPower(float[] blocks, float gate)
    {
        double sum = 0;
        int n = 0;
        foreach (float b in blocks)
        {
            if (b > gate)
            {
                sum += Math.Pow(10, (b + 0.691) / 10);
                n++;
            }
        }
        return n == 0 ? 0 : sum / n;
    }

    private static float[][] Split(ReadOnlySpan<float> stereo, int rate)
    {
        int frames = stereo.Length / 2;
        var l = new float[frames];
        var r = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            l[i] = stereo[2 * i];
            r[i] = stereo[2 * i + 1];
        }
        return [Weighted(l, rate), Weighted(r, rate)];
    }

    private static float MaxOver(float[][] weighted, int rate, float windowSeconds)
    {
        float max = Silence;
        foreach (float w in Windows(weighted, rate, windowSeconds, 0.1f))
        {
            max = MathF.Max(max, w);
        }
        return max;
    }

    private static float[] Windows(float[][] weighted, int rate, float windowSeconds, float hopSeconds)
    {
        int window = Math.Max(1, (int)(windowSeconds * rate));
        int hop = Math.Max(1, (int)(hopSeconds * rate));
        int length = weighted[0].Length;
        // At least one window, padded with silence, so a short sound still has a reading.
        int count = length <= window ? 1 : 1 + (length - window + hop - 1) / hop;
        var result = new float[count];
        for (int w = 0; w < count; w++)
        {
            int start = w * hop;
            int end = Math.Min(length, start + window);
            double sum = 0;
            foreach (float[] channel in weighted)
            {
                for (int i = start; i < end; i++)
                {
                    sum += channel[i] * (double)channel[i];
                }
            }
            result[w] = Lufs(sum / window);
        }
        return result;
    }

    private static float Lufs(double meanSquare) => meanSquare <= 1e-12 ? Silence : (float)(-0.691 + 10 * Math.Log10(meanSquare));

    /// <summary>The K-weighted copy of one channel.</summary>
    public static float[] Weighted(ReadOnlySpan<float> samples, int rate)
    {
        // The head-model shelf, then the low cut; constants of the standard's analog design.
        double k = Math.Tan(Math.PI * 1681.974450955533 / rate);
        double q = 0.7071752369554196;
        double vh = Math.Pow(10, 3.999843853973347 / 20);
        double vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var shelf = new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        k = Math.Tan(Math.PI * 38.13547087602444 / rate);
        q = 0.5003270373238773;
        a0 = 1 + k / q + k * k;
        var lowCut = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        var result = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            result[i] = (float)lowCut.Next(shelf.Next(samples[i]));
        }
        return result;
    }

    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _x1;
        private double _x2;
        private double _y1;
        private double _y2;

        public double Next(double x)
        {
            double y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
