/*
 * Exercises the win window: how it turns scores into gift progress, grants chest rewards, animates
 * the shown progress and moves on to the next level. Its set-up runs on enabling and again before
 * the first frame, so tests fill the player stats before calling Window and then run frames.
 * UnlockProgress is the target, and _UP is the shown value that follows it. Both are static and
 * outlive a window, so the constructor zeroes them for each test.
 */
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Progress;
using Drillway.Screens;

namespace Drillway.Tests.Screens;

public sealed class WinWindowTests : IDisposable
{
    private readonly ScreensFixture _f = new();
    private readonly SceneLoader _loader;

    public WinWindowTests()
    {
        ui_WinWindow.UnlockProgress = 0f;
        ui_WinWindow._UP = 0f;
        ui_WinWindow.CurMoney = 0f;
        _loader = SceneLoader.Instance!;
        _loader.ChestTable.Add(new ProgressChestReward { ScoreToOpen = 100, MoneyReward = 50 });
        _loader.ChestTable.Add(new ProgressChestReward { ScoreToOpen = 3, MoneyReward = 70 });
    }

    /// <summary>
    /// AddComponent runs the enabling set-up at once, before the text and image are assigned, so
    /// that set-up has to work without them. Pass survive when the window must outlast a scene
    /// load.
    /// </summary>
    private ui_WinWindow Window(bool survive = false)
    {
        var o = new SceneObject("Victory");
        if (survive)
        {
            SceneObject.DontDestroyOnLoad(o);
        }
        var window = o.AddComponent<ui_WinWindow>();
        window.UnlockText = o.AddComponent<Text>();
        window.GiftImg = o.AddComponent<Image>();
        window.GiftImg.Filled = true;
        return window;
    }

    /// <summary>
    /// 2 of 3 points is 66.67%, shown as 66%. Chest 7 lies past the two-entry table and is measured
    /// against the last entry, again 3 points. The 120 steps leave time for the longest climb,
    /// 0.99, which takes 1.98 s at half a unit a second.
    /// </summary>
    [Theory]
    [InlineData(30, 0, "30% unlocked")]
    [InlineData(99, 0, "99% unlocked")]
    [InlineData(2, 1, "66% unlocked")]
    [InlineData(2, 7, "66% unlocked")]
    public void The_text_settles_on_the_floored_percentage(int scores, int chest, string text)
    {
        _f.Stats.currentScores = scores;
        _f.Stats.CurrentOpeningGiftChest = chest;
        ui_WinWindow window = Window();
        _f.Step(120);
        Assert.Equal(text, window.UnlockText!.Value);
        Assert.Equal(ui_WinWindow.UnlockProgress, window.GiftImg!.FillAmount);
    }

    /// <summary>
    /// 120 points pass the threshold of 100: the chest index goes to 1, 50 money is paid, and the
    /// score falls to 0 instead of keeping the 20 left over.
    /// </summary>
    [Fact]
    public void Reaching_the_threshold_grants_the_gift_once_and_drops_the_extra_points()
    {
        _f.Stats.currentScores = 120;
        _f.Stats.money = 0;
        ui_WinWindow window = Window();
        // The set-up on enabling grants the gift.
        Assert.Equal(1f, ui_WinWindow.UnlockProgress);
        Assert.True(window.giftPopped);
        Assert.Equal(1, _f.Stats.CurrentOpeningGiftChest);
        Assert.Equal(0, _f.Stats.currentScores);
        Assert.Equal(50, _f.Stats.money);
        // The set-up before the first frame, in the same showing, measures the next gift and grants nothing.
        _f.Step();
        Assert.Equal(0f, ui_WinWindow.UnlockProgress);
        Assert.Equal(50, _f.Stats.money);
        Assert.Equal(1, _f.Stats.CurrentOpeningGiftChest);
    }

    [Fact]
    public void The_window_kept_across_levels_grants_the_next_gift_at_the_next_win()
    {
        _f.Stats.currentScores = 100;
        ui_WinWindow window = Window(survive: true);
        _f.Step();
        Assert.Equal((1, 50), (_f.Stats.CurrentOpeningGiftChest, _f.Stats.money));

        // The next win shows the same window object again, as a fresh window would behave.
        window.SceneObject.SetActive(false);
        // 3 points meet the second chest's threshold exactly, so showing the window again pays 70
        // on top of the 50.
        _f.Stats.currentScores = 3;
        window.SceneObject.SetActive(true);
        _f.Step();

        Assert.Equal((2, 120, 0), (_f.Stats.CurrentOpeningGiftChest, _f.Stats.money, _f.Stats.currentScores));
        // Read back from the store to show that the gift was saved, not just changed in memory.
        PlayerStats saved = Drillway.Platform.Storage.RecordJson.Deserialize<PlayerStats>(Drillway.Platform.Storage.SettingsStore.Current.GetString("PlayerStats"));
        Assert.Equal((2, 120), (saved.CurrentOpeningGiftChest, saved.money));
    }

    [Theory]
    [InlineData(0.2f, 0.7f, 1f)]
    [InlineData(1f, 0f, 2f)]
    public void The_shown_progress_moves_at_half_a_unit_a_second(float from, float to, float seconds)
    {
        ui_WinWindow window = Window();
        _f.Step();
        // Set after the first step, so that the set-up cannot overwrite them. From 0.2 to 0.7 is
        // half a unit and takes 1 s; from 1 to 0 takes 2 s. The value must differ 0.05 s early and
        // equal the target 0.05 s late, so it stops there without overshooting.
        ui_WinWindow._UP = from;
        ui_WinWindow.UnlockProgress = to;
        _f.Host.RunSeconds(seconds - 0.05f);
        Assert.NotEqual(to, ui_WinWindow._UP);
        _f.Host.RunSeconds(0.1f);
        Assert.Equal(to, ui_WinWindow._UP);
        Assert.Equal(to, window.GiftImg!.FillAmount);
    }

    [Fact]
    public void Continue_used_twice_loads_the_next_level_once_two_seconds_after_the_first_use()
    {
        ui_WinWindow window = Window();
        window.MoneyShower = new SceneObject("Shower").AddComponent<ui_MoneyShower>();
        _f.Step();
        _loader.Configure([new LevelsDay { Levels = [new LevelInfo { LevelName = "Empty" }, new LevelInfo { LevelName = "Other" }] }]);
        window.TestFunc();
        Assert.Equal(0.3f, ui_WinWindow.UnlockProgress, 5);
        window.ContinueButton();
        Assert.Equal(100f, window.MoneyShower.PendingWage);
        _f.Host.RunSeconds(1f);
        window.ContinueButton();
        _f.Host.RunSeconds(0.95f);
        Assert.Equal(0, _f.Stats.currentLevel);
        // This runs to 3.95 s after the first use, past the 3 s mark where a countdown begun by
        // the second use would end, so a level of 1 shows that use was ignored.
        _f.Host.RunSeconds(2f);
        Assert.Equal(1, _f.Stats.currentLevel);
        Assert.Equal("Other", _f.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_scene_load_hides_the_window_and_clears_its_continue()
    {
        ui_WinWindow kept = Window(survive: true);
        _f.Step();
        kept.ClickedOnce = true;
        _f.Engine.Scenes.LoadNow("Other");
        Assert.False(kept.SceneObject.ActiveSelf);
        Assert.False(kept.ClickedOnce);
    }

    [Fact]
    public void A_destroyed_window_no_longer_acts_on_scene_loads()
    {
        ui_WinWindow window = Window(survive: true);
        _f.Step();
        SceneObject screen = window.SceneObject;
        // Destroys the component alone, and the step lets that take effect. The object survives
        // the load, so a window still listening would hide it, as in the test above.
        SceneObject.Destroy(window);
        _f.Step();
        _f.Engine.Scenes.LoadNow("Other");
        Assert.True(screen.ActiveSelf, "the screen that once held the window stays as it was");
    }

    public void Dispose() => _f.Dispose();
}
