using System.Globalization;
using System.Text.Json;
using Drillway.Level.Build;
using Drillway.Platform.Content;

namespace Drillway.Level.Edit;

/// <summary>
/// A level file as written, with the level it reads as. Every change is made to the file's text in
/// place (<see cref="EditableJson"/>): a value is rewritten where it stands, a new item goes in
/// among the items at its place along the track, a removed one takes its line with it, and the
/// rest (comments, spacing, the order of items and keys) stays byte for byte. A change that would
/// break the file's rules is refused with the loader's own message, so a document always holds a
/// level that loads.
/// </summary>
public sealed class LevelDocument
{
    private LevelDocument(EditableJson json, LevelFile level, string file)
    {
        Json = json;
        Level = level;
        File = file;
    }

    /// <summary>How the file is named in messages: levels/&lt;Name&gt;.level.json.</summary>
    public string File { get; }

    public EditableJson Json { get; }

    /// <summary>The level the text reads as, checked.</summary>
    public LevelFile Level { get; }

    public byte[] Bytes => Json.Bytes;

    public int ItemCount => ItemsSpan.Children.Count;

    private JsonSpan ItemsSpan => Json.Root["items"]!;

    /// <summary>Reads and checks a level file's bytes.</summary>
    /// <exception cref="ContentException">The file has problems; all are listed, each at its place.</exception>
    public static LevelDocument Parse(byte[] bytes, string file)
    {
        LevelFile level = LevelSource.Parse(bytes, file);
        return new LevelDocument(EditableJson.Parse(bytes, file), level, file);
    }

    /// <summary>The text as a new document, checked; throws with the located problems when the change breaks the file.</summary>
    private LevelDocument With(EditableJson json) => new(json, LevelSource.Parse(json.Bytes, File), File);

    /// <summary>The item's kind key ("wall", "coins", ...).</summary>
    public string KindOf(int item) => ItemsSpan.Children[item].Children.First(c => LevelFileRules.Kinds.Contains(c.Key)).Key;

    /// <summary>The item's place across the track: its kind's number, or "x" for decor; 0 for a wall.</summary>
    public float XOf(int item)
    {
        string kind = KindOf(item);
        string key = kind switch { "wall" => "", "decor" => "x", _ => kind };
        return key.Length == 0 ? 0f : NumberOf(ItemsSpan.Children[item][key]);
    }

    public float AtOf(int item) => NumberOf(ItemsSpan.Children[item]["at"]);

    /// <summary>The wall rows of an item, top to bottom.</summary>
    public string[] RowsOf(int item) => [.. ItemsSpan.Children[item]["wall"]!.Children.Select(r => r.Text)];

    /// <summary>Sets a number key of an item (added when the item has none; null removes it).</summary>
    public LevelDocument SetItemNumber(int item, string key, float? value)
    {
        JsonSpan span = ItemsSpan.Children[item];
        if (value is not { } v)
        {
            return With(Json.RemoveMember(span, key));
        }
        if (span[key] is { } existing)
        {
            // The same number stays as written ("0.0" is not rewritten as "0").
            return existing.Kind == JsonTokenType.Number && NumberOf(existing) == v ? this : With(Json.SetValue(existing, Number(v)));
        }
        return With(Json.AddMember(span, key, Number(v)));
    }

    /// <summary>Moves an item: its "at" and, but for a wall, its place across.</summary>
    public LevelDocument MoveItem(int item, float at, float x)
    {
        string kind = KindOf(item);
        LevelDocument moved = SetItemNumber(item, "at", at);
        return kind == "wall" ? moved : moved.SetItemNumber(item, kind == "decor" ? "x" : kind, x);
    }

    /// <summary>Adds an item written as <paramref name="json"/>, after the last item at or before its place along the track.</summary>
    public LevelDocument InsertItem(string json, float at, out int index)
    {
        index = 0;
        for (int i = 0; i < ItemCount; i++)
        {
            if (AtOf(i) <= at)
            {
                index = i + 1;
            }
        }
        return With(Json.InsertElement(ItemsSpan, index, json));
    }

    /// <summary>The item's own text, as written.</summary>
    public string TextOf(int item)
    {
        JsonSpan span = ItemsSpan.Children[item];
        return System.Text.Encoding.UTF8.GetString(Bytes, span.Start, span.End - span.Start);
    }

    public LevelDocument RemoveItem(int item) => With(Json.RemoveElement(ItemsSpan, item));

    public LevelDocument SetRow(int item, int row, string text) =>
        With(Json.SetValue(ItemsSpan.Children[item]["wall"]!.Children[row], JsonSerializer.Serialize(text)));

    public LevelDocument InsertRow(int item, int row, string text) =>
        With(Json.InsertElement(ItemsSpan.Children[item]["wall"]!, row, JsonSerializer.Serialize(text)));

    public LevelDocument RemoveRow(int item, int row) => With(Json.RemoveElement(ItemsSpan.Children[item]["wall"]!, row));

    /// <summary>Sets a top-level key to a JSON value (added at the end when the file has none).</summary>
    public LevelDocument SetTop(string key, string json) => Set(Json.Root, key, json);

    /// <summary>Sets one of the three speeds (0 start, 1 top, 2 gain).</summary>
    public LevelDocument SetSpeed(int which, float value)
    {
        JsonSpan number = Json.Root["speed"]!.Children[which];
        return NumberOf(number) == value ? this : With(Json.SetValue(number, Number(value)));
    }

    /// <summary>Sets a key of the look (the look is added when the file has none).</summary>
    public LevelDocument SetLook(string key, string json)
    {
        if (Json.Root["look"] is not { } look)
        {
            return With(Json.AddMember(Json.Root, "look", "{ " + JsonSerializer.Serialize(key) + ": " + json + " }"));
        }
        return Set(look, key, json);
    }

    private LevelDocument Set(JsonSpan obj, string key, string json)
    {
        if (obj[key] is { } existing)
        {
            string written = System.Text.Encoding.UTF8.GetString(Bytes, existing.Start, existing.End - existing.Start);
            return written == json ? this : With(Json.SetValue(existing, json));
        }
        return With(Json.AddMember(obj, key, json));
    }

    private static float NumberOf(JsonSpan? span) =>
        span is { Kind: JsonTokenType.Number } ? float.Parse(span.Text, NumberStyles.Float, CultureInfo.InvariantCulture) : 0f;

    /// <summary>A number as level files write them: no more digits than it needs.</summary>
    public static string Number(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
