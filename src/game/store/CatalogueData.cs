using Drillway.Platform.Content;

namespace Drillway.Store;

/// <summary>Which list of the catalogue holds an item.</summary>
public enum CatalogueList
{
    Store,
    Chest,
}

/// <summary>One item of the catalogue file: its identity, list and the recipe of its model.</summary>
public sealed class ItemRecipe
{
    public string Name = "";

    public StoredItemType Type;

    public CatalogueList List;

    public string Style = "";

    public string Primary = "#ffffff";

    public string Secondary = "#808080";

    public string Trim = "#e0e0e0";

    public string Pants = "#303040";

    public string Hat = "#ffd21f";

    public string Skin = "#f1c8a0";
}

/// <summary>The catalogue file: price steps and every item.</summary>
public sealed class CatalogueFile
{
    public int SkinsPriceStep = 100;

    public int DrillsPriceStep = 100;

    public int AccessoriesPriceStep = 100;

    public List<ItemRecipe> Items = [];
}

/// <summary>One row of the key chest reward file.</summary>
public sealed class KeyChestRow
{
    /// <summary>A label for content authors.</summary>
    public string Name = "";

    public Screens.RewardType Type;

    public int Money;

    public int Weight;
}

/// <summary>
/// Reads the catalogue's data files under content/catalogue through the content loader: every
/// problem of a file is reported at once, at its place and line, and a file with any problem gives
/// nothing.
/// </summary>
public static class CatalogueData
{
    public const string CatalogueFileName = "items.json";

    public const string KeyChestsFileName = "key-chests.json";

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content", "catalogue");

    /// <exception cref="ContentException">The file is missing or has problems: one line per problem.</exception>
    public static CatalogueFile ReadCatalogue(string? folder = null) =>
        ContentData.Read<CatalogueFile>(Path.Combine(folder ?? Folder, CatalogueFileName), "catalogue/" + CatalogueFileName, CatalogueCheck.Check);

    /// <inheritdoc cref="ReadCatalogue(string?)"/>
    public static CatalogueFile ParseCatalogue(byte[] utf8) => ContentData.Parse<CatalogueFile>(utf8, "catalogue/" + CatalogueFileName, CatalogueCheck.Check);

    /// <exception cref="ContentException">The file is missing or has problems: one line per problem.</exception>
    public static List<KeyChestRow> ReadKeyChests(string? folder = null) =>
        ContentData.Read<List<KeyChestRow>>(Path.Combine(folder ?? Folder, KeyChestsFileName), "catalogue/" + KeyChestsFileName, CatalogueCheck.CheckKeyChests);

    /// <inheritdoc cref="ReadKeyChests(string?)"/>
    public static List<KeyChestRow> ParseKeyChests(byte[] utf8) => ContentData.Parse<List<KeyChestRow>>(utf8, "catalogue/" + KeyChestsFileName, CatalogueCheck.CheckKeyChests);
}
