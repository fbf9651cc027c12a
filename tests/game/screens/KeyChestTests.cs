/*
 * Exercises the key chest window without a real screen: the constructor assembles the window,
 * three key images, its chests, a sound manager and a small item catalogue by hand. A test fills
 * the reward table, sets the number of keys and clicks chests, then reads the shared player stats,
 * the images, the items and the sounds started. Random draws are tested twice over, by exact draw
 * values and by counts over many draws.
 */
using Drillway.Platform.Audio;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Platform.UI;
using Drillway.Progress;
using Drillway.Screens;
using Drillway.Services;

namespace Drillway.Tests.Screens;

public sealed class KeyChestTests : IDisposable
{
    private readonly ScreensFixture _f = new();
    private readonly ItemsManager _items;
    private readonly ui_KeyRewardsWindow _window;
    private readonly Sprite _lit = new("lit", new Texture("lit", 1, 1, new byte[4]));
    private readonly Sprite _dark = new("dark", new Texture("dark", 1, 1, new byte[4]));
    private readonly AudioClip _lock = new("lock", new float[10], 1000);
    private readonly AudioClip _unlock = new("unlock", new float[10], 1000);

    public KeyChestTests()
    {
        // Leaves exactly three locked store items, two skins and one drill, which the item reward
        // tests rely on.
        _items = _f.Catalogue(lockedSkins: 2, lockedDrills: 1, lockedAccessories: 0);
        foreach (StoredItem item in _items.StoreSkins.Concat(_items.StoreDrills).Concat(_items.StoreAccessories))
        {
            item.ItemIcon = null;
        }
        var camera = new SceneObject("Camera") { Tag = Camera.MainTag };
        camera.AddComponent<Camera>();
        SoundsManager sounds = new SceneObject("Sounds").AddComponent<SoundsManager>();
        // The manager needs a template with an audio source to play from; the two banks are found
        // by the names lock and unlock.
        sounds.EmitterTemplate = SceneObject.CreateTemplate("Emitter");
        sounds.EmitterTemplate.AddComponent<AudioSource>();
        sounds.SoundBanks.Add(new SoundBank { Name = "lock", Clips = [_lock] });
        sounds.SoundBanks.Add(new SoundBank { Name = "unlock", Clips = [_unlock] });
        _window = new SceneObject("Chests").AddComponent<ui_KeyRewardsWindow>();
        _window.UsedKey = _dark;
        _window.CollectedKey = _lit;
        for (int i = 0; i < 3; i++)
        {
            _window.KeyImages.Add(new SceneObject("Key" + i).AddComponent<Image>());
        }
        for (int id = 0; id < ui_KeyRewardsWindow.ChestCount; id++)
        {
            ui_RewardBlock block = new SceneObject("Chest" + id).AddComponent<ui_RewardBlock>();
            block.MyWindow = _window;
            // The ID equals the block's place in the list, so tests can use the two
            // interchangeably.
            block.MyID = id;
            _window.Chests.Add(block);
        }
        _f.Step();
    }

    /// <summary>
    /// Replaces the whole reward table. Money rows can carry a row number as their amount, which
    /// lets a test tell which row was drawn.
    /// </summary>
    private void Table(params (RewardType Type, int Money, int Weight)[] rows)
    {
        _window.PosibleRewards.Clear();
        foreach ((RewardType type, int money, int weight) in rows)
        {
            _window.PosibleRewards.Add(new RewardTableEntry
            {
                Reward = new ChestReward { Name = $"{type} {money}", Type = type, MoneyReward = money },
                Weight = weight,
            });
        }
    }

    /// <summary>
    /// Counts the sounds the manager currently lists for a clip, which shows that a click was heard
    /// without any audio output.
    /// </summary>
    private int PlayedCount(AudioClip clip) => SoundsManager.Sounds.Count(s => s.AC == clip);

    /// <summary>
    /// Each entry owns as many draw values as its weight, in table order. With 70 and 30, values 0
    /// to 69 pick the first and 70 to 99 the second. A weight of 0 owns none, so with 0 and 5 the
    /// value 0 picks the second, and with no weight at all the result is null, written here as -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1 }, 0, 0)]
    [InlineData(new[] { 1, 1 }, 1, 1)]
    [InlineData(new[] { 70, 30 }, 69, 0)]
    [InlineData(new[] { 70, 30 }, 70, 1)]
    [InlineData(new[] { 70, 30 }, 99, 1)]
    [InlineData(new[] { 0, 5 }, 0, 1)]
    [InlineData(new[] { 0, 0 }, 0, -1)]
    public void A_draw_value_falls_on_the_entry_whose_share_holds_it(int[] weights, int r, int expected)
    {
        Table([.. weights.Select((w, i) => (RewardType.Money, i, w))]);
        ChestReward? chosen = _window.PickByWeight(r, excludeSkins: false);
        Assert.Equal(expected, chosen is null ? -1 : chosen.MoneyReward);
    }

    [Fact]
    public void Draws_follow_the_weights()
    {
        Table((RewardType.Money, 0, 70), (RewardType.Money, 1, 30), (RewardType.Money, 2, 0));
        int[] counts = new int[3];
        for (int i = 0; i < 10_000; i++)
        {
            counts[_window.GetRandomReward(false)!.MoneyReward]++;
        }
        // About 7000 of 10,000 draws are expected with a standard deviation near 46, so a margin
        // of 300 makes a chance failure very unlikely. The row of weight 0 must never come up.
        Assert.InRange(counts[0], 6700, 7300);
        Assert.Equal(0, counts[2]);
    }

    [Fact]
    public void Three_keys_open_three_chests_then_a_closed_chest_plays_lock()
    {
        Table((RewardType.Money, 25, 1));
        _f.Stats.CurrentKeys = 3;
        _f.Stats.money = 0;
        _window.RedrawKeys();
        Assert.All(_window.KeyImages, k => Assert.Same(_lit, k.Sprite));
        for (int id = 0; id < 3; id++)
        {
            _window.Chests[id].Clicked();
            Assert.Equal(2 - id, _f.Stats.CurrentKeys);
            // Keys go dark from the last image backwards: after the first click two keys remain
            // and image 2 is dark, then image 1, then image 0.
            Assert.Same(_dark, _window.KeyImages[2 - id].Sprite);
        }
        Assert.Equal(75, _f.Stats.money);
        // Each opening is saved at once: quitting now cannot give the keys back.
        PlayerStats saved = Drillway.Platform.Storage.RecordJson.Deserialize<PlayerStats>(Drillway.Platform.Storage.SettingsStore.Current.GetString("PlayerStats"));
        Assert.Equal((0, 75), (saved.CurrentKeys, saved.money));
        Assert.Equal(3, PlayedCount(_unlock));
        // No keys are left, yet an open chest stays silent. Only a closed one, such as chest 5,
        // answers with the lock sound and remains closed.
        _window.Chests[0].Clicked();
        Assert.Equal(0, PlayedCount(_lock));
        _window.Chests[5].Clicked();
        Assert.Equal(1, PlayedCount(_lock));
        Assert.False(_window.Chests[5].IsOpened);
    }

    [Fact]
    public void An_opened_chest_does_nothing_even_with_keys_left()
    {
        Table((RewardType.Money, 10, 1));
        _f.Stats.CurrentKeys = 2;
        _window.Chests[4].Clicked();
        int money = _f.Stats.money;
        // The second click on the same chest must neither take the remaining key nor pay again.
        _window.Chests[4].Clicked();
        Assert.Equal(1, _f.Stats.CurrentKeys);
        Assert.Equal(money, _f.Stats.money);
    }

    [Fact]
    public void A_key_is_spent_even_when_the_table_gives_nothing()
    {
        // A single row of weight 0 makes the draw return nothing. The chest still opens and uses
        // its key, so callers cannot treat an empty result as a refused click.
        Table((RewardType.Money, 10, 0));
        _f.Stats.CurrentKeys = 1;
        _window.Chests[0].Clicked();
        Assert.Equal(0, _f.Stats.CurrentKeys);
        Assert.True(_window.Chests[0].IsOpened);
    }

    [Fact]
    public void An_item_reward_gives_each_locked_store_item_equally_for_free()
    {
        Table((RewardType.Skin, 0, 1));
        var seen = new Dictionary<string, int>();
        for (int i = 0; i < 3000; i++)
        {
            // Drawing does not buy the item, so the set of locked items stays the same through all
            // 3000 draws.
            string name = _window.GetRandomLockedStoreSkin()!.Item!.Name;
            seen[name] = seen.GetValueOrDefault(name) + 1;
        }
        Assert.Equal(["Drill0", "Skin0", "Skin1"], seen.Keys.Order());
        // Three items share 3000 draws, about 1000 each with a deviation near 26, so the limits
        // hold unless the choice is uneven.
        Assert.All(seen.Values, n => Assert.InRange(n, 850, 1150));
        _f.Stats.CurrentKeys = 1;
        _f.Stats.money = 40;
        _window.Chests[0].Clicked();
        Assert.Equal(40, _f.Stats.money);
        // Two items are owned from the start and the chest adds one. The money is unchanged, so
        // the item was free.
        Assert.Equal(3, _items.StoreSkins.Concat(_items.StoreDrills).Count(i => i.isPurchased));
    }

    [Fact]
    public void An_item_reward_with_everything_owned_gives_a_money_reward_instead()
    {
        // Both rows weigh the same, so nine draws would all be money only once in 512 runs. The
        // total of 270 therefore almost surely covers the fallback from an item to money.
        Table((RewardType.Skin, 0, 1), (RewardType.Money, 30, 1));
        foreach (StoredItem item in _items.StoreSkins.Concat(_items.StoreDrills).Concat(_items.StoreAccessories))
        {
            item.isPurchased = true;
        }
        _f.Stats.CurrentKeys = 9;
        _f.Stats.money = 0;
        for (int id = 0; id < 9; id++)
        {
            _window.Chests[id].Clicked();
        }
        Assert.Equal(9 * 30, _f.Stats.money);
    }

    [Fact]
    public void GiveKeys_sets_exactly_three()
    {
        // Starting from 7 tells setting apart from adding, which would give 10, and from topping
        // up, which would leave 7.
        _f.Stats.CurrentKeys = 7;
        _window.GiveKeys();
        Assert.Equal(3, _f.Stats.CurrentKeys);
    }

    public void Dispose() => _f.Dispose();
}
