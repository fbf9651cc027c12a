/*
 * Checks how ItemsManager decides which items a player owns, what the next one costs, and how
 * buying or opening a chest is recorded. Catalogue builds a small set of store and chest lists and
 * steps once so that the manager starts with them. The names recorded in PlayerStats are the
 * source of truth, and the isPurchased flags are worked out from them. Tests that alter the lists
 * or the record after that step call RefreshOwnership to bring the flags up to date.
 */
using Drillway.Platform.Core;
using Drillway.Progress;

namespace Drillway.Tests.Progress;

public sealed class ItemsManagerTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Each item begins flagged as purchased, the wrong value for most of them, so the ownership
    /// tests pass only if the manager really clears the flags from the record.
    /// </summary>
    private static StoredItem Item(string name, StoredItemType type) => new() { Item = SceneObject.CreateTemplate(name), Type = type, isPurchased = true };

    /// <summary>A catalogue with the three default items first in each store list, and started.</summary>
    private ItemsManager Catalogue(Action<ItemsManager>? extra = null)
    {
        var items = new SceneObject("Catalogue").AddComponent<ItemsManager>();
        items.StoreSkins = [Item(PlayerStats.DefaultSkin, StoredItemType.Skin), Item("Skin_B", StoredItemType.Skin), Item("Skin_C", StoredItemType.Skin)];
        items.StoreDrills = [Item(PlayerStats.DefaultDrill, StoredItemType.Drill), Item("Drill_B", StoredItemType.Drill)];
        items.StoreAccessories = [Item(PlayerStats.NoAccessory, StoredItemType.Accessory), Item("Hat", StoredItemType.Accessory)];
        items.ChestSkins = [Item("Chest_Skin_0", StoredItemType.Skin), Item("Chest_Skin_1", StoredItemType.Skin)];
        items.ChestDrills = [Item("Chest_Drill_0", StoredItemType.Drill)];
        items.ChestAccessories = [Item("Chest_Acc_0", StoredItemType.Accessory), Item("Crown", StoredItemType.Accessory)];
        // Runs before the step, so added items and changed prices are already in place when the
        // manager starts.
        extra?.Invoke(items);
        _game.Step();
        return items;
    }

    private static PlayerStats Stats => PlayerProgress.Instance!.PlayerStats;

    [Fact]
    public void A_new_record_owns_exactly_the_three_default_store_items()
    {
        ItemsManager items = Catalogue();
        var owned = items.StoreSkins.Concat(items.StoreDrills).Concat(items.StoreAccessories).Concat(items.ChestSkins).Concat(items.ChestDrills).Concat(items.ChestAccessories)
            .Where(i => i.isPurchased).Select(i => i.Name);
        // Of the twelve items, nine must have lost the flag they were created with.
        Assert.Equal([PlayerStats.DefaultSkin, PlayerStats.DefaultDrill, PlayerStats.NoAccessory], owned);
        Assert.True(items.IsPurchasedFromStore("Empty"));
        Assert.False(items.IsPurchasedFromStore("empty"));   // names are compared exactly
        // Store and chest ownership are separate: the name owned in the store does not count as a
        // chest item.
        Assert.False(items.IsPurchasedFromChest("Empty"));
        Assert.Null(items.GetItemByName("Nowhere"));
    }

    [Fact]
    public void Lookups_take_the_first_match_in_their_search_order()
    {
        // Each added name occurs in two lists: Twin among store skins and drills, Crown among
        // chest skins and accessories. Skins are searched first in both cases.
        ItemsManager items = Catalogue(m =>
        {
            m.StoreSkins.Add(Item("Twin", StoredItemType.Skin));
            m.StoreDrills.Add(Item("Twin", StoredItemType.Drill));
            m.ChestSkins.Add(Item("Crown", StoredItemType.Skin));
        });
        // Only the drill record gets the name, so the drill called Twin is owned while the skin
        // called Twin is not.
        Stats.purchasedDrills_store.Add("Twin");
        items.RefreshOwnership();
        Assert.False(items.IsPurchasedFromStore("Twin"));   // the unowned skin decides
        Assert.Same(items.StoreSkins[^1], items.GetItemByName("Twin"));
        Assert.Same(items.ChestSkins[^1], items.GetItemByName("Crown"));
    }

    [Fact]
    public void Buying_records_the_name_takes_the_price_and_reports_only_paid_purchases()
    {
        ItemsManager items = Catalogue();
        // Both analytics services are made ready before buying, so the reports reach the recorded
        // event lists that are checked below.
        GameFixture.ReadySocialSdk();
        Platform.Services.Analytics.GameAnalyticsSdk.Initialize();
        Stats.money = 250;

        // A price of 0 still records the skin and sets its flag, but takes no money and sends no
        // event.
        items.BuyItemInStore(items.StoreSkins[1], 0);
        Assert.Equal(250, Stats.money);
        Assert.Empty(_game.AppEvents.Events);

        items.BuyItemInStore(items.StoreDrills[1], 100);
        items.BuyItemInStore(items.StoreDrills[1], 100);   // owned already: listed twice, paid twice
        // The free skin left the 250 untouched, and two payments of 100 bring it to 50.
        Assert.Equal(50, Stats.money);
        Assert.Equal([PlayerStats.DefaultSkin, "Skin_B"], Stats.purchasedSkins_store);
        Assert.Equal([PlayerStats.DefaultDrill, "Drill_B", "Drill_B"], Stats.purchasedDrills_store);
        Assert.True(items.StoreDrills[1].isPurchased && items.StoreSkins[1].isPurchased);
        Assert.Equal(["purchaseItem itemType=Drill", "purchaseItem itemType=Drill"], _game.AppEventTexts().Skip(1));   // after the session
        // The free skin is missing here as well: both services report only the two paid drills,
        // each with the item's type.
        Assert.Equal(["design purchaseItem_Drill", "design purchaseItem_Drill"], _game.GameEventTexts().Skip(1));
    }

    [Fact]
    public void A_chest_item_is_recorded_in_the_chest_list_of_its_type_only()
    {
        ItemsManager items = Catalogue();
        items.GetItemFromChest(items.ChestAccessories[1]);
        Assert.Equal(["Crown"], Stats.purchasedAccessories_chests);
        // The store list for the same type keeps just its default, so a chest find never mixes
        // with store purchases.
        Assert.Equal(["Empty"], Stats.purchasedAccessories_store);
        Assert.True(items.IsPurchasedFromChest("Crown"));
        Assert.False(items.StoreAccessories[1].isPurchased);
        Assert.Equal(0, Stats.money);
    }

    [Fact]
    public void Ownership_is_worked_out_again_from_the_record_after_a_restart()
    {
        ItemsManager items = Catalogue();
        items.BuyItemInStore(items.StoreSkins[2], 0);
        items.GetItemFromChest(items.ChestDrills[0]);
        // Clearing the flags by hand stands in for a restart: the record still holds both names,
        // and the refresh must set the flags from it alone.
        items.StoreSkins[2].isPurchased = false;
        items.ChestDrills[0].isPurchased = false;
        items.RefreshOwnership();
        Assert.True(items.StoreSkins[2].isPurchased);
        Assert.True(items.ChestDrills[0].isPurchased);
    }

    /// <summary>
    /// The price is the step times the owned store items of the tab, with the default item counting
    /// as one: 100, then 200 after one purchase. Once all three skins are owned there is nothing
    /// left to sell and the price is null. With the largest int as step, doubling would wrap to -2,
    /// so the result stays at the maximum.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 100)]
    [InlineData(100, 1, 200)]
    [InlineData(100, 2, null)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    public void The_store_price_grows_with_the_owned_items_of_the_tab_and_never_wraps(int step, int bought, int? price)
    {
        ItemsManager items = Catalogue(m => m.SkinsMultiplierPrice = step);
        for (int i = 1; i <= bought; i++)
        {
            // Bought for 0, so the loop needs no money and changes only the number of owned items.
            items.BuyItemInStore(items.StoreSkins[i], 0);
        }
        items.GetItemFromChest(items.ChestSkins[1]);   // chest items do not count
        Assert.Equal(price, items.NextStorePrice(StoredItemType.Skin));
    }

    [Fact]
    public void A_store_list_without_the_record_names_starts_at_price_zero()
    {
        ItemsManager items = Catalogue(m => m.DrillsMultiplierPrice = 70);
        // With the default drill gone from the list, none of the listed drills is owned, so the
        // price is 0 times 70. The default's name is still in the record, which shows that listed
        // items are counted, not recorded names.
        items.StoreDrills.RemoveAt(0);
        items.RefreshOwnership();
        Assert.Equal(0, items.NextStorePrice(StoredItemType.Drill));
        items.BuyItemInStore(items.StoreDrills[0], 0);
        // The only drill left is now owned, so the tab is sold out.
        Assert.Null(items.NextStorePrice(StoredItemType.Drill));
        // The accessory tab has its own step and its own count, so neither the drill step of 70
        // nor the sold-out drills affect it.
        Assert.Equal(100, items.NextStorePrice(StoredItemType.Accessory));
    }
}
