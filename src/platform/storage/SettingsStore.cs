using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Drillway.Platform.Core;

namespace Drillway.Platform.Storage;

/// <summary>
/// The key-value settings store: text and integer values by key, kept in one JSON file that is
/// rewritten atomically on every change (temporary file, flush to disk, rename over the old one, flush
/// of the folder), so a crash at any moment leaves either the old or the new store.
/// A file that cannot be written (full disk, read-only folder) never stops the game: the values stay
/// in memory, <see cref="SaveFailing"/> says so, and every later change tries the whole file again.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>How a copy of a damaged store file is named: the file name, this, and the time it was found.</summary>
    public const string DamagedCopyInfix = ".corrupt-";

    // Readable by people: indented, and quotes inside stored texts written as \" rather than \u0022.
    private static readonly JsonSerializerOptions FileOptions = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<string, JsonNode> _values = new(StringComparer.Ordinal);
    private readonly string? _path;

    // A damaged original that could not be copied aside yet: nothing overwrites the file until it is.
    private (string Path, byte[] Bytes)? _pendingCopy;

    /// <summary>A store kept only in memory (tests).</summary>
    public SettingsStore()
    {
    }

    /// <summary>A store backed by settings.json in <paramref name="dataDirectory"/>.</summary>
    /// <exception cref="IOException">The folder cannot be made or the file cannot be read.</exception>
    public SettingsStore(string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        _path = Path.Combine(dataDirectory, FileName);
        Load();
    }

    /// <summary>The store the game uses; the host sets it at start-up.</summary>
    public static SettingsStore Current { get; set; } = new();

    public string? FilePath => _path;

    /// <summary>Whether the last write of the file failed: what the store holds now lives only in memory.</summary>
    public bool SaveFailing { get; private set; }

    /// <summary>Counts the times writing began to fail (a new count after each recovery), so a screen can tell the player once each time.</summary>
    public int SaveFailures { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The keys the store holds, in no particular order.</summary>
    public IEnumerable<string> Keys => _values.Keys;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out JsonNode? node) && node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : defaultValue;

    /// <summary>The whole number under <paramref name="key"/> (350, 350.0 or 35e1 alike), else the default.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out JsonNode? node) || node.GetValueKind() != JsonValueKind.Number)
        {
            return defaultValue;
        }
        // A number set here or written plainly in the file is read as it is kept; only forms such as 350.0 go through the text.
        return node.AsValue().TryGetValue(out int value) || JsonWholeNumber.Read(node.ToJsonString(), out value) == WholeNumberKind.Whole ? value : defaultValue;
    }

    /// <summary>The value under <paramref name="key"/> as JSON text whatever its kind, or null when the key is absent.</summary>
    public string? GetJson(string key) => _values.TryGetValue(key, out JsonNode? node) ? node.ToJsonString() : null;

    /// <summary>The kind of the value under <paramref name="key"/>; <see cref="JsonValueKind.Undefined"/> when absent.</summary>
    public JsonValueKind GetKind(string key) => _values.TryGetValue(key, out JsonNode? node) ? node.GetValueKind() : JsonValueKind.Undefined;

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

    /// <summary>Writes the whole store again now (a retry after a failed write, or at exit).</summary>
    public void Flush() => Save();

    private void Load()
    {
        if (_path is null || !File.Exists(_path))
        {
            return;
        }
        byte[] bytes = File.ReadAllBytes(_path);
        var problems = new List<string>();
        try
        {
            foreach ((string key, JsonElement value) in LenientJson.ReadMembers(LenientJson.Decode(bytes, problems), problems, "the store"))
            {
                if (value.ValueKind != JsonValueKind.Null)
                {
                    _values[key] = JsonNode.Parse(value.GetRawText(), documentOptions: new JsonDocumentOptions { MaxDepth = LenientJson.ValueDepth })!;
                }
            }
            if (problems.Count > 0)
            {
                string copy = KeepAside(bytes);
                Log.Warning($"The settings store {_path} was damaged: {string.Join("; ", problems)}. The original was kept as {copy}; everything readable in it is used.");
            }
            return;
        }
        catch (JsonException)
        {
        }
        // Never lose a player's data to a damaged file: keep it beside the store and start empty.
        _values.Clear();
        string backup = KeepAside(bytes);
        Log.Warning($"The settings store {_path} was not readable; it was kept as {backup} and a new store begins.");
    }

    // The copy is named by the time it was found; a second one in the same second gets a number.
    private string KeepAside(byte[] bytes)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string copy = _path + DamagedCopyInfix + stamp;
        for (int n = 2; File.Exists(copy); n++)
        {
            copy = _path + DamagedCopyInfix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        _pendingCopy = (copy, bytes);
        WritePendingCopy();
        return copy;
    }

    private bool WritePendingCopy()
    {
        if (_pendingCopy is not { } pending)
        {
            return true;
        }
        try
        {
            AtomicFile.WriteAllBytes(pending.Path, pending.Bytes);
            _pendingCopy = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFailure($"the damaged original could not be kept as {pending.Path} ({e.Message})");
            return false;
        }
    }

    private void Save()
    {
        if (_path is null || !WritePendingCopy())
        {
            return;
        }
        var obj = new JsonObject();
        foreach ((string key, JsonNode value) in _values)
        {
            obj[key] = value.DeepClone();
        }
        try
        {
            AtomicFile.WriteAllText(_path, obj.ToJsonString(FileOptions));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFailure(e.Message);
            return;
        }
        if (SaveFailing)
        {
            SaveFailing = false;
            Log.Info($"The settings store {_path} is written again; nothing was lost.");
        }
    }

    private void ReportFailure(string reason)
    {
        if (SaveFailing)
        {
            return;
        }
        SaveFailing = true;
        SaveFailures++;
        Log.Warning($"The settings store {_path} cannot be written ({reason}); play goes on from memory and every later change tries again.");
    }
}
