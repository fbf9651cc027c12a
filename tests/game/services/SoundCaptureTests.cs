using Drillway.Autoplay;
using Drillway.Platform.Audio;
using Drillway.Platform.Core;
using Drillway.Progress;
using Drillway.Run;
using Drillway.Services.Sounds;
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
    private (SoundCapture Sound, float MusicDuckAtWin, float MusicAfterWin) PlayFirstLevel()
    {
        AudioCapture capture = Audio.StartCapture(Path.Combine(_dir, "level.wav"));
        _game.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
        Autoplayer.Attach(_game.Host.Input);
        Assert.True(_game.Host.RunUntil(() => capture.Played.Any(p => p.Clip == "fanfare"), 60 * 90), "the level was won");
        _game.Step(20);
        float duck = Audio.Mixer.DuckDecibels(AudioBus.Music);
        _game.Step(10);
        float after = SceneObject.FindObjectOfType<MusicPlayer>()!.SceneObject.GetComponents<AudioSource>().Max(s => s.Volume);
        Assert.True(_game.Host.RunUntil(() => _game.Infos().Contains("Win"), 60 * 10));
        _game.Step(150);
        return (SoundCapture.Finish(capture), duck, after);
    }

    [Fact]
    public void Every_effect_played_stands_out_within_50_ms_and_the_level_never_clips()
    {
        (SoundCapture sound, float musicDuck, float musicAfterWin) = PlayFirstLevel();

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
        // Half a second into the stinger the day's loop has gone, so the two never clash.
        Assert.Equal(0f, musicAfterWin);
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

    [Fact]
    public void A_run_started_at_once_plays_the_one_loop_made_ahead_for_its_day()
    {
        _game.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
        PlayerProgress.Instance!.PlayerStats.currentDay = 4;
        // The menu's first frame sets the day's loop going on a worker; these frames take less time than its making.
        _game.Step(30);
        CharController.StartGame();
        _game.Step(2);
        MusicPlayer music = SceneObject.FindObjectOfType<MusicPlayer>()!;
        Assert.Equal("music-day-5", music.Playing);
        AudioSource day = music.SceneObject.GetComponents<AudioSource>().Single(s => s.IsPlaying && s.Clip!.Name == "music-day-5");
        Assert.Same(Platform.Content.Assets.Get<AudioClip>("music-day-5"), day.Clip);
    }

    /// <summary>How much louder the beat after <paramref name="seconds"/> is than the beat before it, in decibels.</summary>
    private static double LevelChange(SoundCapture sound, double seconds)
    {
        const int beat = SoundCapture.Rate / 2 / SoundCapture.Hop;
        int at = (int)(seconds * SoundCapture.Rate / SoundCapture.Hop);
        return SoundCapture.Db(sound.Power.Skip(at).Take(beat).Average() / sound.Power.Skip(at - beat).Take(beat).Average());
    }

    [Fact]
    public void A_change_of_loop_in_the_middle_of_a_crossfade_turns_it_round_without_a_jump()
    {
        AudioSettings.EffectsVolume = 0f;
        try
        {
            AudioCapture capture = Audio.StartCapture(Path.Combine(_dir, "music.wav"));
            _game.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
            _game.Step(150);
            MusicPlayer music = SceneObject.FindObjectOfType<MusicPlayer>()!;
            var last = new Dictionary<AudioSource, float>();
            float largestStep = 0f;
            void Watch(int frames)
            {
                for (int i = 0; i < frames; i++)
                {
                    _game.Step();
                    foreach (AudioSource source in music.SceneObject.GetComponents<AudioSource>())
                    {
                        float volume = source.IsPlaying ? source.Volume : 0f;
                        if (last.TryGetValue(source, out float before))
                        {
                            largestStep = MathF.Max(largestStep, MathF.Abs(volume - before));
                        }
                        last[source] = volume;
                    }
                }
            }
            Watch(1);
            // The run starts, and is left half a second into the crossfade to the day's loop...
            CharController.StartGame();
            Watch(30);
            Assert.Equal("music-day-1", music.Playing);
            double backAt = Audio.Mixer.FramesMixed / (double)SoundCapture.Rate;
            SceneLoader.Instance!.RestartCurrentScene();
            Watch(30);
            Assert.Equal(MusicRecipes.MenuLoop, music.Playing);
            // ...then a third loop comes in while those two still cross.
            PlayerProgress.Instance!.PlayerStats.currentDay = 2;
            double thirdAt = Audio.Mixer.FramesMixed / (double)SoundCapture.Rate;
            CharController.StartGame();
            Watch(20);
            Assert.Equal("music-day-3", music.Playing);
            Watch(150);
            SoundCapture sound = SoundCapture.Finish(capture);

            // Beat against beat, the loops' own rhythm cancels out: what is left is the fades.
            double steady = new[] { 0.8, 1.3, 1.9, 2.35 }.Max(t => Math.Abs(LevelChange(sound, t)));
            double back = LevelChange(sound, backAt);
            double third = LevelChange(sound, thirdAt);
            _output.WriteLine($"beat-to-beat level change: {steady:0.0} dB at most in steady play, {back:+0.0;-0.0} dB turning back, {third:+0.0;-0.0} dB for a third loop; largest step of a loop's volume in a frame {largestStep:0.000}");
            Assert.InRange(back, -steady - 1.0, steady + 1.0);
            Assert.InRange(third, -steady - 1.0, steady + 1.0);
            // Each loop moves by no more than the crossfade's own pace (a quarter turn over 1.5 s), nor is cut off while heard.
            Assert.True(largestStep <= 0.02f, $"a loop's volume jumped by {largestStep:0.000} in one frame");
            Assert.Single(music.SceneObject.GetComponents<AudioSource>(), s => s.IsPlaying);
            sound.AssertClean();
        }
        finally
        {
            AudioSettings.EffectsVolume = 1f;
        }
    }
}
