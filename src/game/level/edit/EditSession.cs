using Drillway.Level.Build;
using Drillway.Platform.Content;
using Drillway.Platform.Storage;

namespace Drillway.Level.Edit;

/// <summary>
/// What the editor does to one level file: place, move (snapped to the file's steps), copy and
/// delete items, paint wall pieces, add and remove rows, clear and fill columns, set the level's
/// scheme, speeds, look and length; undo and redo; save. Each action is one step of the undo
/// history. An action the file's rules refuse changes nothing and leaves its reason in
/// <see cref="Refusal"/>.
/// </summary>
public sealed class EditSession
{
    /// <summary>Snapping: items stand on whole metres along the track and tenths across.</summary>
    public const float AtStep = 1f;
    public const float XStep = 0.1f;

    /// <summary>A wall piece cycles through these on a click: wood, stone, metal, open.</summary>
    public const string PieceCycle = "WSM.";

    private readonly Stack<LevelDocument> _undo = new();
    private readonly Stack<LevelDocument> _redo = new();

    /// <param name="path">The file the session saves to.</param>
    public EditSession(string path, LevelDocument document)
    {
        Path = path ?? throw new ArgumentNullException(nameof(path));
        Document = document ?? throw new ArgumentNullException(nameof(document));
        Saved = document;
    }

    /// <summary>What a level made in the editor starts as.</summary>
    public const string NewLevel = """
        // A new level, made in the level editor.
        {
          "scheme": 0,
          "speed": [5, 9, 1.5],
          "look": { "palette": "Meadow", "scenery": "Trees" },
          "track": 200,
          "items": [
            { "at": 30, "wall": ["WWWWWWWWWW"] },
          ],
        }

        """;

    /// <summary>Whether a name can be a new level's: a letter, then letters, digits and underscores (so it is a plain file name).</summary>
    public static bool IsLevelName(string name) =>
        name is { Length: > 0 and <= 64 } && char.IsAsciiLetter(name[0]) && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    /// <summary>Opens a level file.</summary>
    /// <exception cref="ContentException">The file has problems; all are listed.</exception>
    public static EditSession Open(string path, string file) => new(path, LevelDocument.Parse(ContentLibrary.ReadFile(path, file), file));

    public string Path { get; }

    public LevelDocument Document { get; private set; }

    /// <summary>The document as last saved (or opened).</summary>
    public LevelDocument Saved { get; private set; }

    public bool HasChanges => !Document.Bytes.AsSpan().SequenceEqual(Saved.Bytes);

    /// <summary>Why the last action changed nothing; null after one that worked.</summary>
    public string? Refusal { get; private set; }

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    /// <summary>Raised after every change of the document (an action, an undo, a redo).</summary>
    public event Action? Changed;

    public float Track => Document.Level.Track ?? 0f;

    public static float SnapAt(float at) => MathF.Round(at / AtStep) * AtStep;

    public static float SnapX(float x) => MathF.Round(x / XStep) * XStep;

    /// <summary>The new item of a kind, as the palette places it.</summary>
    public static string NewItem(string kind, float at, float x)
    {
        string a = LevelDocument.Number(at);
        string across = LevelDocument.Number(x);
        return kind switch
        {
            "wall" => $"{{ \"at\": {a}, \"wall\": [\"WWWWWWWWWW\"] }}",
            "coins" => $"{{ \"at\": {a}, \"coins\": {across}, \"count\": 3 }}",
            "gate" => $"{{ \"at\": {a}, \"gate\": {across}, \"reward\": 0.5 }}",
            "decor" => $"{{ \"at\": {a}, \"decor\": \"{Scenery.PieceNames.First()}\", \"x\": {across} }}",
            _ => $"{{ \"at\": {a}, \"{kind}\": {across} }}",
        };
    }

    /// <summary>Places a new item; its index, or -1 when refused.</summary>
    public int Place(string kind, float at, float x)
    {
        (float a, float across) = Snapped(kind, at, x);
        int index = -1;
        Apply(d => d.InsertItem(NewItem(kind, a, across), a, out index));
        return Refusal is null ? index : -1;
    }

    /// <summary>Moves an item to a place along and across the track, snapped.</summary>
    public void Move(int item, float at, float x)
    {
        (float a, float across) = Snapped(Document.KindOf(item), at, x);
        Apply(d => d.MoveItem(item, a, across));
    }

    /// <summary>Copies an item to another place along the track; the copy's index, or -1 when refused.</summary>
    public int Copy(int item, float at)
    {
        float a = Snapped(Document.KindOf(item), at, 0f).At;
        int index = -1;
        Apply(d =>
        {
            LevelDocument copied = d.InsertItem(d.TextOf(item), a, out index);
            return copied.SetItemNumber(index, "at", a);
        });
        return Refusal is null ? index : -1;
    }

    public void Delete(int item) => Apply(d => d.RemoveItem(item));

    /// <summary>Turns a wall piece to the next kind: wood, stone, metal, open, wood.</summary>
    public void Paint(int item, int row, int column)
    {
        Apply(d =>
        {
            char[] text = d.RowsOf(item)[row].ToCharArray();
            text[column] = PieceCycle[(PieceCycle.IndexOf(text[column], StringComparison.Ordinal) + 1) % PieceCycle.Length];
            return d.SetRow(item, row, new string(text));
        });
    }

    /// <summary>Adds a row on top of a wall, a copy of its top row.</summary>
    public void AddRow(int item) => Apply(d => d.InsertRow(item, 0, d.RowsOf(item)[0]));

    /// <summary>Takes a wall's top row away.</summary>
    public void RemoveRow(int item) => Apply(d => d.RemoveRow(item, 0));

    /// <summary>Fills a column of a wall with wood (<paramref name="fill"/>) or opens it.</summary>
    public void SetColumn(int item, int column, bool fill)
    {
        Apply(d =>
        {
            string[] rows = d.RowsOf(item);
            LevelDocument result = d;
            for (int r = 0; r < rows.Length; r++)
            {
                char[] text = rows[r].ToCharArray();
                text[column] = fill ? (text[column] == '.' ? 'W' : text[column]) : '.';
                result = result.SetRow(item, r, new string(text));
            }
            return result;
        });
    }

    public void SetScheme(int scheme) => Apply(d => d.SetTop("scheme", scheme.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    public void SetSpeed(int which, float value) => Apply(d => d.SetSpeed(which, MathF.Round(value * 10f) / 10f));

    public void SetTrack(float metres) => Apply(d => d.SetTop("track", LevelDocument.Number(SnapAt(metres))));

    public void SetPalette(string palette) => Apply(d => d.SetLook("palette", System.Text.Json.JsonSerializer.Serialize(palette)));

    public void SetScenery(string scenery) => Apply(d => d.SetLook("scenery", System.Text.Json.JsonSerializer.Serialize(scenery)));

    /// <summary>
    /// Reads the file again after it changed on disk: when it differs from what the session holds and
    /// from what it saved, it becomes the document (one undoable step) and true is returned. When
    /// it does not load, <paramref name="problem"/> is the loader's located message and the session
    /// keeps what it had.
    /// </summary>
    public bool TakeFromDisk(out string? problem)
    {
        problem = null;
        try
        {
            byte[] bytes = ContentLibrary.ReadFile(Path, Document.File);
            if (bytes.AsSpan().SequenceEqual(Document.Bytes) || bytes.AsSpan().SequenceEqual(Saved.Bytes))
            {
                return false;
            }
            LevelDocument read = LevelDocument.Parse(bytes, Document.File);
            Apply(_ => read);
            Saved = read;
            return true;
        }
        catch (ContentException e)
        {
            problem = e.Problems.FirstOrDefault() ?? e.Message;
            return false;
        }
    }

    public void Undo() => Step(_undo, _redo);

    public void Redo() => Step(_redo, _undo);

    /// <summary>Writes the file (atomically); with no change made the bytes are the file's own.</summary>
    public void Save()
    {
        AtomicFile.WriteAllBytes(Path, Document.Bytes);
        Saved = Document;
    }

    private void Step(Stack<LevelDocument> from, Stack<LevelDocument> to)
    {
        if (from.Count == 0)
        {
            return;
        }
        to.Push(Document);
        Document = from.Pop();
        Refusal = null;
        Changed?.Invoke();
    }

    private void Apply(Func<LevelDocument, LevelDocument> edit)
    {
        LevelDocument next;
        try
        {
            next = edit(Document);
        }
        catch (ContentException e)
        {
            Refusal = e.Problems.FirstOrDefault() ?? e.Message;
            return;
        }
        Refusal = null;
        if (ReferenceEquals(next, Document) || next.Bytes.AsSpan().SequenceEqual(Document.Bytes))
        {
            return;
        }
        _undo.Push(Document);
        _redo.Clear();
        Document = next;
        Changed?.Invoke();
    }

    private (float At, float X) Snapped(string kind, float at, float x)
    {
        float a = Math.Clamp(SnapAt(at), 0f, MathF.Floor(Track / AtStep) * AtStep);
        float limit = kind == "decor" ? LevelFileRules.MaxDecorX : LevelGeometry.TrackHalf;
        return (a, Math.Clamp(SnapX(x), -limit, limit));
    }
}
