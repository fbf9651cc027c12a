using Drillway.Platform.Content;

namespace Drillway.Store;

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
