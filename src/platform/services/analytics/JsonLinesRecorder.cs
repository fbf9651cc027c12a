using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Drillway.Platform.Services.Analytics;

/// <summary>Appends one compact JSON object a line to a file; each line reaches the file before Record returns.</summary>
public sealed class JsonLinesRecorder : AnalyticsRecorder
{
    private static readonly JsonSerializerOptions Compact = new()
    {
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly object _gate = new();

    public JsonLinesRecorder(string path)
    {
        Path = path;
        string? folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
    }

    public string Path { get; }

    public override void Record(JsonObject analyticsEvent)
    {
        string line = analyticsEvent.ToJsonString(Compact) + "\n";
        lock (_gate)
        {
            File.AppendAllText(Path, line);
        }
    }

    /// <summary>The file for <paramref name="fileName"/> in the analytics folder of the data directory.</summary>
    public static JsonLinesRecorder InDataDirectory(string dataDirectory, string fileName) =>
        new(System.IO.Path.Combine(dataDirectory, "analytics", fileName));
}
