/*
 * Drives a level sequence through a simulated game and checks which level is loaded at the start,
 * after a win and after a loss, and what is saved and reported each time. Sequence does the common
 * set-up: it registers the scenes, configures a SceneLoader and runs one step, in which the loader
 * starts and loads its first level. Tests then call the loader and step again before they look at
 * the active scene. They set positions by editing the PlayerStats of the PlayerProgress singleton,
 * the same object the loader works on.
 */
using Drillway.Platform.Core;
using Drillway.Platform.Storage;
using Drillway.Progress;
using Drillway.Run;
using Drillway.Services;

namespace Drillway.Tests.Progress;

public sealed class SceneLoaderTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    private static PlayerStats Stats => PlayerProgress.Instance!.PlayerStats;

    private static string LevelName(int day, int level) => $"L_{day}_{level}";

    /// <summary>A level sequence of days with the given numbers of levels, started after <paramref name="beforeStart"/>.</summary>
    private SceneLoader Sequence(int[] levelsPerDay, int forcedDay = -1, int forcedLevel = -1, Action<PlayerStats>? beforeStart = null)
    {
        var days = new List<LevelsDay>();
        for (int d = 0; d < levelsPerDay.Length; d++)
        {
            var day = new LevelsDay();
            for (int l = 0; l < levelsPerDay[d]; l++)
            {
                string name = LevelName(d, l);
                // Each load builds a new object named Level, which lets the loss test see whether
                // the old copy was destroyed.
                _game.Engine.Scenes.Register(name, () => new SceneObject("Level").AddComponent<InLevelPlayerStats>());
                // Scores of 10, 11 and 12 within a day let a test tell from the score which entry
                // it was given.
                day.Levels.Add(new LevelInfo { LevelName = name, levelScores = 10 + l });
            }
            days.Add(day);
        }
        var holder = new SceneObject("Sequence");
        // The loader has to outlive the scenes it loads, so its object is marked to survive them.
        // The name Sequence is also what the expected win and loss events carry, while start
        // events carry the level's name.
        holder.AddComponent<DontDestroy>();
        SceneLoader loader = holder.AddComponent<SceneLoader>();
        loader.Configure(days, forcedDay, forcedLevel);
        // Must come before the step: the loader takes the saved position when it starts, so a
        // later change would not choose the first level.
        beforeStart?.Invoke(Stats);
        _game.Step();
        return loader;
    }

    private string Active => _game.Engine.Scenes.ActiveSceneName;

    [Fact]
    public void Start_loads_the_saved_level_and_reports_it()
    {
        Sequence([3, 2], beforeStart: s => (s.currentDay, s.currentLevel, s.currentRotation) = (1, 1, 4));
        Assert.Equal(LevelName(1, 1), Active);
        Assert.Equal(-1, Time.TargetFrameRate);
        GameFixture.ReadySocialSdk();
        AnaliticEvent.PostAnalyticsEventFB("next");
        // The first two events were raised before the SDK was ready, so they must have been held
        // back and must come out in order, ahead of the later one. L_1_1_4 is the scene L_1_1
        // followed by rotation 4.
        Assert.Equal(["mSession sessionNum=0", "mStart sceneName=L_1_1_4", "next"], _game.AppEventTexts());
        Assert.Equal(["design mSession=0", "progression 1 Day_1_4 Lelev_1"], _game.GameEventTexts());
    }

    /// <summary>
    /// The rows cover a move within a day, a move to the next day, and the wrap after the last
    /// level of the last day, which returns to day 0 and raises the rotation, here from 5 to 6. In
    /// a sequence of one level each win is such a wrap.
    /// </summary>
    [Theory]
    // levels per day, position before the win (day, level, rotation), position after
    [InlineData(new[] { 3, 2 }, 0, 0, 0, 0, 1, 0)]
    [InlineData(new[] { 3, 2 }, 0, 2, 0, 1, 0, 0)]
    [InlineData(new[] { 3, 2 }, 1, 0, 5, 1, 1, 5)]
    [InlineData(new[] { 3, 2 }, 1, 1, 5, 0, 0, 6)]
    [InlineData(new[] { 1 }, 0, 0, 0, 0, 0, 1)]
    public void A_win_advances_saves_and_loads_the_next_level(int[] days, int d, int l, int r, int d2, int l2, int r2)
    {
        SceneLoader loader = Sequence(days, beforeStart: s => (s.currentDay, s.currentLevel, s.currentRotation) = (d, l, r));
        GameFixture.ReadySocialSdk();
        _game.AppEvents.Clear();

        loader.LoadNextScene();
        _game.Step();

        Assert.Equal((d2, l2, r2), (Stats.currentDay, Stats.currentLevel, Stats.currentRotation));
        Assert.Equal(LevelName(d2, l2), Active);
        Assert.Equal(RecordJson.Serialize(Stats), SettingsStore.Current.GetString("PlayerStats"));
        // The win is reported with the position before the move, the start with the one after it.
        // Only the last two entries are compared, so events from the set-up do not matter.
        Assert.Equal([$"mWin sceneName=Sequence_{r}", $"mStart sceneName={LevelName(d2, l2)}_{r2}"], _game.AppEventTexts()[^2..]);
        Assert.Equal([$"progression 2 Day_{d}_{r} Lelev_{l}", $"progression 1 Day_{d2}_{r2} Lelev_{l2}"], _game.GameEventTexts()[^2..]);
    }

    [Fact]
    public void A_loss_reloads_the_same_level_without_moving_or_saving()
    {
        SceneLoader loader = Sequence([3, 2], beforeStart: s => (s.currentDay, s.currentLevel) = (0, 1));
        string saved = SettingsStore.Current.GetString("PlayerStats");
        var levelObject = SceneObject.Find("Level");
        // Changed after the stored text was taken, so that a save during the restart would show up
        // as a difference.
        Stats.money = 99;
        GameFixture.ReadySocialSdk();

        loader.RestartCurrentScene();
        _game.Step();

        Assert.Equal(LevelName(0, 1), Active);
        Assert.False(levelObject!.IsAlive);   // a fresh copy of the level
        Assert.Equal((0, 1, 0), (Stats.currentDay, Stats.currentLevel, Stats.currentRotation));
        Assert.Equal(saved, SettingsStore.Current.GetString("PlayerStats"));
        Assert.Equal(["mLoose sceneName=Sequence_0", "mStart sceneName=L_0_1_0"], _game.AppEventTexts()[^2..]);
        Assert.Equal(["progression 3 Day_0_0 Lelev_1", "progression 1 Day_0_0 Lelev_1"], _game.GameEventTexts()[^2..]);
    }

    [Fact]
    public void A_forced_day_overrides_the_saved_one_and_is_stored_with_the_next_save()
    {
        // Only the day is forced, so the saved level 1 still applies within day 2. The stored
        // record goes on saying day 0 until the win saves.
        SceneLoader loader = Sequence([2, 2, 3], forcedDay: 2, beforeStart: s => s.currentLevel = 1);
        Assert.Equal(LevelName(2, 1), Active);
        Assert.Contains("\"currentDay\":0", SettingsStore.Current.GetString("PlayerStats"), StringComparison.Ordinal);
        loader.LoadNextScene();
        // Day 2 has three levels, so the win moves from level 1 to 2 within it. No step is needed
        // first, because the save happens inside LoadNextScene.
        Assert.Contains("\"currentDay\":2,\"currentLevel\":2", SettingsStore.Current.GetString("PlayerStats"), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(5, 0, -1, -1)]   // a saved day past the list
    [InlineData(1, 7, -1, -1)]   // a saved level past its day
    [InlineData(-2, 0, -1, -1)]
    [InlineData(0, 0, 9, -1)]    // a forced day past the list
    [InlineData(0, 0, -1, 4)]
    public void A_position_outside_the_lists_starts_at_the_first_level_keeping_the_rotation(int day, int level, int forcedDay, int forcedLevel)
    {
        SceneLoader loader = Sequence([3, 2], forcedDay, forcedLevel, s => (s.currentDay, s.currentLevel, s.currentRotation) = (day, level, 3));
        Assert.Equal(LevelName(0, 0), Active);
        Assert.Equal((0, 0, 3), (Stats.currentDay, Stats.currentLevel, Stats.currentRotation));
        string warning = Assert.Single(_game.Warnings(), w => w.Contains("is not in the level sequence", StringComparison.Ordinal));
        // The record as it was is kept before the position is replaced.
        string kept = warning.Split('"').First(p => p.StartsWith(PlayerProgress.CorruptRecordKeyPrefix, StringComparison.Ordinal));
        Assert.Contains("\"currentRotation\":3", SettingsStore.Current.GetString(kept), StringComparison.Ordinal);
        // Going on to level 1 shows that the replacement is an ordinary position and that a forced
        // value outside the lists has no further effect.
        loader.LoadNextScene();
        _game.Step();
        Assert.Equal(LevelName(0, 1), Active);
    }

    [Fact]
    public void GetCurrentDay_answers_the_level_entry_or_null_outside_the_lists()
    {
        // Level 2 scores 10 + 2 = 12. The changes below need no reload, because the entry is
        // looked up from the current stats at each call; 3 is the first index past a day of three
        // levels.
        SceneLoader loader = Sequence([3, 2], beforeStart: s => s.currentLevel = 2);
        Assert.Equal(12, loader.GetCurrentDay()!.levelScores);
        Stats.currentLevel = 3;
        Assert.Null(loader.GetCurrentDay());
        Stats.currentLevel = -1;
        Assert.Null(loader.GetCurrentDay());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(40, 2)]
    [InlineData(-1, 0)]
    public void GetRewardChest_clamps_to_the_table(int id, int row)
    {
        // Before a table is set the answer is null, not a clamped row. With three rows, ids 3 and
        // 40 fall back to row 2, and -1 to row 0.
        SceneLoader loader = Sequence([1]);
        Assert.Null(loader.GetRewardChest(0));
        loader.ChestTable = [new() { ScoreToOpen = 10 }, new() { ScoreToOpen = 20 }, new() { ScoreToOpen = 30 }];
        Assert.Same(loader.ChestTable[row], loader.GetRewardChest(id));
    }

    [Fact]
    public void A_gift_grants_money_or_the_chest_item_it_names()
    {
        SceneLoader loader = Sequence([1]);
        var items = new SceneObject("Catalogue").AddComponent<ItemsManager>();
        items.ChestDrills = [new() { Item = SceneObject.CreateTemplate("Drill_0"), Type = StoredItemType.Drill }, new() { Item = SceneObject.CreateTemplate("Drill_1"), Type = StoredItemType.Drill }];
        _game.Step();

        // Item 0 stands for no item, so the money is paid even though the chest list has an entry
        // at index 0.
        loader.ApplyChestReward(new ProgressChestReward { SkinToUnlock = 0, MoneyReward = 50 });
        Assert.Equal(50, Stats.money);
        Assert.Empty(Stats.purchasedDrills_chests);

        // A granted item replaces the money: the balance stays at 50 although this gift carries
        // another 50.
        loader.ApplyChestReward(new ProgressChestReward { SkinToUnlock = 1, SkinType = StoredItemType.Drill, MoneyReward = 50 });
        Assert.Equal(["Drill_1"], Stats.purchasedDrills_chests);
        Assert.True(items.ChestDrills[1].isPurchased);
        Assert.Equal(50, Stats.money);

        loader.ApplyChestReward(new ProgressChestReward { SkinToUnlock = 1, SkinType = (StoredItemType)7, MoneyReward = 50 });
        Assert.Equal(50, Stats.money);   // an unknown type grants nothing

        loader.ApplyChestReward(new ProgressChestReward { SkinToUnlock = 5, SkinType = StoredItemType.Drill, MoneyReward = 30 });
        Assert.Equal(80, Stats.money);   // past the chest list: its money instead, with a warning
        Assert.Single(_game.Warnings(), w => w.StartsWith("The gift names chest item 5", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sequence_without_levels_says_so_and_loads_nothing()
    {
        // With no days there is not even a first level to fall back to, so the loader logs one
        // error and leaves the active scene alone.
        Sequence([]);
        Assert.Equal("Empty", Active);
        Assert.Single(_game.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("The level sequence has no levels", StringComparison.Ordinal));
    }
}
