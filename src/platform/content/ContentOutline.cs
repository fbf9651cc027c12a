namespace Drillway.Platform.Content;

/// <summary>
/// A content file read as located values, for checks of a file's whole that its types cannot say
/// (which components a scene has, what a sequence names): each value can tell its place as
/// <c>file: JSON path (line)</c>. The file should already have passed its own reader.
/// </summary>
public sealed class ContentOutline
{
    private readonly ContentNode _node;

    private ContentOutline(ContentNode node, string file)
    {
        _node = node;
        File = file;
    }

    /// <summary>The name problems are reported under.</summary>
    public string File { get; }

    /// <exception cref="ContentException">The file cannot be read or is not a JSON object.</exception>
    public static ContentOutline Read(string path, string file) => new(ContentNode.Parse(ContentLibrary.ReadFile(path, file), file), file);

    /// <summary>The value under <paramref name="key"/> of an object, or null.</summary>
    public ContentOutline? this[string key] => _node.Kind == NodeKind.Object && _node[key] is { } child ? new(child, File) : null;

    /// <summary>A component's field as the reader matches it (any case of its first letters), or null.</summary>
    public ContentOutline? Field(string name) =>
        _node.Kind == NodeKind.Object && _node.Properties.FirstOrDefault(p => string.Equals(p.Key, name, StringComparison.OrdinalIgnoreCase)) is { } child ? new(child, File) : null;

    /// <summary>An array's items; nothing for any other value.</summary>
    public IEnumerable<ContentOutline> Items => _node.Kind == NodeKind.Array ? _node.Items.Select(n => new ContentOutline(n, File)) : [];

    public bool IsObject => _node.Kind == NodeKind.Object;

    public bool IsNull => _node.Kind == NodeKind.Null;

    /// <summary>A string's text, or null for any other value.</summary>
    public string? Text => _node.Kind == NodeKind.String ? _node.Text : null;

    /// <summary>What the value is, for a message ("the string \"x\"", "null", ...).</summary>
    public string Describe() => _node.Describe();

    /// <summary>A problem at this value, in the form every content problem takes.</summary>
    public string Problem(string message) => $"{File}: {_node.Where}: {message}";
}
