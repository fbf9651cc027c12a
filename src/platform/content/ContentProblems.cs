using System.Collections;

namespace Drillway.Platform.Content;

/// <summary>
/// The problems of one data file, for checks made on the records read from it: each is reported at
/// the place in the file where the record, or one of its keys, was written. A key whose value the
/// reader already found wrong is not reported again.
/// </summary>
public sealed class ContentProblems
{
    private readonly List<string> _lines;
    private readonly Dictionary<object, RecordPlace> _places;

    internal ContentProblems(string file, IEnumerable<string> found, Dictionary<object, RecordPlace> places)
    {
        File = file;
        _lines = [.. found];
        _places = places;
    }

    /// <summary>The file's name as problems give it.</summary>
    public string File { get; }

    public int Count => _lines.Count;

    /// <summary>Each problem, <c>file: JSON path (line): what</c>.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>A problem of the whole file.</summary>
    public void Add(string message) => _lines.Add($"{File}: {message}");

    /// <summary>A problem of a record read from this file, at its object.</summary>
    public void At(object record, string message)
    {
        ArgumentNullException.ThrowIfNull(record);
        Report(_places.TryGetValue(record, out RecordPlace? place) ? place.Node : null, message);
    }

    /// <summary>A problem at a record's key, named by its field (<c>nameof(record.Speed)</c>); at the record when the key is not written.</summary>
    public void At(object record, string field, string message)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (Place(record, field, out ContentNode? at))
        {
            Report(at, message);
        }
    }

    /// <summary>A problem at one item of an array a record's key holds.</summary>
    public void At(object record, string field, int index, string message)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (Place(record, field, out ContentNode? at))
        {
            Report(at is { Kind: NodeKind.Array } && index >= 0 && index < at.Count ? at.Items[index] : at, message);
        }
    }

    /// <summary>
    /// A problem at one item of a list read from this file (the file's own top-level array, or a
    /// record's list); nothing when the reader already found that item wrong.
    /// </summary>
    public void At(IList list, int index, string message)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!_places.TryGetValue(list, out RecordPlace? place))
        {
            Report(null, message);
        }
        else if (!place.FailedItems.Contains(index))
        {
            ContentNode at = place.Node;
            Report(at.Kind == NodeKind.Array && index >= 0 && index < at.Count ? at.Items[index] : at, message);
        }
    }

    /// <summary>Whether the file writes the key of a record's field and the reader took its value, so checks may judge it.</summary>
    public bool HasValue(object record, string field) =>
        _places.TryGetValue(record, out RecordPlace? place) && KeyNode(place.Node, field) is { } key && !place.FailedKeys.Contains(key.Key);

    /// <summary>Whether the file writes the key of a record's field (whatever its value).</summary>
    public bool Has(object record, string field) =>
        _places.TryGetValue(record, out RecordPlace? place) && KeyNode(place.Node, field) is not null;

    /// <summary>Where a key is written; false when its value already had a problem.</summary>
    private bool Place(object record, string field, out ContentNode? at)
    {
        at = null;
        if (!_places.TryGetValue(record, out RecordPlace? place))
        {
            return true;
        }
        ContentNode? key = KeyNode(place.Node, field);
        if (key is not null && place.FailedKeys.Contains(key.Key))
        {
            return false;
        }
        at = key ?? place.Node;
        return true;
    }

    private static ContentNode? KeyNode(ContentNode node, string field)
    {
        string name = field.TrimStart('_');
        foreach (ContentNode p in node.Properties)
        {
            if (string.Equals(p.Key, name, StringComparison.OrdinalIgnoreCase))
            {
                return p;
            }
        }
        return null;
    }

    private void Report(ContentNode? at, string message) =>
        _lines.Add(at is null ? $"{File}: {message}" : $"{File}: {at.Where}: {message}");
}
