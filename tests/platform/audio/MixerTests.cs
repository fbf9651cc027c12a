/*
 * Drives an AudioMixer directly and measures the samples it returns. Sources are made only to
 * carry settings such as volume, bus, ducking and voice limits; they are handed to the mixer's
 * Start and never played through the engine, whose fixture is there so that scene objects can
 * exist. Most clips hold a constant value, so an output sample shows the gain applied to it and
 * any step between frames is a change of gain. Time passes only when a block is mixed, and the
 * mixer keeps its state from one call to the next.
 */
using Drillway.Platform.Audio;
using Drillway.Platform.Core;

namespace Drillway.Platform.Tests.Audio;

public sealed class MixerTests : IDisposable
{
    private const int Rate = 48000;
    /// <summary>
    /// Gain of each channel at pan 0, about 0.7071, since left and right share the power equally.
    /// </summary>
    private static readonly float Centre = MathF.Cos(MathF.PI / 4f);

    private readonly EngineFixture _f = new();
    private readonly AudioMixer _mixer = new(Rate);

    public void Dispose() => _f.Dispose();

    private static AudioSource Source(float volume = 1f, float pitch = 1f, bool loop = true, float pan = 0f, AudioBus bus = AudioBus.Effects)
    {
        AudioSource s = new SceneObject("speaker").AddComponent<AudioSource>();
        s.Volume = volume;
        s.Pitch = pitch;
        s.Loop = loop;
        s.Pan = pan;
        s.Bus = bus;
        return s;
    }

    /// <summary>
    /// The level stays the same across the loop seam, so even a clip of 100 samples can loop
    /// without adding a step of its own.
    /// </summary>
    private static AudioClip Constant(float value, int count) => new("dc", Enumerable.Repeat(value, count).ToArray(), Rate);

    private static AudioClip Sine(float hz, float amplitude, float seconds) =>
        new("sine", Enumerable.Range(0, (int)(seconds * Rate)).Select(i => amplitude * MathF.Sin(2f * MathF.PI * hz * i / Rate)).ToArray(), Rate);

    /// <summary>
    /// Mixes in pieces of up to 512 stereo frames and returns them interleaved, so [^2] and [^1]
    /// are the left and right of the last frame, and 2 * n is the left sample of frame n.
    /// </summary>
    private float[] Mix(float seconds)
    {
        var block = new float[(int)(seconds * Rate) * 2];
        for (int at = 0; at < block.Length; at += 1024)
        {
            _mixer.Mix(block.AsSpan(at, Math.Min(1024, block.Length - at)));
        }
        return block;
    }

    private static float Peak(float[] s) => s.Max(MathF.Abs);

    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 0.4f)]
    [InlineData(0.5f, 1f, 1f, 1f, 0.2f)]
    [InlineData(1f, 0.5f, 1f, 1f, 0.2f)]
    [InlineData(1f, 1f, 0.5f, 1f, 0.2f)]
    [InlineData(1f, 1f, 1f, 0f, 0.4f)]
    [InlineData(1f, 0f, 1f, 1f, 0f)]
    public void Source_master_and_effects_volumes_scale_an_effect_and_music_volume_does_not(float volume, float master, float effects, float music, float expected)
    {
        _mixer.MasterGain = master;
        _mixer.EffectsGain = effects;
        _mixer.MusicGain = music;
        // Dividing by Centre cancels the pan gain, so with all volumes at 1 the output reads 0.4.
        // The test looks at the last frame of 200 ms, after the starting ramp has settled.
        _mixer.Start(Source(volume), Constant(0.4f / Centre, 100), 0f);

        float[] mix = Mix(0.2f);

        Assert.Equal(expected, mix[^2], 3);
        Assert.Equal(expected, mix[^1], 3);
    }

    [Fact]
    public void Music_follows_the_music_volume_only()
    {
        _mixer.EffectsGain = 0f;
        _mixer.MusicGain = 0.5f;
        _mixer.Start(Source(bus: AudioBus.Music), Constant(0.4f / Centre, 100), 0f);
        // The muted effects gain has no part in this: 0.4 times the music gain of 0.5 leaves 0.2.
        Assert.Equal(0.2f, Mix(0.2f)[^1], 3);
    }

    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 0.7071f, 0.7071f)]
    public void Pan_places_a_sound_at_constant_power(float pan, float left, float right)
    {
        _mixer.Start(Source(pan: pan), Constant(0.5f, 100), 0f);
        float[] mix = Mix(0.1f);
        // At the centre the expected gains square to 0.5 each and sum to 1, the same power as a
        // sound fully at one side.
        Assert.Equal(0.5f * left, mix[^2], 3);
        Assert.Equal(0.5f * right, mix[^1], 3);
    }

    [Fact]
    public void Many_loud_voices_are_limited_under_the_ceiling_without_flat_tops()
    {
        for (int i = 0; i < 8; i++)
        {
            // Tones of 220, 440 and 660 Hz, eight in all, could add up to about 5.1 per channel (8
            // * 0.9 * 0.7071), so the limiter has to work hard.
            _mixer.Start(Source(), Sine(220f * (1 + i % 3), 0.9f, 0.5f), 0f);
        }
        float[] mix = Mix(1f);

        Assert.True(Peak(mix) <= AudioMixer.Ceiling + 1e-5f, $"peak {Peak(mix)}");
        Assert.True(_mixer.LimiterReductionDecibels >= 0f);
        // A hard clip would hold the ceiling for runs of samples; a limited wave only touches it.
        int run = 0;
        int longest = 0;
        for (int i = 0; i < mix.Length; i += 2)
        {
            // Counts neighbouring frames of the left channel within 0.0001 of the ceiling; one
            // frame below it starts the run again.
            run = MathF.Abs(mix[i]) >= AudioMixer.Ceiling - 1e-4f ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        Assert.True(longest < 2, $"{longest} samples in a row at the ceiling");
    }

    [Fact]
    public void The_limiter_keeps_the_wave_between_the_samples_under_the_ceiling_too()
    {
        // A loud tone at a quarter of the rate, sampled off its crests: its samples sit 3 dB under its true peak.
        var clip = new AudioClip("high", [.. Enumerable.Range(0, Rate).Select(i => 0.9f * MathF.Sin(MathF.PI / 2f * i + MathF.PI / 4f))], Rate);
        _mixer.Start(Source(), clip, 0f);
        // Two voices give samples of about 0.9 while the wave between them crests near 1.27, so a
        // limiter that looked at samples alone would miss most of the overshoot.
        _mixer.Start(Source(), clip, 0f);
        float[] mix = Mix(0.5f);
        // Leaves out the first 100 ms, while the voices ramp up and the limiter settles.
        float truePeak = Loudness.TruePeakDecibels(mix.AsSpan(Rate / 10 * 2));
        Assert.True(truePeak <= 20f * MathF.Log10(AudioMixer.Ceiling) + 0.3f, $"true peak {truePeak:0.00} dBTP over a {20f * MathF.Log10(AudioMixer.Ceiling):0.0} dB ceiling");
    }

    [Fact]
    public void A_quiet_mix_passes_the_limiter_untouched()
    {
        _mixer.Start(Source(), Sine(440f, 0.5f, 0.5f), 0f);
        float[] mix = Mix(0.3f);
        Assert.Equal(0f, _mixer.LimiterReductionDecibels);
        Assert.Equal(0.5f * Centre, Peak(mix), 2);
    }

    [Fact]
    public void Starting_stopping_and_muting_ramp_instead_of_jumping()
    {
        AudioSource source = Source();
        _mixer.Start(source, Constant(0.8f, 1000), 0f);
        float[] start = Mix(0.05f);
        // Compares the left samples of neighbouring frames, two floats apart. An unramped start
        // would jump by about 0.57 (0.8 * 0.7071).
        float largestStep = Enumerable.Range(1, start.Length / 2 - 1).Max(i => MathF.Abs(start[2 * i] - start[2 * i - 2]));
        Assert.True(largestStep < 0.02f, $"start jumps by {largestStep}");

        _mixer.MasterGain = 0f;
        float[] muting = Mix(0.05f);
        // Frame 480 is 10 ms into the block, and the fade must be complete by its end at 50 ms.
        Assert.True(MathF.Abs(muting[2 * 480]) > 0.1f, "still fading 10 ms after the mute");
        Assert.Equal(0f, muting[^2]);

        _mixer.MasterGain = 1f;
        // Brings the voice back to full level, so that the fade measured next comes from the stop
        // alone.
        Mix(0.05f);
        _mixer.Stop(source);
        float[] stop = Mix(0.05f);
        Assert.True(MathF.Abs(stop[2 * 240]) > 0.1f, "still fading 5 ms after the stop");
        Assert.Equal(0f, stop[^2]);
        Assert.Equal(0, _mixer.VoiceCount);
    }

    [Fact]
    public void A_ducking_sound_lowers_its_target_bus_then_lets_it_recover()
    {
        _mixer.Start(Source(bus: AudioBus.Loop), Constant(0.5f, 100), 0f);
        float bed = Mix(0.1f)[^2];
        // At volume 0 the pickup adds nothing to the mix, so the last samples show only the bed
        // and how far it is ducked.
        AudioSource pickup = Source(volume: 0f, loop: false);
        pickup.LoopDuckDecibels = 6f;
        _mixer.Start(pickup, Constant(0.5f, Rate / 5), 0f);

        // The pickup lasts 0.2 s, so it is still sounding after this 0.1 s; the 2 s mixed later
        // cover its end and the recovery.
        float ducked = Mix(0.1f)[^2];
        // 6 dB down is about half the amplitude. A float as the third argument is a tolerance,
        // here half a decibel, while an integer is a number of decimal places.
        Assert.Equal(-6f, 20f * MathF.Log10(ducked / bed), 0.5f);
        Assert.Equal(6f, _mixer.DuckDecibels(AudioBus.Loop), 0.5f);

        float back = Mix(2f)[^2];
        Assert.Equal(bed, back, 3);
    }

    [Fact]
    public void One_sound_ducks_the_beds_and_the_music_each_by_its_own_depth()
    {
        _mixer.Start(Source(bus: AudioBus.Loop), Constant(0.5f, 100), 0f);
        _mixer.Start(Source(bus: AudioBus.Music), Constant(0.5f, 100), 0f);
        AudioSource pickup = Source(volume: 0f, loop: false);
        pickup.LoopDuckDecibels = 6f;
        pickup.MusicDuckDecibels = 3f;
        _mixer.Start(pickup, Constant(0.5f, Rate), 0f);

        // Stops halfway through the 1 s pickup, while both ducks are still held.
        Mix(0.5f);

        Assert.Equal(6f, _mixer.DuckDecibels(AudioBus.Loop), 0.5f);
        Assert.Equal(3f, _mixer.DuckDecibels(AudioBus.Music), 0.5f);
        Assert.Equal(0f, _mixer.DuckDecibels(AudioBus.Effects));
    }

    [Fact]
    public void A_bed_that_cuts_through_starts_at_full_level_under_a_pickup_and_the_next_pickup_ducks_it_again()
    {
        AudioSource pickup = Source(volume: 0f, loop: false);
        pickup.LoopDuckDecibels = 6f;
        _mixer.Start(pickup, Constant(0.5f, Rate), 0f);
        Mix(0.1f);
        Assert.Equal(6f, _mixer.DuckDecibels(AudioBus.Loop), 0.5f);

        AudioSource grind = Source(bus: AudioBus.Loop);
        grind.CutsThroughDucks = true;
        // The first pickup still has 0.9 s to run, so the bed starts under an active duck, and
        // starting it brings the bus's duck back to 0.
        _mixer.Start(grind, Constant(0.5f, 100), 0f);
        float[] start = Mix(0.05f);
        Assert.Equal(0f, _mixer.DuckDecibels(AudioBus.Loop));
        Assert.Equal(0.5f * Centre, start[^2], 3);

        AudioSource next = Source(volume: 0f, loop: false);
        next.LoopDuckDecibels = 6f;
        // Cutting through lifts only the duck that was there when the bed started; a pickup
        // started afterwards lowers the bed by the full 6 dB.
        _mixer.Start(next, Constant(0.5f, Rate), 0f);
        float ducked = Mix(0.1f)[^2];
        Assert.Equal(-6f, 20f * MathF.Log10(ducked / (0.5f * Centre)), 0.5f);
    }

    [Fact]
    public void A_sound_with_an_onset_starts_louder_and_settles_to_its_volume()
    {
        AudioSource grind = Source(volume: 0.5f);
        grind.OnsetDecibels = 6f;
        grind.OnsetSeconds = 0.1f;
        _mixer.Start(grind, Constant(1f, 100), 0f);

        float[] mix = Mix(0.3f);

        // Taken 10 ms in, when the start ramp is over and the onset is still near its top. The
        // range reaches down to 4 dB because the boost may already be falling.
        float first = MathF.Abs(mix[2 * (Rate / 100)]);
        float settled = MathF.Abs(mix[^2]);
        Assert.Equal(0.5f * Centre, settled, 3);
        Assert.InRange(20f * MathF.Log10(first / settled), 4f, 6.1f);
        float step = Enumerable.Range(1, mix.Length / 2 - 1).Max(k => MathF.Abs(mix[2 * k] - mix[2 * k - 2]));
        Assert.True(step < 0.02f, $"the onset steps by {step}");
    }

    [Fact]
    public void A_looping_voice_wraps_without_a_gap_and_a_one_shot_ends()
    {
        // 37 samples wrap about 130 times in 0.1 s and do not line up with the 512-frame blocks,
        // so seams fall at many places within a block.
        _mixer.Start(Source(), Constant(0.5f, 37), 0f);
        float[] looped = Mix(0.1f);
        // The first 1000 frames, about 21 ms, are left to the start ramp and the mixer's delay.
        Assert.All(looped[2000..], s => Assert.Equal(0.5f * Centre, s, 4));

        // A mixer of its own keeps the looping voice above out of the silence expected here.
        var once = new AudioMixer(Rate);
        once.Start(Source(loop: false), Constant(0.5f, 480), 0f);
        var block = new float[4000];
        once.Mix(block);
        Assert.All(block[2000..], s => Assert.Equal(0f, s));
        Assert.Equal(0, once.VoiceCount);
    }

    [Fact]
    public void Pitch_changes_the_read_rate()
    {
        // A one-shot of 4800 samples lasts 50 ms at pitch 2 and 200 ms at pitch 0.5.
        _mixer.Start(Source(pitch: 2f, loop: false), Constant(0.5f, 4800), 0f);
        float[] fast = Mix(0.1f);
        // At pitch 2 the clip ends after 2400 frames. Frame 2300 still sounds, and frame 2900 lies
        // beyond the end and the roughly 240 frames by which the limiter delays the output.
        Assert.True(MathF.Abs(fast[2 * 2300]) > 0.1f);
        Assert.Equal(0f, fast[2 * 2900]);

        var slow = new AudioMixer(Rate);
        slow.Start(Source(pitch: 0.5f, loop: false), Constant(0.5f, 4800), 0f);
        var block = new float[2 * 9000];
        slow.Mix(block);
        // At pitch 0.5 the clip lasts 9600 frames, so frame 8000 still sounds.
        Assert.True(MathF.Abs(block[2 * 8000]) > 0.1f);
    }

    [Fact]
    public void More_voices_than_the_pool_take_the_place_of_the_oldest()
    {
        for (int i = 0; i < AudioMixer.MaxVoices + 5; i++)
        {
            // Nothing is mixed between the starts, so the pool has to give up voices that have not
            // sounded yet.
            _mixer.Start(Source(), Constant(0.01f, 100), 0f);
        }
        Assert.Equal(AudioMixer.MaxVoices, _mixer.VoiceCount);
        Assert.True(float.IsFinite(Mix(0.05f)[^1]));
    }

    [Fact]
    public void A_burst_of_one_sound_keeps_its_voice_limit_and_the_oldest_fade_out_without_a_click()
    {
        AudioClip coin = Constant(0.1f, Rate);
        // Another clip over the same samples: the limit of four has to count by voice group, since
        // the burst alternates between two clips.
        AudioClip coin2 = new("coin-2", coin.Samples, Rate);
        AudioSource other = Source(loop: false);
        _mixer.Start(other, Constant(0.1f, Rate), 0f);
        for (int i = 0; i < 20; i++)
        {
            AudioSource s = Source(loop: false);
            s.VoiceLimit = 4;
            s.VoiceGroup = "coin";
            _mixer.Start(s, i % 2 == 0 ? coin : coin2, 0f);
            // Coins come 4 ms apart, closer than a dropped one takes to fade. Each has a level of
            // about 0.07, so cutting one off would step far beyond the 0.01 allowed.
            float[] block = Mix(0.004f);
            float step = Enumerable.Range(1, block.Length / 2 - 1).Max(k => MathF.Abs(block[2 * k] - block[2 * k - 2]));
            Assert.True(step < 0.01f, $"coin {i} steps by {step}");
        }
        // Lets the last dropped coin finish its fade. All the clips last 1 s, so none has ended by
        // itself and the count shows the limit alone.
        Mix(0.02f);

        // Four coins and the other sound are left, at the level of five voices, not twenty-one.
        Assert.Equal(5, _mixer.VoiceCount);
        Assert.Equal(5 * 0.1f * Centre, Mix(0.01f)[^2], 3);
    }

    [Fact]
    public void Mixing_a_block_allocates_nothing()
    {
        for (int i = 0; i < 20; i++)
        {
            AudioSource s = Source(pan: i / 20f - 0.5f);
            // One ducking source takes the ducking code into the measurement as well.
            s.LoopDuckDecibels = i == 3 ? 6f : 0f;
            _mixer.Start(s, Sine(200f + i * 50f, 0.3f, 1f), 0f);
        }
        var block = new float[1024];
        // Warm up past the JIT's tiering, which allocates when it swaps in optimised code.
        for (int i = 0; i < 300; i++)
        {
            _mixer.Mix(block);
        }
        // The counter covers only this thread, so tests running beside this one do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            _mixer.Mix(block);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// In turn: inside the merge time, after it, with merging switched off by 0, and looping, which
    /// is not merged.
    /// </summary>
    [Theory]
    [InlineData(0.02, 0.05, false, 1)]
    [InlineData(0.07, 0.05, false, 2)]
    [InlineData(0.02, 0.0, false, 2)]
    [InlineData(0.02, 0.05, true, 2)]
    public void A_one_shot_of_a_group_asked_again_within_its_merge_time_is_heard_once(double gap, float merge, bool loop, int voices)
    {
        AudioClip tap = Constant(0.1f, Rate);
        // Each call makes a new source, so two taps have only their group and clip in common.
        AudioSource Tap()
        {
            AudioSource s = Source(loop: loop);
            s.VoiceGroup = "tap";
            s.MergeSeconds = merge;
            return s;
        }
        Assert.True(_mixer.Start(Tap(), tap, 0f));
        Mix((float)gap);
        // Start returns false when the request is merged into the voice already sounding, and no
        // voice is added.
        Assert.Equal(voices == 2, _mixer.Start(Tap(), tap, 0f));
        Assert.Equal(voices, _mixer.VoiceCount);
    }

    [Fact]
    public void The_buses_blocks_are_stems_that_add_up_to_the_master_and_a_trim_scales_its_bus()
    {
        _mixer.SetTrim(AudioBus.Music, -6f);
        _mixer.Start(Source(0.5f), Sine(300f, 0.3f, 1f), 0f);
        _mixer.Start(Source(0.5f, bus: AudioBus.Loop), Sine(500f, 0.3f, 1f), 0f);
        // The music is a constant, so its last sample gives the trimmed level directly, about
        // 0.035.
        _mixer.Start(Source(0.5f, bus: AudioBus.Music), Constant(0.2f, Rate), 0f);
        var block = new float[1024];
        for (int i = 0; i < 20; i++)
        {
            _mixer.Mix(block);
        }
        // Each bus block holds what that bus added in the latest Mix call, so it is compared with
        // the block from that same call.
        ReadOnlySpan<float> effects = _mixer.BusBlock(AudioBus.Effects);
        ReadOnlySpan<float> loop = _mixer.BusBlock(AudioBus.Loop);
        ReadOnlySpan<float> music = _mixer.BusBlock(AudioBus.Music);
        Assert.Equal(block.Length, music.Length);
        // The limiter is idle at this level; its look-ahead delays the master by about 5 ms.
        int lag = 2 * _mixer.LatencyFrames;
        Assert.InRange(_mixer.LatencyFrames, 0.004 * Rate, 0.006 * Rate);
        // The last lag floats of the stems are still inside the limiter's delay, so the comparison
        // stops before them.
        for (int i = 0; i < block.Length - lag; i++)
        {
            Assert.Equal(block[i + lag], effects[i] + loop[i] + music[i], 4);
        }
        Assert.Equal(0.5f * 0.2f * Centre * MathF.Pow(10f, -6f / 20f), music[^1], 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => _mixer.SetTrim((AudioBus)7, 0f));
    }
}
