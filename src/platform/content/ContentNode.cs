using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Drillway.Platform.Content;

internal enum NodeKind
{
    Object,
    Array,
    String,
    Number,
    True,
    False,
    Null,
}

/// <summary>
/// One value of a content file, with its JSON path and line, so every problem can say where it is.
/// </summary>
internal sealed class ContentNode
{
    private static readonly List<KeyValuePair<string, ContentNode>> NoProperties = [];
    private static readonly List<ContentNode> NoItems = [];

    private ContentNode(NodeKind kind, string path, int line)
    {
        Kind = kind;
        Path = path;
        Line = line;
        // Only objects and arrays hold others; scalars share the empty lists.
        Properties = kind == NodeKind.Object ? [] : NoProperties;
        Items = kind == NodeKind.Array ? [] : NoItems;
    }

    public NodeKind Kind { get; }

    /// <summary>JSON path from the file's root, like $.objects[2].components[0].</summary>
    public string Path { get; }

    public int Line { get; }

    /// <summary>The text of a string, or the literal text of a number.</summary>
    public string Text { get; private set; } = "";

    public List<KeyValuePair<string, ContentNode>> Properties { get; }

    public List<ContentNode> Items { get; }

    public ContentNode? this[string key]
    {
        get
        {
            foreach (KeyValuePair<string, ContentNode> p in Properties)
            {
                if (p.Key == key)
                {
                    return p.Value;
                }
            }
            return null;
        }
    }

    public string Where => $"{Path} (line {Line})";

    public string Describe() => Kind switch
    {
        NodeKind.Object => "an object",
        NodeKind.Array => "an array",
        NodeKind.String => $"the string \"{Shorten(Text)}\"",
        NodeKind.Number => $"the number {Shorten(Text)}",
        NodeKind.True => "true",
        NodeKind.False => "false",
        _ => "null",
    };

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    /// <summary>Nesting deeper than this is refused: no real level needs it, and it keeps a hostile file from exhausting the stack.</summary>
    public const int MaxDepth = 64;

    /// <summary>Files larger than this are refused before they are read.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Parses JSON with comments and trailing commas.</summary>
    /// <exception cref="ContentException">The text is not well-formed JSON.</exception>
    public static ContentNode Parse(byte[] utf8, string fileName)
    {
        // Editors may start the file with a byte-order mark; the reader does not expect one.
        ReadOnlySpan<byte> text = utf8.AsSpan().StartsWith("\uFEFF"u8) ? utf8.AsSpan(3) : utf8;
        var reader = new Utf8JsonReader(text, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = MaxDepth,
        });
        if (text.Trim(" \t\r\n"u8).IsEmpty)
        {
            throw new ContentException($"{fileName}: the file is empty; expected a JSON object.");
        }
        var lines = new LineIndex(utf8);
        try
        {
            reader.Read();
            ContentNode root = ReadValue(ref reader, "$", lines, fileName);
            // Text after the top-level value makes the reader throw; the check is a fallback.
            if (reader.Read())
            {
                throw new ContentException($"{fileName}: line {lines.LineOf(reader.TokenStartIndex)}: unexpected text after the end of the top-level value.");
            }
            return root;
        }
        catch (JsonException e)
        {
            // The reader's own message names the line and byte; a truncated file ends up here too.
            long line = (e.LineNumber ?? 0) + 1;
            string what = e.Message.Split(" LineNumber:", 2)[0].TrimEnd('.', ' ');
            throw new ContentException($"{fileName}: line {line}: the file is not valid JSON: {what}.");
        }
        catch (InvalidOperationException)
        {
            // Strings that are not valid UTF-8 cannot be turned into text.
            throw new ContentException($"{fileName}: the file is not valid UTF-8 text.");
        }
    }

    private static ContentNode ReadValue(ref Utf8JsonReader reader, string path, LineIndex lines, string fileName)
    {
        int line = lines.LineOf(reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var node = new ContentNode(NodeKind.Object, path, line);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    string key = reader.GetString()!;
                    int keyLine = lines.LineOf(reader.TokenStartIndex);
                    if (node[key] is not null)
                    {
                        throw new ContentException($"{fileName}: {path} (line {keyLine}): the key \"{key}\" appears twice.");
                    }
                    reader.Read();
                    node.Properties.Add(new(key, ReadValue(ref reader, AppendKey(path, key), lines, fileName)));
                }
                return node;
            }
            case JsonTokenType.StartArray:
            {
                var node = new ContentNode(NodeKind.Array, path, line);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    node.Items.Add(ReadValue(ref reader, $"{path}[{node.Items.Count}]", lines, fileName));
                }
                return node;
            }
            case JsonTokenType.String:
                return new ContentNode(NodeKind.String, path, line) { Text = reader.GetString()! };
            case JsonTokenType.Number:
                return new ContentNode(NodeKind.Number, path, line) { Text = Encoding.UTF8.GetString(reader.ValueSpan) };
            case JsonTokenType.True:
                return new ContentNode(NodeKind.True, path, line);
            case JsonTokenType.False:
                return new ContentNode(NodeKind.False, path, line);
            default:
                return new ContentNode(NodeKind.Null, path, line);
        }
    }

    private static string AppendKey(string path, string key) =>
        key.Length > 0 && key.All(c => char.IsAsciiLetterOrDigit(c) || c == '_') ? $"{path}.{key}" : $"{path}[\"{key}\"]";

    public bool TryGetDouble(out double value) =>
        double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>Line numbers from byte offsets.</summary>
    private sealed class LineIndex
    {
        private readonly List<long> _starts = [0];

        public LineIndex(byte[] utf8)
        {
            for (int i = 0; i < utf8.Length; i++)
            {
                if (utf8[i] == (byte)'\n')
                {
                    _starts.Add(i + 1);
                }
            }
        }

        public int LineOf(long offset)
        {
            int index = _starts.BinarySearch(offset);
            return (index >= 0 ? index : ~index - 1) + 1;
        }
    }
}
