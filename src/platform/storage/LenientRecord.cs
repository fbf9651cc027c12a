using System.Text.Json;

namespace Drillway.Platform.Storage;

/// <summary>
/// Reads a plain record field by field from JSON that may be damaged, so one bad field costs that field
/// and not the record: a value of the wrong kind keeps the field's default, a number beyond the int range
/// is held at its end (one written with a zero fraction or an exponent is that number), a list keeps its
/// readable texts, and a text cut short or damaged part of the way keeps the fields before the damage.
/// Each such repair is named in words. Missing keys and an explicit null where the field may hold none take the default without a word, as the strict
/// reader does. Fields of kinds other than int, string and list of strings are read strictly.
/// </summary>
public static class LenientRecord
{
    /// <exception cref="JsonException">The text is not JSON, or not a JSON object.</exception>
    public static T Read<T>(string json, List<string> problems) where T : new() => ReadAll<T>(json, problems).Record;

    /// <summary>The record, and what the text held besides its fields and lacked of them.</summary>
    /// <exception cref="JsonException">The text is not JSON, or not a JSON object.</exception>
    public static RecordReading<T> ReadAll<T>(string json, List<string> problems) where T : new()
    {
        ArgumentNullException.ThrowIfNull(problems);
        Dictionary<string, JsonElement> members = LenientJson.ReadMembers(json, problems, "the record");
        var record = new T();
        var missing = new List<string>();
        System.Reflection.FieldInfo[] fields = typeof(T).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
        foreach (System.Reflection.FieldInfo field in fields)
        {
            if (!members.TryGetValue(field.Name, out JsonElement value))
            {
                missing.Add(field.Name);
                continue;
            }
            object? read = ReadField(field.FieldType, field.Name, value, field.GetValue(record), problems);
            if (read is not null)
            {
                field.SetValue(record, read);
            }
        }
        var known = fields.Select(f => f.Name).ToHashSet(StringComparer.Ordinal);
        var unknown = members.Where(m => !known.Contains(m.Key)).Select(m => KeyValuePair.Create(m.Key, m.Value.GetRawText())).ToList();
        return new RecordReading<T>(record, unknown, missing);
    }

    // Null keeps the default the constructor gave.
    private static object? ReadField(Type type, string name, JsonElement value, object? fallback, List<string> problems)
    {
        if (type == typeof(int))
        {
            switch (JsonWholeNumber.Read(value, out int whole))
            {
                case WholeNumberKind.Whole:
                    return whole;
                case WholeNumberKind.BeyondRange:
                    problems.Add($"\"{name}\" is {value.GetRawText()}, beyond the whole-number range (it became {whole})");
                    return whole;
                default:
                    problems.Add($"\"{name}\" is {Describe(value)}, not a whole number (it keeps its default {fallback})");
                    return null;
            }
        }
        if (type == typeof(string))
        {
            if (value.ValueKind is JsonValueKind.String)
            {
                return value.GetString();
            }
            if (value.ValueKind is not JsonValueKind.Null)
            {
                problems.Add($"\"{name}\" is {Describe(value)}, not a text (it keeps its default \"{fallback}\")");
            }
            return null;
        }
        if (type == typeof(List<string>))
        {
            if (value.ValueKind == JsonValueKind.Array)
            {
                var list = new List<string>();
                foreach (JsonElement element in value.EnumerateArray())
                {
                    if (element.ValueKind == JsonValueKind.String)
                    {
                        list.Add(element.GetString()!);
                    }
                    else
                    {
                        problems.Add($"\"{name}\" holds {Describe(element)}, not a text (it was left out)");
                    }
                }
                return list;
            }
            if (value.ValueKind is not JsonValueKind.Null)
            {
                problems.Add($"\"{name}\" is {Describe(value)}, not a list of texts (it keeps its default)");
            }
            return null;
        }
        try
        {
            return value.Deserialize(type);
        }
        catch (JsonException)
        {
            problems.Add($"\"{name}\" is {Describe(value)}, which does not fit the field (it keeps its default)");
            return null;
        }
    }

    private static string Describe(JsonElement value)
    {
        string raw = value.GetRawText();
        string shown = raw.Length > 40 ? raw[..40] + "..." : raw;
        return value.ValueKind == JsonValueKind.Null ? "null" : $"a JSON {Kind(value.ValueKind)} ({shown})";
    }

    private static string Kind(JsonValueKind kind) => kind switch
    {
        JsonValueKind.True or JsonValueKind.False => "true/false value",
        JsonValueKind.String => "text",
        JsonValueKind.Array => "list",
        _ => kind.ToString().ToLowerInvariant(),
    };
}
