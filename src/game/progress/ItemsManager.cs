using System.Globalization;
using Drillway.Platform.Core;
using Drillway.Platform.Services.Analytics;
using Drillway.Services;

namespace Drillway.Progress;

/// <summary>
/// The item catalogue: skins, drills and accessories sold in the store or given by progress chests,
/// each knowing whether the player owns it. Ownership follows the record's name lists: an item is
/// owned exactly when its name is in the list paired with its catalogue list.
/// </summary>
public sealed class ItemsManager : Singleton<ItemsManager>
{
    public List<StoredItem> StoreSkins = [];
    public List<StoredItem> StoreDrills = [];
    public List<StoredItem> StoreAccessories = [];
    public List<StoredItem> ChestSkins = [];
    public List<StoredItem> ChestDrills = [];
    public List<StoredItem> ChestAccessories = [];
    public int SkinsMultiplierPrice = 100;
    public int DrillsMultiplierPrice = 100;
    public int AccessoriesMultiplierPrice = 100;

    protected override void OnStart() => RefreshOwnership();

    /// <summary>Sets every item's flag from the progress record's name lists.</summary>
    public void RefreshOwnership()
    {
        PlayerStats? stats = PlayerProgress.Instance?.PlayerStats;
        if (stats is null)
        {
            Log.Warning("The item catalogue cannot tell what the player owns: the progress manager is gone.");
            return;
        }
        Mark(StoreSkins, stats.purchasedSkins_store);
        Mark(StoreDrills, stats.purchasedDrills_store);
        Mark(StoreAccessories, stats.purchasedAccessories_store);
        Mark(ChestSkins, stats.purchasedSkins_chests);
        Mark(ChestDrills, stats.purchasedDrills_chests);
        Mark(ChestAccessories, stats.purchasedAccessories_chests);
    }

    public bool IsPurchasedFromStore(string name) => FirstByName(name, StoreSkins, StoreDrills, StoreAccessories)?.isPurchased ?? false;

    public bool IsPurchasedFromChest(string name) => FirstByName(name, ChestSkins, ChestDrills, ChestAccessories)?.isPurchased ?? false;

    public StoredItem? GetItemByName(string name) =>
        FirstByName(name, StoreSkins, StoreDrills, StoreAccessories, ChestSkins, ChestDrills, ChestAccessories);

    /// <summary>
    /// Records the item as bought in the store and takes <paramref name="price"/> from the player's
    /// money; a price above 0 is reported as a purchase. Nothing is saved here.
    /// </summary>
    public void BuyItemInStore(StoredItem item, int price)
    {
        ArgumentNullException.ThrowIfNull(item);
        PlayerStats stats = RequireStats();
        if (price > 0)
        {
            AnaliticEvent.PostAnalyticsEventFB(AnaliticEvent.purchaseItem, new Dictionary<string, object> { ["itemType"] = item.Type });
            GameAnalyticsSdk.NewDesignEvent(string.Format(CultureInfo.InvariantCulture, "{0}_{1}", AnaliticEvent.purchaseItem, item.Type));
        }
        Grant(item, stats, fromStore: true);
        stats.money = (int)Math.Clamp((long)stats.money - price, int.MinValue, int.MaxValue);
    }

    /// <summary>Records the item as won from a progress chest. No money changes and nothing is reported or saved.</summary>
    public void GetItemFromChest(StoredItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        PlayerStats stats = RequireStats();
        Grant(item, stats, fromStore: false);
    }

    /// <summary>Adds the item's name to the record's list for its kind and source and marks it owned.</summary>
    private void Grant(StoredItem item, PlayerStats stats, bool fromStore)
    {
        (List<StoredItem> items, List<string> owned) = (item.Type, fromStore) switch
        {
            (StoredItemType.Skin, true) => (StoreSkins, stats.purchasedSkins_store),
            (StoredItemType.Drill, true) => (StoreDrills, stats.purchasedDrills_store),
            (_, true) => (StoreAccessories, stats.purchasedAccessories_store),
            (StoredItemType.Skin, false) => (ChestSkins, stats.purchasedSkins_chests),
            (StoredItemType.Drill, false) => (ChestDrills, stats.purchasedDrills_chests),
            _ => (ChestAccessories, stats.purchasedAccessories_chests),
        };
        owned.Add(item.Name);
        MarkOwned(items, item.Name, item, fromStore ? "store" : "chest");
    }

    /// <summary>What a store tab sells.</summary>
    public List<StoredItem> StoreList(StoredItemType tab) => tab switch
    {
        StoredItemType.Skin => StoreSkins,
        StoredItemType.Drill => StoreDrills,
        _ => StoreAccessories,
    };

    /// <summary>
    /// The price of the next purchase in a store tab: the number of owned items of the tab times the
    /// tab's price step, or null when everything in the tab is owned.
    /// </summary>
    public int? NextStorePrice(StoredItemType tab)
    {
        List<StoredItem> items = StoreList(tab);
        int step = tab switch
        {
            StoredItemType.Skin => SkinsMultiplierPrice,
            StoredItemType.Drill => DrillsMultiplierPrice,
            _ => AccessoriesMultiplierPrice,
        };
        int owned = items.Count(i => i.isPurchased);
        return owned >= items.Count ? null : owned.SaturatingMultiply(step);
    }

    private static void Mark(List<StoredItem> items, List<string> owned)
    {
        foreach (StoredItem item in items)
        {
            item.isPurchased = owned.Contains(item.Name, StringComparer.Ordinal);
        }
    }

    // The catalogue list is expected to hold the item; when it does not, the record still gains the
    // name (so nothing the player was given is lost) and the given item is flagged.
    private static void MarkOwned(List<StoredItem> items, string name, StoredItem item, string group)
    {
        StoredItem? listed = items.Find(i => i.Name == name);
        if (listed is null)
        {
            Log.Warning($"'{name}' is not in the {group} list of type {item.Type}; it is recorded as owned all the same.");
            listed = item;
        }
        listed.isPurchased = true;
    }

    private static StoredItem? FirstByName(string name, params List<StoredItem>[] lists)
    {
        foreach (List<StoredItem> list in lists)
        {
            foreach (StoredItem item in list)
            {
                if (item.Name == name)
                {
                    return item;
                }
            }
        }
        return null;
    }

    private static PlayerStats RequireStats() =>
        PlayerProgress.Instance?.PlayerStats ?? throw new InvalidOperationException("The progress manager is gone; ownership cannot be recorded.");
}
