/*
 * Checks generated sounds by their samples: peak, length, silence at the ends, loop seams,
 * loudness against one another, and likeness between takes or stretches. Theory rows are built
 * from the recipe lists by role, so a recipe added there is picked up without an edit here. The
 * static constructor installs SoundMix before those lists are read, even when the test runner only
 * collects rows. Tests fetch clips through Made, which shares one instance per name, so a test
 * must not write to Samples. Likeness supplies the correlation that the take, grind and music
 * section tests hold against a limit.
 */
using Drillway.Platform.Audio;
using Drillway.Services.Sounds;
using Xunit.Abstractions;

namespace Drillway.Tests.Services;

public sealed class SoundRecipeTests(ITestOutputHelper output)
{
    static SoundRecipeTests() => SoundMix.Install();

    /// <summary>
    /// Bites are left out along with the loops and hums because the loudness test compares these
    /// entries with each other, while a bite has to stay quieter than the quietest of them.
    /// </summary>
    private static IEnumerable<(string Name, SoundRole Role)> Effects =>
        EffectRecipes.All.Where(r => r.Role is not (SoundRole.Loop or SoundRole.Hum or SoundRole.Bite)).Select(r => (r.Name, r.Role));

    /// <summary>The drill's bites: one-shots that belong to the drill's sound, between its bed and the effects.</summary>
    private static IEnumerable<string> Bites => EffectRecipes.All.Where(r => r.Role == SoundRole.Bite).Select(r => r.Name);

    /// <summary>
    /// Bites join the effects here because the limits on length, peak and silent ends hold for
    /// both.
    /// </summary>
    public static TheoryData<string> OneShots() => [.. Effects.Select(e => e.Name), .. Bites];

    public static TheoryData<string> Loops() => [.. EffectRecipes.All.Where(r => r.Role is SoundRole.Loop or SoundRole.Hum).Select(r => r.Name)];

    public static TheoryData<string> Music() => [.. MusicRecipes.All().Select(m => m.Name)];

    /// <summary>
    /// Builds a new clip on each call. An unknown name fails with that name in the exception, not
    /// later as a null clip.
    /// </summary>
    private static AudioClip Make(string name) => SoundRecipes.TryMake(name) ?? throw new KeyNotFoundException(name);

    /// <summary>Each recipe made once for the class: the tests only read the samples, and a music loop takes a third of a second to make.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, AudioClip> MadeOnce = new(StringComparer.Ordinal);

    private static AudioClip Made(string name) => MadeOnce.GetOrAdd(name, Make);

    /// <summary>
    /// Max passes over NaN, so this alone would not reveal a broken sample; the one-shot test
    /// checks for finite values first.
    /// </summary>
    private static float Peak(float[] s) => s.Max(MathF.Abs);

    /// <summary>The size of the largest steps between neighbouring samples inside the clip (99th percentile).</summary>
    private static float TypicalLargeStep(float[] s)
    {
        // Sorting ascending puts the percentile at a fixed index: of 1000 steps, index 990 is
        // taken and the nine larger ones are ignored, so a few clicks cannot raise the limit. A
        // clip needs at least two samples, or there is no step to pick.
        float[] steps = [.. Enumerable.Range(1, s.Length - 1).Select(i => MathF.Abs(s[i] - s[i - 1])).Order()];
        return steps[(int)(steps.Length * 0.99)];
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_are_audible_short_with_headroom_and_start_and_end_at_silence(string name)
    {
        AudioClip clip = Made(name);
        Assert.Equal(name, clip.Name);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        // The small allowance absorbs float rounding when a clip has been scaled to exactly
        // MaxPeak.
        Assert.InRange(Peak(clip.Samples), 0.1f, SoundMix.MaxPeak + 1e-4f);
        Assert.InRange(clip.Length, 0.03f, 2f);
        Assert.True(MathF.Abs(clip.Samples[0]) < 1e-3f, "starts at silence");
        Assert.True(MathF.Abs(clip.Samples[^1]) < 1e-3f, "ends at silence");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    [MemberData(nameof(Music))]
    public void Loops_run_from_their_end_into_their_start_without_a_jump(string name)
    {
        float[] s = Made(name).Samples;
        // When a loop wraps, the last sample is followed by the first, so this is the step heard
        // at the join. It may be at most one and a half times a step that is already large for
        // this clip, which makes the limit stricter for smooth sounds than for noisy ones.
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= TypicalLargeStep(s) * 1.5f, $"seam step {seam} is larger than the clip's own large steps {TypicalLargeStep(s)}");
        Assert.True(Peak(s) <= SoundMix.MaxPeak + 1e-4f);
    }

    [Fact]
    public void Effects_are_matched_in_loudness_and_the_drill_beds_sit_under_them()
    {
        // Keyed by name, so two effects with the same name would throw here.
        var effects = Effects.ToDictionary(e => e.Name, e => Loudness.MaxOver(Made(e.Name)));
        foreach ((string name, float lufs) in effects)
        {
            output.WriteLine($"{name,-12} {lufs,6:0.0} LUFS (loudest 400 ms), {Loudness.MaxOver(Made(name), Loudness.ShortTermSeconds),6:0.0} (3 s)");
        }
        float loudest = effects.Values.Max();
        float quietest = effects.Values.Min();
        Assert.True(loudest - quietest <= 3f, $"effects spread over {loudest - quietest:0.0} LU: " +
            string.Join(", ", effects.Select(e => $"{e.Key} {e.Value:0.0}")));
        // Two effects can match in their loudest 400 ms and still differ in how long they hold it;
        // the longer window catches that.
        float[] shortTerm = [.. effects.Keys.Select(n => Loudness.MaxOver(Made(n), Loudness.ShortTermSeconds))];
        Assert.True(shortTerm.Max() - shortTerm.Min() <= 3f, $"short-term loudness spreads over {shortTerm.Max() - shortTerm.Min():0.0} LU");

        foreach (string loop in (string[])["drill-wood", "drill-stone", "drill-metal"])
        {
            float bed = Loudness.MaxOver(Made(loop));
            output.WriteLine($"{loop,-12} {bed,6:0.0} LUFS");
            // With the quietest effect at -20 LUFS, a bed passes from -30 to -24. Its bites must
            // then be more than 2 LU above the bed and still below -20.
            Assert.InRange(quietest - bed, 4f, 10f);
            // The slice turns "drill-wood" into "wood", so the bed is compared with the names that
            // start with "bite-wood".
            foreach (string bite in Bites.Where(b => b.StartsWith("bite-" + loop["drill-".Length..], StringComparison.Ordinal)))
            {
                float crunch = Loudness.MaxOver(Made(bite));
                Assert.True(crunch > bed + 2f && crunch < quietest, $"{bite} at {crunch:0.0} LUFS is not between its bed ({bed:0.0}) and the effects ({quietest:0.0})");
            }
        }
    }

    [Fact]
    public void Every_day_has_its_own_music_and_later_days_reuse_them_in_turn()
    {
        Assert.Equal("music-day-1", MusicRecipes.DayLoop(0));
        Assert.Equal("music-day-5", MusicRecipes.DayLoop(4));
        Assert.Equal("music-day-1", MusicRecipes.DayLoop(5));
        // Days count from zero and wrap over five loops in both directions: -4 lands on index 1,
        // the second loop, where a bare % would leave -4.
        Assert.Equal("music-day-2", MusicRecipes.DayLoop(-4));
        AudioClip[] loops = [.. MusicRecipes.All().Select(m => Made(m.Name))];
        Assert.All(loops, l => Assert.Equal(MusicRecipes.LoopSeconds, l.Length, 3));
        for (int i = 0; i < loops.Length; i++)
        {
            for (int j = i + 1; j < loops.Length; j++)
            {
                // Only the first 44100 samples are compared, so loops have to differ in their
                // opening, not just later on. A shorter clip would throw.
                Assert.False(loops[i].Samples.AsSpan(0, 44100).SequenceEqual(loops[j].Samples.AsSpan(0, 44100)));
            }
        }
    }

    [Fact]
    public void Every_music_loop_is_as_loud_as_the_others_and_sits_under_the_grinding()
    {
        var music = MusicRecipes.All().ToDictionary(m => m.Name, m => Loudness.Integrated(Made(m.Name)));
        foreach ((string name, float lufs) in music)
        {
            output.WriteLine($"{name,-12} {lufs,6:0.0} LUFS integrated");
        }
        // A busy day's loop levelled by its loudest moment would sit louder than a sparse one.
        Assert.True(music.Values.Max() - music.Values.Min() <= 0.5f, $"music spreads over {music.Values.Max() - music.Values.Min():0.0} LU");
        float grind = Loudness.Integrated(Made("drill-wood"));
        // Measured from the loudest loop, so the others lie at least as far below the grinding;
        // with the spread allowed above, the quietest is at most 8.5 LU under it.
        Assert.InRange(grind - music.Values.Max(), 3f, 8f);
    }

    [Fact]
    public void Recipes_are_distinct_and_the_same_in_every_run()
    {
        var clips = EffectRecipes.All.ToDictionary(r => r.Name, r => Made(r.Name));
        foreach ((string a, AudioClip ca) in clips)
        {
            foreach ((string b, AudioClip cb) in clips)
            {
                // The ordering test skips a clip against itself and visits each pair once.
                if (string.CompareOrdinal(a, b) < 0)
                {
                    Assert.False(ca.Samples.AsSpan().SequenceEqual(cb.Samples), $"'{a}' and '{b}' are the same sound");
                }
            }
        }
        // Calls Make, not Made: the cache would hand back the same array twice and the comparison
        // would prove nothing.
        Assert.Equal(Make("drill-stone").Samples, Make("drill-stone").Samples);
    }

    /// <summary>Normalized correlation of two stretches of mono samples, the best over offsets within a millisecond.</summary>
    private static double Likeness(float[] a, int atA, float[] b, int atB, int length)
    {
        // Starting from zero means an inverted copy, whose correlation is negative, counts as
        // unlike.
        double best = 0;
        for (int lag = -44; lag <= 44; lag += 2)
        {
            double ab = 0, aa = 0, bb = 0;
            for (int i = 0; i < length; i++)
            {
                int ia = atA + i;
                int ib = atB + i + lag;
                // A negative lag can reach before the start of b, and a late stretch can run past
                // an end. Such pairs are left out of all three sums, so the result is normalized
                // over the overlap alone.
                if (ia >= a.Length || ib < 0 || ib >= b.Length)
                {
                    continue;
                }
                ab += a[ia] * (double)b[ib];
                aa += a[ia] * (double)a[ia];
                bb += b[ib] * (double)b[ib];
            }
            // A silent stretch has no energy to divide by and leaves the result as it was.
            // Otherwise volume cancels out: [1, 2] against [2, 4] gives 10 / sqrt(5 * 20) = 1.
            if (aa > 0 && bb > 0)
            {
                best = Math.Max(best, ab / Math.Sqrt(aa * bb));
            }
        }
        return best;
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("coin")]
    [InlineData("bite-wood")]
    [InlineData("bite-stone")]
    [InlineData("bite-metal")]
    public void A_frequent_sound_has_several_takes_and_no_two_sound_alike(string sound)
    {
        AudioClip[] takes = [.. EffectRecipes.All.Where(r => SoundMix.FamilyOf(r.Name) == sound).Select(r => Made(r.Name))];
        // Also guards the loop below, which with fewer than two takes would compare nothing and
        // leave likest at 0.
        Assert.True(takes.Length >= 3, $"{sound} has {takes.Length} takes");
        double likest = 0;
        for (int i = 0; i < takes.Length; i++)
        {
            for (int j = i + 1; j < takes.Length; j++)
            {
                // Only the first tenth of a second is compared, so takes must differ from their
                // onset; a different tail is not enough.
                likest = Math.Max(likest, Likeness(takes[i].Samples, 0, takes[j].Samples, 0, Synth.Rate / 10));
            }
        }
        output.WriteLine($"{takes.Length} takes of {sound}; the likest two correlate {likest:0.000}");
        Assert.True(likest <= 0.9, $"two takes of {sound} correlate {likest:0.000}");
    }

    public static TheoryData<string> Grinds() => [.. EffectRecipes.All.Where(r => r.Role == SoundRole.Loop).Select(r => r.Name)];

    /// <summary>The grinding loops are textures, so a stretch that came back would be heard; the motor's hum is a steady tone, and only its length is checked.</summary>
    [Theory]
    [MemberData(nameof(Loops))]
    public void A_drill_loop_runs_past_four_seconds_and_a_grind_never_brings_a_stretch_back(string name)
    {
        float[] s = Made(name).Samples;
        Assert.True(s.Length >= 4 * Synth.Rate, $"{name} is {s.Length / (float)Synth.Rate:0.0} s");
        if (!Grinds().Contains(name))
        {
            return;
        }
        int window = Synth.Rate / 4;
        double likest = 0;
        // Starts one window in, so the opening is not matched with itself, and stops where a full
        // window no longer fits. At 44100 samples a second, a four second clip gives 71 positions.
        for (int at = Synth.Rate / 4; at + window <= s.Length; at += Synth.Rate / 20)
        {
            likest = Math.Max(likest, Likeness(s, 0, s, at, window));
        }
        output.WriteLine($"{name}: its first quarter second and any later one correlate {likest:0.000} at most");
        Assert.True(likest <= 0.6, $"{name} comes back to its start: {likest:0.000}");
    }

    [Theory]
    [MemberData(nameof(Music))]
    public void A_music_loop_has_a_second_section_of_its_own(string name)
    {
        float[] s = Made(name).Samples;
        // One sample of slack lets a length that was rounded down pass.
        Assert.True(s.Length >= 32 * Synth.Rate - 1, $"{name} is {s.Length / (float)Synth.Rate:0.0} s");
        int half = s.Length / 2;
        double likeness = Likeness(s, 0, s, half, half);
        output.WriteLine($"{name}: its two halves correlate {likeness:0.000}");
        Assert.True(likeness <= 0.6, $"{name}'s second half repeats its first: {likeness:0.000}");
    }
}
