/*
 * Validates two kinds of already deserialized catalogue data through separate entry points, Check
 * for the item file and CheckKeyChests for the reward rows. Neither returns a verdict: findings go
 * into the ContentProblems passed in, and checking carries on past a bad entry so one pass can
 * report many. That same object is also asked which keys were written, since a field's value alone
 * cannot tell an omitted key from a written default. No state outlives a call, because the set of
 * names and the weight total are locals.
 */
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Progress;
using Drillway.Screens;

namespace Drillway.Store;

/// <summary>
/// The rules of the catalogue files that their types cannot say: required keys, unique item names,
/// styles the item models know, colours, the items a new player starts with, and weights and money
/// of the key chests' rewards. Each broken rule is reported at its place in the file.
/// </summary>
internal static class CatalogueCheck
{
    /// <summary>The items every new player owns and wears, by type; the catalogue must sell them.</summary>
    private static readonly (string Name, StoredItemType Type)[] StartingItems =
    [
        (PlayerStats.DefaultSkin, StoredItemType.Skin),
        (PlayerStats.DefaultDrill, StoredItemType.Drill),
        (PlayerStats.NoAccessory, StoredItemType.Accessory),
    ];

    /// <summary>
    /// Price steps come first because a missing or unreadable item list returns early, and a bad
    /// step is still reported then. The starting items are looked for only once there is a list to
    /// search.
    /// </summary>
    public static void Check(CatalogueFile file, ContentProblems problems)
    {
        CheckPriceStep(file, nameof(file.SkinsPriceStep), file.SkinsPriceStep, problems);
        CheckPriceStep(file, nameof(file.DrillsPriceStep), file.DrillsPriceStep, problems);
        CheckPriceStep(file, nameof(file.AccessoriesPriceStep), file.AccessoriesPriceStep, problems);
        if (!problems.Has(file, nameof(file.Items)))
        {
            problems.At(file, "expected \"items\": the list of skins, drills and accessories");
            return;
        }
        if (file.Items is not { } items)
        {
            // The reader has said what it found in place of the list.
            return;
        }
        // Ordinal comparison makes names case-sensitive, so "Miner" and "miner" would count as two
        // items. The set is shared by the CheckItem calls of this one pass.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is { } item)
            {
                CheckItem(item, names, problems);
            }
            else
            {
                problems.At(items, i, "expected an item object, found null");
            }
        }
        foreach ((string name, StoredItemType type) in StartingItems)
        {
            // Name, type and list must match on the same item: a starting skin's name on a drill,
            // or on a skin outside the store list, does not count. Null entries, reported in the
            // loop above, are skipped here.
            if (!items.Any(i => i is not null && i.Name == name && i.Type == type && i.List == CatalogueList.Store))
            {
                problems.At(file, nameof(file.Items), $"expected the {type} \"{name}\" in the store list: every new player starts with it");
            }
        }
    }

    private static void CheckPriceStep(CatalogueFile file, string field, int step, ContentProblems problems)
    {
        // Zero passes; only a negative step is reported.
        if (step < 0)
        {
            problems.At(file, field, $"expected a price step of 0 or more, found {step}");
        }
    }

    private static void CheckItem(ItemRecipe item, HashSet<string> names, ContentProblems problems)
    {
        if (!problems.Has(item, nameof(item.Name)))
        {
            problems.At(item, "expected \"name\": the item's identity in saved progress");
        }
        else if (string.IsNullOrWhiteSpace(item.Name))
        {
            problems.At(item, nameof(item.Name), "expected a name, the item's identity in saved progress");
        }
        else if (!names.Add(item.Name))
        {
            // The first item keeps the name and later ones are reported, so three items sharing a
            // name give two problems.
            problems.At(item, nameof(item.Name), $"a second item named \"{item.Name}\"; names identify items");
        }
        Require(item, nameof(item.Type), $"expected \"type\": one of {Known(Enum.GetNames<StoredItemType>())}", problems);
        Require(item, nameof(item.List), $"expected \"list\": one of {Known(Enum.GetNames<CatalogueList>())}", problems);
        // Testing for null first means KnowsStyle is reached only with a style to look up. It also
        // waits for a usable type, since styles are judged per type and a bad type would add a
        // misleading second problem.
        if (item.Style is null || !problems.Has(item, nameof(item.Style)))
        {
            problems.At(item, nameof(item.Style), $"expected \"style\": one of the {item.Type} styles ({Known(ItemModels.Styles(item.Type))})");
        }
        else if (problems.HasValue(item, nameof(item.Type)) && !ItemModels.KnowsStyle(item.Type, item.Style))
        {
            problems.At(item, nameof(item.Style), $"\"{item.Style}\" is not a {item.Type} style ({Known(ItemModels.Styles(item.Type))})");
        }
        CheckColour(item, nameof(item.Primary), item.Primary, problems);
        CheckColour(item, nameof(item.Secondary), item.Secondary, problems);
        CheckColour(item, nameof(item.Trim), item.Trim, problems);
        CheckColour(item, nameof(item.Pants), item.Pants, problems);
        CheckColour(item, nameof(item.Hat), item.Hat, problems);
        CheckColour(item, nameof(item.Skin), item.Skin, problems);
    }

    private static void CheckColour(ItemRecipe item, string field, string? colour, ContentProblems problems)
    {
        if (colour is null || !Color.TryParseHex(colour, out _))
        {
            // Null is shown without quotes, which tells it apart from a colour written as the text
            // "null".
            string found = colour is null ? "null" : $"\"{colour}\"";
            problems.At(item, field, $"expected a colour \"#rrggbb\", found {found}");
        }
    }

    public static void CheckKeyChests(List<KeyChestRow> rows, ContentProblems problems)
    {
        long total = 0;
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i] is not { } row)
            {
                problems.At(rows, i, "expected a reward object, found null");
                continue;
            }
            Require(row, nameof(row.Type), $"expected \"type\": one of {Known(Enum.GetNames<RewardType>())}", problems);
            Require(row, nameof(row.Weight), "expected \"weight\": the reward's share of the draw", problems);
            if (row.Weight < 0)
            {
                problems.At(row, nameof(row.Weight), $"expected a weight of 0 or more, found {row.Weight}");
            }
            // Negative weights count as 0 so they cannot cancel valid ones: -5 and 5 total 5, not
            // 0. The long leaves room for the sum of many large weights.
            total += Math.Max(0, row.Weight);
            if (row.Type == RewardType.Money && problems.HasValue(row, nameof(row.Type)))
            {
                if (!problems.Has(row, nameof(row.Money)))
                {
                    problems.At(row, "expected \"money\": what the money reward gives");
                }
                else if (row.Money <= 0)
                {
                    problems.At(row, nameof(row.Money), $"expected a money reward above 0, found {row.Money}");
                }
            }
            else if (row.Type == RewardType.Skin && problems.Has(row, nameof(row.Money)))
            {
                problems.At(row, nameof(row.Money), "\"money\" does not belong to a Skin reward: it gives a store item the player lacks, or else a money reward drawn from the others");
            }
        }
        // An empty list is reported too, as its total is 0 and All holds for no rows. A null row
        // or a weight without a value silences this message, because the zero total may only
        // reflect that other problem. Weights 0 and -3 give both the negative-weight problem and
        // this one.
        if (total == 0 && rows.All(r => r is not null && problems.HasValue(r, nameof(r.Weight))))
        {
            problems.At(rows, "expected at least one reward with a weight above 0, or a chest can give nothing");
        }
    }

    /// <summary>A key the file must write; its value, when wrong, the reader has already reported.</summary>
    private static void Require(object record, string field, string expected, ContentProblems problems)
    {
        // Tests only that the key is present, so callers check the value's range themselves.
        if (!problems.Has(record, field))
        {
            problems.At(record, expected);
        }
    }

    /// <summary>
    /// Quotes and joins the names for a message, as in "Money", "Skin".
    /// </summary>
    private static string Known(IEnumerable<string> names) => string.Join(", ", names.Select(n => $"\"{n}\""));
}
