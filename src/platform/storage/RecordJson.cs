using System.Text.Encodings.Web;
using System.Text.Json;

namespace Drillway.Platform.Storage;

/// <summary>
/// JSON of a plain record: its public fields in declaration order, compact, no whitespace. Reading
/// leaves fields that the text lacks at their defaults.
/// </summary>
public static class RecordJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Serialize<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <exception cref="JsonException">The text is not valid JSON for the record.</exception>
    public static T Deserialize<T>(string json) where T : new() => JsonSerializer.Deserialize<T>(json, Options) ?? new T();
}
