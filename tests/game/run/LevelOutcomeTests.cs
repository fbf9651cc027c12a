/*
 * Checks what follows a win or a loss: points, screens, the delayed change of level, and the money
 * counted during a run. The constructor registers two bare levels, sets up a SceneLoader with them
 * and a WinLoseController with two screens, and steps until Level_A is loaded. Tests call Win,
 * Lose or the click handlers and let the host run for some time, or use the static counters of
 * InLevelPlayerStats. Results are read from the player's stats, the log and the active scene.
 */
using Drillway.Platform.Core;
using Drillway.Progress;
using Drillway.Run;
using Drillway.Services;

namespace Drillway.Tests.Run;

public sealed class LevelOutcomeTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly SceneObject _victory;
    private readonly SceneObject _defeat;
    private readonly WinLoseController _outcome;

    public LevelOutcomeTests()
    {
        // Each load creates a new Level object, so a test can tell a restart from the same level
        // running on. Its stats component resets the money counters when it starts.
        _game.Engine.Scenes.Register("Level_A", () => new SceneObject("Level").AddComponent<InLevelPlayerStats>());
        _game.Engine.Scenes.Register("Level_B", () => new SceneObject("Level").AddComponent<InLevelPlayerStats>());
        var managers = new SceneObject("Managers");
        managers.AddComponent<DontDestroy>();
        managers.AddComponent<SceneLoader>().Configure(
            [new LevelsDay { Levels = [new LevelInfo { LevelName = "Level_A", levelScores = 15 }, new LevelInfo { LevelName = "Level_B", levelScores = 20 }] }]);
        _victory = new SceneObject("Victory");
        _defeat = new SceneObject("Defeat");
        // The screens hang under the managers object, which DontDestroy keeps through scene
        // changes, so they outlive the levels.
        _victory.Transform.SetParent(managers.Transform);
        _defeat.Transform.SetParent(managers.Transform);
        _victory.SetActive(false);
        _defeat.SetActive(false);
        _outcome = managers.AddComponent<WinLoseController>();
        _outcome.Configure(_victory, _defeat);
        _game.Step(2);   // the sequence has loaded Level_A
    }

    public void Dispose() => _game.Dispose();

    private static PlayerStats Stats => PlayerProgress.Instance!.PlayerStats;

    private string Active => _game.Engine.Scenes.ActiveSceneName;

    /// <summary>
    /// Checks at 1.95 s and 2.05 s enclose the delay of two seconds. The points stay at 15 after
    /// the click, so moving on does not add them again.
    /// </summary>
    [Fact]
    public void A_win_adds_the_points_at_once_and_shows_the_victory_screen_two_seconds_later()
    {
        Assert.Equal("Level_A", Active);
        WinLoseController.Instance!.Win();
        Assert.Equal(15, Stats.currentScores);
        _game.Host.RunSeconds(1.95f);
        Assert.False(_victory.ActiveSelf);
        Assert.DoesNotContain("Win", _game.Infos());
        _game.Host.RunSeconds(0.1f);
        Assert.True(_victory.ActiveSelf);
        Assert.Single(_game.Infos(), "Win");

        _outcome.ClickOnWin();
        _game.Step();
        Assert.False(_victory.ActiveSelf);
        Assert.Equal("Level_B", Active);
        Assert.Equal(15, Stats.currentScores);
    }

    [Fact]
    public void A_win_where_the_position_is_unknown_adds_nothing_but_still_shows_the_screen()
    {
        // The sequence has only two levels, so position 9 matches none and there is no score to
        // look up.
        Stats.currentLevel = 9;
        _outcome.Win();
        _game.Host.RunSeconds(2.05f);
        Assert.Equal(0, Stats.currentScores);
        Assert.True(_victory.ActiveSelf);
    }

    /// <summary>
    /// The level object taken beforehand must be dead after the restart, since the scene name alone
    /// would be Level_A either way.
    /// </summary>
    [Fact]
    public void A_loss_shows_the_defeat_screen_at_once_and_restarts_the_level_two_seconds_later()
    {
        SceneObject level = SceneObject.Find("Level")!;
        _outcome.Lose();
        Assert.True(_defeat.ActiveSelf);
        Assert.Contains("FAil", _game.Infos());
        _game.Host.RunSeconds(1.95f);
        Assert.True(level.IsAlive);
        _game.Host.RunSeconds(0.1f);
        Assert.False(level.IsAlive);
        Assert.False(_defeat.ActiveSelf);
        Assert.Equal("Level_A", Active);
        Assert.Equal(2, MStartCount());   // the start, and the restart
    }

    /// <summary>
    /// The click comes half a second in, while both the win screen and the automatic restart are
    /// pending. Three more seconds pass both deadlines, so a start count of 2 and no Win line show
    /// that neither fired.
    /// </summary>
    [Fact]
    public void The_defeat_control_restarts_once_and_overrides_a_pending_win()
    {
        _outcome.Win();
        _outcome.Lose();
        _game.Host.RunSeconds(0.5f);
        _outcome.ClickOnFail();
        _game.Host.RunSeconds(3f);
        Assert.Equal(2, MStartCount());   // the start, and one restart
        Assert.False(_victory.ActiveSelf);
        Assert.False(_defeat.ActiveSelf);
        Assert.DoesNotContain("Win", _game.Infos());
    }

    /// <summary>
    /// Picked money is added to the total at once, so ApplyStats adds only the rest, picked *
    /// (multiplier - 1): 30 * 1.5 = 45, and 7 * 0.5 = 3.5 becomes 3. Afterwards the counters are
    /// back at 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(30, 2.5f, 45)]
    [InlineData(30, 1f, 0)]
    [InlineData(7, 1.5f, 3)]
    [InlineData(0, 4f, 0)]
    public void ApplyStats_counts_the_level_money_multiplier_times_rounded_down(int picked, float multiplier, int added)
    {
        Stats.money = 100;
        InLevelPlayerStats.AddPickedMoney(picked);
        Assert.Equal(100 + picked, Stats.money);
        InLevelPlayerStats.CurrentMultiplier = multiplier;
        InLevelPlayerStats.ApplyStats();
        Assert.Equal(100 + picked + added, Stats.money);
        Assert.Equal((0, 1f), (InLevelPlayerStats.CurrentMoney, InLevelPlayerStats.CurrentMultiplier));
    }

    [Fact]
    public void Money_picked_up_in_a_lost_run_is_saved_at_the_loss()
    {
        InLevelPlayerStats.AddPickedMoney(40);
        _outcome.Lose();
        // Read back from the settings store, because the stats in memory would show 40 even if
        // nothing had been saved.
        PlayerStats saved = Platform.Storage.RecordJson.Deserialize<PlayerStats>(Platform.Storage.SettingsStore.Current.GetString("PlayerStats"));
        Assert.Equal(40, saved.money);
    }

    /// <summary>
    /// The second case stays just below the limit: 30 picked and 60 from the multiplier turn max -
    /// 100 into max - 10. The others would overflow, in the first already at the pickup.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 30, 3f, int.MaxValue)]
    [InlineData(int.MaxValue - 100, 30, 3f, int.MaxValue - 10)]
    [InlineData(0, int.MaxValue, 2.5f, int.MaxValue)]
    public void Money_is_held_at_the_largest_int_instead_of_wrapping(int start, int picked, float multiplier, int expected)
    {
        Stats.money = start;
        InLevelPlayerStats.AddPickedMoney(picked);
        InLevelPlayerStats.CurrentMultiplier = multiplier;
        InLevelPlayerStats.ApplyStats();
        Assert.Equal(expected, Stats.money);
    }

    [Fact]
    public void The_level_counters_start_again_when_a_level_starts()
    {
        InLevelPlayerStats.CurrentMoney = 12;
        InLevelPlayerStats.CurrentMultiplier = 3f;
        SceneLoader.Instance!.RestartCurrentScene();
        _game.Step(2);
        Assert.Equal((0, 1f), (InLevelPlayerStats.CurrentMoney, InLevelPlayerStats.CurrentMultiplier));
    }

    /// <summary>
    /// Counts the level starts among the cached analytics events, which tells one restart from two.
    /// </summary>
    private int MStartCount() => AnaliticEvent.fbInitCache!.Count(e => e.eventName == AnaliticEvent.mStart);
}
