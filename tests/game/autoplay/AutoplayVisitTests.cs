using Drillway.Autoplay;
using Drillway.Platform.Core;
using Drillway.Platform.Storage;
using Drillway.Progress;
using Drillway.Run;
using Drillway.Screens;
using Drillway.Store;

namespace Drillway.Tests.Autoplay;

/// <summary>The autoplayer asked to visit the store and the key chests, from the first scene, through the pointer only.</summary>
public sealed class AutoplayVisitTests : IDisposable
{
    /// <summary>Longer than any level takes, with the screens and the visits between.</summary>
    private const int LevelFrameBudget = 60 * 100;

    private readonly GameFixture _game = new();

    public AutoplayVisitTests()
    {
        GameFixture.ReadySocialSdk();
        GameContent.Install(_game.Engine);
        _game.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    private static PlayerStats Stats => PlayerProgress.Instance!.PlayerStats;

    private static PlayerStats Saved => RecordJson.Deserialize<PlayerStats>(SettingsStore.Current.GetString(PlayerProgress.PlayerStatsKey));

    /// <summary>The start control has been pressed: the menu is gone and the character has its speed cap back.</summary>
    private static bool Running => SceneObject.FindObjectOfType<CharController>() is { MaxSpeed: > 0f } && SceneObject.Find(ScreenNames.MainMenu) is null;

    private bool PlaysOnToAWin() => _game.Host.RunUntil(() => _game.Infos().Contains("Win"), LevelFrameBudget);

    [Fact]
    public void Asked_to_visit_the_store_it_buys_in_every_tab_it_can_afford_wears_it_saves_and_plays_on()
    {
        Stats.money = 300;
        Autoplayer player = Autoplayer.Attach(_game.Host.Input, AutoplayVisits.Store);

        Assert.True(_game.Host.RunUntil(() => Running, LevelFrameBudget), "the run never started after the visit");

        // Skins cost 100, drills 150, accessories 80: the money runs out before the third tab.
        Assert.Equal(50, Stats.money);
        Assert.Equal(2, Stats.purchasedSkins_store.Count);
        Assert.Equal(2, Stats.purchasedDrills_store.Count);
        Assert.Single(Stats.purchasedAccessories_store);
        Assert.Equal(Stats.purchasedSkins_store[1], Stats.currentSkin);
        Assert.Equal(Stats.purchasedDrills_store[1], Stats.currentDrill);
        PlayerStats saved = Saved;
        Assert.Equal(Stats.purchasedSkins_store, saved.purchasedSkins_store);
        Assert.Equal(Stats.purchasedDrills_store, saved.purchasedDrills_store);
        Assert.Equal(Stats.currentSkin, saved.currentSkin);
        Assert.Equal(50, saved.money);
        Assert.False(StoreWindow.Instance!.IsOpen);
        // The store button, three tabs, two buys, the close button and start.
        Assert.Equal(8, player.Taps);
        // The run's character wears what was bought.
        Assert.True(SceneObject.FindObjectOfType<SkinChanger>()!.SkinsRoot!.Find(Stats.currentSkin)!.SceneObject.ActiveSelf);

        Assert.True(PlaysOnToAWin(), "the level was not won after the visit");
        Assert.Empty(_game.Warnings());
    }

    [Fact]
    public void Asked_to_visit_the_chests_it_opens_one_per_key_from_the_menu_and_plays_on()
    {
        Stats.CurrentKeys = 2;
        int money = Stats.money;
        int items = OwnedCount();
        Autoplayer.Attach(_game.Host.Input, AutoplayVisits.Chests);

        Assert.True(_game.Host.RunUntil(() => Running, LevelFrameBudget), "the run never started after the visit");

        Assert.Equal(0, Stats.CurrentKeys);
        List<ui_RewardBlock> opened = SceneObject.FindObjectsOfType<ui_RewardBlock>(includeInactive: true).Where(b => b.IsOpened).ToList();
        Assert.Equal(2, opened.Count);
        Assert.True(Stats.money > money || OwnedCount() > items, "the chests gave nothing");
        Assert.False(SceneObject.FindObjectOfType<ui_KeyChestScreen>()!.IsOpen);
        Assert.False(StoreWindow.Instance!.IsOpen);

        Assert.True(PlaysOnToAWin(), "the level was not won after the visit");
        Assert.Empty(_game.Warnings());
    }

    [Theory]
    [InlineData(AutoplayVisits.None)]
    [InlineData(AutoplayVisits.Chests)]
    public void The_wins_key_chest_prompt_is_used_only_when_asked(AutoplayVisits visits)
    {
        Autoplayer.Attach(_game.Host.Input, visits);
        Assert.True(_game.Host.RunUntil(() => Running, LevelFrameBudget));
        // Keys picked up during the run: three or more bring the key chests up over the victory screen.
        Stats.CurrentKeys = 3;
        Assert.True(_game.Host.RunUntil(() => SceneObject.FindObjectOfType<ui_KeyChestScreen>() is { IsOpen: true }, LevelFrameBudget), "the key chests never came up");
        int keys = Stats.CurrentKeys;

        Assert.True(_game.Host.RunUntil(() => _game.Engine.Scenes.ActiveSceneName == "Day1_Level2", LevelFrameBudget), "the next level never came");

        int keysLeft = visits == AutoplayVisits.None ? keys : 0;
        Assert.Equal(keysLeft, Stats.CurrentKeys);
        Assert.Equal(keysLeft, Saved.CurrentKeys);
        Assert.Empty(_game.Warnings());
    }

    private static int OwnedCount() =>
        Stats.purchasedSkins_store.Count + Stats.purchasedDrills_store.Count + Stats.purchasedAccessories_store.Count
        + Stats.purchasedSkins_chests.Count + Stats.purchasedDrills_chests.Count + Stats.purchasedAccessories_chests.Count;
}
