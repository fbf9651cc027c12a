/*
 * Runs the shipped content from the first scene on and checks that its parts fit together:
 * surviving managers, sound banks, the item catalogue and the win and lose screens. The
 * constructor installs the content, loads the first scene and steps once, which leaves Day1_Level1
 * active for each test. The tests then act through the manager singletons and the screens' own
 * buttons, and let game time run where a window needs it.
 */
using Drillway.Platform.Core;
using Drillway.Platform.Storage;
using Drillway.Platform.UI;
using Drillway.Progress;
using Drillway.Run;
using Drillway.Services;

namespace Drillway.Tests.Progress;

/// <summary>The shipped first scene: its managers, catalogue, sound banks, level sequence and outcome screens.</summary>
public sealed class FirstSceneTests : IDisposable
{
    private readonly GameFixture _game = new();

    public FirstSceneTests()
    {
        GameContent.Install(_game.Engine);
        _game.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    private string Active => _game.Engine.Scenes.ActiveSceneName;

    private static PlayerStats Stats => PlayerProgress.Instance!.PlayerStats;

    [Fact]
    public void The_managers_outlive_the_load_of_the_first_level()
    {
        Assert.Equal("Day1_Level1", Active);
        Component[] managers = [PlayerProgress.Instance!, ItemsManager.Instance!, SceneLoader.Instance!, WinLoseController.Instance!, SoundsManager.Instance!, Analitic.Instance!];
        // Sitting in the Survivors scene is what keeps these managers alive when a level is loaded
        // or reloaded.
        Assert.All(managers, m => Assert.Equal(_game.Engine.Scenes.Survivors, m.SceneObject.Scene));
        Assert.Null(SceneObject.Find("[SINGLETON] " + nameof(PlayerProgress)));
        Assert.NotNull(SceneObject.FindObjectOfType<InLevelPlayerStats>());
    }

    [Theory]
    [InlineData("key")]
    [InlineData("money")]
    [InlineData("multiplier")]
    [InlineData("explosion")]
    [InlineData("health")]
    [InlineData("finish")]
    [InlineData("win")]
    [InlineData("fail")]
    [InlineData("progressgrow")]
    [InlineData("gift")]
    [InlineData("lock")]
    [InlineData("unlock")]
    [InlineData("drill")]
    public void Every_bank_the_game_asks_for_has_a_clip(string bank)
    {
        // The first check shows that the bank holds a clip, the second that the same name can be
        // played in the loaded level.
        Assert.NotNull(SoundsManager.RandomClipFromBank(bank));
        Assert.NotNull(SoundsManager.PlayOnMainCamera(bank));
    }

    [Fact]
    public void The_catalogue_has_items_of_every_kind_and_a_new_player_owns_the_defaults()
    {
        ItemsManager items = ItemsManager.Instance!;
        // The order of the lists matters: flattened, it must give the owned defaults as skin,
        // drill, accessory.
        List<StoredItem>[] lists = [items.StoreSkins, items.StoreDrills, items.StoreAccessories, items.ChestSkins, items.ChestDrills, items.ChestAccessories];
        Assert.All(lists, l => Assert.True(l.Count >= 3));
        Assert.Equal([PlayerStats.DefaultSkin, PlayerStats.DefaultDrill, PlayerStats.NoAccessory], lists.SelectMany(l => l).Where(i => i.isPurchased).Select(i => i.Name));
        // Ownership and gifts go by name, so an entry's name must match that of the item it holds.
        Assert.All(lists.SelectMany(l => l), i => Assert.Equal(i.Name, i.Item!.Name));
        Assert.Equal(100, items.NextStorePrice(StoredItemType.Skin));
        SceneLoader loader = SceneLoader.Instance!;
        // Applies each gift that unlocks a skin, then looks for the warning about gift names, so a
        // chest table out of step with the catalogue fails here.
        foreach (ProgressChestReward gift in loader.ChestTable.Where(g => g.SkinToUnlock >= 1))
        {
            loader.ApplyChestReward(gift);
        }
        Assert.DoesNotContain(_game.Warnings(), w => w.StartsWith("The gift names", StringComparison.Ordinal));
    }

    [Fact]
    public void The_victory_screen_continues_to_the_next_level_and_saves()
    {
        WinLoseController.Instance!.Win();
        // The victory screen is looked up only after about two seconds, whereas the defeat screen
        // is there as soon as Lose returns.
        _game.Host.RunSeconds(2.05f);
        SceneObject victory = SceneObject.Find("VictoryScreen")!;
        Button next = victory.GetComponentInChildren<Button>()!;
        Assert.Equal("CONTINUE", next.GetComponentsInChildren<Text>().Single().Value);
        next.Click();
        // The win window moves on 2 seconds after its continue control.
        _game.Host.RunSeconds(2.1f);

        Assert.Equal("Day1_Level2", Active);
        Assert.False(victory.ActiveSelf);
        // Day and level count from zero, so Day1_Level2 is stored as day 0, level 1.
        Assert.Equal((0, 1, 10), (Stats.currentDay, Stats.currentLevel, Stats.currentScores));
        // The saved text must equal the record as it is now, so a change made after the last save
        // would fail this.
        Assert.Equal(RecordJson.Serialize(Stats), SettingsStore.Current.GetString("PlayerStats"));
    }

    [Fact]
    public void The_defeat_screen_retries_the_level()
    {
        // The retry loads a scene of the same name, so only the death of the old Level object
        // proves that it was reloaded.
        SceneObject level = SceneObject.Find("Level")!;
        WinLoseController.Instance!.Lose();
        SceneObject defeat = SceneObject.Find("DefeatScreen")!;
        defeat.GetComponentInChildren<Button>()!.Click();
        _game.Step();
        Assert.Equal("Day1_Level1", Active);
        Assert.False(level.IsAlive);
        Assert.False(defeat.ActiveSelf);
        _game.Host.RunSeconds(3f);
        // One start event belongs to the first load and one to the retry. An event may still wait
        // in the cache or have been sent already, so both places are counted.
        Assert.Equal(2, AnaliticEvent.fbInitCache!.Count(e => e.eventName == AnaliticEvent.mStart) + _game.AppEventNames().Count(n => n == AnaliticEvent.mStart));
    }
}
