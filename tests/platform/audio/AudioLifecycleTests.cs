/*
 * Plays sine tones on separate buses, records a stem for each bus and measures the peaks in chosen
 * time windows. One test destroys the objects of a one-shot and a loop while they sound; the other
 * pauses the game around a loop, music and a tap. Every window is in seconds from the start of the
 * capture, which begins before the first sound. A capture has to be disposed before its stems are
 * read.
 */
using System.Runtime.InteropServices;
using Drillway.Platform.Audio;
using Drillway.Platform.Core;

namespace Drillway.Platform.Tests.Audio;

/// <summary>Sounds across the destruction of their objects (a scene change) and across a pause, heard in a capture's stems.</summary>
public sealed class AudioLifecycleTests : IDisposable
{
    private const int Rate = AudioModule.OutputRate;
    private readonly EngineFixture _f = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("drillway-lifecycle-").FullName;

    public void Dispose()
    {
        // The pause flag is static, so it is cleared here even when an assertion fails halfway;
        // otherwise the next test would start paused.
        Time.Paused = false;
        _f.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private AudioModule Audio => _f.Engine.GetModule<AudioModule>()!;

    private static AudioSource Play(string name, float seconds, AudioBus bus, bool loop)
    {
        AudioSource source = new SceneObject(name).AddComponent<AudioSource>();
        // At amplitude 0.3 a centred tone peaks near 0.21 in each channel, just above the 0.2 the
        // tests look for. At 440 Hz a clip of whole seconds holds whole cycles, so a loop has no
        // jump at its seam.
        source.Clip = new AudioClip(name, [.. Enumerable.Range(0, (int)(seconds * Rate)).Select(i => 0.3f * MathF.Sin(2f * MathF.PI * 440f * i / Rate))], Rate);
        source.Bus = bus;
        source.Loop = loop;
        source.Play();
        return source;
    }

    /// <summary>
    /// Skips the 58-byte header and reads the rest as interleaved stereo floats.
    /// </summary>
    private static float[] Read(string path) => MemoryMarshal.Cast<byte, float>(File.ReadAllBytes(path).AsSpan(58)).ToArray();

    /// <summary>The loudest sample of a stem from <paramref name="from"/> to <paramref name="to"/> seconds.</summary>
    private static float Peak(float[] stem, double from, double to) =>
        stem.AsSpan((int)(from * Rate) * 2, (int)((to - from) * Rate) * 2).ToArray().Max(MathF.Abs);

    [Fact]
    public void Destroyed_while_playing_a_one_shot_rings_to_its_end_and_a_loop_fades_out_over_30_ms()
    {
        AudioCapture capture = Audio.StartCapture(Path.Combine(_dir, "gone.wav"), stems: true);
        AudioSource tap = Play("tap", 0.3f, AudioBus.Effects, loop: false);
        AudioSource bed = Play("bed", 1f, AudioBus.Loop, loop: true);
        _f.Step(3);
        // Three steps put this at about 0.05 s, so the 0.3 s tap has most of its length left to
        // ring.
        double goneAt = Audio.Mixer.FramesMixed / (double)Rate;
        SceneObject.DestroyImmediate(tap.SceneObject);
        SceneObject.DestroyImmediate(bed.SceneObject);
        _f.Step(30);
        capture.Dispose();
        float[] effects = Read(capture.StemPath(AudioBus.Effects));
        float[] loop = Read(capture.StemPath(AudioBus.Loop));

        Assert.True(Peak(effects, goneAt + 0.1, goneAt + 0.2) > 0.2f, "the tap still rings after its object is gone");
        Assert.True(Peak(effects, 0.31, 0.5) < 1e-6f, "and ends with its clip");
        // The 5 ms window holds two cycles of the tone, so it meets a crest wherever the fade
        // happens to be in the wave.
        Assert.True(Peak(loop, goneAt + 0.02, goneAt + 0.025) > 0.03f, "the bed is still fading 20 ms after");
        Assert.True(Peak(loop, goneAt + 0.04, goneAt + 0.3) < 1e-6f, "and is gone after 30 ms");
        Assert.Equal(0, Audio.Mixer.VoiceCount);
    }

    [Fact]
    public void A_pause_holds_the_beds_in_silence_while_music_and_effects_go_on_and_the_beds_resume_where_they_were()
    {
        AudioCapture capture = Audio.StartCapture(Path.Combine(_dir, "pause.wav"), stems: true);
        AudioSource bed = Play("bed", 1f, AudioBus.Loop, loop: true);
        Play("music", 5f, AudioBus.Music, loop: true);
        _f.Step(30);
        Time.Paused = true;
        // One frame lets the pause take effect before the position is noted. It also makes 91
        // frames in all: 30 + 1 + 30 + 30.
        _f.Step(1);
        float heldAt = bed.Time;
        AudioSource tap = Play("tap", 0.2f, AudioBus.Effects, loop: false);
        _f.Step(30);
        // The tap lasts 12 frames, so it has ended on its own within the 30 paused ones.
        Assert.False(tap.IsPlaying);
        Assert.Equal(heldAt, bed.Time);
        Time.Paused = false;
        _f.Step(30);
        capture.Dispose();
        float[] music = Read(capture.StemPath(AudioBus.Music));
        float[] effects = Read(capture.StemPath(AudioBus.Effects));
        float[] loop = Read(capture.StemPath(AudioBus.Loop));

        // 1.5 s in all: half a second before, during and after the pause, each heard on the frame clock.
        Assert.InRange(capture.FramesWritten, 91 * Rate / 60 - 2, 91 * Rate / 60 + 2);
        Assert.True(Peak(music, 0.55, 1.0) > 0.2f, "the music plays through the pause");
        Assert.True(Peak(effects, 0.55, 0.7) > 0.2f, "a tap on the pause screen is heard");
        // The window opens 50 ms after the pause began, which leaves the bed time to fall silent.
        Assert.True(Peak(loop, 0.55, 1.0) < 1e-6f, "the bed holds in silence");
        Assert.True(Peak(loop, 1.1, 1.5) > 0.2f, "and comes back after it");
        Assert.True(bed.IsPlaying);
    }
}
