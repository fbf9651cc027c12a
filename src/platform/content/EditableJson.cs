using System.Text;
using System.Text.Json;

namespace Drillway.Platform.Content;

/// <summary>
/// A content file kept as its exact bytes, with where each value lies (<see cref="JsonSpan"/>), so a
/// tool can change a value, add or remove a member or an element, and write the file back with
/// everything else (comments, spacing, order, trailing commas) as it was. Unchanged, the bytes are
/// the file's bytes. Each edit returns a new document; this one stays as it was (undo keeps them).
/// New text follows its neighbours: an element added to a list written one a line gets a line of
/// its own at the same indentation, one added to a list on one line follows after ", ".
/// </summary>
public sealed class EditableJson
{
    private EditableJson(byte[] bytes, JsonSpan root)
    {
        Bytes = bytes;
        Root = root;
    }

    /// <summary>The file's bytes as they stand after the edits.</summary>
    public byte[] Bytes { get; }

    public JsonSpan Root { get; }

    /// <summary>Reads the spans of a file's bytes.</summary>
    /// <exception cref="ContentException">The bytes are not JSON (comments and trailing commas allowed) or not UTF-8 text.</exception>
    public static EditableJson Parse(byte[] bytes, string file)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        int start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        try
        {
            var reader = new Utf8JsonReader(bytes.AsSpan(start), ContentNode.ReaderOptions);
            if (!reader.Read())
            {
                throw new ContentException($"{file}: the file is empty");
            }
            JsonSpan root = ReadValue(ref reader, start, "", -1);
            if (reader.Read())
            {
                throw new ContentException($"{file}: unexpected text after the end of the top-level value");
            }
            return new EditableJson(bytes, root);
        }
        catch (Exception e) when (ContentNode.IsUnreadable(e))
        {
            throw ContentNode.Unreadable(file, e);
        }
    }

    private static JsonSpan ReadValue(ref Utf8JsonReader reader, int offset, string key, int keyStart)
    {
        var span = new JsonSpan(reader.TokenType, key, keyStart, offset + (int)reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    string name = reader.GetString()!;
                    int nameStart = offset + (int)reader.TokenStartIndex;
                    reader.Read();
                    span.Children.Add(ReadValue(ref reader, offset, name, nameStart));
                }
                break;
            case JsonTokenType.StartArray:
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    span.Children.Add(ReadValue(ref reader, offset, "", -1));
                }
                break;
            case JsonTokenType.String:
                span.Text = reader.GetString()!;
                break;
            case JsonTokenType.Number:
                span.Text = Encoding.UTF8.GetString(reader.ValueSpan);
                break;
            default:
                break;
        }
        span.End = offset + (int)reader.BytesConsumed;
        return span;
    }

    /// <summary>The document with <paramref name="value"/>'s text replaced by <paramref name="json"/>.</summary>
    public EditableJson SetValue(JsonSpan value, string json)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Splice((value.Start, value.End, json));
    }

    /// <summary>The document with a member added at the end of <paramref name="obj"/>.</summary>
    public EditableJson AddMember(JsonSpan obj, string key, string json)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return Insert(obj, obj.Children.Count, JsonSerializer.Serialize(key) + ": " + json);
    }

    /// <summary>The document with the member <paramref name="key"/> of <paramref name="obj"/> gone (no change when it has none).</summary>
    public EditableJson RemoveMember(JsonSpan obj, string key)
    {
        ArgumentNullException.ThrowIfNull(obj);
        int index = obj.Children.FindIndex(c => c.Key == key);
        return index < 0 ? this : Remove(obj, index);
    }

    /// <summary>The document with <paramref name="json"/> as the element at <paramref name="index"/> of <paramref name="array"/>.</summary>
    public EditableJson InsertElement(JsonSpan array, int index, string json)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, array.Children.Count);
        return Insert(array, index, json);
    }

    /// <summary>The document without the element at <paramref name="index"/> of <paramref name="array"/>.</summary>
    public EditableJson RemoveElement(JsonSpan array, int index)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, array.Children.Count);
        return Remove(array, index);
    }

    private static int First(JsonSpan part) => part.KeyStart >= 0 ? part.KeyStart : part.Start;

    private EditableJson Insert(JsonSpan container, int index, string text)
    {
        List<JsonSpan> parts = container.Children;
        if (parts.Count == 0)
        {
            return Splice((container.Start + 1, container.Start + 1, text));
        }
        bool ownLines = OnOwnLines(container);
        if (index < parts.Count)
        {
            int at = First(parts[index]);
            return Splice((at, at, ownLines ? text + "," + Newline + IndentAt(at) : text + ", "));
        }
        JsonSpan last = parts[^1];
        string indent = IndentAt(First(last));
        if (!ownLines)
        {
            return Splice((last.End, last.End, ", " + text));
        }
        int p = SkipBlanks(last.End);
        bool comma = p < Bytes.Length && Bytes[p] == (byte)',';
        int lineEnd = RestOfLineEnd(comma ? p + 1 : p);
        if (lineEnd < 0)
        {
            // Something follows on the last element's line (a closing bracket): the new one goes on a line of its own before it.
            return Splice((last.End, last.End, "," + Newline + indent + text));
        }
        return comma
            ? Splice((lineEnd, lineEnd, Newline + indent + text + ","))
            : Splice((last.End, last.End, ","), (lineEnd, lineEnd, Newline + indent + text));
    }

    private EditableJson Remove(JsonSpan container, int index)
    {
        List<JsonSpan> parts = container.Children;
        JsonSpan part = parts[index];
        int start = First(part);
        int lineStart = LineStart(start);
        int p = SkipBlanks(part.End);
        bool comma = p < Bytes.Length && Bytes[p] == (byte)',';
        int lineEnd = RestOfLineEnd(comma ? p + 1 : p);
        bool aloneOnLines = IsBlank(lineStart, start) && lineEnd >= 0;
        if (aloneOnLines)
        {
            return Splice((lineStart, PastNewline(lineEnd), ""));
        }
        if (index + 1 < parts.Count)
        {
            return Splice((start, First(parts[index + 1]), ""));
        }
        if (index > 0)
        {
            return Splice((parts[index - 1].End, part.End, ""));
        }
        return Splice((start, comma ? p + 1 : part.End, ""));
    }

    /// <summary>Whether the container's parts are written one a line (or its only part on a line after the bracket).</summary>
    private bool OnOwnLines(JsonSpan container)
    {
        List<JsonSpan> parts = container.Children;
        int first = First(parts[0]);
        if (parts.Count >= 2)
        {
            return HasNewline(first, First(parts[1]));
        }
        return HasNewline(container.Start, first);
    }

    private bool HasNewline(int from, int to) => Bytes.AsSpan(from, to - from).Contains((byte)'\n');

    private int SkipBlanks(int p)
    {
        while (p < Bytes.Length && Bytes[p] is (byte)' ' or (byte)'\t')
        {
            p++;
        }
        return p;
    }

    /// <summary>Where the line ends (its newline, or the end of the file) when only blanks and a line comment follow <paramref name="p"/>; else -1.</summary>
    private int RestOfLineEnd(int p)
    {
        p = SkipBlanks(p);
        if (p + 1 < Bytes.Length && Bytes[p] == (byte)'/' && Bytes[p + 1] == (byte)'/')
        {
            while (p < Bytes.Length && Bytes[p] != (byte)'\n')
            {
                p++;
            }
        }
        if (p >= Bytes.Length)
        {
            return p;
        }
        if (Bytes[p] == (byte)'\r' && p + 1 < Bytes.Length && Bytes[p + 1] == (byte)'\n')
        {
            return p;
        }
        if (Bytes[p] != (byte)'\n')
        {
            return -1;
        }
        return p > 0 && Bytes[p - 1] == (byte)'\r' ? p - 1 : p;
    }

    /// <summary>Just past the newline at <paramref name="p"/> (or <paramref name="p"/> at the end of the file).</summary>
    private int PastNewline(int p) =>
        p >= Bytes.Length ? p : Bytes[p] == (byte)'\r' && p + 1 < Bytes.Length && Bytes[p + 1] == (byte)'\n' ? p + 2 : p + 1;

    /// <summary>The file's own line break.</summary>
    private string Newline => Bytes.AsSpan().IndexOf("\r\n"u8) >= 0 ? "\r\n" : "\n";

    private int LineStart(int p)
    {
        while (p > 0 && Bytes[p - 1] != (byte)'\n')
        {
            p--;
        }
        return p;
    }

    private bool IsBlank(int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            if (Bytes[i] is not ((byte)' ' or (byte)'\t'))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Blanks as wide as the text before <paramref name="p"/> on its line (tabs kept), to line a new part up under it.</summary>
    private string IndentAt(int p)
    {
        int start = LineStart(p);
        var indent = new StringBuilder(p - start);
        for (int i = start; i < p; i++)
        {
            if ((Bytes[i] & 0xC0) != 0x80)
            {
                indent.Append(Bytes[i] == (byte)'\t' ? '\t' : ' ');
            }
        }
        return indent.ToString();
    }

    /// <summary>Replaces ranges (in order, not overlapping) and reads the result again.</summary>
    private EditableJson Splice(params (int Start, int End, string Text)[] edits)
    {
        using var output = new MemoryStream(Bytes.Length + 64);
        int at = 0;
        foreach ((int start, int end, string text) in edits)
        {
            output.Write(Bytes, at, start - at);
            output.Write(Encoding.UTF8.GetBytes(text));
            at = end;
        }
        output.Write(Bytes, at, Bytes.Length - at);
        return Parse(output.ToArray(), "edit");
    }
}
