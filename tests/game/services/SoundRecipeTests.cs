using Drillway.Platform.Audio;
using Drillway.Services.Sounds;
using Xunit.Abstractions;

namespace Drillway.Tests.Services;

public sealed class SoundRecipeTests(ITestOutputHelper output)
{
    static SoundRecipeTests() => SoundMix.Install();

    private static IEnumerable<(string Name, SoundRole Role)> Effects =>
        EffectRecipes.All.Where(r => r.Role is not (SoundRole.Loop or SoundRole.Hum)).Select(r => (r.Name, r.Role));

    public static TheoryData<string> OneShots() => [.. Effects.Select(e => e.Name)];

    public static TheoryData<string> Loops() => [.. EffectRecipes.All.Where(r => r.Role is SoundRole.Loop or SoundRole.Hum).Select(r => r.Name)];

    public static TheoryData<string> Music() => [.. MusicRecipes.All().Select(m => m.Name)];

    private static AudioClip Make(string name) => SoundRecipes.TryMake(name) ?? throw new KeyNotFoundException(name);

    /// <summary>Each recipe made once for the class: the tests only read the samples, and a music loop takes a third of a second to make.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, AudioClip> MadeOnce = new(StringComparer.Ordinal);

    private static AudioClip Made(string name) => MadeOnce.GetOrAdd(name, Make);

    private static float Peak(float[] s) => s.Max(MathF.Abs);

    /// <summary>The size of the largest steps between neighbouring samples inside the clip (99th percentile).</summary>
    private static float TypicalLargeStep(float[] s)
    {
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
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= TypicalLargeStep(s) * 1.5f, $"seam step {seam} is larger than the clip's own large steps {TypicalLargeStep(s)}");
        Assert.True(Peak(s) <= SoundMix.MaxPeak + 1e-4f);
    }

    [Fact]
    public void Effects_are_matched_in_loudness_and_the_drill_beds_sit_under_them()
    {
        var effects = Effects.ToDictionary(e => e.Name, e => Loudness.MaxOver(Made(e.Name)));
        foreach ((string name, float lufs) in effects)
        {
            output.WriteLine($"{name,-12} {lufs,6:0.0} LUFS (loudest 400 ms), {Loudness.MaxOver(Made(name), Loudness.ShortTermSeconds),6:0.0} (3 s)");
        }
        float loudest = effects.Values.Max();
        float quietest = effects.Values.Min();
        Assert.True(loudest - quietest <= 3f, $"effects spread over {loudest - quietest:0.0} LU: " +
            string.Join(", ", effects.Select(e => $"{e.Key} {e.Value:0.0}")));
        float[] shortTerm = [.. effects.Keys.Select(n => Loudness.MaxOver(Made(n), Loudness.ShortTermSeconds))];
        Assert.True(shortTerm.Max() - shortTerm.Min() <= 3f, $"short-term loudness spreads over {shortTerm.Max() - shortTerm.Min():0.0} LU");

        foreach (string loop in (string[])["drill-wood", "drill-stone", "drill-metal"])
        {
            float bed = Loudness.MaxOver(Made(loop));
            output.WriteLine($"{loop,-12} {bed,6:0.0} LUFS");
            Assert.InRange(quietest - bed, 4f, 10f);
        }
    }

    [Fact]
    public void Every_day_has_its_own_music_and_later_days_reuse_them_in_turn()
    {
        Assert.Equal("music-day-1", MusicRecipes.DayLoop(0));
        Assert.Equal("music-day-5", MusicRecipes.DayLoop(4));
        Assert.Equal("music-day-1", MusicRecipes.DayLoop(5));
        Assert.Equal("music-day-2", MusicRecipes.DayLoop(-4));
        AudioClip[] loops = [.. MusicRecipes.All().Select(m => Made(m.Name))];
        Assert.All(loops, l => Assert.Equal(MusicRecipes.LoopSeconds, l.Length, 3));
        for (int i = 0; i < loops.Length; i++)
        {
            for (int j = i + 1; j < loops.Length; j++)
            {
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
                if (string.CompareOrdinal(a, b) < 0)
                {
                    Assert.False(ca.Samples.AsSpan().SequenceEqual(cb.Samples), $"'{a}' and '{b}' are the same sound");
                }
            }
        }
        Assert.Equal(Make("drill-stone").Samples, Make("drill-stone").Samples);
    }
}
