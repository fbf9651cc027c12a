using System.Runtime.InteropServices;
using Drillway.Autoplay;
using Drillway.Platform.Audio;
using Drillway.Platform.Core;
using Drillway.Run;
using Drillway.Sounds;
using Xunit.Abstractions;

namespace Drillway.Tests.Services;

/// <summary>The first level autoplayed with the capture running: what the player would hear, read from the file.</summary>
public sealed class SoundCaptureTests : IDisposable
{
    private const int Rate = AudioModule.OutputRate;

    /// <summary>Frames per step of the energy envelope: 5 ms.</summary>
    private const int Hop = Rate / 200;

    private readonly GameFixture _game = new();
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Directory.CreateTempSubdirectory("drillway-sound-").FullName;

    public SoundCaptureTests(ITestOutputHelper output)
    {
        _output = output;
        GameFixture.ReadySocialSdk();
        GameContent.Install(_game.Engine);
    }

    public void Dispose()
    {
        _game.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private AudioModule Audio => _game.Engine.GetModule<AudioModule>()!;

    /// <summary>Plays the first level from the first scene to its win window, then a little more; the capture's samples and cues.</summary>
    private (float[] Stereo, IReadOnlyList<PlayedSound> Cues, float MusicDuckAtWin) PlayFirstLevel()
    {
        string path = Path.Combine(_dir, "level.wav");
        AudioCapture capture = Audio.StartCapture(path);
        _game.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
        Autoplayer.Attach(_game.Host.Input);
        Assert.True(_game.Host.RunUntil(() => capture.Played.Any(p => p.Clip == "fanfare"), 60 * 90), "the level was won");
        _game.Step(20);
        float duck = Audio.Mixer.DuckDecibels(AudioBus.Music);
        Assert.True(_game.Host.RunUntil(() => _game.Infos().Contains("Win"), 60 * 10));
        _game.Step(150);
        IReadOnlyList<PlayedSound> cues = [.. capture.Played];
        capture.Dispose();
        byte[] wav = File.ReadAllBytes(path);
        float[] stereo = MemoryMarshal.Cast<byte, float>(wav.AsSpan(58)).ToArray();
        return (stereo, cues, duck);
    }

    /// <summary>Mean power of both channels in each 5 ms step.</summary>
    private static double[] Envelope(float[] stereo)
    {
        var power = new double[stereo.Length / 2 / Hop];
        for (int k = 0; k < power.Length; k++)
        {
            double sum = 0;
            for (int i = k * Hop * 2; i < (k + 1) * Hop * 2; i++)
            {
                sum += stereo[i] * (double)stereo[i];
            }
            power[k] = sum / Hop;
        }
        return power;
    }

    private static double Db(double ratio) => 10 * Math.Log10(Math.Max(ratio, 1e-12));

    [Fact]
    public void Every_effect_played_stands_out_within_50_ms_and_the_level_never_clips()
    {
        (float[] stereo, IReadOnlyList<PlayedSound> cues, float musicDuck) = PlayFirstLevel();

        Assert.All(stereo, s => Assert.True(float.IsFinite(s)));
        float peak = stereo.Max(MathF.Abs);
        double peakDb = 20 * Math.Log10(peak);
        int longestRun = 0;
        for (int i = 2, run = 0; i < stereo.Length; i++)
        {
            run = MathF.Abs(stereo[i]) >= 0.999f ? run + 1 : 0;
            longestRun = Math.Max(longestRun, run);
        }
        _output.WriteLine($"{stereo.Length / 2 / (double)Rate:0.0} s, peak {peakDb:0.00} dBFS, integrated {Loudness.Integrated(stereo, Rate):0.0} LUFS, music ducked {musicDuck:0.0} dB at the win");
        Assert.True(peakDb <= -1.0, $"peak {peakDb:0.00} dBFS");
        Assert.Equal(0, longestRun);

        double[] power = Envelope(stereo);
        var effects = cues.Where(c => c.Bus == AudioBus.Effects).ToList();
        Assert.Contains(effects, c => c.Clip.StartsWith("coin", StringComparison.Ordinal));
        Assert.Contains(effects, c => c.Clip == "fanfare");
        Assert.Contains(effects, c => c.Clip == "tap");
        var faults = new List<string>();
        foreach (PlayedSound cue in effects)
        {
            int k = (int)(cue.Frame / Hop);
            double before = power.Skip(Math.Max(0, k - 10)).Take(Math.Min(10, k)).DefaultIfEmpty(0).Average();
            double after = power.Skip(k).Take(10).DefaultIfEmpty(0).Max();
            double rise = Db(after / Math.Max(before, 1e-10));
            _output.WriteLine($"{cue.Frame / (double)Rate,7:0.000} s  {cue.Clip,-12} +{rise:0.0} dB");
            if (rise < 1.0)
            {
                faults.Add($"{cue.Clip} at {cue.Frame / (double)Rate:0.000} s rises {rise:0.0} dB");
            }
        }
        Assert.Empty(faults);
        Assert.True(musicDuck >= 8f, $"the music is ducked {musicDuck:0.0} dB under the win stinger");
    }

    [Fact]
    public void The_menu_music_gives_way_to_the_days_music_and_a_reload_does_not_restart_it()
    {
        _game.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
        _game.Step(30);
        MusicPlayer music = SceneObject.FindObjectOfType<MusicPlayer>()!;
        Assert.Equal(MusicRecipes.MenuLoop, music.Playing);
        AudioSource menu = music.SceneObject.GetComponents<AudioSource>().Single(s => s.IsPlaying);
        float before = menu.Time;

        SceneLoader.Instance!.RestartCurrentScene();
        _game.Step(30);
        Assert.Equal(MusicRecipes.MenuLoop, music.Playing);
        Assert.True(menu.IsPlaying);
        Assert.Equal(before + 30 / 60f, menu.Time, 2);

        PlayerProgress.Instance!.PlayerStats.currentDay = 2;
        CharController.StartGame();
        _game.Step(30);
        Assert.Equal("music-day-3", music.Playing);
        AudioSource[] playing = [.. music.SceneObject.GetComponents<AudioSource>().Where(s => s.IsPlaying)];
        Assert.Equal(2, playing.Length);
        // Mid-crossfade the new loop is at the old one's place in the bar.
        Assert.Equal(playing[0].Time, playing[1].Time, 2);
        _game.Step(120);
        Assert.Single(music.SceneObject.GetComponents<AudioSource>(), s => s.IsPlaying);
    }
}
