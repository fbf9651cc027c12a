/*
 * Checks Synth, the recipe registry and the Loudness meter against values worked out by hand. The
 * synth tests build short clips and look at their samples, and the registry test counts how often
 * a recipe runs. The loudness tests fill interleaved stereo buffers with sines of known level and
 * compare the readings in decibels.
 */
using Drillway.Platform.Audio;
using Drillway.Platform.Content;

namespace Drillway.Platform.Tests.Audio;

public sealed class SynthTests
{
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.63f)]
    [InlineData("C#4", 277.18f)]
    [InlineData("Eb3", 155.56f)]
    public void Note_names_give_their_frequencies(string note, float hz) => Assert.Equal(hz, Synth.Hz(note), 1);

    /// <summary>
    /// One case for each way to fail: a letter that is no note, a note without its octave, and no
    /// text at all.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("")]
    public void Bad_note_names_are_refused(string note) => Assert.Throws<FormatException>(() => Synth.Hz(note));

    [Fact]
    public void A_loop_needs_sound_written_past_its_end_for_the_blend()
    {
        // One second of synth leaves nothing beyond a one-second loop, while a 0.1 blend would
        // need sound up to 1.1.
        var synth = new Synth(1f, "short");
        Assert.Throws<ArgumentException>(() => synth.Loop("short", 1f, 0.1f));
    }

    [Fact]
    public void A_repeating_loop_carries_what_rings_past_its_end_onto_its_start()
    {
        // A note struck just before the end rings on into the next time round.
        AudioClip clip = new Synth(1.5f, "ring").Tone(0.9f, 0.5f, 440f, Wave.Sine, 0.5f, Envelope.Pluck(0.2f)).RepeatingLoop("ring", 1f);
        Assert.Equal(44100, clip.Samples.Length);
        // These 2205 samples are the first 0.05 s. The only note starts at 0.9 s and ends at 1.4
        // s, so sound here can only be the part past 1 s, added back at the start.
        float head = clip.Samples.Take(2205).Max(MathF.Abs);
        Assert.True(head > 0.1f, $"the ringing tail at the start is {head}");
    }

    [Fact]
    public void Recipes_are_made_once_and_shared_through_the_asset_registry_by_name()
    {
        // Captured by the recipe below, so it counts real runs: the first Get makes the clip, and
        // the second lookup must not raise it.
        int made = 0;
        SoundRecipes.Add("test-beep", n =>
        {
            made++;
            return new Synth(0.1f, n).Tone(0f, 0.1f, 880f).OneShot(n);
        });
        AudioClip beep = Assets.Get<AudioClip>("test-beep");
        Assert.Same(beep, SoundRecipes.Get("test-beep"));
        Assert.Equal(1, made);
        Assert.Contains("test-beep", SoundRecipes.Names);
        Assert.False(Assets.TryGet("no-such-sound", out AudioClip _));
    }

    [Fact]
    public void Loudness_reads_a_reference_tone_as_the_standard_does()
    {
        // 1 kHz at -23 dBFS in both channels reads -23 LUFS; one channel at 0 dBFS reads -3 LUFS.
        const int rate = 48000;
        float amplitude = MathF.Pow(10f, -23f / 20f);
        // Two seconds of interleaved stereo: rate * 2 frames of two floats each, with frame i at 2
        // * i and 2 * i + 1.
        var both = new float[rate * 4];
        var left = new float[rate * 4];
        for (int i = 0; i < rate * 2; i++)
        {
            float s = MathF.Sin(2f * MathF.PI * 1000f * i / rate);
            both[2 * i] = both[2 * i + 1] = amplitude * s;
            left[2 * i] = s;
        }
        // A sine's mean square lies 3.01 dB under its peak level, and adding two equal channels
        // gives 3.01 dB back, hence -23. The left channel alone gets nothing back, hence -3.01.
        Assert.Equal(-23f, Loudness.Integrated(both, rate), 0.1f);
        Assert.Equal(-3.01f, Loudness.Integrated(left, rate), 0.1f);
    }

    [Theory]
    // A tone well under the rate: its samples reach its peak. A quarter of the rate, sampled 45 degrees
    // off its crests: the samples read 3 dB under the wave's true peak.
    [InlineData(997.0, 0.0, -6.0)]
    [InlineData(12000.0, 45.0, -6.0)]
    public void True_peak_reads_the_wave_between_the_samples(double hz, double phaseDegrees, double peakDb)
    {
        const int rate = 48000;
        double amplitude = Math.Pow(10, peakDb / 20);
        var stereo = new float[rate];
        for (int i = 0; i < rate / 2; i++)
        {
            stereo[2 * i] = stereo[2 * i + 1] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / rate + phaseDegrees * Math.PI / 180));
        }
        // At -6 dB the amplitude is about 0.501, but the 12 kHz samples reach only 0.354, about -9
        // dB. A meter that looked at samples alone would miss the 0.2 tolerance by far.
        Assert.Equal(peakDb, Loudness.TruePeakDecibels(stereo), 0.2);
        Assert.Equal(Loudness.Silence, Loudness.TruePeakDecibels(new float[64]));
    }
}
