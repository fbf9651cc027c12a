/*
 * Checks when sources start, advance, wrap and stop as the engine is stepped by frames, without
 * listening to any output. Clips are silent buffers, since only their length matters, and the
 * helpers build a source on its own scene object and count the steps until it stops. Positions are
 * in seconds of the clip, so a frame moves a source by the frame time multiplied by its pitch.
 */
using Drillway.Platform.Audio;
using Drillway.Platform.Core;

namespace Drillway.Platform.Tests.Audio;

public sealed class AudioClockTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The low rate keeps buffers small: 0.5 s is 500 zero samples.
    /// </summary>
    private static AudioClip Clip(float seconds, int rate = 1000) => new("test", new float[(int)(seconds * rate)], rate);

    private AudioSource NewSource(AudioClip? clip, bool loop = false, float pitch = 1f)
    {
        AudioSource source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.Pitch = pitch;
        return source;
    }

    /// <summary>
    /// The limit ends the loop for a source that never stops, so the caller's range check fails
    /// instead of the test hanging.
    /// </summary>
    private int FramesUntilStopped(AudioSource source, int limit)
    {
        int frames = 0;
        while (source.IsPlaying && frames < limit)
        {
            _f.Step();
            frames++;
        }
        return frames;
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 0.5f)]
    [InlineData(0.25f, 1.25f)]
    public void A_one_shot_stops_after_its_length_divided_by_its_pitch(float seconds, float pitch)
    {
        AudioSource source = NewSource(Clip(seconds), pitch: pitch);
        source.Play();

        int frames = FramesUntilStopped(source, 1000);

        // 0.5 s at pitch 2 lasts 0.25 s, or 15 frames; the margin of 1.5 frames absorbs rounding
        // at the last step.
        float expected = seconds / pitch / Dt;
        Assert.InRange(frames, expected - 1.5f, expected + 1.5f);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_looping_source_never_stops_and_its_position_wraps()
    {
        AudioSource source = NewSource(Clip(0.5f), loop: true, pitch: 1.5f);
        source.Play();
        // 300 frames are 5 s, and at pitch 1.5 that reads 7.5 s of sound, about 15 passes through
        // the clip.
        for (int i = 0; i < 300; i++)
        {
            _f.Step();
            Assert.True(source.IsPlaying);
            Assert.InRange(source.Time, 0f, 0.5f);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Time_advances_with_game_time_times_pitch(float pitch)
    {
        AudioSource source = NewSource(Clip(10f), pitch: pitch);
        source.Play();
        _f.Step(30);
        Assert.Equal(30 * Dt * pitch, source.Time, 3);
    }

    [Fact]
    public void A_pitch_of_zero_or_below_holds_the_sound()
    {
        AudioSource source = NewSource(Clip(0.1f), pitch: -1f);
        source.Play();
        // At pitch 1 this clip would be over after 6 frames, so 60 show that it is held.
        _f.Step(60);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Stop_disable_and_deactivation_end_the_sound_and_rewind()
    {
        AudioSource a = NewSource(Clip(5f));
        AudioSource b = NewSource(Clip(5f));
        AudioSource c = NewSource(Clip(5f));
        a.Play();
        b.Play();
        c.Play();
        _f.Step(10);

        a.Stop();
        b.Enabled = false;
        c.SceneObject.SetActive(false);

        Assert.All([a, b, c], s => Assert.False(s.IsPlaying));
        Assert.All([a, b, c], s => Assert.Equal(0f, s.Time));
        Assert.Equal(0, _f.Engine.GetModule<AudioModule>()!.PlayingCount);
    }

    [Fact]
    public void Play_restarts_from_the_beginning_and_time_can_be_set_while_playing()
    {
        AudioSource source = NewSource(Clip(2f));
        source.Play();
        _f.Step(30);
        source.Play();
        Assert.Equal(0f, source.Time);

        // Three frames reach 1.95 s, still inside the 2 s clip; four more would reach about 2.02
        // s, so the source ends.
        source.Time = 1.9f;
        _f.Step(3);
        Assert.InRange(source.Time, 1.9f, 2f);
        _f.Step(4);
        Assert.False(source.IsPlaying);

        source.Play();
        // A position past the end is clamped to the clip's length.
        source.Time = 99f;
        Assert.Equal(2f, source.Time);
    }

    [Fact]
    public void A_source_without_a_clip_or_on_an_inactive_object_does_not_play()
    {
        AudioSource empty = NewSource(null);
        empty.Play();
        Assert.False(empty.IsPlaying);

        AudioSource hidden = NewSource(Clip(1f));
        hidden.SceneObject.SetActive(false);
        var warnings = new List<string>();
        void Listen(LogLevel level, string line)
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(line);
            }
        }
        Log.Written += Listen;
        try
        {
            hidden.Play();
        }
        finally
        {
            // Log.Written is static, so a listener left behind would go on collecting the lines of
            // later tests.
            Log.Written -= Listen;
        }
        Assert.False(hidden.IsPlaying);
        Assert.Contains(warnings, w => w.Contains("cannot play", StringComparison.Ordinal));
    }

    [Fact]
    public void Giving_a_playing_source_another_clip_stops_it()
    {
        AudioSource source = NewSource(Clip(5f));
        source.Play();
        // The new clip has the same length, so it is the change of clip itself that stops the
        // source.
        source.Clip = Clip(5f);
        _f.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_and_the_object_is_destroyed_cleanly()
    {
        var o = new SceneObject("speaker");
        // The object is inactive while the component is set up, so the clip and the flag are in
        // place before activation triggers the sound.
        o.SetActive(false);
        AudioSource source = o.AddComponent<AudioSource>();
        source.Clip = Clip(1f);
        source.PlayOnAwake = true;
        o.SetActive(true);
        Assert.True(source.IsPlaying);

        SceneObject.Destroy(o);
        _f.Step(2);
        Assert.Equal(0, _f.Engine.GetModule<AudioModule>()!.PlayingCount);
    }
}
