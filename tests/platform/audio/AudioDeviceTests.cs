using System.Runtime.InteropServices;
using Drillway.Platform.Audio;
using Drillway.Platform.Core;

namespace Drillway.Platform.Tests.Audio;

/// <summary>
/// Drives the real device backend on ALSA's null output, where the machine has ALSA. The null output
/// is not paced, so nothing here depends on how long real sound takes.
/// </summary>
public sealed class AudioDeviceTests
{
    private const float Dt = 1f / 60f;

    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>Frames a 0.5 s one-shot plays, with a looping source beside it, through <paramref name="backend"/>.</summary>
    private static int OneShotFrames(AudioBackend backend, out bool loopStillPlaying)
    {
        using var engine = new Engine();
        engine.AddModule(new AudioModule(backend));
        engine.Scenes.Register("Empty", () => { });
        engine.Scenes.LoadNow("Empty");
        AudioSource loop = new SceneObject("drill").AddComponent<AudioSource>();
        loop.Clip = new Synth(1.2f, "hum").Tone(0f, 1.2f, 110f, Wave.Saw, 0.3f, Envelope.Hold(0f, 0f)).Loop("hum", 1f, 0.1f);
        loop.Loop = true;
        loop.Play();
        AudioSource shot = new SceneObject("coin").AddComponent<AudioSource>();
        shot.Clip = new AudioClip("half", new float[22050], 44100);
        shot.Play();
        int frames = 0;
        while (shot.IsPlaying && frames < 1000)
        {
            engine.Frame(Dt);
            frames++;
        }
        loopStillPlaying = loop.IsPlaying;
        return frames;
    }

    [Fact]
    public void A_device_plays_by_the_same_clock_as_silence_and_closes_cleanly()
    {
        Log.ToConsole = false;
        int silent = OneShotFrames(new SilentAudioBackend(), out bool silentLoop);
        Assert.InRange(silent, 29, 31);
        Assert.True(silentLoop);

        string config = Path.Combine(Path.GetTempPath(), $"drillway-null-alsa-{Environment.ProcessId}.conf");
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/share/alsa/alsa.conf"))
        {
            return;
        }
        File.WriteAllText(config, "</usr/share/alsa/alsa.conf>\npcm.!default { type null }\n");
        try
        {
            // ALSA reads its configuration from the C environment, which .NET's own copy does not reach.
            if (SetEnv("ALSA_CONFIG_PATH", config, 1) != 0)
            {
                return;
            }
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            AudioDevice? device = AudioDevice.TryOpen();
            if (device is null)
            {
                // No usable output here: the silent backend is what this machine gets.
                return;
            }
            Assert.True(device.IsAudible);
            int heard = OneShotFrames(device, out bool heardLoop);
            Assert.Equal(silent, heard);
            Assert.True(heardLoop);
            Assert.False(device.IsAudible);
        }
        finally
        {
            File.Delete(config);
        }
    }
}
