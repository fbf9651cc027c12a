namespace Drillway.Platform.Content;

/// <summary>
/// One value of a file read by <see cref="EditableJson"/>: where it lies in the file's bytes (its
/// key too, in an object), so an edit can replace just that text and leave the rest as written.
/// </summary>
public sealed class JsonSpan
{
    internal JsonSpan(System.Text.Json.JsonTokenType kind, string key, int keyStart, int start)
    {
        Kind = kind;
        Key = key;
        KeyStart = keyStart;
        Start = start;
    }

    /// <summary>StartObject, StartArray, String, Number, True, False or Null.</summary>
    public System.Text.Json.JsonTokenType Kind { get; }

    /// <summary>The key in its object; empty in an array or at the root.</summary>
    public string Key { get; }

    /// <summary>Where the key's opening quote is; -1 in an array or at the root.</summary>
    public int KeyStart { get; }

    /// <summary>The value's first byte.</summary>
    public int Start { get; }

    /// <summary>Just past the value's last byte (past the closing bracket of an object or array).</summary>
    public int End { get; internal set; }

    /// <summary>A string's text or a number as written.</summary>
    public string Text { get; internal set; } = "";

    public List<JsonSpan> Children { get; } = [];

    public bool IsObject => Kind == System.Text.Json.JsonTokenType.StartObject;

    public bool IsArray => Kind == System.Text.Json.JsonTokenType.StartArray;

    /// <summary>The member with this key, or null.</summary>
    public JsonSpan? this[string key] => Children.Find(c => c.Key == key);
}
