/*
 * Moves the shipped game to a chosen day and level, then reads the texts and marks its screens
 * show for that place. The constructor loads the first scene so that the progress and loader
 * instances exist before GoTo uses them.
 */
using Drillway.Platform.Core;
using Drillway.Progress;
using Drillway.Run;
using Drillway.Screens;

namespace Drillway.Tests.Screens;

/// <summary>What the shipped screens say of where the player is in the campaign: the menu's day strip and the win window's title.</summary>
public sealed class ProgressDisplayTests : IDisposable
{
    private readonly GameFixture _game = new();

    public ProgressDisplayTests()
    {
        GameContent.Install(_game.Engine);
        _game.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
        _game.Step(3);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Both numbers count from zero. The stats are set before the load, so the screens of the new
    /// scene start from the chosen place.
    /// </summary>
    private void GoTo(int day, int level)
    {
        PlayerStats stats = PlayerProgress.Instance!.PlayerStats;
        (stats.currentDay, stats.currentLevel) = (day, level);
        SceneLoader loader = SceneLoader.Instance!;
        loader.LoadScene(loader.Days[day].Levels[level].LevelName);
        _game.Host.RunSeconds(0.5f);
    }

    /// <summary>
    /// The marks hold one letter per level: d for done, c for current, t for to come. Level index 2
    /// gives ddctt.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "DAY 1", "ctttt")]
    [InlineData(1, 2, "DAY 2", "ddctt")]
    [InlineData(4, 4, "DAY 5", "ddddc")]
    public void The_menu_shows_the_day_and_its_levels_done_current_and_to_come(int day, int level, string title, string marks)
    {
        GoTo(day, level);
        ui_DayStrip strip = SceneObject.FindObjectOfType<ui_DayStrip>()!;
        Assert.Equal(title, strip.Day!.Value);
        Assert.Equal(marks, strip.States);
    }

    /// <summary>
    /// Index 4 is the last level of a day, and day index 4 the last day, so only (4, 4) completes
    /// the campaign.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "LEVEL COMPLETE!", false)]
    [InlineData(0, 4, "DAY 1 COMPLETE!", false)]
    [InlineData(3, 4, "DAY 4 COMPLETE!", false)]
    [InlineData(4, 4, "ALL DAYS COMPLETE!", true)]
    public void The_win_window_says_when_a_day_or_the_whole_campaign_is_done(int day, int level, string title, bool campaign)
    {
        GoTo(day, level);
        WinLoseController.Instance!.Win();
        _game.Host.RunSeconds(2.2f);
        ui_WinTitle shown = SceneObject.FindObjectOfType<ui_WinTitle>()!;
        Assert.Equal(title, shown.Title!.Value);
        // The note and the stars take turns: the hidden one has a scale of zero, so exactly one of
        // them is visible.
        Assert.Equal(campaign, shown.Note!.Transform.LocalScale.X > 0f);
        Assert.Equal(!campaign, shown.Stars!.Transform.LocalScale.X > 0f);
    }
}
