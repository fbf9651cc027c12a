/*
 * Turns the catalogue data into finished entries, each pairing a recipe with its model, its icon
 * and a UI template for that icon, and hands them on to the item lists and the key chests. The
 * work runs once, on first use: the public members reach it through Load, which builds under a
 * lock and keeps the result in static fields. Fill then sorts the entries into the store and chest
 * lists, while KeyChestTable makes a new reward table from the stored rows on every call.
 */
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Progress;
using Drillway.Screens;
using Drillway.Screens.Layout;

namespace Drillway.Store;

/// <summary>
/// The game's catalogue from content/catalogue: models and icons are built once per process (they are
/// templates, outside every scene) and handed to the item catalogue and the key chests.
/// </summary>
public static class GameCatalogue
{
    private static readonly Lock Gate = new();
    private static CatalogueFile? _file;
    /// <summary>
    /// Doubles as the loaded flag, so Load assigns it last: if a step before that throws, it stays
    /// null and the next caller starts the load again.
    /// </summary>
    private static List<CatalogueEntry>? _entries;
    private static List<KeyChestRow>? _keyChests;

    public static CatalogueFile File
    {
        get
        {
            Load();
            return _file!;
        }
    }

    public static IReadOnlyList<CatalogueEntry> Entries
    {
        get
        {
            Load();
            return _entries!;
        }
    }

    /// <summary>
    /// Compares names by exact case and returns the first match, so a second entry of the same name
    /// is never reached; null when nothing matches.
    /// </summary>
    public static CatalogueEntry? Find(string name)
    {
        foreach (CatalogueEntry entry in Entries)
        {
            if (string.Equals(entry.Name, name, StringComparison.Ordinal))
            {
                return entry;
            }
        }
        return null;
    }

    private static void Load()
    {
        lock (Gate)
        {
            if (_entries is not null)
            {
                return;
            }
            CatalogueFile file = CatalogueData.ReadCatalogue();
            int count = file.Items.Count;
            var models = new SceneObject[count];
            // Models are built one after another, since building looks up and registers shared
            // materials by name in separate steps.
            for (int i = 0; i < count; i++)
            {
                models[i] = ItemModels.Build(file.Items[i]);
            }
            // Icons only read their finished models, so they render side by side.
            var icons = new Sprite?[count];
            // Each pass writes only its own slot, so the array needs no lock. Gate is held
            // meanwhile: rendering must not call back into this class, or a worker would wait for
            // this thread while it waits for the worker.
            Parallel.For(0, count, i => icons[i] = file.Items[i].Style == "None" ? null : ModelIcons.Render(models[i]));
            var entries = new List<CatalogueEntry>(count);
            for (int i = 0; i < count; i++)
            {
                ItemRecipe recipe = file.Items[i];
                // A null icon marks the "None" style; it gets the cross sprite here and the slate
                // tint in IconTemplate.
                bool none = icons[i] is null;
                Sprite icon = icons[i] ?? UiKit.Sprite("Cross");
                entries.Add(new CatalogueEntry { Recipe = recipe, Model = models[i], Icon = icon, IconTemplate = IconTemplate(recipe.Name, icon, none) });
            }
            _keyChests = CatalogueData.ReadKeyChests();
            _file = file;
            _entries = entries;
        }
    }

    private static SceneObject IconTemplate(string name, Sprite icon, bool none)
    {
        SceneObject template = SceneObject.CreateTemplate(name + " Icon");
        template.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(160f, 160f);
        Image image = template.AddComponent<Image>();
        image.Sprite = icon;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.Color = none ? UiKit.Slate : Platform.Core.Color.White;
        return template;
    }

    /// <summary>Puts every item in its list of <paramref name="items"/> (replacing what was there) and marks what the player owns.</summary>
    public static void Fill(ItemsManager items)
    {
        // Emptying the six lists first lets Fill run again without doubling items.
        items.StoreSkins.Clear();
        items.StoreDrills.Clear();
        items.StoreAccessories.Clear();
        items.ChestSkins.Clear();
        items.ChestDrills.Clear();
        items.ChestAccessories.Clear();
        foreach (CatalogueEntry entry in Entries)
        {
            var item = new StoredItem { Item = entry.Model, ItemIcon = entry.IconTemplate, Type = entry.Recipe.Type };
            ListFor(items, entry.Recipe.Type, entry.Recipe.List).Add(item);
        }
        items.SkinsMultiplierPrice = File.SkinsPriceStep;
        items.DrillsMultiplierPrice = File.DrillsPriceStep;
        items.AccessoriesMultiplierPrice = File.AccessoriesPriceStep;
        // Comes last, when the lists hold their new items.
        items.RefreshOwnership();
    }

    /// <summary>
    /// Arms are tried in order: an accessory for the store passes the first two and lands on the
    /// third, and a list other than Store falls to the chest arms.
    /// </summary>
    private static List<StoredItem> ListFor(ItemsManager items, StoredItemType type, CatalogueList list) => (type, list) switch
    {
        (StoredItemType.Skin, CatalogueList.Store) => items.StoreSkins,
        (StoredItemType.Drill, CatalogueList.Store) => items.StoreDrills,
        (_, CatalogueList.Store) => items.StoreAccessories,
        (StoredItemType.Skin, _) => items.ChestSkins,
        (StoredItemType.Drill, _) => items.ChestDrills,
        _ => items.ChestAccessories,
    };

    /// <summary>The key chests' reward table; money rewards show <paramref name="moneyIcon"/> in the opened chest.</summary>
    public static List<RewardTableEntry> KeyChestTable(SceneObject? moneyIcon) => KeyChestTable(_ => moneyIcon);

    /// <summary>The table with a money icon of each reward's own (one that can show its amount).</summary>
    public static List<RewardTableEntry> KeyChestTable(Func<int, SceneObject?> moneyIcon)
    {
        // Needed because the rows are read from the field directly, not through a property that
        // loads.
        Load();
        var table = new List<RewardTableEntry>(_keyChests!.Count);
        foreach (KeyChestRow row in _keyChests)
        {
            // The icon function is called for each row, whatever its reward type, with that row's
            // money amount.
            table.Add(new RewardTableEntry
            {
                Weight = row.Weight,
                Reward = new ChestReward { Name = row.Name, Type = row.Type, MoneyReward = row.Money, MoneyIconTemplate = moneyIcon(row.Money) },
            });
        }
        return table;
    }
}
