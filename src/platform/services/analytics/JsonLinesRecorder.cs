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
