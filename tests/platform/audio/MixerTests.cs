using Drillway.Platform.Audio;
using Drillway.Platform.Core;

namespace Drillway.Platform.Tests.Audio;

public sealed class MixerTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly AudioMixer _mixer = new(1000);

    public MixerTests()
    {
        AudioSettings.MasterVolume = 1f;
        AudioSettings.Muted = false;
    }

    public void Dispose()
    {
        AudioSettings.MasterVolume = 1f;
        AudioSettings.Muted = false;
        _f.Dispose();
    }

    private static AudioSource Source(float volume = 1f, float pitch = 1f, bool loop = false)
    {
        AudioSource s = new SceneObject("speaker").AddComponent<AudioSource>();
        s.Volume = volume;
        s.Pitch = pitch;
        s.Loop = loop;
        return s;
    }

    private static AudioClip Constant(float value, int count) => new("dc", Enumerable.Repeat(value, count).ToArray(), 1000);

    private static AudioClip Ramp(int count) => new("ramp", Enumerable.Range(0, count).Select(i => i / (float)count).ToArray(), 1000);

    private float[] Mix(int frames, float gain)
    {
        var block = new float[frames];
        _mixer.Mix(block, gain);
        return block;
    }

    [Theory]
    [InlineData(1f, 1f, false, 0.5f)]
    [InlineData(0.5f, 1f, false, 0.25f)]
    [InlineData(1f, 0.5f, false, 0.25f)]
    [InlineData(0.5f, 0.5f, false, 0.125f)]
    [InlineData(1f, 1f, true, 0f)]
    [InlineData(3f, 1f, false, 0.5f)]
    public void Source_volume_master_volume_and_mute_scale_the_mix(float volume, float master, bool muted, float expected)
    {
        AudioSettings.MasterVolume = master;
        AudioSettings.Muted = muted;
        _mixer.Start(Source(volume), Constant(0.5f, 100), 0f);

        float[] block = Mix(10, AudioSettings.Gain);

        Assert.All(block, s => Assert.Equal(expected, s, 5));
    }

    [Fact]
    public void Master_volume_is_clamped_to_zero_to_one()
    {
        AudioSettings.MasterVolume = 4f;
        Assert.Equal(1f, AudioSettings.MasterVolume);
        AudioSettings.MasterVolume = float.NaN;
        Assert.Equal(0f, AudioSettings.MasterVolume);
    }

    [Fact]
    public void Loud_voices_together_are_clamped_to_full_scale()
    {
        _mixer.Start(Source(), Constant(0.9f, 100), 0f);
        _mixer.Start(Source(), Constant(0.9f, 100), 0f);
        Assert.All(Mix(10, 1f), s => Assert.Equal(1f, s));
    }

    [Fact]
    public void A_looping_voice_wraps_without_a_gap_and_a_one_shot_ends_in_silence()
    {
        _mixer.Start(Source(loop: true), Ramp(10), 0f);
        float[] looped = Mix(25, 1f);
        Assert.Equal([0f, 0.1f, 0.2f], looped[..3]);
        Assert.Equal(0.9f, looped[9], 5);
        Assert.Equal(0f, looped[10], 5);
        Assert.Equal(0.4f, looped[24], 5);

        var once = new AudioMixer(1000);
        once.Start(Source(), Ramp(10), 0f);
        var block = new float[20];
        once.Mix(block, 1f);
        Assert.All(block[10..], s => Assert.Equal(0f, s));
        Assert.Equal(0, once.VoiceCount);
    }

    [Fact]
    public void Pitch_changes_the_read_rate_and_interpolates_between_samples()
    {
        _mixer.Start(Source(pitch: 2f), Ramp(10), 0f);
        Assert.Equal([0f, 0.2f, 0.4f], Mix(3, 1f), new FloatEq());

        var slow = new AudioMixer(1000);
        slow.Start(Source(pitch: 0.5f), Ramp(10), 0f);
        var block = new float[3];
        slow.Mix(block, 1f);
        Assert.Equal([0f, 0.05f, 0.1f], block, new FloatEq());
    }

    [Fact]
    public void Stop_and_seek_reach_only_their_own_source()
    {
        AudioSource a = Source();
        AudioSource b = Source();
        _mixer.Start(a, Ramp(10), 0f);
        _mixer.Start(b, Ramp(10), 0f);
        _mixer.Stop(a);
        _mixer.Seek(b, 0.005f);
        Assert.Equal(1, _mixer.VoiceCount);
        Assert.Equal(0.5f, Mix(1, 1f)[0], 5);
    }

    private sealed class FloatEq : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-5f;

        public int GetHashCode(float obj) => 0;
    }
}
