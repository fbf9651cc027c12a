using System.Globalization;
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
