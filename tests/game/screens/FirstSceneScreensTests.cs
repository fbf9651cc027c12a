/*
 * Loads the real first scene and plays it through its buttons, with wins forced through the win
 * controller instead of being earned by running. Between actions the tests let game time pass so
 * that the windows can open and close. They then check the live progress, the progress read back
 * from the settings store, the showcase and the gift box on the victory screen.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Storage;
using Drillway.Progress;
using Drillway.Run;
using Drillway.Screens;
using Drillway.Store;

namespace Drillway.Tests.Screens;

/// <summary>The shipped first scene with the game's screens, played level after level through the controls.</summary>
public sealed class FirstSceneScreensTests : IDisposable
{
    private readonly GameFixture _game = new();

    public FirstSceneScreensTests()
    {
        GameContent.Install(_game.Engine);
        _game.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
        _game.Step(3);
    }

    public void Dispose() => _game.Dispose();

    private void Tap(string name)
    {
        Assert.True(ScreenControls.TryGetTapPoint(name, out Vector2 at), $"'{name}' is not on screen to be touched.");
        _game.Host.Input.Tap(at);
        _game.Step(3);
    }

    /// <summary>
    /// Reads the stored JSON, not the live object, so a value seen here has really been saved.
    /// </summary>
    private static PlayerStats Saved() => RecordJson.Deserialize<PlayerStats>(SettingsStore.Current.GetString(PlayerProgress.PlayerStatsKey));

    [Fact]
    public void Each_level_opens_on_the_menu_and_the_screens_replace_the_placeholders()
    {
        Assert.NotNull(SceneObject.Find(ScreenNames.StartButton));
        Assert.NotNull(SceneObject.Find(ScreenNames.MoneyBar));
        // The store window belongs to the engine's survivors scene, so it outlives the level
        // loads.
        Assert.Equal(StoreWindow.Instance!.SceneObject.Scene, _game.Engine.Scenes.Survivors);
        Assert.True(ItemsManager.Instance!.StoreSkins.Count >= 7);
        Tap(ScreenNames.StoreButton);
        Assert.True(StoreWindow.Instance.IsOpen);
        Tap(ScreenNames.StoreCloseButton);
        Assert.NotNull(SceneObject.Find(ScreenNames.StartButton));
    }

    [Fact]
    public void Won_levels_raise_the_gift_points_grant_the_gift_and_save_as_they_go_on()
    {
        var seen = new List<(int Scores, int Chest, int Money)>();
        for (int level = 0; level < 4; level++)
        {
            Tap(ScreenNames.StartButton);
            WinLoseController.Instance!.Win();
            // The continue button can be tapped only once the win window has come in, and the next
            // level needs a similar wait after the tap.
            _game.Host.RunSeconds(2.2f);
            Tap(ScreenNames.ContinueButton);
            _game.Host.RunSeconds(2.2f);
            PlayerStats saved = Saved();
            seen.Add((saved.currentScores, saved.CurrentOpeningGiftChest, saved.money));
            Assert.NotNull(SceneObject.Find(ScreenNames.StartButton));
        }
        // Each level of the first day gives 10 points; the first gift needs 20 and is a chest skin, the next needs 30.
        Assert.Equal([(10, 0), (0, 1), (10, 1), (20, 1)], seen.Select(s => (s.Scores, s.Chest)));
        Assert.Contains(ItemsManager.Instance!.ChestSkins[1].Name, Saved().purchasedSkins_chests);
    }

    [Fact]
    public void A_gift_item_shows_in_the_showcase_until_the_next_level()
    {
        PlayerStats stats = PlayerProgress.Instance!.PlayerStats;
        stats.CurrentOpeningGiftChest = 0;
        // One win adds 10, so 15 becomes 25 and passes the 20 that the first gift needs. A single
        // win is then enough to grant it.
        stats.currentScores = 15;
        WinLoseController.Instance!.Win();
        _game.Host.RunSeconds(2.2f);
        ShowcaseView view = ShowcaseView.Instance!;
        Assert.True(view.showing);
        Assert.Equal(ItemsManager.Instance!.ChestSkins[1].Name, view.CurrentObj!.Name);
        Assert.Contains(view.CurrentObj.Name, stats.purchasedSkins_chests);
        Tap(ScreenNames.ContinueButton);
        _game.Host.RunSeconds(2.2f);
        // Continuing must clear both the flag and the object, or the next level would open with
        // the old gift on display.
        Assert.False(view.showing);
        Assert.Null(view.CurrentObj);
    }

    [Fact]
    public void After_continue_the_gift_box_stays_away_while_the_window_leaves()
    {
        PlayerStats stats = PlayerProgress.Instance!.PlayerStats;
        stats.CurrentOpeningGiftChest = 0;
        stats.currentScores = 15;
        WinLoseController.Instance!.Win();
        _game.Host.RunSeconds(2.5f);
        // The window and the box are fetched before the tap, because the test must keep watching
        // them while the window leaves and goes inactive.
        SceneObject victory = SceneObject.Find(ScreenNames.VictoryScreen)!;
        SceneObject box = victory.Transform.Find("Gift")!.SceneObject;
        // The box must already be invisible here, otherwise the loop below could not tell staying
        // away from coming back.
        Assert.Equal(0f, Platform.UI.CanvasGroup.AlphaOf(box));
        Tap(ScreenNames.ContinueButton);
        Platform.UI.UIModule ui = _game.Engine.GetModule<Platform.UI.UIModule>()!;
        // Checks every frame until the window is inactive and no longer leaving, since a flash of
        // one frame would be missed by a check at the end. The limit of 400 turns a window that
        // never leaves into a failure instead of a hang.
        for (int frame = 0; frame < 400 && (victory.ActiveSelf || ui.IsLeaving(victory)); frame++)
        {
            _game.Step();
            Assert.True(Platform.UI.CanvasGroup.AlphaOf(box) == 0f, $"the gift box came back {frame} frames after CONTINUE");
        }
        Assert.False(victory.ActiveSelf);
    }
}
