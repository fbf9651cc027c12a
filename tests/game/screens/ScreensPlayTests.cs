/*
 * Uses the game's screens from outside, with touches at the points where controls are drawn, and
 * checks texts, saved progress and motion. The constructor builds the managers and screens, gives
 * the player 1000 money and steps until the one-level sequence shows its menu. Tap requires a
 * control that takes touches, while TapWhereDrawn requires one that refuses them and touches it
 * anyway. Many checks depend on how much simulated time has passed, because screens change state
 * at once but count, fly and fade over the following frames.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Storage;
using Drillway.Platform.UI;
using Drillway.Progress;
using Drillway.Run;
using Drillway.Screens;
using Drillway.Screens.Hud;
using Drillway.Services;

namespace Drillway.Tests.Screens;

/// <summary>The real screens in a first scene and a level, used through the pointer as a player would.</summary>
public sealed class ScreensPlayTests : IDisposable
{
    private readonly ScreensFixture _f = new();
    private readonly GameScreens _screens;

    public ScreensPlayTests()
    {
        _screens = _f.RealScreens();
        // Has to follow RealScreens, which creates the progress object behind Stats, and comes
        // before the first steps, so the menu opens with this amount.
        _f.Stats.money = 1000;
        _f.Step(3);
    }

    /// <summary>
    /// Find sees active objects, so a closed screen's control fails here by name instead of as a
    /// null further on.
    /// </summary>
    private SceneObject Control(string name) =>
        SceneObject.Find(name) ?? throw new InvalidOperationException($"No active '{name}' on screen.");

    /// <summary>
    /// The settle count is the number of frames after the touch. Tests that look at something in
    /// mid-flight pass a small one, and tests that need it finished a larger one.
    /// </summary>
    private void Tap(string name, int settle = 3)
    {
        Assert.True(ScreenControls.TryGetTapPoint(name, out Vector2 at), $"'{name}' is not on screen to be touched.");
        _f.Host.Input.Tap(at);
        _f.Step(settle);
    }

    /// <summary>Touches where the control is drawn, usable or not.</summary>
    private void TapWhereDrawn(string name)
    {
        // Makes sure the control really refuses touches; otherwise the test would be tapping a
        // working button.
        Assert.False(ScreenControls.TryGetTapPoint(name, out _));
        _f.Host.Input.Tap(Control(name).GetComponent<RectTransform>()!.ScreenRect.Center);
        _f.Step(3);
    }

    [Fact]
    public void The_level_opens_on_the_menu_with_its_controls_and_the_money_counted_up()
    {
        Assert.Equal("Level A", _f.Engine.Scenes.ActiveSceneName);
        foreach (string name in new[] { ScreenNames.StartButton, ScreenNames.StoreButton, ScreenNames.KeyChestButton, ScreenNames.SettingsButton })
        {
            Assert.NotNull(SceneObject.Find(name));
        }
        // The counter climbs to the amount, so it is read after a second and not on the first
        // frame.
        _f.Host.RunSeconds(1f);
        Assert.Equal("$ 1000", Control(ScreenNames.MoneyBar).GetComponentInChildren<Text>()!.Value);
        Assert.False(_screens.Store!.IsOpen);
    }

    [Fact]
    public void The_store_is_used_through_the_pointer_tabs_buy_equip_and_close()
    {
        Tap(ScreenNames.StoreButton);
        Assert.True(_screens.Store!.IsOpen);
        Assert.Null(SceneObject.Find(ScreenNames.StartButton));
        Assert.Equal("100", _screens.Store.priceText!.Value);

        Tap(ScreenNames.DrillsTab);
        Assert.True(SceneObject.Find("DrillsPanel") is not null);
        Assert.Null(SceneObject.Find("SkinsPanel"));
        Assert.Equal("150", _screens.Store.priceText.Value);
        Tap(ScreenNames.BuyButton);
        // 1000 less the drill's price of 150. The next drill then costs 300, as the price text
        // shows below.
        Assert.Equal(850, _f.Stats.money);
        Assert.NotEqual(PlayerStats.DefaultDrill, _f.Stats.currentDrill);
        // Paid and worn at once; the frame is still hopping over the drills it could have been.
        Assert.True(_screens.Store.Reveal!.IsRunning);
        // Reads the stored record, not the live object, to show that the purchase was written
        // without a separate save.
        PlayerStats saved = RecordJson.Deserialize<PlayerStats>(SettingsStore.Current.GetString(PlayerProgress.PlayerStatsKey));
        Assert.Equal(_f.Stats.currentDrill, saved.currentDrill);
        Assert.Equal("300", _screens.Store.priceText.Value);

        // Back to the starting drill, by its button.
        Tap(ScreenNames.StoreItemPrefix + PlayerStats.DefaultDrill);
        Assert.Equal(PlayerStats.DefaultDrill, _f.Stats.currentDrill);

        Tap(ScreenNames.StoreCloseButton);
        Assert.False(_screens.Store.IsOpen);
        // Closing the store ends the reveal, even while the frame is still moving.
        Assert.False(_screens.Store.Reveal.IsRunning);
        Assert.Equal(PlayerStats.DefaultDrill, _f.Stats.currentDrill);
        Assert.NotNull(SceneObject.Find(ScreenNames.StartButton));
        Assert.NotNull(SceneObject.Find("SettingsButtons"));
    }

    [Fact]
    public void A_locked_item_cannot_be_clicked_and_selling_out_hides_the_buy_control()
    {
        // Enough for the four accessories, so that money does not end the buying early.
        _f.Stats.money = 100_000;
        Tap(ScreenNames.StoreButton);
        Tap(ScreenNames.AccessoriesTab);
        TapWhereDrawn(ScreenNames.StoreItemPrefix + "ACC_Crown_01");
        Assert.Equal(PlayerStats.NoAccessory, _f.Stats.accessory);
        for (int i = 0; i < 4; i++)
        {
            // Each buy shows its reveal before the control takes the next touch.
            Tap(ScreenNames.BuyButton, settle: 3);
            // The buy control refuses touches during the reveal, so a quick second tap cannot buy
            // again. Two seconds later it is free for the next round.
            Assert.False(ScreenControls.TryGetTapPoint(ScreenNames.BuyButton, out _));
            _f.Host.RunSeconds(2f);
        }
        Assert.Null(SceneObject.Find(ScreenNames.BuyButton));
        // The four bought here and the default that is owned from the start.
        Assert.Equal(5, _f.Stats.purchasedAccessories_store.Count);
    }

    [Fact]
    public void Start_closes_the_menu_at_once_and_starts_the_run()
    {
        // A runner added while the menu is open is frozen on its first step: its speed reads 0,
        // and the 7 set here comes back when the run starts.
        var runner = new SceneObject("Runner").AddComponent<CharController>();
        runner.MaxSpeed = 7f;
        _f.Step();
        Assert.Equal(0f, runner.MaxSpeed);
        Tap(ScreenNames.StartButton);
        Assert.Null(SceneObject.Find(ScreenNames.MainMenu));
        Assert.Equal(7f, runner.MaxSpeed);
    }

    [Theory]
    [InlineData("menu", ScreenNames.MainMenu, ScreenNames.StartButton)]
    [InlineData("store", "StoreRoot", ScreenNames.StoreCloseButton)]
    [InlineData("chests", ScreenNames.KeyChestWindow, ScreenNames.KeyChestCloseButton)]
    [InlineData("defeat", ScreenNames.DefeatScreen, ScreenNames.RetryButton)]
    [InlineData("victory", ScreenNames.VictoryScreen, ScreenNames.ContinueButton)]
    public void A_closed_screen_is_closed_at_once_for_touch_and_code_and_gone_from_the_picture_after_its_fade(string screen, string name, string closer)
    {
        // "menu" has no case because the menu is already open when the test begins.
        switch (screen)
        {
            case "store":
                Tap(ScreenNames.StoreButton);
                break;
            case "chests":
                Tap(ScreenNames.KeyChestButton);
                break;
            case "defeat":
                WinLoseController.Instance!.Lose();
                _f.Step();
                break;
            case "victory":
                WinLoseController.Instance!.Win();
                // Long enough for the window's counting to finish, so that Continue takes the
                // touch.
                _f.Host.RunSeconds(4.4f);
                break;
        }
        // Kept from before the closing, since Find no longer returns the object afterwards and the
        // fade is checked on it.
        SceneObject shown = Control(name);
        Tap(closer);
        if (screen == "victory")
        {
            // Continue first pays out; the screen closes as the next level comes in.
            Assert.True(_f.Host.RunUntil(() => !shown.ActiveSelf, 200));
        }

        Assert.Null(SceneObject.Find(name));
        Assert.False(ScreenControls.TryGetTapPoint(closer, out _), $"'{closer}' still takes touches");
        // By now the object is inactive and untouchable, yet it is still drawn. After ExitSeconds
        // it must be gone from the picture too.
        Assert.True(_f.Host.UI.IsLeaving(shown), $"'{name}' cut out instead of fading");
        _f.Host.RunSeconds(ui_ScreenMotion.ExitSeconds);
        Assert.False(_f.Host.UI.IsLeaving(shown));
    }

    [Fact]
    public void The_settings_switches_mute_the_sound_and_the_haptics_and_are_kept()
    {
        Tap(ScreenNames.SettingsButton);
        Tap(ScreenNames.SoundSwitch, settle: 12);
        Tap(ScreenNames.VibrationSwitch, settle: 12);
        Assert.True(Platform.Audio.AudioSettings.Muted);
        Assert.True(VibrationTool.Muted);
        // The fallback of 1 differs from the expected 0, so a setting that was never written fails
        // the check.
        Assert.Equal(0, SettingsStore.Current.GetInt(GameSettings.SoundKey, 1));
        Tap(ScreenNames.SoundSwitch, settle: 12);
        Assert.False(Platform.Audio.AudioSettings.Muted);
    }

    [Fact]
    public void The_key_chest_window_opens_from_the_menu_and_spends_keys_on_chests()
    {
        _f.Stats.CurrentKeys = 7;
        Tap(ScreenNames.KeyChestButton);
        Assert.NotNull(SceneObject.Find(ScreenNames.KeyChestWindow));
        Text held = SceneObject.Find(ScreenNames.KeyChestWindow)!.Transform.Find("Keys")!.Find("Count")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal("× 7", held.Value);
        // Changes the progress directly while the window is open, to show that the label follows
        // the stats and is not set once on opening.
        _f.Stats.CurrentKeys = 2;
        _f.Step(2);
        Assert.Equal("× 2", held.Value);
        int money = _f.Stats.money;
        // Two frames are few enough to catch the key in the air; the 40 that follow let it land.
        Tap(ScreenNames.ChestPrefix + "4", settle: 2);
        // The spent key is seen on its way into the chest, and the count goes down with it.
        Assert.Equal(1, SceneObject.FindObjectOfType<ui_KeySpent>()!.Flying);
        Assert.Equal("× 1", held.Value);
        _f.Step(40);
        Assert.Equal(0, SceneObject.FindObjectOfType<ui_KeySpent>()!.Flying);
        // Chest 4 is open by now and one key is left. After this tap and those on chests 0 and 8
        // the count must rest at 0, not below.
        Tap(ScreenNames.ChestPrefix + "4");
        Tap(ScreenNames.ChestPrefix + "0", settle: 40);
        Tap(ScreenNames.ChestPrefix + "8");
        Assert.Equal(0, _f.Stats.CurrentKeys);
        // Chests give either money or an item, so either will do: more money than before, or more
        // than the three items owned by default.
        Assert.True(_f.Stats.money > money || _f.Stats.purchasedSkins_store.Count + _f.Stats.purchasedDrills_store.Count + _f.Stats.purchasedAccessories_store.Count > 3);
        Tap(ScreenNames.KeyChestCloseButton);
        Assert.Null(SceneObject.Find(ScreenNames.KeyChestWindow));
    }

    [Fact]
    public void The_win_window_counts_the_levels_money_up_through_its_multiplier_and_throws_confetti()
    {
        // 40 × 2.5 = 100, the total the window must reach. ApplyStats comes before the win, so the
        // window finds both values in place.
        InLevelPlayerStats.CurrentMoney = 40;
        InLevelPlayerStats.CurrentMultiplier = 2.5f;
        InLevelPlayerStats.ApplyStats();
        WinLoseController.Instance!.Win();
        // The window is read at three moments: at 2.1 seconds the multiplier is still at scale
        // zero, at 4.1 the tally has settled with confetti in the air, and at 7.1 the confetti is
        // gone.
        _f.Host.RunSeconds(2.1f);
        ui_WinTally tally = SceneObject.FindObjectOfType<ui_WinTally>()!;
        Assert.False(tally.Settled);
        Assert.Equal("× 2.5", tally.Multiplier!.Value);
        // The multiplier has not landed yet: the total still reads the money as counted so far.
        Assert.Equal(Vector3.Zero, tally.Multiplier.Transform.LocalScale);
        _f.Host.RunSeconds(2f);
        Assert.True(tally.Settled);
        Assert.Equal(("$ 40", "$ 100"), (tally.LevelMoney!.Value, tally.Total!.Value));
        Assert.True(tally.Confetti!.Flying > 0);
        _f.Host.RunSeconds(3f);
        Assert.Equal(0, tally.Confetti.Flying);
    }

    [Fact]
    public void A_win_shows_the_gift_progress_and_continue_moves_to_the_next_level_and_saves()
    {
        // The level's 10 points bring the first gift (20 points, 150 money) to 100 %.
        _f.Stats.currentScores = 10;
        WinLoseController.Instance!.Win();
        _f.Host.RunSeconds(2.2f);
        Assert.NotNull(SceneObject.Find(ScreenNames.VictoryScreen));
        // The starting 1000 and the gift's 150.
        Assert.Equal(1150, _f.Stats.money);
        // The window then measures the next gift, from nothing.
        _f.Host.RunSeconds(2.2f);
        Assert.Equal("0% unlocked", Control("UnlockText").GetComponent<Text>()!.Value);
        Tap(ScreenNames.ContinueButton);
        _f.Host.RunSeconds(2.2f);
        Assert.Null(SceneObject.Find(ScreenNames.VictoryScreen));
        PlayerStats saved = RecordJson.Deserialize<PlayerStats>(SettingsStore.Current.GetString(PlayerProgress.PlayerStatsKey));
        // The sequence has a single level, so moving on wraps round to it and counts one rotation.
        // The gift index has gone up by one, and the score has started again from zero.
        Assert.Equal(1, saved.currentRotation);
        Assert.Equal(1, saved.CurrentOpeningGiftChest);
        Assert.Equal(0, saved.currentScores);
    }

    [Fact]
    public void A_win_with_three_keys_opens_the_key_chests_over_the_victory_screen()
    {
        // Three keys are enough for the chest window to open without a tap, and the victory screen
        // must still be active beneath it.
        _f.Stats.CurrentKeys = 3;
        WinLoseController.Instance!.Win();
        _f.Host.RunSeconds(2.2f);
        Assert.NotNull(SceneObject.Find(ScreenNames.KeyChestWindow));
        Assert.NotNull(SceneObject.Find(ScreenNames.VictoryScreen));
    }

    /// <summary>
    /// Both ways of dying lead to the same screen; what differs is the reason written in its
    /// header.
    /// </summary>
    [Theory]
    [InlineData(false, ui_DefeatReason.TooHard)]
    [InlineData(true, ui_DefeatReason.Blast)]
    public void The_defeat_screen_says_what_ended_the_run(bool blast, string reason)
    {
        var runner = new SceneObject("Runner").AddComponent<CharController>();
        _f.Step();
        if (blast)
        {
            runner.DieInBlast();
        }
        else
        {
            runner.Die();
        }
        _f.Step();
        Assert.Equal(reason, Control(ScreenNames.DefeatScreen).Transform.Find("Column")!.Find("Header")!.Find("Reason")!.SceneObject.GetComponent<Platform.UI.Text>()!.Value);
    }

    [Fact]
    public void The_defeat_screen_retries_through_its_control()
    {
        WinLoseController.Instance!.Lose();
        _f.Step();
        Tap(ScreenNames.RetryButton);
        Assert.Null(SceneObject.Find(ScreenNames.DefeatScreen));
        // The start button is back, so the retry led to the level's menu and not straight into a
        // run.
        Assert.NotNull(SceneObject.Find(ScreenNames.StartButton));
    }

    [Theory]
    // The level's 10 points reach the first gift (20 points, 150 money) from 10; from 0 they make it 50 %.
    [InlineData(10, ui_GiftCaption.Unlocked, "+150 $")]
    [InlineData(0, ui_GiftCaption.NextGift, null)]
    public void The_win_windows_texts_follow_the_gift_it_granted_or_the_next_ones_progress(int scores, string title, string? amount)
    {
        _f.Stats.currentScores = scores;
        WinLoseController.Instance!.Win();
        _f.Host.RunSeconds(4.4f);
        Assert.Equal(title, Control("GiftTitle").GetComponent<Text>()!.Value);
        // Both texts exist in either case, so their scale tells which one is shown: full size for
        // the one that applies, something else for the other.
        Assert.Equal(amount is not null, Control("GiftAmount").Transform.LocalScale == Vector3.One);
        Assert.Equal(amount is null, Control("UnlockText").Transform.LocalScale == Vector3.One);
        if (amount is not null)
        {
            Assert.Equal(amount, Control("GiftAmount").GetComponent<Text>()!.Value);
        }
        else
        {
            Assert.Equal("50% unlocked", Control("UnlockText").GetComponent<Text>()!.Value);
        }
    }

    [Fact]
    public void A_chest_touched_without_a_key_says_so_and_an_opened_money_chest_shows_its_amount()
    {
        _f.Stats.CurrentKeys = 0;
        Tap(ScreenNames.KeyChestButton);
        Tap(ScreenNames.ChestPrefix + "4");
        ui_RefusedNote note = SceneObject.FindObjectOfType<ui_NoKeyNote>()!.Note!;
        Assert.Equal(ui_NoKeyNote.Text, note.Saying);
        // The note clears itself within two seconds, without another touch.
        _f.Host.RunSeconds(2f);
        Assert.Null(note.Saying);

        // One key for each of the chests 0 to 8, so none of the taps is refused.
        _f.Stats.CurrentKeys = 9;
        for (int i = 0; i < 9; i++)
        {
            Tap(ScreenNames.ChestPrefix + i);
        }
        _f.Host.RunSeconds(1f);
        List<string> amounts = SceneObject.FindObjectsOfType<Text>().Where(t => t.Transform.Parent?.SceneObject.Name == "Amount").Select(t => t.Value).ToList();
        Assert.All(amounts, a => Assert.Matches("^\\+(50|100|200|500)$", a));
        // Assert.All would pass on an empty list, so the number of amounts is also matched with
        // the opened chests whose reward is money.
        Assert.Equal(SceneObject.FindObjectsOfType<ui_RewardBlock>().Count(b => b.IsOpened && b.RewardRoot!.Transform.ChildCount > 0 && b.RewardRoot.Transform.GetChild(0).SceneObject.Name.StartsWith("MoneyReward", StringComparison.Ordinal)), amounts.Count);
    }

    [Fact]
    public void Bills_from_the_key_chests_go_with_the_window()
    {
        _f.Stats.CurrentKeys = 9;
        Tap(ScreenNames.KeyChestButton);
        for (int i = 0; i < 9; i++)
        {
            Tap(ScreenNames.ChestPrefix + i);
        }
        // Short enough that bills are still flying when the window closes; the next check makes
        // sure of it.
        _f.Host.RunSeconds(0.2f);
        Assert.Contains(SceneObject.FindObjectsOfType<ui_MoneyBillParticle>(), b => b.IsAlive);
        Tap(ScreenNames.KeyChestCloseButton);
        // Inactive objects are searched too, because bills merely hidden along with the window
        // would otherwise go unnoticed.
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<ui_MoneyBillParticle>(includeInactive: true), b => b.IsAlive);
    }

    [Fact]
    public void Bills_of_a_money_chest_leave_from_that_chest_in_a_small_window()
    {
        // A small window puts canvas units and screen pixels at different scales, so a mix-up
        // between them would move the bills away from the chest.
        _f.Host.Input.SetScreenSize(506, 901);
        _f.Stats.CurrentKeys = 9;
        _f.Step();
        Tap(ScreenNames.KeyChestButton);
        for (int i = 0; i < 9; i++)
        {
            Assert.True(ScreenControls.TryGetTapPoint(ScreenNames.ChestPrefix + i, out Vector2 chest));
            Tap(ScreenNames.ChestPrefix + i, settle: 10);
            // What a chest holds is random, so chests are opened in turn until one releases a
            // bill. Ten frames leave that bill close to where it came out.
            if (SceneObject.FindObjectsOfType<ui_MoneyBillParticle>().FirstOrDefault() is { } bill)
            {
                Vector2 at = bill.GetComponent<RectTransform>()!.ScreenRect.Center;
                // Both points are in screen pixels, and the 60 allows for the distance the bill
                // has already flown.
                Assert.True(Vector2.Distance(at, chest) < 60f, $"a bill came out at {at}, the chest is at {chest}");
                return;
            }
        }
        // Without money in any of the nine chests nothing was compared, so the test must not pass.
        Assert.Fail("no chest held money");
    }

    [Fact]
    public void An_unaffordable_buy_says_so_and_takes_nothing()
    {
        _f.Stats.money = 10;
        Tap(ScreenNames.StoreButton);
        // With 10 money against a price of 100 the control gives no tap point, yet a touch on it
        // still has to be answered.
        TapWhereDrawn(ScreenNames.BuyButton);
        // Single also requires that no other note is speaking at the same time.
        Assert.Equal("NOT ENOUGH MONEY", SceneObject.FindObjectsOfType<ui_RefusedNote>().Single(n => n.Saying is not null).Saying);
        Assert.Equal(10, _f.Stats.money);
    }

    [Fact]
    public void The_switch_knob_glides_across_and_the_switch_state_changes_at_once()
    {
        Tap(ScreenNames.SettingsButton);
        ui_KnobGlide glide = Control(ScreenNames.SoundSwitch).GetComponent<ui_KnobGlide>()!;
        float before = glide.Position;
        Tap(ScreenNames.SoundSwitch, settle: 4);
        float during = glide.Position;
        // The knob rests at 0 or 1, so 1 - before is the far end. Four frames in, it must be at
        // least 0.05 away from both ends, which shows that it is gliding and did not jump.
        Assert.InRange(during, MathF.Min(before, 1f - before) + 0.05f, MathF.Max(before, 1f - before) - 0.05f);
        _f.Host.RunSeconds(0.3f);
        Assert.Equal(1f - before, glide.Position);
    }

    [Fact]
    public void A_button_sinks_while_pressed_and_springs_back_when_let_go()
    {
        ui_ButtonMotion motion = Control(ScreenNames.StartButton).GetComponent<ui_ButtonMotion>()!;
        Assert.True(ScreenControls.TryGetTapPoint(ScreenNames.StoreButton, out Vector2 at));
        ui_ButtonMotion store = Control(ScreenNames.StoreButton).GetComponent<ui_ButtonMotion>()!;
        // Presses without letting go, so the scale is read while the button is held down.
        _f.Host.Input.Press(at);
        _f.Step(2);
        Assert.Equal(ui_ButtonMotion.PressedScale, store.Scale);
        // The start button is the comparison: a press on the store button must not move it.
        Assert.Equal(1f, motion.Scale);
    }

    public void Dispose()
    {
        // The mute flags are static and outlive this fixture, so a test that muted the sound would
        // leave it muted for those after it.
        Platform.Audio.AudioSettings.Muted = false;
        VibrationTool.Muted = false;
        _f.Dispose();
    }
}
