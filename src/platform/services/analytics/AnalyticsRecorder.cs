using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Drillway.Platform.Services.Analytics;

/// <summary>Where an analytics SDK layer puts each event it takes: a file of JSON lines, or memory (tests).</summary>
public abstract class AnalyticsRecorder
{
    public abstract void Record(JsonObject analyticsEvent);

    /// <summary>The time stamp every event carries: ISO-8601, UTC, to the millisecond.</summary>
    public static string Now() => DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>A parameter value as JSON: numbers and booleans as themselves, enumerations by name, anything else as text.</summary>
    public static JsonNode? ToJson(object? value) => value switch
    {
        null => null,
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        float f => JsonValue.Create(f),
        double d => JsonValue.Create(d),
        Enum e => JsonValue.Create(e.ToString()),
        _ => JsonValue.Create(Convert.ToString(value, CultureInfo.InvariantCulture)),
    };
}

/// <summary>Appends one compact JSON object a line to a file; each line reaches the file before Record returns.</summary>
public sealed class JsonLinesRecorder : AnalyticsRecorder
{
    private static readonly JsonSerializerOptions Compact = new()
    {
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly object _gate = new();
    private readonly System.Text.StringBuilder _unwritten = new();

    public JsonLinesRecorder(string path)
    {
        Path = path;
        string? folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Core.Log.Warning($"The analytics folder {folder} cannot be made ({e.Message}); events wait in memory.");
            }
        }
    }

    public string Path { get; }

    public override void Record(JsonObject analyticsEvent)
    {
        string line = analyticsEvent.ToJsonString(Compact) + "\n";
        lock (_gate)
        {
            _unwritten.Append(line);
            try
            {
                File.AppendAllText(Path, _unwritten.ToString());
                _unwritten.Clear();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk must not stop the game: the lines wait in memory for the next event.
                if (_unwritten.Length == line.Length)
                {
                    Core.Log.Warning($"The analytics file {Path} cannot be written ({e.Message}); its events wait in memory.");
                }
            }
        }
    }

    /// <summary>The file for <paramref name="fileName"/> in the analytics folder of the data directory.</summary>
    public static JsonLinesRecorder InDataDirectory(string dataDirectory, string fileName) =>
        new(System.IO.Path.Combine(dataDirectory, "analytics", fileName));
}

/// <summary>Keeps every event in memory, in order (tests, and runs without a data directory).</summary>
public sealed class MemoryRecorder : AnalyticsRecorder
{
    private readonly List<JsonObject> _events = [];

    public IReadOnlyList<JsonObject> Events => _events;

    public override void Record(JsonObject analyticsEvent) => _events.Add(analyticsEvent);

    public void Clear() => _events.Clear();
}
