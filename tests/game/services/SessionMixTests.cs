/*
 * Holds the loudness, peaks, cue timing and music balance of one autoplayed session to set limits.
 * xUnit builds the AutoplayedSession once for the class and passes it to each test, so the tests
 * share one capture and must not change it. Checks on the whole mix read the stereo samples, while
 * those on repeats and balance read single-bus stems. A cue's frame divided by Rate gives its time
 * in seconds, which places it in the loudness windows.
 */
using Drillway.Platform.Audio;
using Xunit.Abstractions;

namespace Drillway.Tests.Services;

/// <summary>What a player hears over an autoplayed stretch of the game (<see cref="AutoplayedSession"/>), read from the capture and its stems.</summary>
public sealed class SessionMixTests(AutoplayedSession session, ITestOutputHelper output) : IClassFixture<AutoplayedSession>
{
    private const int Rate = SoundCapture.Rate;

    private SoundCapture Sound => session.Sound;

    [Fact]
    public void The_session_is_at_a_desktop_level_under_the_true_peak_ceiling_and_never_falls_silent()
    {
        float integrated = Loudness.Integrated(Sound.Stereo, Rate);
        float truePeak = Loudness.TruePeakDecibels(Sound.Stereo);
        (double at, double seconds) = Sound.LongestSilence();
        // Written before the assertions, so the measurements are in the output when one of them
        // fails.
        output.WriteLine($"{Sound.Seconds:0.0} s: {integrated:0.0} LUFS integrated, true peak {truePeak:0.00} dBTP, sample peak {Sound.PeakDb:0.00} dBFS, longest silence {seconds * 1000:0} ms at {at:0.00} s");
        Sound.AssertClean();
        Assert.InRange(integrated, -19.5f, -16.5f);
        // True peak estimates the level between samples and can exceed the sample peak that
        // AssertClean has already held to -1 dBFS, so it needs a check of its own.
        Assert.True(truePeak <= -1f, $"true peak {truePeak:0.00} dBTP");
        Assert.True(seconds <= 0.25, $"{seconds * 1000:0} ms of silence at {at:0.00} s");
    }

    [Fact]
    public void Every_effect_stands_out_within_50_ms_and_no_event_is_heard_twice()
    {
        var effects = Sound.Cues.Where(c => c.Bus == AudioBus.Effects).ToList();
        foreach (PlayedSound cue in effects)
        {
            output.WriteLine($"{cue.Frame / (double)Rate,7:0.000} s  {cue.Clip,-13} +{Sound.Rise(cue):0.0} dB");
        }
        // These cues must be present, or a session without them could pass the two empty-list
        // checks below.
        Assert.Contains(effects, c => c.Clip.StartsWith("coin", StringComparison.Ordinal));
        Assert.Contains(effects, c => c.Clip == "fanfare");
        Assert.Contains(effects, c => c.Clip == "progress");
        Assert.Contains(effects, c => c.Clip.StartsWith("tap", StringComparison.Ordinal));
        Assert.Contains(effects, c => c.Clip.StartsWith("bite-", StringComparison.Ordinal));
        // Unmasked leaves out a cue that starts less than 50 ms after another, since its rise
        // could not be told from the earlier sound's. The rest must rise by Unheard's default of 1
        // dB.
        Assert.Empty(Sound.Unheard(Sound.Unmasked(effects)));
        Assert.Empty(Sound.Doubled(0.05));
    }

    /// <summary>Each play of a frequent sound against the three before it: the ear hears a repeat it has just heard.</summary>
    [Theory]
    [InlineData("tap", AudioBus.Effects, 0.1)]
    [InlineData("coin", AudioBus.Effects, 0.1)]
    [InlineData("bite-", AudioBus.Effects, 0.1)]
    [InlineData("drill-", AudioBus.Loop, 0.25)]
    public void No_play_of_a_frequent_sound_repeats_one_just_heard(string sound, AudioBus bus, double seconds)
    {
        // The stem keeps the music out of the comparison, which would otherwise colour the
        // correlation of two plays.
        float[] stem = Sound.Stem(bus);
        var plays = Sound.Cues.Where(c => c.Clip.StartsWith(sound, StringComparison.Ordinal)).ToList();
        Assert.True(plays.Count >= 4, $"only {plays.Count} plays of {sound}");
        double likest = 0;
        string pair = "";
        for (int i = 1; i < plays.Count; i++)
        {
            // Play 5 is compared with plays 2, 3 and 4, and play 1 only with play 0.
            for (int j = Math.Max(0, i - 3); j < i; j++)
            {
                double r = SoundCapture.Likeness(stem, plays[i].Frame, plays[j].Frame, seconds);
                if (r > likest)
                {
                    (likest, pair) = (r, $"{plays[j].Clip} at {plays[j].Frame / (double)Rate:0.00} s and {plays[i].Clip} at {plays[i].Frame / (double)Rate:0.00} s");
                }
            }
        }
        output.WriteLine($"{plays.Count} plays of {sound}: the likest pair correlates {likest:0.000} ({pair})");
        Assert.True(likest <= 0.95, $"{pair} correlate {likest:0.000}");
    }

    [Fact]
    public void The_music_sits_under_the_effects_in_play_comes_up_after_it_and_the_stinger_ducks_it_briefly()
    {
        float[] music = Sound.Stem(AudioBus.Music);
        float[] effects = [.. Sound.Stem(AudioBus.Effects).Zip(Sound.Stem(AudioBus.Loop), (a, b) => a + b)];
        double winAt = Sound.Cues.First(c => c.Clip == "fanfare").Frame / (double)Rate;
        double firstGrind = Sound.Cues.First(c => c.Clip.StartsWith("drill-", StringComparison.Ordinal)).Frame / (double)Rate;
        // Windows start one second apart, so element w covers the seconds from w to w + 3.
        float[] m = Loudness.Windows(music, Rate, Loudness.ShortTermSeconds, 1f);
        float[] e = Loudness.Windows(effects, Rate, Loudness.ShortTermSeconds, 1f);
        // In play: the 3 s windows from the first grind to the win; after it: from 2.5 s after the win's stinger, on the win window.
        double[] under = [.. Enumerable.Range((int)Math.Ceiling(firstGrind), (int)(winAt - firstGrind) - 3).Select(w => (double)(e[w] - m[w])).Order()];
        // With a grind at 4.3 s and a win at 40.9 s, the range starts at 5 and holds 36 - 3 = 33
        // windows; the last, 37, ends at 40 s, before the stinger. The median keeps a few loud or
        // quiet moments from deciding the result.
        double lead = under[under.Length / 2];
        // For a win at 40.9 s this is window 36, which ends at 39 s, at least a second clear of
        // the stinger.
        float musicInPlay = m[(int)winAt - 4];
        // For the same win this is window 44, so the capture has to run to 47 s or the index is
        // out of range.
        float musicAfter = m[(int)Math.Ceiling(winAt + 2.5)];
        (double _, float deepest) = session.MusicDuck.MaxBy(d => d.Decibels);
        double stingerEnd = winAt + SoundRecipes.Get("fanfare").Length;
        // Counted from the stinger's end to the first reading under 1 dB; First throws if the
        // music never comes back that far.
        double back = session.MusicDuck.First(d => d.Seconds > stingerEnd && d.Decibels < 1f).Seconds - stingerEnd;
        output.WriteLine($"in play the effects lead the music by {lead:0.0} LU (median of {under.Length} windows); music {musicInPlay:0.0} LUFS before the win, {musicAfter:0.0} after; " +
            $"the stinger ducks it {deepest:0.0} dB, back within 1 dB {back:0.00} s after the stinger ends");
        Assert.InRange(lead, 3.0, 6.0);
        Assert.True(musicAfter > musicInPlay + 1f, $"the music is {musicAfter:0.0} LUFS after the run, {musicInPlay:0.0} in it");
        // Ducking is stored as positive decibels of reduction, and the deepest value is taken over
        // the whole session.
        Assert.InRange(deepest, 8f, 12f);
        Assert.True(back <= 2.0, $"the music is back {back:0.00} s after the stinger");
    }
}
