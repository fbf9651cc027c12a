using System.Runtime.InteropServices;
using Drillway.Platform.Audio;

namespace Drillway.Tests.Services;

/// <summary>A finished capture read back: the stereo samples, the cues, and the checks a listener would make on them.</summary>
public sealed class SoundCapture(float[] stereo, IReadOnlyList<PlayedSound> cues)
{
    public const int Rate = AudioModule.OutputRate;

    /// <summary>Frames per step of the energy envelope: 5 ms.</summary>
    public const int Hop = Rate / 200;

    /// <summary>Steps of the envelope in the 50 ms a sound has to stand out in.</summary>
    private const int Window = 10;

    private double[]? _power;

    public float[] Stereo { get; } = stereo;

    public IReadOnlyList<PlayedSound> Cues { get; } = cues;

    public double Seconds => Stereo.Length / 2 / (double)Rate;

    /// <summary>Closes the capture and reads its file (32-bit float stereo after the 58-byte header), and its stems if it has them.</summary>
    public static SoundCapture Finish(AudioCapture capture)
    {
        IReadOnlyList<PlayedSound> cues = [.. capture.Played];
        capture.Dispose();
        var sound = new SoundCapture(ReadWav(capture.Path), cues);
        if (capture.HasStems)
        {
            foreach (AudioBus bus in (AudioBus[])[AudioBus.Effects, AudioBus.Loop, AudioBus.Music])
            {
                sound._stems[bus] = ReadWav(capture.StemPath(bus));
            }
        }
        return sound;
    }

    private static float[] ReadWav(string path) => MemoryMarshal.Cast<byte, float>(File.ReadAllBytes(path).AsSpan(58)).ToArray();

    private readonly Dictionary<AudioBus, float[]> _stems = [];

    /// <summary>One bus on its own, before the master and the limiter (captures with stems only).</summary>
    public float[] Stem(AudioBus bus) => _stems[bus];

    /// <summary>The longest stretch in which both sides stay under -80 dBFS: dead air. Where it starts and how long it lasts, in seconds.</summary>
    public (double At, double Seconds) LongestSilence()
    {
        const float Quiet = 1e-4f;
        int longest = 0;
        int longestEnd = 0;
        int run = 0;
        int frames = Stereo.Length / 2;
        for (int i = 0; i < frames; i++)
        {
            run = MathF.Abs(Stereo[2 * i]) < Quiet && MathF.Abs(Stereo[2 * i + 1]) < Quiet ? run + 1 : 0;
            if (run > longest)
            {
                longest = run;
                longestEnd = i + 1;
            }
        }
        return ((longestEnd - longest) / (double)Rate, longest / (double)Rate);
    }

    /// <summary>Pairs of cues of one sound (its takes counted together) that start less than <paramref name="seconds"/> apart: one event heard twice.</summary>
    public List<string> Doubled(double seconds)
    {
        var found = new List<string>();
        var last = new Dictionary<string, PlayedSound>();
        foreach (PlayedSound cue in Cues.Where(c => c.Bus != AudioBus.Music))
        {
            string family = Drillway.Services.Sounds.SoundMix.FamilyOf(cue.Clip);
            if (last.TryGetValue(family, out PlayedSound before) && cue.Frame - before.Frame < seconds * Rate)
            {
                found.Add($"{before.Clip} at {before.Frame / (double)Rate:0.000} s and {cue.Clip} {(cue.Frame - before.Frame) * 1000.0 / Rate:0} ms later");
            }
            last[family] = cue;
        }
        return found;
    }

    /// <summary>
    /// How alike two stretches of a signal are: the largest normalized correlation of the mono sums of
    /// <paramref name="seconds"/> from each start, over offsets within a millisecond (1: the same sound).
    /// </summary>
    public static double Likeness(float[] stereo, long a, long b, double seconds)
    {
        int length = (int)(seconds * Rate);
        long frames = stereo.Length / 2;
        double best = 0;
        for (int lag = -Rate / 1000; lag <= Rate / 1000; lag += 4)
        {
            double ab = 0, aa = 0, bb = 0;
            for (int i = 0; i < length; i++)
            {
                long ia = a + i;
                long ib = b + i + lag;
                if (ia >= frames || ib < 0 || ib >= frames)
                {
                    continue;
                }
                double x = stereo[2 * ia] + stereo[2 * ia + 1];
                double y = stereo[2 * ib] + stereo[2 * ib + 1];
                ab += x * y;
                aa += x * x;
                bb += y * y;
            }
            if (aa > 0 && bb > 0)
            {
                best = Math.Max(best, ab / Math.Sqrt(aa * bb));
            }
        }
        return best;
    }

    public float Peak => Stereo.Max(MathF.Abs);

    public double PeakDb => 20 * Math.Log10(Math.Max(Peak, 1e-12f));

    /// <summary>The longest run of samples (either channel) at or past full scale after a first one: hard clipping.</summary>
    public int LongestClippedRun
    {
        get
        {
            int longest = 0;
            for (int i = 2, run = 0; i < Stereo.Length; i++)
            {
                run = MathF.Abs(Stereo[i]) >= 0.999f ? run + 1 : 0;
                longest = Math.Max(longest, run);
            }
            return longest;
        }
    }

    /// <summary>Mean power of both channels in each 5 ms step.</summary>
    public double[] Power => _power ??= Envelope(Stereo);

    public static double[] Envelope(float[] stereo)
    {
        var power = new double[stereo.Length / 2 / Hop];
        for (int k = 0; k < power.Length; k++)
        {
            double sum = 0;
            for (int i = k * Hop * 2; i < (k + 1) * Hop * 2; i++)
            {
                sum += stereo[i] * (double)stereo[i];
            }
            power[k] = sum / Hop;
        }
        return power;
    }

    public static double Db(double ratio) => 10 * Math.Log10(Math.Max(ratio, 1e-12));

    /// <summary>How far the loudest 5 ms of the 50 ms from the cue rises over the mean of the 50 ms before it, in decibels.</summary>
    public double Rise(PlayedSound cue)
    {
        double[] power = Power;
        int k = (int)(cue.Frame / Hop);
        double before = power.Skip(Math.Max(0, k - Window)).Take(Math.Min(Window, k)).DefaultIfEmpty(0).Average();
        double after = power.Skip(k).Take(Window).DefaultIfEmpty(0).Max();
        return Db(after / Math.Max(before, 1e-10));
    }

    /// <summary>One line per cue that rises less than <paramref name="minimum"/> decibels within 50 ms; empty when every one stands out.</summary>
    public List<string> Unheard(IEnumerable<PlayedSound> cues, double minimum = 1.0) =>
        [.. cues.Where(c => Rise(c) < minimum).Select(c => $"{c.Clip} at {c.Frame / (double)Rate:0.000} s rises {Rise(c):0.0} dB")];

    /// <summary>The cues no other cue starts shortly before: a sound right on another's onset is heard as one with it.</summary>
    public IEnumerable<PlayedSound> Unmasked(IEnumerable<PlayedSound> cues) =>
        // A cue whose 50 ms run past the end of the capture cannot be read either: it is left out too.
        cues.Where(c => !Cues.Any(o => o != c && o.Bus != AudioBus.Music && o.Frame < c.Frame && c.Frame - o.Frame < Window * Hop)
            && c.Frame / Hop + Window <= Power.Length);

    /// <summary>Asserts the whole capture is finite, peaks at or under -1 dBFS and never sits at full scale.</summary>
    public void AssertClean()
    {
        Assert.All(Stereo, s => Assert.True(float.IsFinite(s)));
        Assert.True(PeakDb <= -1.0, $"peak {PeakDb:0.00} dBFS");
        Assert.Equal(0, LongestClippedRun);
    }
}
