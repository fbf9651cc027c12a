using System.Text.Json;
using System.Text.Json.Serialization;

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
    public string Name { get; set; } = "";

    public StoredItemType Type { get; set; }

    public CatalogueList List { get; set; }

    public string Style { get; set; } = "";

    public string Primary { get; set; } = "#ffffff";

    public string Secondary { get; set; } = "#808080";

    public string Trim { get; set; } = "#e0e0e0";

    public string Pants { get; set; } = "#303040";

    public string Hat { get; set; } = "#ffd21f";

    public string Skin { get; set; } = "#f1c8a0";
}

/// <summary>The catalogue file: price steps and every item.</summary>
public sealed class CatalogueFile
{
    public int SkinsPriceStep { get; set; } = 100;

    public int DrillsPriceStep { get; set; } = 100;

    public int AccessoriesPriceStep { get; set; } = 100;

    public List<ItemRecipe> Items { get; set; } = [];
}

/// <summary>One row of the key chest reward file.</summary>
public sealed class KeyChestRow
{
    public string Name { get; set; } = "";

    public Screens.RewardType Type { get; set; }

    public int Money { get; set; }

    public int Weight { get; set; }
}

/// <summary>Reads the catalogue's data files under content/catalogue, with one clear error per problem.</summary>
public static class CatalogueData
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content", "catalogue");

    /// <exception cref="InvalidDataException">The file is missing, not valid JSON, or breaks a rule of the catalogue.</exception>
    public static CatalogueFile ReadCatalogue(string? folder = null)
    {
        string path = Path.Combine(folder ?? Folder, "items.json");
        CatalogueFile file = Read<CatalogueFile>(path);
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < file.Items.Count; i++)
        {
            ItemRecipe item = file.Items[i];
            if (string.IsNullOrWhiteSpace(item.Name))
            {
                throw new InvalidDataException($"{path}: items[{i}]: an item needs a name.");
            }
            if (!names.Add(item.Name))
            {
                throw new InvalidDataException($"{path}: items[{i}]: the name '{item.Name}' is used twice; names identify items.");
            }
            if (!ItemModels.KnowsStyle(item.Type, item.Style))
            {
                throw new InvalidDataException($"{path}: items[{i}] '{item.Name}': '{item.Style}' is not a {item.Type} style; expected one of {string.Join(", ", ItemModels.Styles(item.Type))}.");
            }
        }
        return file;
    }

    public static List<KeyChestRow> ReadKeyChests(string? folder = null)
    {
        string path = Path.Combine(folder ?? Folder, "key-chests.json");
        List<KeyChestRow> rows = Read<List<KeyChestRow>>(path);
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].Weight < 0)
            {
                throw new InvalidDataException($"{path}: [{i}]: a weight cannot be below 0.");
            }
        }
        return rows;
    }

    private static T Read<T>(string path)
    {
        if (!File.Exists(path))
        {
            throw new InvalidDataException($"{path}: the file is missing.");
        }
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options)
                ?? throw new InvalidDataException($"{path}: the file is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Path} (line {e.LineNumber + 1}): {e.Message}", e);
        }
    }
}
