/*
 * Checks the sounds that SoundRecipes makes, splitting its names by the "drill-" prefix into
 * one-shots, which must begin and end at silence, and loops, which must run round without a jump.
 * Make builds a clip by name, and Peak and TypicalLargeStep reduce its samples to the figures that
 * are compared. The remaining tests cover sharing through Assets, note names and a loop's need for
 * spare sound.
 */
using Drillway.Platform.Audio;
using Drillway.Platform.Content;

namespace Drillway.Platform.Tests.Audio;

public sealed class SoundRecipeTests
{
    public static TheoryData<string> OneShots() => [.. SoundRecipes.Names.Where(n => !n.StartsWith("drill-", StringComparison.Ordinal))];

    /// <summary>
    /// A new recipe whose name begins with "drill-" is held to the loop rules without further work;
    /// any other name lands in OneShots.
    /// </summary>
    public static TheoryData<string> Loops() => [.. SoundRecipes.Names.Where(n => n.StartsWith("drill-", StringComparison.Ordinal))];

    private static AudioClip Make(string name) => SoundRecipes.TryMake(name) ?? throw new KeyNotFoundException(name);

    private static float Peak(float[] s) => s.Max(MathF.Abs);

    /// <summary>The size of the largest steps between neighbouring samples inside the clip (99th percentile).</summary>
    private static float TypicalLargeStep(float[] s)
    {
        float[] steps = [.. Enumerable.Range(1, s.Length - 1).Select(i => MathF.Abs(s[i] - s[i - 1])).Order()];
        // The steps are sorted, so 44100 samples give 44099 steps and index 43658, which leaves
        // the 440 largest out and keeps a lone click from setting the limit. Needs at least two
        // samples.
        return steps[(int)(steps.Length * 0.99)];
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_are_audible_short_unclipped_and_start_and_end_at_silence(string name)
    {
        AudioClip clip = Make(name);
        Assert.Equal(name, clip.Name);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        Assert.InRange(Peak(clip.Samples), 0.3f, 0.95f);
        Assert.InRange(clip.Length, 0.03f, 2f);
        Assert.True(MathF.Abs(clip.Samples[0]) < 1e-3f, "starts at silence");
        Assert.True(MathF.Abs(clip.Samples[^1]) < 1e-3f, "ends at silence");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Drill_loops_run_from_their_end_into_their_start_without_a_jump(string name)
    {
        float[] s = Make(name).Samples;
        Assert.InRange(Peak(s), 0.3f, 0.95f);
        // Played round, the last sample is followed by the first, and TypicalLargeStep does not
        // include that pair.
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= TypicalLargeStep(s), $"seam step {seam} is larger than the clip's own large steps {TypicalLargeStep(s)}");
        // Loudness holds through the seam: no dip or swell where the ends were blended.
        float Rms(int from, int count) => MathF.Sqrt(s.Skip(from).Take(count).Average(x => x * x));
        float edge = Rms(0, 4410);
        float middle = Rms(s.Length / 2, 4410);
        Assert.InRange(edge / middle, 0.7f, 1.4f);
    }

    [Fact]
    public void Recipes_are_distinct_and_the_same_in_every_run()
    {
        var clips = SoundRecipes.Names.ToDictionary(n => n, Make);
        foreach ((string a, AudioClip ca) in clips)
        {
            foreach ((string b, AudioClip cb) in clips)
            {
                // Ordinal order takes each pair of names once and skips a clip against itself.
                if (string.CompareOrdinal(a, b) < 0)
                {
                    Assert.False(ca.Samples.AsSpan().SequenceEqual(cb.Samples), $"'{a}' and '{b}' are the same sound");
                }
            }
        }
        Assert.Equal(Make("drill-stone").Samples, Make("drill-stone").Samples);
    }

    [Fact]
    public void Recipes_are_shared_through_the_asset_registry_by_name()
    {
        SoundRecipes.Install();
        // A second install must neither throw nor stop "coin" from resolving to one shared
        // instance.
        SoundRecipes.Install();
        AudioClip coin = Assets.Get<AudioClip>("coin");
        Assert.Same(coin, Assets.Get<AudioClip>("coin"));
        Assert.False(Assets.TryGet("no-such-sound", out AudioClip _));
    }

    /// <summary>
    /// The last argument of Assert.Equal is a number of decimals: 261.63 and the computed frequency
    /// are both rounded to 261.6 before they are compared.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.63f)]
    [InlineData("C#4", 277.18f)]
    [InlineData("Eb3", 155.56f)]
    public void Note_names_give_their_frequencies(string note, float hz) => Assert.Equal(hz, Synth.Hz(note), 1);

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("")]
    public void Bad_note_names_are_refused(string note) => Assert.Throws<FormatException>(() => Synth.Hz(note));

    [Fact]
    public void A_loop_needs_sound_written_past_its_end_for_the_blend()
    {
        var synth = new Synth(1f, "short");
        Assert.Throws<ArgumentException>(() => synth.Loop("short", 1f, 0.1f));
    }
}
