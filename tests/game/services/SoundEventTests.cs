using System.Numerics;
using Drillway.Autoplay;
using Drillway.Level;
using Drillway.Platform.Audio;
using Drillway.Platform.Core;
using Drillway.Progress;
using Drillway.Run;
using Drillway.Screens;
using Drillway.Services;
using Drillway.Services.Sounds;
using Xunit.Abstractions;

namespace Drillway.Tests.Services;

/// <summary>
/// Each event that has a sound made to happen with the capture running, the ones a plain autoplayed
/// win never reaches included: every cue of it must stand out within 50 ms, and nothing may clip.
/// </summary>
public sealed class SoundEventTests : IDisposable
{
    /// <summary>Longer than any level takes, with the screens and the visits between.</summary>
    private const int FrameBudget = 60 * 100;

    /// <summary>A seed under which the second level once piled a pickup onto its own echo.</summary>
    private const int Seed = 3;

    private readonly GameFixture _game = new();
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Directory.CreateTempSubdirectory("drillway-sound-").FullName;
    private readonly AudioCapture _capture;

    public SoundEventTests(ITestOutputHelper output)
    {
        _output = output;
        GameFixture.ReadySocialSdk();
        GameContent.Install(_game.Engine);
        // The same variants, pans and pitches in every run, whatever ran before.
        GameRandom.SetSeed(Seed);
        _capture = _game.Engine.GetModule<AudioModule>()!.StartCapture(Path.Combine(_dir, "events.wav"));
        _game.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
        _game.Step();
    }

    public void Dispose()
    {
        _game.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private static PlayerStats Stats => PlayerProgress.Instance!.PlayerStats;

    private static CharController Runner => SceneObject.FindObjectOfType<CharController>()!;

    /// <summary>The start control has been pressed: the menu is gone and the character has its speed cap back.</summary>
    private static bool Running => SceneObject.FindObjectOfType<CharController>() is { MaxSpeed: > 0f } && SceneObject.Find(ScreenNames.MainMenu) is null;

    private bool Played(string clip) => _capture.Played.Any(p => Is(p, clip));

    private static bool Is(PlayedSound cue, string clip) => cue.Clip.StartsWith(clip, StringComparison.Ordinal);

    /// <summary>Closes the capture half a second after the last event, with what it holds written to the test's output.</summary>
    private SoundCapture Finish()
    {
        _game.Step(30);
        SoundCapture sound = SoundCapture.Finish(_capture);
        _output.WriteLine($"{sound.Seconds:0.0} s, peak {sound.PeakDb:0.00} dBFS, limiter {_game.Engine.GetModule<AudioModule>()!.Mixer.LimiterReductionDecibels:0.0} dB");
        foreach (PlayedSound cue in sound.Cues)
        {
            _output.WriteLine($"{cue.Frame / (double)SoundCapture.Rate,7:0.000} s  {cue.Clip,-12} {cue.Bus,-7} +{sound.Rise(cue):0.0} dB");
        }
        return sound;
    }

    /// <summary>Closes the capture and checks that every cue of <paramref name="clips"/> in it stands out within 50 ms and nothing clips.</summary>
    private SoundCapture AssertHeard(params string[] clips)
    {
        SoundCapture sound = Finish();
        foreach (string clip in clips)
        {
            Assert.Contains(sound.Cues, c => Is(c, clip));
        }
        Assert.Empty(sound.Unheard(sound.Cues.Where(c => clips.Any(clip => Is(c, clip)))));
        sound.AssertClean();
        return sound;
    }

    /// <summary>A control with a sound of its own makes only that one, not the general tap as well.</summary>
    private static void AssertOneSoundPerTouch(SoundCapture sound)
    {
        var effects = sound.Cues.Where(c => c.Bus == AudioBus.Effects);
        Assert.All(effects.GroupBy(c => c.Frame), g => Assert.Single(g));
    }

    private void Tap(string control)
    {
        Assert.True(_game.Host.RunUntil(() => ScreenControls.TryGetTapPoint(control, out _), 300), $"no '{control}' came on screen");
        ScreenControls.TryGetTapPoint(control, out Vector2 at);
        _game.Host.Input.Tap(at, holdFrames: 2);
        _game.Step(30);
    }

    /// <summary>Gets the first level (or the one named) under way with the autoplayer, the music and the drill going, then makes the event happen.</summary>
    private void RunUntilPlayed(string clip, string? level = null, Action? setUp = null, Action? during = null)
    {
        if (level is not null)
        {
            SceneLoader.Instance!.LoadScene(level);
            _game.Step();
        }
        setUp?.Invoke();
        Autoplayer.Attach(_game.Host.Input);
        Assert.True(_game.Host.RunUntil(() => Running, FrameBudget), "the run never started");
        _game.Host.RunSeconds(1.5f);
        during?.Invoke();
        Assert.True(_game.Host.RunUntil(() => Played(clip), FrameBudget), $"no '{clip}' was played");
    }

    private static void Tag(string material)
    {
        foreach (WallPiece piece in SceneObject.FindObjectsOfType<WallPiece>())
        {
            piece.SceneObject.Tag = material;
        }
    }

    /// <summary>Sets off each barrel as the run comes near it, far enough ahead for the run to live on.</summary>
    private static void BlowBarrelsAhead()
    {
        if (SceneObject.FindObjectOfType<CharController>() is not { } runner || runner.IsDead || runner.finished)
        {
            return;
        }
        foreach (Explosive barrel in SceneObject.FindObjectsOfType<Explosive>())
        {
            float ahead = barrel.Transform.Position.Z - runner.Transform.Position.Z;
            if (!barrel.exploded && ahead is > 0f and < 12f)
            {
                barrel.Explode();
            }
        }
    }

    [Theory]
    [InlineData("wood")]
    [InlineData("stone")]
    [InlineData("metal")]
    public void The_drill_grinding_each_material_is_heard(string material)
    {
        RunUntilPlayed("drill-" + material, setUp: () => Tag(material));
        AssertHeard("drill-" + material);
    }

    /// <summary>
    /// One level of each day, played on that day's music: the levels lay a line of coins right before
    /// many walls, so a grind starts under a coin's ring. Day 1 keeps barrels away from the player.
    /// </summary>
    [Theory]
    [InlineData("Day1_Level2", 0)]
    [InlineData("Day2_Level2", 1)]
    [InlineData("Day3_Level2", 2)]
    [InlineData("Day4_Level2", 3)]
    [InlineData("Day5_Level2", 4)]
    public void A_whole_level_with_the_drill_pickups_and_every_barrel_blown_stays_clean(string level, int day)
    {
        Stats.currentDay = day;
        SceneLoader.Instance!.LoadScene(level);
        _game.Step();
        int barrels = SceneObject.FindObjectsOfType<Explosive>().Count;
        Assert.True(barrels > 0 || day == 0, "the level has no barrels to blow");
        Autoplayer.Attach(_game.Host.Input);
        Assert.True(_game.Host.RunUntil(() =>
        {
            BlowBarrelsAhead();
            return Played("fanfare");
        }, FrameBudget), "the level was not won");
        SoundCapture sound = Finish();
        sound.AssertClean();
        Assert.Contains(sound.Cues, c => c.Clip == MusicRecipes.DayLoop(day));
        Assert.Contains(sound.Cues, c => c.Bus == AudioBus.Loop && c.Clip.StartsWith("drill-", StringComparison.Ordinal));
        Assert.Empty(sound.Unheard(sound.Unmasked(sound.Cues.Where(c => c.Bus != AudioBus.Music))));

        Assert.Equal(barrels, sound.Cues.Count(c => Is(c, "boom")));
        float[] momentary = Loudness.Windows(sound.Stereo, SoundCapture.Rate, Loudness.MomentarySeconds);
        float[] shortTerm = Loudness.Windows(sound.Stereo, SoundCapture.Rate, Loudness.ShortTermSeconds);
        _output.WriteLine($"integrated {Loudness.Integrated(sound.Stereo, SoundCapture.Rate):0.0} LUFS, max momentary {momentary.Max():0.0}, max short-term {shortTerm.Max():0.0}");
        // Each effect read where it starts: the loudest 400 ms from its cue, the bed under it included.
        foreach (IGrouping<string, PlayedSound> effect in sound.Cues.Where(c => c.Bus == AudioBus.Effects).GroupBy(c => SoundMix.FamilyOf(c.Clip)))
        {
            float[] at = [.. effect.Select(c => momentary[Math.Min(momentary.Length - 1, (int)(c.Frame / (SoundCapture.Rate / 10)))])];
            _output.WriteLine($"{effect.Key,-10} x{at.Length,-3} {at.Average(),6:0.0} LUFS momentary at its cue");
        }
    }

    [Fact]
    public void A_death_is_heard_over_the_run()
    {
        RunUntilPlayed("fall", during: () => Runner.Die());
        AssertHeard("fall");
    }

    [Fact]
    public void A_gift_earned_at_the_win_pops_out_loud()
    {
        RunUntilPlayed("pop", setUp: () => Stats.currentScores = 1_000_000);
        AssertHeard("pop", "fanfare");
    }

    [Theory]
    [InlineData(AutoplayVisits.Store, "open register close tap")]
    [InlineData(AutoplayVisits.Chests, "open chest close tap")]
    public void The_visits_between_runs_are_heard(AutoplayVisits visits, string clips)
    {
        Stats.money = 300;
        Stats.CurrentKeys = 2;
        Autoplayer.Attach(_game.Host.Input, visits);
        Assert.True(_game.Host.RunUntil(() => Running, FrameBudget), "the run never started after the visit");
        AssertOneSoundPerTouch(AssertHeard(clips.Split(' ')));
    }

    [Fact]
    public void The_settings_switch_is_heard_both_ways()
    {
        Tap(ScreenNames.SettingsButton);
        Tap(ScreenNames.VibrationSwitch);
        Tap(ScreenNames.VibrationSwitch);
        Tap(ScreenNames.SettingsBackButton);
        AssertOneSoundPerTouch(AssertHeard("toggle-on", "toggle-off", "tap"));
    }

    [Fact]
    public void The_store_tabs_tap_when_touched()
    {
        Tap(ScreenNames.StoreButton);
        Tap(ScreenNames.DrillsTab);
        Tap(ScreenNames.AccessoriesTab);
        Tap(ScreenNames.AccessoriesTab);
        SoundCapture sound = AssertHeard("open", "tap");
        Assert.Equal(3, sound.Cues.Count(c => Is(c, "tap")));
        AssertOneSoundPerTouch(sound);
    }

    [Fact]
    public void A_burst_of_twenty_coins_sounds_like_a_handful_not_twenty_at_once()
    {
        AudioSettings.MusicVolume = 0f;
        try
        {
            _game.Host.RunSeconds(0.5f);
            SoundsManager.PlayOnMainCamera("money");
            _game.Host.RunSeconds(1f);
            AudioMixer mixer = _game.Engine.GetModule<AudioModule>()!.Mixer;
            long burstFrom = mixer.FramesMixed;
            int beds = mixer.VoiceCount;
            int most = 0;
            for (int i = 0; i < 20; i++)
            {
                SoundsManager.PlayOnMainCamera("money");
                _game.Step();
                most = Math.Max(most, mixer.VoiceCount - beds);
            }
            Assert.Equal(4, most);
            SoundCapture sound = Finish();
            sound.AssertClean();

            int split = (int)burstFrom * 2;
            float one = Loudness.MaxOver(sound.Stereo.AsSpan(0, split), SoundCapture.Rate, Loudness.MomentarySeconds);
            float burst = Loudness.MaxOver(sound.Stereo.AsSpan(split), SoundCapture.Rate, Loudness.MomentarySeconds);
            _output.WriteLine($"one coin {one:0.0} LUFS, twenty {burst:0.0} LUFS");
            // Four coins a frame apart add partly in phase: 6 to 9 LU over one, where twenty reach 12 or more.
            Assert.InRange(burst - one, 2f, 10f);
        }
        finally
        {
            AudioSettings.MusicVolume = 1f;
        }
    }
}
