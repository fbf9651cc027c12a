/*
 * Plays the game's own content through GameFixture, from the first scene on. The constructor
 * installs the content and loads that scene, after which the level sequence stands at Day1_Level1.
 * Some tests open a level by name and look at it or let the Autoplayer finish it; others start a
 * run by hand and end it with a key or a call to Die. Outcomes are read from the log lines, the
 * active scene and the saved stats.
 */
using Drillway.Autoplay;
using Drillway.Platform.Core;
using Drillway.Platform.Input;
using Drillway.Platform.Storage;
using Drillway.Progress;
using Drillway.Run;

namespace Drillway.Tests.Run;

/// <summary>The shipped levels played end to end from the first scene, through the pointer only.</summary>
public sealed class LevelPlayTests : IDisposable
{
    /// <summary>Longer than any level takes, with the screens between.</summary>
    private const int LevelFrameBudget = 60 * 90;

    private readonly GameFixture _game = new();

    public LevelPlayTests()
    {
        GameFixture.ReadySocialSdk();
        // Installed before the load below, so the engine has the content when the first scene is
        // asked for.
        GameContent.Install(_game.Engine);
        _game.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>Five days of five levels, in playing order.</summary>
    private static readonly string[] Campaign =
        [.. Enumerable.Range(1, 5).SelectMany(day => Enumerable.Range(1, 5).Select(level => $"Day{day}_Level{level}"))];

    public static TheoryData<string> Levels => [.. Campaign];

    /// <summary>Each day's last level, its hardest; the level check plays every level of the sequence.</summary>
    public static TheoryData<string> LastLevelOfEachDay => [.. Campaign.Where(name => name.EndsWith("_Level5", StringComparison.Ordinal))];

    private string ActiveScene => _game.Engine.Scenes.ActiveSceneName;

    /// <summary>
    /// The load takes effect in the next step, so the scene name is checked only after it.
    /// </summary>
    private void Open(string level)
    {
        SceneLoader.Instance!.LoadScene(level);
        _game.Step();
        Assert.Equal(level, ActiveScene);
    }

    [Fact]
    public void The_level_sequence_lists_the_shipped_levels_in_order()
    {
        Assert.Equal(Campaign, SceneLoader.Instance!.Days.SelectMany(d => d.Levels).Select(l => l.LevelName));
        Assert.All(SceneLoader.Instance.Days, d => Assert.Equal(5, d.Levels.Count));
        Assert.Equal("Day1_Level1", ActiveScene);
    }

    /// <summary>
    /// Nothing touches the pointer for 120 frames, so the run must not start by itself and the
    /// speed stays 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_loads_and_stands_ready_without_a_warning(string level)
    {
        Open(level);
        _game.Step(120);

        Assert.Empty(_game.Warnings());
        CharController character = SceneObject.FindObjectOfType<CharController>()!;
        Assert.Equal(0f, character.CurrentSpeed);
        Assert.NotNull(SceneObject.Find("FX"));
    }

    [Theory]
    [MemberData(nameof(LastLevelOfEachDay))]
    public void The_autoplayer_wins_the_last_level_of_each_day(string level)
    {
        Open(level);
        Autoplayer.Attach(_game.Host.Input);

        // Stops at the first Win line or after 5400 frames. The last log lines go into the failure
        // message, as they tell how far the run got.
        bool won = _game.Host.RunUntil(() => _game.Infos().Contains("Win"), LevelFrameBudget);

        Assert.True(won, $"{level} was not won; last lines: {string.Join(" | ", _game.Lines.TakeLast(5).Select(l => l.Text))}");
        Assert.Contains("Finished", _game.Infos());
        Assert.DoesNotContain("FAil", _game.Infos());
        Assert.Empty(_game.Warnings());
    }

    [Fact]
    public void A_win_moves_on_to_the_next_level_and_saves_the_position()
    {
        Autoplayer.Attach(_game.Host.Input);

        // The scene changes only after the victory screen, so the autoplayer has to get past that
        // as well.
        bool next = _game.Host.RunUntil(() => ActiveScene == "Day1_Level2", LevelFrameBudget);

        Assert.True(next);
        PlayerStats saved = RecordJson.Deserialize<PlayerStats>(SettingsStore.Current.GetString("PlayerStats"))!;
        // Positions count from 0, so 1 is the second level.
        Assert.Equal(1, saved.currentLevel);
        Assert.True(saved.money > 0);
    }

    /// <summary>
    /// DebugKeys is static, so each case sets it explicitly. The run is under way for 30 frames
    /// before the key, and IsDead must then equal the flag.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Space_ends_the_run_only_with_the_developer_keys(bool debugKeys)
    {
        CharController.DebugKeys = debugKeys;
        CharController character = SceneObject.FindObjectOfType<CharController>()!;
        CharController.StartGame();
        _game.Step(30);
        _game.Host.Input.PressKey(Key.Space);
        _game.Step(3);
        Assert.Equal(debugKeys, character.IsDead);
    }

    [Fact]
    public void A_death_shows_the_defeat_screen_and_restarts_the_level()
    {
        CharController first = SceneObject.FindObjectOfType<CharController>()!;
        CharController.StartGame();
        _game.Step(30);
        _game.Host.Input.PressKey(Key.Space);
        _game.Step(2);
        // Whether the key or this call ends the run, the loss must be logged exactly once.
        first.Die();
        Assert.True(first.IsDead);
        Assert.Single(_game.Infos(), "FAil");

        // A restarted level brings a new controller, so a different instance marks the restart.
        // 180 frames leave room beyond the delay before it.
        bool restarted = _game.Host.RunUntil(() => SceneObject.FindObjectOfType<CharController>() is { } c && c != first, 60 * 3);

        Assert.True(restarted);
        Assert.Equal("Day1_Level1", ActiveScene);
        Assert.Equal(0, PlayerProgress.Instance!.PlayerStats.currentLevel);
        Assert.False(SceneObject.FindObjectOfType<CharController>()!.IsDead);
    }
}
