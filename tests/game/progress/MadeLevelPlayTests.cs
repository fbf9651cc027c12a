/*
 * Tests made levels in four steps: the rules of the road, the day's level and its scores on plain
 * objects, then play in a running game, then installation into a data folder that refuses them,
 * then loading the record's two fields for them. The play tests drive real scenes through menu
 * buttons, wins and losses, while a scripted prover holds proofs back until its gate is opened.
 * Clock, supply and road are static on MadeLevelPlay, so the play tests' constructor sets them up
 * in a fixed order and Dispose undoes it. Waiting for a proof means stepping the game until a
 * condition holds, since proofs finish in their own time.
 */
using Drillway.Level.Make;
using Drillway.Platform.Core;
using Drillway.Platform.Storage;
using Drillway.Platform.UI;
using Drillway.Progress;
using Drillway.Run;
using Drillway.Screens;
using Drillway.Tests.Level;

namespace Drillway.Tests.Progress;

/// <summary>The endless road's rules, the day's level and its scores, without a game.</summary>
public sealed class MadeLevelRulesTests
{
    /// <summary>
    /// Two like outcomes in a row move the difficulty by one, and then the count starts again:
    /// "wwww" goes 4, 5, 6 and "llll" goes 4, 3, 2. A different outcome breaks the pair, so "wlw"
    /// and "lwl" both stay at 4. Distance counts the wins since the last loss, which is why "wlw"
    /// ends at 1 and not 2.
    /// </summary>
    [Theory]
    // Outcomes in order (w won, l lost) from difficulty 4: the difficulty, distance and whether the last loss brought a new level.
    [InlineData("w", 4, 1, false)]
    [InlineData("ww", 5, 2, false)]
    [InlineData("wwww", 6, 4, false)]
    [InlineData("wlw", 4, 1, false)]
    [InlineData("l", 4, 0, false)]
    [InlineData("ll", 3, 0, true)]
    [InlineData("lwl", 4, 0, false)]
    [InlineData("llll", 2, 0, true)]
    public void The_road_steps_up_after_two_wins_and_down_after_two_losses(string outcomes, int difficulty, int distance, bool newLevel)
    {
        var road = new EndlessRoad(4);
        bool brought = false;
        foreach (char o in outcomes)
        {
            if (o == 'w')
            {
                road.Won();
            }
            else
            {
                // Overwritten by each loss, so the value compared below is that of the last one:
                // in "lwl" the second loss follows a win and brings nothing new.
                brought = road.Lost();
            }
        }
        Assert.Equal((difficulty, distance, newLevel), (road.Difficulty, road.Distance, brought));
    }

    [Fact]
    public void The_road_stays_within_the_makers_range_and_says_what_comes_next()
    {
        var top = new EndlessRoad(LevelMaker.HardestDifficulty);
        top.Won();
        // With one win behind it the road would step up on the next, and the forecast is already
        // held at the top of the range.
        Assert.Equal(LevelMaker.HardestDifficulty, top.NextIfWon);
        top.Won();
        Assert.Equal(LevelMaker.HardestDifficulty, top.Difficulty);

        var bottom = new EndlessRoad(LevelMaker.EasiestDifficulty);
        // Null means that the next loss replays the same level. After one loss the forecast
        // becomes a difficulty, here the easiest again because there is nothing below it.
        Assert.Null(bottom.NextIfLost);
        bottom.Lost();
        Assert.Equal(LevelMaker.EasiestDifficulty, bottom.NextIfLost);
        // The second loss reports a new level even though the difficulty cannot fall, so a player
        // stuck at the bottom still gets a different one.
        Assert.True(bottom.Lost());
        Assert.Equal(LevelMaker.EasiestDifficulty, bottom.Difficulty);
        // A starting difficulty beyond the range is brought to its end by the constructor, not
        // refused.
        Assert.Equal(LevelMaker.HardestDifficulty, new EndlessRoad(99).Difficulty);
    }

    [Fact]
    public void The_days_level_comes_from_the_date_alone_and_grows_harder_through_the_week()
    {
        // This date is a Monday, which the difficulty check below depends on; the seven days from
        // it also cross into a new year.
        var monday = new DateOnly(2026, 12, 28);
        Assert.Equal(DailyLevel.For(monday, 5), DailyLevel.For(monday, 5));
        // The same weekday a week later has the same difficulty, so the seed is what must tell the
        // two levels apart.
        Assert.NotEqual(DailyLevel.For(monday, 5).FirstSeed, DailyLevel.For(monday.AddDays(7), 5).FirstSeed);
        // Monday has MondayDifficulty and each later day adds one, up to six more on Sunday.
        Assert.Equal(Enumerable.Range(DailyLevel.MondayDifficulty, 7), Enumerable.Range(0, 7).Select(d => DailyLevel.For(monday.AddDays(d), 5).Difficulty));
        // The upper bound 5 is the second argument passed to For; forty days in a row cover more
        // than five full weeks of dates.
        Assert.All(Enumerable.Range(0, 40), d => Assert.InRange(DailyLevel.For(monday.AddDays(d), 5).LookDay, 1, 5));
        Assert.True(DailyLevel.For(monday, 5).Lasting);
        Assert.Equal("28 DEC", DailyLevel.Title(monday));
    }

    [Fact]
    public void The_days_best_money_is_kept_for_thirty_days()
    {
        var today = new DateOnly(2026, 12, 29);
        // Thirty days are counted with today among them: 30 November is 29 days before 29 December
        // and stays, while 29 November is 30 days before and goes.
        var scores = new List<string> { "2026-11-29 500", "2026-11-30 70" };
        DailyScores.Record(scores, today, 120, today);
        // A lower sum on the same day leaves the 120 in place, and the day keeps a single entry.
        DailyScores.Record(scores, today, 80, today);
        Assert.Equal(["2026-11-30 70", "2026-12-29 120"], scores);
        Assert.Equal(120, DailyScores.Best(scores, today));
        // A day without an entry gives null, which keeps "not played" apart from a best of 0.
        Assert.Null(DailyScores.Best(scores, today.AddDays(-1)));
        // Returned are the entries without a date, with money below 0 and with a month 13; a sum
        // of 0 is readable and so is not listed.
        Assert.Equal(["x", "2026-12-29 -5", "2026-13-01 5"], DailyScores.Unreadable(["x", "2026-12-29 -5", "2026-13-01 5", "2026-12-28 0"]));
    }
}

/// <summary>
/// ENDLESS and DAILY LEVEL played from the menu, with proofs by a scripted prover: the waiting screen,
/// the road's levels one after another, the record's best distance and the day's best money, and a
/// proof that cannot start said on screen.
/// </summary>
public sealed class MadeLevelPlayTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance, so that saved settings and made levels cannot leak from
    /// one test into another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "drillway-made-" + Guid.NewGuid().ToString("N"));
    private readonly MadeLevelSupplyTests.ScriptedProver _prover = new();
    private readonly GameFixture _game;

    /// <summary>
    /// The zone is overridden as well as the time, because the local date is worked out from both;
    /// without it the day could differ with the machine's time zone.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>
    /// The order matters. The clock is fixed and the prover's gate closed before Install, so that
    /// no work begun there sees today's real date or finishes a proof early. GameContent.Install
    /// comes before MadeLevelPlay.Install, which is handed its Library, and the first scene is
    /// loaded last, when both are in place.
    /// </summary>
    public MadeLevelPlayTests()
    {
        _game = new GameFixture(new SettingsStore(_data));
        MadeLevelPlay.Clock = new FixedClock(new DateTimeOffset(2026, 12, 29, 12, 0, 0, TimeSpan.Zero));
        _prover.Open.Reset();
        GameContent.Install(_game.Engine);
        MadeLevelPlay.Install(_game.Engine, _data, GameContent.Library!, _prover);
        _game.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
        _game.Step(2);
    }

    /// <summary>
    /// The gate is opened first so that a proof held at it is not left waiting while Shutdown runs.
    /// The clock is static and must go back to the system's, or later tests would live on the fixed
    /// date. The folder is deleted last, after the game that uses it is gone.
    /// </summary>
    public void Dispose()
    {
        _prover.Open.Set();
        MadeLevelPlay.Shutdown();
        MadeLevelPlay.Clock = TimeProvider.System;
        _game.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// A missing object or component ends in a null reference here, which fails the test at the
    /// lookup.
    /// </summary>
    private static Button ButtonOf(string name) => SceneObject.Find(name)!.GetComponent<Button>()!;

    private static string TextIn(string button, string label) => SceneObject.Find(button)!.Transform.Find(label)!.SceneObject.GetComponent<Text>()!.Value;

    private string Scene => _game.Engine.Scenes.ActiveSceneName;

    /// <summary>
    /// Makes up to 600 steps with a pause of 5 ms after each, so it gives up after three seconds or
    /// a little more. The pause gives work outside the game step real time to finish. The condition
    /// is evaluated once more at the end, so it must have no side effects.
    /// </summary>
    private void StepUntil(Func<bool> condition)
    {
        for (int i = 0; i < 600 && !condition(); i++)
        {
            _game.Step();
            Thread.Sleep(5);
        }
        Assert.True(condition(), "still waiting in " + Scene);
    }

    private void OpenEndless()
    {
        // A rotation of 1 stands for a campaign whose five days have been played through once. The
        // buttons were drawn for the fresh record, so they must be refreshed to notice the change.
        PlayerProgress.Instance!.PlayerStats.currentRotation = 1;
        SceneObject.FindObjectOfType<ui_MadeLevelButtons>()!.Refresh();
    }

    [Fact]
    public void Endless_opens_once_day_five_is_done()
    {
        Assert.False(ButtonOf(ScreenNames.EndlessButton).Interactable);
        Assert.Equal("AFTER DAY 5", TextIn(ScreenNames.EndlessButton, "Line"));
        OpenEndless();
        Assert.True(ButtonOf(ScreenNames.EndlessButton).Interactable);
        Assert.Equal("A NEW ROAD", TextIn(ScreenNames.EndlessButton, "Line"));
    }

    [Fact]
    public void The_road_waits_for_its_proof_then_plays_level_after_level_at_the_difficulty_the_player_earns()
    {
        OpenEndless();
        ButtonOf(ScreenNames.EndlessButton).Click();
        _game.Step(2);
        // The gate is still closed here, so the click can only lead to the waiting screen, and the
        // menu's scene stays loaded beneath it.
        ui_MadeLevelWait wait = ui_MadeLevelWait.Find()!;
        Assert.Equal(MadeLevelKind.Endless, wait.WaitingFor);
        Assert.Equal(ui_MadeLevelWait.MakingTitle, wait.Title!.Value);
        Assert.Equal("Day1_Level1", Scene);
        // The menu is put away beneath it: Enter cannot start the campaign's run there.
        Assert.False(SceneObject.FindObjectOfType<ui_MainGameMenu>(includeInactive: true)!.SceneObject.ActiveSelf);

        _prover.Open.Set();
        // The road begins at difficulty 4, which the scene's name carries after "Endless"; only
        // this prefix is compared, as the rest differs between levels.
        StepUntil(() => Scene.StartsWith("made:Endless4_", StringComparison.Ordinal));
        Assert.False(wait.IsOpen);
        Assert.NotNull(SceneObject.FindObjectOfType<CharController>());
        // Kept because the next level has the same difficulty: the full name is what shows that a
        // different one was loaded.
        string first = Scene;

        PlayerStats stats = PlayerProgress.Instance!.PlayerStats;
        int scores = stats.currentScores;
        WinLoseController.Instance!.Win();
        Assert.Equal(1, stats.endlessBest);
        // The win window shows no gift filling here: made levels do not fill it.
        ui_GiftCaption caption = SceneObject.FindObjectOfType<ui_GiftCaption>(includeInactive: true)!;
        StepUntil(() => caption.SceneObject.ActiveInHierarchy);
        _game.Step(1);
        Assert.Equal(System.Numerics.Vector3.Zero, caption.Progress!.Transform.LocalScale);
        Assert.Equal(System.Numerics.Vector3.Zero, caption.Title!.SceneObject.Transform.LocalScale);
        Assert.Equal(0f, caption.Gift!.GetComponent<CanvasGroup>()!.Alpha);
        // Reads the stored text and not the object in memory, before any scene change, so it
        // proves that the win itself saved the new best.
        Assert.Contains("\"endlessBest\":1,", SettingsStore.Current.GetString(PlayerProgress.PlayerStatsKey), StringComparison.Ordinal);
        SceneLoader.Instance!.LoadNextScene();
        StepUntil(() => Scene.StartsWith("made:Endless4_", StringComparison.Ordinal) && Scene != first);
        // The level played is done with: its file is gone.
        Assert.False(File.Exists(MadeLevelPlay.Supply!.PathOf(first["made:".Length..])));

        // Second win in a row: the difficulty goes from 4 to 5 and the distance to 2.
        WinLoseController.Instance!.Win();
        SceneLoader.Instance!.LoadNextScene();
        StepUntil(() => Scene.StartsWith("made:Endless5_", StringComparison.Ordinal));
        Assert.Equal((2, 2), (stats.endlessBest, MadeLevelPlay.Road!.Distance));
        Assert.Equal("2 IN A ROW!", ui_WinTitle.TitleFor(SceneLoader.Instance, stats).Title);
        // Two wins on the road have left the campaign's scores, day, level and rotation as they
        // were.
        Assert.Equal(scores, stats.currentScores);
        Assert.Equal((0, 0, 1), (stats.currentDay, stats.currentLevel, stats.currentRotation));

        // One loss plays the same level again; the second brings an easier one.
        string hard = Scene;
        WinLoseController.Instance!.Lose();
        SceneLoader.Instance!.RestartCurrentScene();
        // Two steps are enough without StepUntil, because the level to replay needs no new proof.
        _game.Step(2);
        Assert.Equal(hard, Scene);
        WinLoseController.Instance!.Lose();
        SceneLoader.Instance!.RestartCurrentScene();
        StepUntil(() => Scene.StartsWith("made:Endless4_", StringComparison.Ordinal));
        // The loss sets the road's distance to 0, but the best in the record stays at 2.
        Assert.Equal((0, 2), (MadeLevelPlay.Road!.Distance, stats.endlessBest));
        _game.Step(2);

        // During a made level the same button leads back to the campaign, and taking it ends the
        // road: Road is null afterwards.
        Assert.Equal("CAMPAIGN", TextIn(ScreenNames.EndlessButton, "Name"));
        ButtonOf(ScreenNames.EndlessButton).Click();
        _game.Step(2);
        Assert.Equal("Day1_Level1", Scene);
        Assert.Null(MadeLevelPlay.Road);
        Assert.Equal("BEST 2 IN A ROW", TextIn(ScreenNames.EndlessButton, "Line"));
    }

    [Fact]
    public void The_days_level_keeps_the_best_money_of_the_day_and_shows_it_on_the_menu()
    {
        _prover.Open.Set();
        Assert.Equal("29 DEC", TextIn(ScreenNames.DailyButton, "Line"));
        // Waits for the day's level to be ready before the click, so that the click opens it
        // within two steps and the waiting screen plays no part.
        StepUntil(() => MadeLevelPlay.Supply!.Report(MadeLevelPlay.DailySlot()).State == SupplyState.Ready);
        ButtonOf(ScreenNames.DailyButton).Click();
        _game.Step(2);
        Assert.Equal("made:Daily20261229_20261229", Scene);
        Assert.Equal(MadeLevelKind.Daily, MadeLevelPlay.Playing);

        WinLoseController.Instance!.Win();
        // Set after the win, so that the sum applied is exactly 120 whatever the level had earned.
        InLevelPlayerStats.CurrentMoney = 120;
        InLevelPlayerStats.ApplyStats();
        SceneLoader.Instance!.LoadNextScene();
        _game.Step(2);
        Assert.Equal("Day1_Level1", Scene);
        Assert.Equal(["2026-12-29 120"], PlayerProgress.Instance!.PlayerStats.dailyBest);
        Assert.Equal("BEST $ 120", TextIn(ScreenNames.DailyButton, "Line"));
    }

    [Fact]
    public void A_proof_that_cannot_start_is_said_on_screen_and_in_the_log_and_back_leads_to_the_campaign()
    {
        // Set while the gate is still closed, so the first proof to get through already meets the
        // failure. A Win32Exception is what starting a process throws when its program cannot be
        // found.
        _prover.CannotStart = new System.ComponentModel.Win32Exception("No such file or directory");
        _prover.Open.Set();
        // As after a win on the road: the win window closes when the waiting screen opens over it.
        ui_WinWindow win = SceneObject.FindObjectOfType<ui_WinWindow>(includeInactive: true)!;
        win.SceneObject.SetActive(true);
        ButtonOf(ScreenNames.DailyButton).Click();
        Assert.False(win.SceneObject.ActiveSelf);
        ui_MadeLevelWait wait = ui_MadeLevelWait.Find()!;
        StepUntil(() => wait.Title!.Value == ui_MadeLevelWait.UnavailableTitle);
        _game.Step(2);
        Assert.Equal(ui_MadeLevelWait.UnavailableLine, wait.Line!.Value);
        // The log must carry the exception's own text too, as the screen shows just the general
        // line.
        Assert.Contains(_game.Warnings(), w => w.Contains("Made levels cannot be proven here", StringComparison.Ordinal) && w.Contains("No such file or directory", StringComparison.Ordinal));
        _game.Host.Input.PressKey(Platform.Input.Key.Escape);
        _game.Step(3);
        Assert.False(wait.IsOpen);
        Assert.Equal("Day1_Level1", Scene);
        Assert.True(SceneObject.FindObjectOfType<ui_MainGameMenu>(includeInactive: true)!.SceneObject.ActiveSelf);
    }
}

/// <summary>A data folder where made levels cannot live.</summary>
public sealed class MadeLevelFolderTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("drillway-made-folder-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void A_data_folder_that_takes_no_made_folder_plays_on_without_made_levels_and_says_so()
    {
        // A file already bearing the folder's name makes it impossible to create that folder.
        File.WriteAllText(Path.Combine(_data, MadeLevelPlay.FolderName), "a file where the folder would be");
        using var game = new GameFixture();
        GameContent.Install(game.Engine);
        MadeLevelPlay.Install(game.Engine, _data, GameContent.Library!, new MadeLevelSupplyTests.ScriptedProver());
        // Install must return normally and leave Supply null; the game then starts with the
        // feature off.
        Assert.Null(MadeLevelPlay.Supply);
        Assert.Contains(game.Warnings(), w => w.StartsWith("Made levels are off", StringComparison.Ordinal));
        game.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
        game.Step(2);
        // A button that is absent and one that is inactive both count as hidden.
        Assert.False(SceneObject.Find(ScreenNames.EndlessButton)?.ActiveInHierarchy ?? false);
    }
}

/// <summary>The record's new fields: an old save without them loads, a bad value is handled like the other fields'.</summary>
public sealed class MadeLevelRecordTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "drillway-made-record-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The fields are pasted in before the record's closing brace, hence their leading comma. A
    /// best of -3 or "many" becomes 0 with a warning. In the list the bad entries "yesterday" and 5
    /// are dropped one by one, and the good one beside them stays.
    /// </summary>
    [Theory]
    [InlineData("", 0, "", false)]
    [InlineData(""","endlessBest":7,"dailyBest":["2026-12-29 40"]""", 7, "2026-12-29 40", false)]
    [InlineData(""","endlessBest":-3,"dailyBest":["2026-12-29 40"]""", 0, "2026-12-29 40", true)]
    [InlineData(""","endlessBest":2,"dailyBest":["yesterday",5,"2026-12-29 40"]""", 2, "2026-12-29 40", true)]
    [InlineData(""","endlessBest":"many","dailyBest":null""", 0, "", true)]
    public void The_best_distance_and_the_days_scores_load_from_any_save(string fields, int best, string scores, bool warned)
    {
        var store = new SettingsStore(_folder);
        // Must match the running version, or the record would be dropped as belonging to another
        // one before its fields were read.
        store.SetString("app_version", "1.0.0");
        store.SetString(PlayerProgress.PlayerStatsKey, """{"currentDay":1,"currentLevel":2,"currentRotation":1,"money":450""" + fields + "}");
        using var game = new GameFixture(store);
        PlayerStats stats = PlayerProgress.Instance!.PlayerStats;
        Assert.Equal((1, 450, best), (stats.currentDay, stats.money, stats.endlessBest));
        Assert.Equal(scores.Length == 0 ? [] : [scores], stats.dailyBest);
        Assert.Equal(warned, game.Warnings().Any(w => w.Contains("damaged", StringComparison.Ordinal)));
    }
}
