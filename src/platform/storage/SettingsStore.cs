using System.Text.Json;
using System.Text.Json.Nodes;
using Drillway.Platform.Core;

namespace Drillway.Platform.Storage;

/// <summary>
/// The key-value settings store: text and integer values by key, kept in one JSON file that is
/// rewritten atomically on every change (temporary file, flush to disk, rename over the old one),
/// so a crash at any moment leaves either the old or the new store.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    // Readable by people: indented, and quotes inside stored texts written as \" rather than \u0022.
    private static readonly JsonSerializerOptions FileOptions = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<string, JsonNode> _values = new(StringComparer.Ordinal);
    private readonly string? _path;

    /// <summary>A store kept only in memory (tests).</summary>
    public SettingsStore()
    {
    }

    /// <summary>A store backed by settings.json in <paramref name="dataDirectory"/>.</summary>
    public SettingsStore(string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        _path = Path.Combine(dataDirectory, FileName);
        Load();
    }

    /// <summary>The store the game uses; the host sets it at start-up.</summary>
    public static SettingsStore Current { get; set; } = new();

    public string? FilePath => _path;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out JsonNode? node) && node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out JsonNode? node) && node.GetValueKind() == JsonValueKind.Number && node.AsValue().TryGetValue(out int value) ? value : defaultValue;

    public void SetString(string key, string value)
    {
        _values[key] = JsonValue.Create(value);
        Save();
    }

    public void SetInt(string key, int value)
    {
        _values[key] = JsonValue.Create(value);
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            Save();
        }
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path))
        {
            return;
        }
        string text = File.ReadAllText(_path);
        try
        {
            if (JsonNode.Parse(text) is JsonObject obj)
            {
                foreach ((string key, JsonNode? value) in obj)
                {
                    if (value is not null)
                    {
                        _values[key] = value.DeepClone();
                    }
                }
                return;
            }
        }
        catch (JsonException)
        {
        }
        // Never lose a player's data to a damaged file: keep it beside the store and start empty.
        string backup = _path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        File.Copy(_path, backup, overwrite: true);
        Log.Warning($"The settings store {_path} was not readable; it was kept as {backup} and a new store begins.");
    }

    private void Save()
    {
        if (_path is null)
        {
            return;
        }
        var obj = new JsonObject();
        foreach ((string key, JsonNode value) in _values)
        {
            obj[key] = value.DeepClone();
        }
        AtomicFile.WriteAllText(_path, obj.ToJsonString(FileOptions));
    }
}
