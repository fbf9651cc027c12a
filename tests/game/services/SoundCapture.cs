using System.Runtime.InteropServices;
using Drillway.Platform.Audio;

namespace Drillway.Tests.Services;

/// <summary>A finished capture read back: the stereo samples, the cues, and the checks a listener would make on them.</summary>
internal sealed class SoundCapture(float[] stereo, IReadOnlyList<PlayedSound> cues)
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

    /// <summary>Closes the capture and reads its file (32-bit float stereo after the 58-byte header).</summary>
    public static SoundCapture Finish(AudioCapture capture)
    {
        IReadOnlyList<PlayedSound> cues = [.. capture.Played];
        capture.Dispose();
        byte[] wav = File.ReadAllBytes(capture.Path);
        return new SoundCapture(MemoryMarshal.Cast<byte, float>(wav.AsSpan(58)).ToArray(), cues);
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
        cues.Where(c => !Cues.Any(o => o != c && o.Bus != AudioBus.Music && o.Frame < c.Frame && c.Frame - o.Frame < Window * Hop));

    /// <summary>Asserts the whole capture is finite, peaks at or under -1 dBFS and never sits at full scale.</summary>
    public void AssertClean()
    {
        Assert.All(Stereo, s => Assert.True(float.IsFinite(s)));
        Assert.True(PeakDb <= -1.0, $"peak {PeakDb:0.00} dBFS");
        Assert.Equal(0, LongestClippedRun);
    }
}
