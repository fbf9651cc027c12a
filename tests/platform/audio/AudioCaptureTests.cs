/*
 * Records one second of game time through the engine's audio module, with a beep started halfway,
 * then reads the WAV and its cue list back from disk. The frame count noted when the beep starts
 * ties the samples, the capture's played list and the cue file together. The module is disposed
 * before the files are read, which ends the capture.
 */
using System.Buffers.Binary;
using Drillway.Platform.Audio;
using Drillway.Platform.Core;

namespace Drillway.Platform.Tests.Audio;

public sealed class AudioCaptureTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("drillway-capture-").FullName;

    public void Dispose()
    {
        _f.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_silent_host_still_mixes_and_the_capture_holds_game_time_of_stereo_with_its_cues()
    {
        AudioModule module = _f.Engine.GetModule<AudioModule>()!;
        string path = Path.Combine(_dir, "run.wav");
        AudioCapture capture = module.StartCapture(path);
        _f.Step(30);
        AudioSource beep = new SceneObject("beep").AddComponent<AudioSource>();
        beep.Clip = new Synth(0.2f, "beep").Tone(0f, 0.2f, 880f, Wave.Sine, 0.5f).OneShot("beep");
        beep.Play();
        // Read after Play and before the next step, so it is the frame where the beep's first
        // sample belongs: about 24000 after 30 steps.
        long startFrame = module.Mixer.FramesMixed;
        _f.Step(30);
        module.Dispose();

        byte[] wav = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // Format tag 3 is IEEE float; the channel count and the sample rate follow it in the
        // header.
        Assert.Equal(3, BinaryPrimitives.ReadUInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(48000, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // One second of game time (60 frames of 1/60 s) is one second of sound, to the sample.
        Assert.InRange(capture.FramesWritten, 47999, 48001);
        // The header takes 58 bytes and a stereo frame two 4-byte floats, so 48000 frames make a
        // file of 384058 bytes.
        Assert.Equal(wav.Length - 58, capture.FramesWritten * 8);
        AudioClip read = AudioClip.FromWav("run", wav);
        Assert.Equal(capture.FramesWritten, read.Samples.Length);
        Assert.True(read.Samples.Take((int)startFrame).All(s => s == 0f), "silent before the beep");
        // Skips 240 frames (5 ms) of attack and searches the next 50 ms, well inside the 0.2 s
        // beep.
        Assert.True(read.Samples.Skip((int)startFrame + 240).Take(2400).Max(MathF.Abs) > 0.1f, "the beep is there");

        Assert.Equal([new PlayedSound(startFrame, "beep", AudioBus.Effects)], capture.Played);
        string[] cues = File.ReadAllLines(capture.CuesPath);
        Assert.Equal(2, cues.Length);
        Assert.StartsWith($"{startFrame}\t", cues[1], StringComparison.Ordinal);
        Assert.EndsWith("\tbeep\tEffects", cues[1], StringComparison.Ordinal);
    }
}
