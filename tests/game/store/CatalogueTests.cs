/*
 * Checks the reading of the two catalogue files, items and key chests, and the contents of the
 * shipped ones. Most tests take a small clean fixture, change one piece of its text through Edit,
 * parse it and compare the problems carried by the ContentException word for word. Each problem
 * names the file, the JSON path and the line, so the line layout of the fixtures is part of what
 * is tested. The last test builds every shipped item's model and icon and looks for empty or badly
 * framed ones.
 */
using System.Text;
using Drillway.Platform.Content;
using Drillway.Platform.Render;
using Drillway.Progress;
using Drillway.Store;

namespace Drillway.Tests.Store;

public sealed class CatalogueTests : IDisposable
{
    /// <summary>
    /// Problems start with this path even when the file is read from another folder, as the missing
    /// file test shows.
    /// </summary>
    private const string Items = "catalogue/items.json";
    private const string Chests = "catalogue/key-chests.json";

    /// <summary>The smallest catalogue that reads clean: the starting items and one chest item, on line 7.</summary>
    private const string Catalogue = """
        {
          "skinsPriceStep": 100,
          "items": [
            { "name": "SM_Chr_Builder_HighVis_01", "type": "Skin", "list": "Store", "style": "HardHat" },
            { "name": "SM_Tool_Drill_01", "type": "Drill", "list": "Store", "style": "Standard" },
            { "name": "Empty", "type": "Accessory", "list": "Store", "style": "None" },
            { "name": "X", "type": "Skin", "list": "Chest", "style": "Cap", "primary": "#ff0000" },
          ],
        }
        """;

    /// <summary>A key chest table that reads clean: a money reward on line 2, a store item on line 3.</summary>
    private const string KeyChests = """
        [
          { "name": "Pay day", "type": "Money", "money": 100, "weight": 25 },
          { "name": "Store item", "type": "Skin", "weight": 30 },
        ]
        """;

    /// <summary>
    /// The test runner makes a new instance for each test, so each one gets an empty folder of its
    /// own.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("drillway-catalogue").FullName;

    /// <summary>
    /// Recursive, because a test may have left a file in the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Requires the text to be there first: Replace returns its input unchanged when nothing
    /// matches, and the test would then run on the clean fixture. Every match is replaced, so the
    /// text to find must be long enough to occur once.
    /// </summary>
    private static string Edit(string text, string find, string replace)
    {
        Assert.Contains(find, text, StringComparison.Ordinal);
        return text.Replace(find, replace, StringComparison.Ordinal);
    }

    /// <summary>
    /// Accepts exactly this exception type, not one derived from it, and hands it back so that its
    /// problems can be read.
    /// </summary>
    private static ContentException Refused(Action read) => Assert.Throws<ContentException>(read);

    [Fact]
    public void The_fixtures_and_the_shipped_files_read_clean()
    {
        // Both fixtures end their lists with a trailing comma, so this also shows that the reader
        // allows one.
        Assert.Equal(4, CatalogueData.ParseCatalogue(Encoding.UTF8.GetBytes(Catalogue)).Items.Count);
        Assert.Equal(2, CatalogueData.ParseKeyChests(Encoding.UTF8.GetBytes(KeyChests)).Count);
        CatalogueFile shipped = CatalogueData.ReadCatalogue();
        Assert.Equal(150, shipped.DrillsPriceStep);
        // The first and last items are picked by position, so reordering the shipped file, or
        // adding to its end, means changing these two checks.
        Assert.Equal("#ff7a1a", shipped.Items[0].Primary);
        Assert.Equal("#ffd21f", shipped.Items[^1].Hat);
        // At least one skin reward must have a real chance of being drawn.
        Assert.Contains(CatalogueData.ReadKeyChests(), r => r.Type == Drillway.Screens.RewardType.Skin && r.Weight > 0);
    }

    [Theory]
    [InlineData("\"primary\": \"#ff0000\"", "\"primary\": \"#ff0000\", \"colour\": \"#000000\"",
        "$.items[3].colour (line 7): unknown key \"colour\" (known: \"hat\", \"list\", \"name\", \"pants\", \"primary\", \"secondary\", \"skin\", \"style\", \"trim\", \"type\")")]
    [InlineData("\"skinsPriceStep\": 100", "\"skinsPriceStep\": \"cheap\"",
        "$.skinsPriceStep (line 2): expected a whole number from -2147483648 to 2147483647, found the string \"cheap\"")]
    [InlineData("\"skinsPriceStep\": 100", "\"skinsPriceStep\": -5", "$.skinsPriceStep (line 2): expected a price step of 0 or more, found -5")]
    [InlineData("\"type\": \"Skin\", \"list\": \"Chest\"", "\"type\": \"Hat\", \"list\": \"Chest\"",
        "$.items[3].type (line 7): expected one of \"Accessory\", \"Drill\", \"Skin\", found the string \"Hat\"")]
    [InlineData("\"list\": \"Chest\"", "\"list\": \"Attic\"", "$.items[3].list (line 7): expected one of \"Chest\", \"Store\", found the string \"Attic\"")]
    [InlineData("\"list\": \"Chest\", ", "", "$.items[3] (line 7): expected \"list\": one of \"Store\", \"Chest\"")]
    [InlineData("\"name\": \"X\"", "\"name\": \"Empty\"", "$.items[3].name (line 7): a second item named \"Empty\"; names identify items")]
    [InlineData("\"name\": \"X\", ", "", "$.items[3] (line 7): expected \"name\": the item's identity in saved progress")]
    [InlineData("\"name\": \"X\"", "\"name\": \" \"", "$.items[3].name (line 7): expected a name, the item's identity in saved progress")]
    [InlineData("\"style\": \"Cap\"", "\"style\": \"Tophat\"",
        "$.items[3].style (line 7): \"Tophat\" is not a Skin style (\"HardHat\", \"Helmet\", \"Cap\", \"MinerHat\", \"Beanie\")")]
    [InlineData(", \"style\": \"Cap\"", "", "$.items[3] (line 7): expected \"style\": one of the Skin styles (\"HardHat\", \"Helmet\", \"Cap\", \"MinerHat\", \"Beanie\")")]
    [InlineData("\"#ff0000\"", "\"green\"", "$.items[3].primary (line 7): expected a colour \"#rrggbb\", found \"green\"")]
    [InlineData("\"#ff0000\"", "null", "$.items[3].primary (line 7): expected a colour \"#rrggbb\", found null")]
    [InlineData("\"#ff0000\"", "5", "$.items[3].primary (line 7): expected a string, found the number 5")]
    [InlineData("{ \"name\": \"X\", \"type\": \"Skin\", \"list\": \"Chest\", \"style\": \"Cap\", \"primary\": \"#ff0000\" }", "null",
        "$.items[3] (line 7): expected an item object, found null")]
    [InlineData("{ \"name\": \"X\", \"type\": \"Skin\", \"list\": \"Chest\", \"style\": \"Cap\", \"primary\": \"#ff0000\" }", "7",
        "$.items[3] (line 7): expected an object, found the number 7")]
    [InlineData("\"SM_Tool_Drill_01\"", "\"SM_Tool_Drill_02\"",
        "$.items (line 3): expected the Drill \"SM_Tool_Drill_01\" in the store list: every new player starts with it")]
    [InlineData(Catalogue, "{ \"skinsPriceStep\": 100 }", "$ (line 1): expected \"items\": the list of skins, drills and accessories")]
    public void A_broken_catalogue_reports_its_one_problem_once_at_its_place_and_line(string find, string replace, string expected)
    {
        ContentException e = Refused(() => CatalogueData.ParseCatalogue(Encoding.UTF8.GetBytes(Edit(Catalogue, find, replace))));

        // Single also fails on a second problem, so one mistake must not set off others. With the
        // type "Hat", for example, the style "Cap" has no type to be judged by, and only the type
        // may be reported.
        Assert.Equal($"{Items}: {expected}", Assert.Single(e.Problems));
    }

    [Theory]
    [InlineData("{ \"name\": \"Store item\", \"type\": \"Skin\", \"weight\": 30 }", "null", "$[1] (line 3): expected a reward object, found null")]
    [InlineData("{ \"name\": \"Store item\", \"type\": \"Skin\", \"weight\": 30 }", "\"Store item\"", "$[1] (line 3): expected an object, found the string \"Store item\"")]
    [InlineData("\"weight\": 30", "\"weight\": -1", "$[1].weight (line 3): expected a weight of 0 or more, found -1")]
    [InlineData("\"weight\": 30", "\"weight\": \"lots\"", "$[1].weight (line 3): expected a whole number from -2147483648 to 2147483647, found the string \"lots\"")]
    [InlineData(", \"weight\": 30", "", "$[1] (line 3): expected \"weight\": the reward's share of the draw")]
    [InlineData("\"weight\": 30", "\"weight\": 30, \"item\": \"X\"", "$[1].item (line 3): unknown key \"item\" (known: \"money\", \"name\", \"type\", \"weight\")")]
    [InlineData("\"type\": \"Skin\"", "\"type\": \"Hat\"", "$[1].type (line 3): expected one of \"Money\", \"Skin\", found the string \"Hat\"")]
    [InlineData("\"type\": \"Skin\", ", "", "$[1] (line 3): expected \"type\": one of \"Money\", \"Skin\"")]
    [InlineData("\"type\": \"Skin\", ", "\"type\": \"Skin\", \"money\": 5, ",
        "$[1].money (line 3): \"money\" does not belong to a Skin reward: it gives a store item the player lacks, or else a money reward drawn from the others")]
    [InlineData("\"money\": 100, ", "", "$[0] (line 2): expected \"money\": what the money reward gives")]
    [InlineData("\"money\": 100", "\"money\": 0", "$[0].money (line 2): expected a money reward above 0, found 0")]
    [InlineData(KeyChests, "[ ]", "$ (line 1): expected at least one reward with a weight above 0, or a chest can give nothing")]
    [InlineData(KeyChests, "{ \"rewards\": [] }", "$ (line 1): expected an array at the top of the file, found an object")]
    public void A_broken_key_chest_table_reports_its_one_problem_once_at_its_place_and_line(string find, string replace, string expected)
    {
        // The same path as for the catalogue: edit, encode as UTF-8, parse, and expect a refusal.
        ContentException e = Refused(() => CatalogueData.ParseKeyChests(Encoding.UTF8.GetBytes(Edit(KeyChests, find, replace))));

        Assert.Equal($"{Chests}: {expected}", Assert.Single(e.Problems));
    }

    [Fact]
    public void A_catalogue_with_several_problems_reports_every_one()
    {
        // The innermost edit runs first: the price step with an unknown key beside it, then the
        // style and colour of item X, then the empty accessory turned into a second drill.
        string text = Edit(Edit(Edit(Catalogue, "\"skinsPriceStep\": 100", "\"skinsPriceStep\": -1, \"drillPriceStep\": 5"),
            "\"style\": \"Cap\", \"primary\": \"#ff0000\"", "\"style\": \"Jack\", \"primary\": \"red\""),
            "\"name\": \"Empty\", \"type\": \"Accessory\"", "\"name\": \"SM_Tool_Drill_01\", \"type\": \"Drill\"");

        ContentException e = Refused(() => CatalogueData.ParseCatalogue(Encoding.UTF8.GetBytes(text)));

        // The order is compared as well. The unknown key comes first although it stands after the
        // price step in the text, then the items in turn, and the missing starting item last. The
        // third edit alone causes three of these problems: a repeated name, a style that no drill
        // has, and the loss of the accessory "Empty".
        Assert.Equal(
        [
            $"{Items}: $.drillPriceStep (line 2): unknown key \"drillPriceStep\" (known: \"accessoriesPriceStep\", \"drillsPriceStep\", \"items\", \"skinsPriceStep\")",
            $"{Items}: $.skinsPriceStep (line 2): expected a price step of 0 or more, found -1",
            $"{Items}: $.items[2].name (line 6): a second item named \"SM_Tool_Drill_01\"; names identify items",
            $"{Items}: $.items[2].style (line 6): \"None\" is not a Drill style (\"Standard\", \"Heavy\", \"Jack\", \"Twin\", \"Laser\")",
            $"{Items}: $.items[3].style (line 7): \"Jack\" is not a Skin style (\"HardHat\", \"Helmet\", \"Cap\", \"MinerHat\", \"Beanie\")",
            $"{Items}: $.items[3].primary (line 7): expected a colour \"#rrggbb\", found \"red\"",
            $"{Items}: $.items (line 3): expected the Accessory \"Empty\" in the store list: every new player starts with it",
        ], e.Problems);
    }

    [Fact]
    public void A_key_chest_table_with_several_problems_reports_every_one()
    {
        // Breaks both rewards: a negative amount in the first, an unknown type and a negative
        // weight in the second.
        string text = Edit(Edit(KeyChests, "\"money\": 100", "\"money\": -3"), "\"type\": \"Skin\", \"weight\": 30", "\"type\": \"Gem\", \"weight\": -2");

        ContentException e = Refused(() => CatalogueData.ParseKeyChests(Encoding.UTF8.GetBytes(text)));

        // The bad type in the second reward comes before the bad amount in the first, so problems
        // are not sorted by line. The weight is still checked when the type is unknown.
        Assert.Equal(
        [
            $"{Chests}: $[1].type (line 3): expected one of \"Money\", \"Skin\", found the string \"Gem\"",
            $"{Chests}: $[0].money (line 2): expected a money reward above 0, found -3",
            $"{Chests}: $[1].weight (line 3): expected a weight of 0 or more, found -2",
        ], e.Problems);
    }

    [Fact]
    public void A_missing_or_unreadable_file_is_named()
    {
        // The folder is still empty here, and the problem names the catalogue path, not the
        // temporary one.
        Assert.Equal($"{Chests}: the file is missing", Assert.Single(Refused(() => CatalogueData.ReadKeyChests(_folder)).Problems));
        // Cut off inside the array, so it is not valid JSON.
        File.WriteAllText(Path.Combine(_folder, "items.json"), """{ "items": [ """);
        // Only the file name at the start is fixed; the rest of the message is left open.
        Assert.StartsWith($"{Items}: ", Assert.Single(Refused(() => CatalogueData.ReadCatalogue(_folder)).Problems), StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_catalogue_has_enough_of_every_kind_each_with_a_model_and_an_icon_from_it()
    {
        IReadOnlyList<CatalogueEntry> entries = GameCatalogue.Entries;
        // Leaves out the style "None", so that an empty slot does not count towards the minimums
        // below.
        int Count(StoredItemType type) => entries.Count(e => e.Recipe.Type == type && e.Recipe.Style != "None");
        Assert.True(Count(StoredItemType.Skin) >= 8);
        Assert.True(Count(StoredItemType.Drill) >= 5);
        Assert.True(Count(StoredItemType.Accessory) >= 6);
        // A new record refers to these three names, so each must exist in the catalogue.
        Assert.Contains(entries, e => e.Name == PlayerStats.DefaultSkin);
        Assert.Contains(entries, e => e.Name == PlayerStats.DefaultDrill);
        Assert.Contains(entries, e => e.Name == PlayerStats.NoAccessory);
        // Entries with the style "None" are skipped, as the checks below need meshes and a drawn
        // icon.
        foreach (CatalogueEntry entry in entries.Where(e => e.Recipe.Style != "None"))
        {
            Assert.Equal(entry.Name, entry.Model.Name);
            Assert.NotEmpty(entry.Model.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
            byte[] rgba = entry.Icon.Texture.Rgba;
            // Four bytes to a pixel with alpha last; a pixel counts as opaque when its alpha is
            // above 200.
            int opaque = Enumerable.Range(0, rgba.Length / 4).Count(i => rgba[i * 4 + 3] > 200);
            // From a twentieth to nine tenths of the pixels, in whole numbers: an icon of 128 by
            // 128 has 16384 pixels and needs 819 to 14745 opaque ones. A blank picture fails the
            // lower limit and one filled to its edges fails the upper.
            Assert.InRange(opaque, rgba.Length / 4 / 20, rgba.Length / 4 * 9 / 10);
        }
        // Runs over the enum's values, so a new item type must be stocked in both the store and
        // the chests to pass.
        foreach (StoredItemType type in Enum.GetValues<StoredItemType>())
        {
            Assert.Contains(entries, e => e.Recipe.Type == type && e.Recipe.List == CatalogueList.Store);
            Assert.Contains(entries, e => e.Recipe.Type == type && e.Recipe.List == CatalogueList.Chest);
        }
    }
}
