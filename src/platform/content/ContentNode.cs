using System.Globalization;
using System.Text.Json;

namespace Drillway.Platform.Content;

internal enum NodeKind : byte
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
/// One value of a content file. It can tell its JSON path and line, so every problem can say where
/// it is; both are worked out only when a message needs them.
/// </summary>
internal sealed class ContentNode
{
    /// <summary>Nesting deeper than this is refused: no real level needs it, and it keeps a hostile file from exhausting the stack.</summary>
    public const int MaxDepth = 64;

    /// <summary>Files larger than this are refused before they are read.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;


    private readonly ContentNode? _parent;
    private readonly int _index;
    private readonly int _offset;
    private double _number;
    private ContentNode[]? _children;

    // One slot for what only some nodes need: a string's text, the file's bytes (root), the values of a number array.
    private object? _payload;

    private ContentNode(NodeKind kind, ContentNode? parent, string? key, int index, int offset)
    {
        Kind = kind;
        _parent = parent;
        Key = key ?? "";
        _index = index;
        _offset = offset;
    }

    public NodeKind Kind { get; }

    /// <summary>The key of this value in its parent object; empty in an array or at the root.</summary>
    public string Key { get; }

    /// <summary>The text of a string, or of a number too large to hold.</summary>
    public string Text
    {
        get => _payload as string ?? "";
        private set => _payload = value;
    }

    // An array of plain numbers keeps them as one array: the values, then their offsets in the file.
    private double[]? Numbers => _payload as double[];

    /// <summary>An object's properties (each child's <see cref="Key"/> names it) or an array's items.</summary>
    public ContentNode[] Children
    {
        get
        {
            if (_children is null && Numbers is { } run)
            {
                // Arrays of plain numbers are kept as numbers; their nodes are made only when asked for.
                int count = run.Length / 2;
                _children = new ContentNode[count];
                for (int i = 0; i < count; i++)
                {
                    _children[i] = new ContentNode(NodeKind.Number, this, null, i, (int)run[count + i]) { _number = run[i] };
                }
            }
            return _children ?? [];
        }
    }

    /// <summary>How many properties or items.</summary>
    public int Count => _children?.Length ?? (Numbers?.Length / 2 ?? 0);

    /// <summary>The values of an array holding only (finite) numbers, without copying them.</summary>
    public bool TryGetNumberSpan(out ReadOnlySpan<double> numbers)
    {
        double[]? run = Numbers;
        numbers = run is null ? default : run.AsSpan(0, run.Length / 2);
        return run is not null;
    }

    /// <summary>The values of an array holding only (finite) numbers, as a copy.</summary>
    public bool TryGetNumbers(out double[] numbers)
    {
        bool found = TryGetNumberSpan(out ReadOnlySpan<double> span);
        numbers = found ? span.ToArray() : null!;
        return found;
    }

    public ContentNode[] Properties => Children;

    public ContentNode[] Items => Children;

    public ContentNode? this[string key]
    {
        get
        {
            // Only objects have keys; keys are shared strings, so most comparisons end at the reference.
            if (_children is { } children)
            {
                foreach (ContentNode p in children)
                {
                    if (p.Key == key)
                    {
                        return p;
                    }
                }
            }
            return null;
        }
    }

    /// <summary>JSON path from the file's root, like $.objects[2].components[0].</summary>
    public string Path => _parent is null ? "$" : _parent.Kind == NodeKind.Object ? AppendKey(_parent.Path, Key) : $"{_parent.Path}[{_index}]";

    public int Line
    {
        get
        {
            ContentNode root = this;
            while (root._parent is not null)
            {
                root = root._parent;
            }
            return LineOf((byte[])root._payload!, _offset);
        }
    }

    public string Where => $"{Path} (line {Line})";

    public string Describe() => Kind switch
    {
        NodeKind.Object => "an object",
        NodeKind.Array => "an array",
        NodeKind.String => $"the string \"{Shorten(Text)}\"",
        NodeKind.Number => $"the number {Shorten(NumberText)}",
        NodeKind.True => "true",
        NodeKind.False => "false",
        _ => "null",
    };

    private string NumberText => Text.Length > 0 ? Text : _number.ToString("R", CultureInfo.InvariantCulture);

    public bool TryGetDouble(out double value)
    {
        value = _number;
        return Kind == NodeKind.Number && Text.Length == 0;
    }

    public bool TryGetInt32(out int value)
    {
        value = (int)_number;
        return Kind == NodeKind.Number && Text.Length == 0 && _number == Math.Floor(_number) && _number is >= int.MinValue and <= int.MaxValue;
    }

    public bool TryGetInt64(out long value)
    {
        if (Kind == NodeKind.Number && Text.Length == 0 && _number == Math.Floor(_number) && _number >= long.MinValue && _number < 9.2233720368547758E18)
        {
            value = (long)_number;
            return true;
        }
        // Whole numbers past the 53 bits a double holds exactly keep their text.
        return long.TryParse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    /// <summary>Parses JSON with comments and trailing commas.</summary>
    /// <exception cref="ContentException">The text is not well-formed JSON.</exception>
    public static ContentNode Parse(byte[] utf8, string fileName) => Parse(utf8, fileName, NodeKind.Object);

    /// <summary>Parses a file whose top-level value is of <paramref name="top"/> kind: an object, or an array for a data file that is one list.</summary>
    /// <exception cref="ContentException">The text is not well-formed JSON, or its top-level value is of another kind.</exception>
    internal static ContentNode Parse(byte[] utf8, string fileName, NodeKind top)
    {
        string expected = top == NodeKind.Array ? "an array" : "an object";
        string json = top == NodeKind.Array ? "a JSON array" : "a JSON object";
        // Editors may start the file with a byte-order mark; the reader does not expect one.
        int start = utf8.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        ReadOnlySpan<byte> text = utf8.AsSpan(start);
        if (text.Trim(" \t\r\n"u8).IsEmpty)
        {
            throw new ContentException($"{fileName}: the file is empty; expected {json}.");
        }
        var reader = new Utf8JsonReader(text, ReaderOptions);
        var state = new ParseState(utf8, start, fileName);
        try
        {
            reader.Read();
            ContentNode root = ReadValue(ref reader, null, null, 0, state);
            if (root.Kind != top)
            {
                throw new ContentException($"{fileName}: $ (line {LineOf(utf8, root._offset)}): expected {expected} at the top of the file, found {root.Describe()}");
            }
            root._payload = utf8;
            // Text after the top-level value makes the reader throw; the check is a fallback.
            if (reader.Read())
            {
                throw new ContentException($"{fileName}: line {LineOf(utf8, start + (int)reader.TokenStartIndex)}: unexpected text after the end of the top-level value.");
            }
            return root;
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            throw Unreadable(fileName, e);
        }
    }

    /// <summary>How every content file is read: comments and trailing commas allowed, nesting at most <see cref="MaxDepth"/>.</summary>
    internal static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    /// <summary>Whether the reader threw because the bytes are not JSON, or hold a string that is not UTF-8.</summary>
    internal static bool IsUnreadable(Exception e) => e is JsonException or InvalidOperationException;

    /// <summary>What <see cref="IsUnreadable"/> caught, as the file's problem.</summary>
    internal static ContentException Unreadable(string fileName, Exception e) => e is JsonException json
        // The reader's own message names the line and byte; a truncated file ends up here too.
        ? new ContentException($"{fileName}: line {(json.LineNumber ?? 0) + 1}: the file is not valid JSON: {json.Message.Split(" LineNumber:", 2)[0].TrimEnd('.', ' ')}.")
        // Strings that are not valid UTF-8 cannot be turned into text.
        : new ContentException($"{fileName}: the file is not valid UTF-8 text.");

    private static ContentNode ReadValue(ref Utf8JsonReader reader, ContentNode? parent, string? key, int index, ParseState state)
    {
        int offset = state.Start + (int)reader.TokenStartIndex;
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var node = new ContentNode(NodeKind.Object, parent, key, index, offset);
                int first = state.Stack.Count;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    string name = state.Key(ref reader);
                    for (int i = first; i < state.Stack.Count; i++)
                    {
                        if (state.Stack[i].Key == name)
                        {
                            throw new ContentException($"{state.FileName}: {node.Path} (line {LineOf(state.Utf8, state.Start + (int)reader.TokenStartIndex)}): the key \"{name}\" appears twice.");
                        }
                    }
                    reader.Read();
                    state.Stack.Add(ReadValue(ref reader, node, name, 0, state));
                }
                node._children = state.Pop(first);
                return node;
            }
            case JsonTokenType.StartArray:
            {
                var node = new ContentNode(NodeKind.Array, parent, key, index, offset);
                int first = state.Stack.Count;
                bool onlyNumbers = true;
                state.Numbers.Clear();
                state.NumberOffsets.Clear();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (onlyNumbers && reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out double number) && double.IsFinite(number))
                    {
                        state.Numbers.Add(number);
                        state.NumberOffsets.Add(state.Start + (int)reader.TokenStartIndex);
                        continue;
                    }
                    if (onlyNumbers)
                    {
                        // A mixed array: the numbers read so far become nodes like the rest.
                        onlyNumbers = false;
                        for (int i = 0; i < state.Numbers.Count; i++)
                        {
                            state.Stack.Add(new ContentNode(NodeKind.Number, node, null, i, state.NumberOffsets[i]) { _number = state.Numbers[i] });
                        }
                    }
                    state.Stack.Add(ReadValue(ref reader, node, null, state.Stack.Count - first, state));
                }
                if (onlyNumbers)
                {
                    int count = state.Numbers.Count;
                    var run = new double[count * 2];
                    for (int i = 0; i < count; i++)
                    {
                        run[i] = state.Numbers[i];
                        run[count + i] = state.NumberOffsets[i];
                    }
                    node._payload = run;
                }
                else
                {
                    node._children = state.Pop(first);
                }
                return node;
            }
            case JsonTokenType.String:
                return new ContentNode(NodeKind.String, parent, key, index, offset) { Text = reader.GetString()! };
            case JsonTokenType.Number:
            {
                var node = new ContentNode(NodeKind.Number, parent, key, index, offset);
                if (reader.TryGetDouble(out double value) && double.IsFinite(value))
                {
                    node._number = value;
                }
                else
                {
                    // Too large for a double (1e999): keep the text for the message.
                    node.Text = System.Text.Encoding.UTF8.GetString(reader.ValueSpan);
                }
                return node;
            }
            case JsonTokenType.True:
                return new ContentNode(NodeKind.True, parent, key, index, offset);
            case JsonTokenType.False:
                return new ContentNode(NodeKind.False, parent, key, index, offset);
            default:
                return new ContentNode(NodeKind.Null, parent, key, index, offset);
        }
    }

    private static string AppendKey(string path, string key) =>
        key.Length > 0 && key.All(c => char.IsAsciiLetterOrDigit(c) || c == '_') ? $"{path}.{key}" : $"{path}[\"{key}\"]";

    /// <summary>Children being read (moved into an exact-size array when their container ends) and the keys seen so far.</summary>
    private sealed class ParseState(byte[] utf8, int start, string fileName)
    {
        private readonly Dictionary<string, string> _keys = new(StringComparer.Ordinal);

        public byte[] Utf8 { get; } = utf8;

        public int Start { get; } = start;

        public string FileName { get; } = fileName;

        public List<ContentNode> Stack { get; } = new(64);

        public List<double> Numbers { get; } = new(16);

        public List<int> NumberOffsets { get; } = new(16);

        public ContentNode[] Pop(int first)
        {
            int count = Stack.Count - first;
            if (count == 0)
            {
                return [];
            }
            var children = new ContentNode[count];
            Stack.CopyTo(first, children, 0, count);
            Stack.RemoveRange(first, count);
            return children;
        }

        /// <summary>A key's text, shared between objects: files repeat the same few keys thousands of times.</summary>
        public string Key(ref Utf8JsonReader reader)
        {
            int length = reader.HasValueSequence ? (int)reader.ValueSequence.Length : reader.ValueSpan.Length;
            if (length > 128)
            {
                return reader.GetString()!;
            }
            Span<char> buffer = stackalloc char[128];
            int written = reader.CopyString(buffer);
            Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> lookup = _keys.GetAlternateLookup<ReadOnlySpan<char>>();
            ReadOnlySpan<char> text = buffer[..written];
            if (!lookup.TryGetValue(text, out string? key))
            {
                key = text.ToString();
                _keys[key] = key;
            }
            return key;
        }
    }

    private static int LineOf(byte[] utf8, int offset) => utf8.AsSpan(0, Math.Min(offset, utf8.Length)).Count((byte)'\n') + 1;
}
