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

    /// <summary>Plays the first level from the first scene to its win window, then a little more; the capture and the music's duck at the win.</summary>
    private (SoundCapture Sound, float MusicDuckAtWin) PlayFirstLevel()
    {
        AudioCapture capture = Audio.StartCapture(Path.Combine(_dir, "level.wav"));
        _game.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
        Autoplayer.Attach(_game.Host.Input);
        Assert.True(_game.Host.RunUntil(() => capture.Played.Any(p => p.Clip == "fanfare"), 60 * 90), "the level was won");
        _game.Step(20);
        float duck = Audio.Mixer.DuckDecibels(AudioBus.Music);
        Assert.True(_game.Host.RunUntil(() => _game.Infos().Contains("Win"), 60 * 10));
        _game.Step(150);
        return (SoundCapture.Finish(capture), duck);
    }

    [Fact]
    public void Every_effect_played_stands_out_within_50_ms_and_the_level_never_clips()
    {
        (SoundCapture sound, float musicDuck) = PlayFirstLevel();

        _output.WriteLine($"{sound.Seconds:0.0} s, peak {sound.PeakDb:0.00} dBFS, integrated {Loudness.Integrated(sound.Stereo, SoundCapture.Rate):0.0} LUFS, music ducked {musicDuck:0.0} dB at the win");
        sound.AssertClean();

        var effects = sound.Cues.Where(c => c.Bus == AudioBus.Effects).ToList();
        Assert.Contains(effects, c => c.Clip.StartsWith("coin", StringComparison.Ordinal));
        Assert.Contains(effects, c => c.Clip == "fanfare");
        Assert.Contains(effects, c => c.Clip == "tap");
        foreach (PlayedSound cue in effects)
        {
            _output.WriteLine($"{cue.Frame / (double)SoundCapture.Rate,7:0.000} s  {cue.Clip,-12} +{sound.Rise(cue):0.0} dB");
        }
        Assert.Empty(sound.Unheard(effects));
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
