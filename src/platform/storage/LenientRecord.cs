using System.Text.Json;

namespace Drillway.Platform.Storage;

/// <summary>
/// Reads a plain record field by field from JSON that may be damaged, so one bad field costs that field
/// and not the record: a value of the wrong kind keeps the field's default, a number beyond the int range
/// is held at its end, a list keeps its readable texts. Each such repair is named in words. Missing keys
/// and an explicit null where the field may hold none take the default without a word, as the strict
/// reader does. Fields of kinds other than int, string and list of strings are read strictly.
/// </summary>
public static class LenientRecord
{
    /// <exception cref="JsonException">The text is not JSON, or not a JSON object.</exception>
    public static T Read<T>(string json, List<string> problems) where T : new()
    {
        ArgumentNullException.ThrowIfNull(problems);
        using JsonDocument document = LenientJson.Parse(json, problems);
        return Read<T>(document.RootElement, problems);
    }

    /// <exception cref="JsonException">The element is not a JSON object.</exception>
    public static T Read<T>(JsonElement obj, List<string> problems) where T : new()
    {
        ArgumentNullException.ThrowIfNull(problems);
        if (obj.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"the record is a JSON {Kind(obj.ValueKind)}, not an object");
        }
        var record = new T();
        Dictionary<string, JsonElement> members = LenientJson.Members(obj, problems, "the record");
        foreach (System.Reflection.FieldInfo field in typeof(T).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            if (!members.TryGetValue(field.Name, out JsonElement value))
            {
                continue;
            }
            object? read = ReadField(field.FieldType, field.Name, value, field.GetValue(record), problems);
            if (read is not null)
            {
                field.SetValue(record, read);
            }
        }
        return record;
    }

    // Null keeps the default the constructor gave.
    private static object? ReadField(Type type, string name, JsonElement value, object? fallback, List<string> problems)
    {
        if (type == typeof(int))
        {
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int whole))
            {
                return whole;
            }
            if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double number) && Math.Floor(number) == number)
            {
                int held = number < 0 ? int.MinValue : int.MaxValue;
                problems.Add($"\"{name}\" is {value.GetRawText()}, beyond the whole-number range (it became {held})");
                return held;
            }
            problems.Add($"\"{name}\" is {Describe(value)}, not a whole number (it keeps its default {fallback})");
            return null;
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
