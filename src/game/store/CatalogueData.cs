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

    /// <exception cref="InvalidDataException">The file is missing, not valid JSON, or breaks rules of the catalogue: one line per problem.</exception>
    public static CatalogueFile ReadCatalogue(string? folder = null)
    {
        string path = Path.Combine(folder ?? Folder, "items.json");
        CatalogueFile file = Read<CatalogueFile>(path);
        var problems = new List<string>();
        CheckPriceStep(path, nameof(CatalogueFile.SkinsPriceStep), file.SkinsPriceStep, problems);
        CheckPriceStep(path, nameof(CatalogueFile.DrillsPriceStep), file.DrillsPriceStep, problems);
        CheckPriceStep(path, nameof(CatalogueFile.AccessoriesPriceStep), file.AccessoriesPriceStep, problems);
        if (file.Items is null)
        {
            problems.Add($"{path}: items: the list of items is missing (null).");
            file.Items = [];
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < file.Items.Count; i++)
        {
            ItemRecipe? item = file.Items[i];
            if (item is null)
            {
                problems.Add($"{path}: items[{i}]: an item is null, not an object.");
                continue;
            }
            if (string.IsNullOrWhiteSpace(item.Name))
            {
                problems.Add($"{path}: items[{i}]: an item needs a name.");
            }
            else if (!names.Add(item.Name))
            {
                problems.Add($"{path}: items[{i}]: the name '{item.Name}' is used twice; names identify items.");
            }
            if (!Enum.IsDefined(item.Type))
            {
                problems.Add($"{path}: items[{i}] '{item.Name}': type {(int)item.Type} is not one of {string.Join(", ", Enum.GetNames<StoredItemType>())}.");
            }
            else if (!ItemModels.KnowsStyle(item.Type, item.Style))
            {
                problems.Add($"{path}: items[{i}] '{item.Name}': '{item.Style}' is not a {item.Type} style; expected one of {string.Join(", ", ItemModels.Styles(item.Type))}.");
            }
            if (!Enum.IsDefined(item.List))
            {
                problems.Add($"{path}: items[{i}] '{item.Name}': list {(int)item.List} is not one of {string.Join(", ", Enum.GetNames<CatalogueList>())}.");
            }
            foreach ((string field, string? colour) in new[] { ("primary", item.Primary), ("secondary", item.Secondary), ("trim", item.Trim), ("pants", item.Pants), ("hat", item.Hat), ("skin", item.Skin) })
            {
                if (colour is null || !Platform.Core.Color.TryParseHex(colour, out _))
                {
                    problems.Add($"{path}: items[{i}] '{item.Name}': {field}: '{colour}' is not a colour; write it as #rrggbb.");
                }
            }
        }
        ThrowIfAny(problems);
        return file;
    }

    /// <exception cref="InvalidDataException">The file is missing, not valid JSON, or has bad rows: one line per problem.</exception>
    public static List<KeyChestRow> ReadKeyChests(string? folder = null)
    {
        string path = Path.Combine(folder ?? Folder, "key-chests.json");
        List<KeyChestRow> rows = Read<List<KeyChestRow>>(path);
        var problems = new List<string>();
        for (int i = 0; i < rows.Count; i++)
        {
            KeyChestRow? row = rows[i];
            if (row is null)
            {
                problems.Add($"{path}: [{i}]: a row is null, not an object.");
                continue;
            }
            if (row.Weight < 0)
            {
                problems.Add($"{path}: [{i}]: a weight cannot be below 0.");
            }
            if (row.Money < 0)
            {
                problems.Add($"{path}: [{i}]: a money reward cannot be below 0.");
            }
            if (!Enum.IsDefined(row.Type))
            {
                problems.Add($"{path}: [{i}]: type {(int)row.Type} is not one of {string.Join(", ", Enum.GetNames<Screens.RewardType>())}.");
            }
        }
        ThrowIfAny(problems);
        rows.RemoveAll(r => r is null);
        return rows;
    }

    private static void CheckPriceStep(string path, string name, int step, List<string> problems)
    {
        if (step < 0)
        {
            problems.Add($"{path}: {name}: a price step cannot be below 0.");
        }
    }

    private static void ThrowIfAny(List<string> problems)
    {
        if (problems.Count > 0)
        {
            throw new InvalidDataException(string.Join(Environment.NewLine, problems));
        }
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
                ?? throw new InvalidDataException($"{path}: the file holds null, not the catalogue.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Path} (line {e.LineNumber + 1}): {e.Message}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: the file cannot be read: {e.Message}", e);
        }
        catch (Exception e) when (e is NotSupportedException or ArgumentException or InvalidOperationException)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }
}
