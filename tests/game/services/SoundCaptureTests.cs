using Drillway.Platform.Audio;
using Drillway.Platform.Core;
using Drillway.Progress;
using Drillway.Run;
using Drillway.Services.Sounds;
using Xunit.Abstractions;

namespace Drillway.Tests.Services;

/// <summary>The music across menus, runs and reloads, read from captures (a whole autoplayed stretch is in <see cref="SessionMixTests"/>).</summary>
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

    [Fact]
    public void The_last_run_of_a_day_makes_the_next_days_loop_ahead_keeps_its_own_and_then_lets_it_go()
    {
        _game.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
        PlayerStats stats = PlayerProgress.Instance!.PlayerStats;
        int days = SceneLoader.Instance!.Days.Count;
        stats.currentDay = 0;
        stats.currentLevel = SceneLoader.Instance.Days[0].Levels.Count - 1;
        _game.Step(2);
        CharController.StartGame();
        _game.Step(2);
        MusicPlayer music = SceneObject.FindObjectOfType<MusicPlayer>()!;
        bool Made(string loop) => Platform.Content.Assets.NamesOf(typeof(AudioClip)).Contains(loop);
        // Made on a worker while the run goes on: the frames here are quicker than its making.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!Made("music-day-2") && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            _game.Step();
            Thread.Sleep(5);
        }
        Assert.True(Made("music-day-2"));
        Assert.Equal("music-day-1", music.Playing);

        // The win moves the position on before the next level loads: the run's loop plays on.
        stats.currentDay = 1 % days;
        stats.currentLevel = 0;
        _game.Step(30);
        Assert.Equal("music-day-1", music.Playing);

        // The next level's menu: the day before's loop fades out and is let go; the new day's is kept.
        SceneLoader.Instance.RestartCurrentScene();
        _game.Step(150);
        Assert.Equal(MusicRecipes.MenuLoop, music.Playing);
        Assert.False(Made("music-day-1"));
        Assert.True(Made("music-day-2"));
        CharController.StartGame();
        _game.Step(2);
        Assert.Equal("music-day-2", music.Playing);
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
            // Each loop moves by no more than the crossfade's own pace (a quarter turn over 1.5 s) and the
            // music's move from its menu level to its play level, nor is cut off while heard.
            float pace = (MathF.PI / 2f / music.CrossfadeSeconds + (1f - MathF.Pow(10f, music.PlayDecibels / 20f)) / music.LevelChangeSeconds) / 60f;
            Assert.True(largestStep <= pace * 1.05f, $"a loop's volume jumped by {largestStep:0.000} in one frame, past the fades' pace of {pace:0.000}");
            Assert.Single(music.SceneObject.GetComponents<AudioSource>(), s => s.IsPlaying);
            sound.AssertClean();
        }
        finally
        {
            AudioSettings.EffectsVolume = 1f;
        }
    }
}
