/*
 * Builds the level editor's on-screen controls and keeps them in step with the open document.
 * Build creates the widgets once, and their click handlers pass edits to the LevelEditor or its
 * EditSession rather than changing the level here. Refresh copies the document's values back into
 * labels found by setting name, and rebuilds the selected wall's grid when the selection or the
 * document's bytes have changed. Track does the moving part: it projects track positions to the
 * canvas for the cursor, the selection and the marks ShowCheck left in two lists. Build must have
 * run before any of these, since it fills the widget fields.
 */
using System.Globalization;
using System.Numerics;
using Drillway.Level.Build;
using Drillway.Level.Edit;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Screens.Layout;

namespace Drillway.Editor;

/// <summary>
/// The editor's controls: the palette of item kinds, the level's scheme, speeds, look and length,
/// undo, redo, save, test play; for a selected wall its pieces (a click turns one to the next
/// kind), rows and columns; and over the view, the cursor's place, the selection and what the last
/// action said.
/// </summary>
public sealed class EditorPanel : Component
{
    /// <summary>
    /// In canvas units, not pixels. The status and message bars and ViewMiddle all subtract it to
    /// stay clear of the panel.
    /// </summary>
    private const float Width = 520f;
    private const float Row = 62f;

    private static readonly Color Wood = new(0.62f, 0.42f, 0.22f);
    private static readonly Color Stone = new(0.55f, 0.56f, 0.58f);
    private static readonly Color Metal = new(0.3f, 0.42f, 0.58f);
    private static readonly Color Open = new(0.12f, 0.13f, 0.16f, 0.6f);
    private static readonly Color Chosen = new(1f, 0.55f, 0.12f);

    private LevelEditor _editor = null!;
    private Canvas _canvas = null!;
    private SceneObject _side = null!;
    private SceneObject _wall = null!;
    private Text _title = null!;
    private Text _status = null!;
    private Text _said = null!;
    /// <summary>
    /// Keyed by the name given to Setting. Refresh looks the labels up by the same strings, so a
    /// renamed setting must change in both places or the lookup throws.
    /// </summary>
    private readonly Dictionary<string, Text> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by item kind, plus "select" for the state in which the editor's Brush is null.
    /// </summary>
    private readonly Dictionary<string, Image> _brushes = new(StringComparer.Ordinal);
    private Image _selection = null!;
    private Image _cursor = null!;
    private string _message = "";
    /// <summary>
    /// At is metres along the track and X the place across it; Track projects both again so the
    /// marks follow scrolling and zooming.
    /// </summary>
    private readonly List<(Image Mark, float At, float X)> _losses = [];
    private readonly List<(Image Bar, float At, float Health)> _health = [];
    private SceneObject _checkMarks = null!;
    /// <summary>
    /// Divisor for the health bars. It starts at 1 and ShowCheck never lets it fall lower, so the
    /// division in Track cannot be by zero.
    /// </summary>
    private float _maxHealth = 1f;
    /// <summary>
    /// Counted from 0, as AddToDay receives it; Refresh shows it plus one.
    /// </summary>
    private int _day;
    private int _days = 1;
    private Text _place = null!;
    /// <summary>
    /// Item index ShowWall last drew for. Indices start at 0, so -2 matches no item before the
    /// first drawing.
    /// </summary>
    private int _wallShown = -2;
    /// <summary>
    /// Compared by reference, not by content: an edit shows in the wall grid only if it gives the
    /// document a new array.
    /// </summary>
    private byte[]? _wallBytes;

    /// <summary>
    /// The order matters: Make creates the labels that Say and Refresh write to, and Say(null)
    /// hides the empty message bar before Refresh, which may open it again with a refusal.
    /// </summary>
    public static EditorPanel Build(LevelEditor editor)
    {
        SceneObject canvas = UiKit.Canvas("Editor Panel", sortOrder: 900, parent: editor.Transform);
        EditorPanel panel = canvas.AddComponent<EditorPanel>();
        panel._editor = editor;
        panel._canvas = canvas.GetComponent<Canvas>()!;
        panel.Make(canvas);
        panel.Say(null);
        panel.Refresh();
        return panel;
    }

    private void Make(SceneObject canvas)
    {
        _checkMarks = UiKit.Group(canvas, "Check", Place.Fill());
        // The size and place here are only starting values; Track sets both from the projected
        // track edges.
        _cursor = UiKit.Picture(canvas, "Cursor", Corner(0f, 0f, 4f, 40f), null, new Color(1f, 1f, 1f, 0.7f));
        _selection = UiKit.Panel(canvas, "Selection", Corner(0f, 0f, 60f, 60f), new Color(1f, 0.55f, 0.12f, 0.45f), 8f, raycast: false);
        // Stretches across the window less the panel and a 20 unit gap, moved left by half the
        // panel. On a canvas 1920 wide it is 1380 wide and centred at 700, so it runs from 10 to
        // 1390 while the panel starts at 1400.
        Image bar = UiKit.Panel(canvas, "Status", new Place(new(0f, 0f), new(1f, 0f), new(-Width / 2f, 40f), new(-Width - 20f, 70f), new(0.5f, 0.5f)), UiKit.Shade, 16f, raycast: false);
        _status = UiKit.Label(bar.SceneObject, "Text", Place.Fill(20f, 4f, 20f, 4f), "", 30f, UiKit.Paper, bold: false, align: TextAlignment.MiddleLeft);
        Image said = UiKit.Panel(canvas, "Said", new Place(new(0f, 1f), new(1f, 1f), new(-Width / 2f, -60f), new(-Width - 20f, 90f), new(0.5f, 0.5f)), UiKit.Shade, 16f, raycast: false);
        _said = UiKit.Label(said.SceneObject, "Text", Place.Fill(20f, 4f, 20f, 4f), "", 28f, UiKit.Paper, bold: false, align: TextAlignment.MiddleLeft);

        _side = UiKit.Panel(canvas, "Side", new Place(new(1f, 0f), new(1f, 1f), new(-Width / 2f, 0f), new(Width, 0f), new(0.5f, 0.5f)), new Color(0.09f, 0.1f, 0.14f, 0.94f), 0f, raycast: true).SceneObject;
        // Distance from the panel's top edge, negative downwards. Each block below lowers it by
        // its own height, so inserting a row moves everything after it.
        float y = -40f;
        _title = UiKit.Label(_side, "Title", Top(y, 60f), "", 38f, UiKit.Paper);
        y -= 70f;
        string[] kinds = ["select", .. LevelFileRules.Kinds];
        for (int i = 0; i < kinds.Length; i++)
        {
            // Declared inside the loop so that each click handler captures its own kind.
            string kind = kinds[i];
            // Four buttons a row, centred at -0.36, -0.12, 0.12 and 0.36 of the panel's width from
            // its middle. That is 124.8 units apart for buttons 118 wide.
            float x = (i % 4 - 1.5f) * 0.24f;
            Button b = UiKit.Button(_side, "Brush " + kind, new Place(new(0.5f + x, 1f), new(0.5f + x, 1f), new(0f, y - (i / 4) * Row), new(118f, Row - 8f), new(0.5f, 0.5f)), UiKit.Slate, i == 0 ? "select" : $"{i} {kind}", 24f,
                () => { _editor.Brush = kind == "select" ? null : kind; Refresh(); });
            _brushes[kind] = b.SceneObject.GetComponent<Image>()!;
        }
        // Leaves room for two rows of four, "select" included. A ninth button would overlap the
        // scheme setting.
        y -= 2 * Row + 20f;
        // The name serves as label, as key in _values and as the case in Step, so all three must
        // agree.
        Setting(ref y, "scheme", () => Step("scheme", -1f), () => Step("scheme", 1f));
        Setting(ref y, "start speed", () => Step("start speed", -0.5f), () => Step("start speed", 0.5f));
        Setting(ref y, "top speed", () => Step("top speed", -0.5f), () => Step("top speed", 0.5f));
        Setting(ref y, "speed gain", () => Step("speed gain", -0.1f), () => Step("speed gain", 0.1f));
        Setting(ref y, "track", () => Step("track", -10f), () => Step("track", 10f));
        Setting(ref y, "palette", () => Step("palette", -1f), () => Step("palette", 1f));
        Setting(ref y, "scenery", () => Step("scenery", -1f), () => Step("scenery", 1f));
        y -= 10f;
        string[] actions = ["undo", "redo", "save", "play (T)"];
        for (int i = 0; i < actions.Length; i++)
        {
            string action = actions[i];
            float x = (i - 1.5f) * 0.24f;
            UiKit.Button(_side, action, new Place(new(0.5f + x, 1f), new(0.5f + x, 1f), new(0f, y), new(118f, Row - 8f), new(0.5f, 0.5f)), UiKit.Blue, action, 24f, () => Act(action));
        }
        y -= Row + 10f;
        // Does not go through Step, because the chosen day is the panel's own state and not part
        // of the level. It is held between 0 and the last day of the sequence.
        Setting(ref y, "add to day", () => { _day = Math.Max(0, _day - 1); Refresh(); }, () => { _day = Math.Min(_days - 1, _day + 1); Refresh(); });
        UiKit.Button(_side, "Add", new Place(new(0.5f, 1f), new(0.5f, 1f), new(-60f, y), new(240f, Row - 8f), new(0.5f, 0.5f)), UiKit.Green, "add to the day", 24f, () => _editor.AddToDay(_day));
        _place = UiKit.Label(_side, "Place", new Place(new(0.5f, 1f), new(0.5f, 1f), new(150f, y), new(200f, Row), new(0.5f, 0.5f)), "", 22f, UiKit.Paper, bold: false);
        y -= Row;
        // The group is 520 high and placed by its middle, so 260 below y puts its top edge at y.
        // ShowWall counts its rows down from that edge.
        _wall = UiKit.Group(_side, "Wall", new Place(new(0f, 1f), new(1f, 1f), new(0f, y - 260f), new(0f, 520f), new(0.5f, 0.5f)));
    }

    /// <summary>Where the middle of the view left of the panel is, as a share of the window's width.</summary>
    public float ViewMiddle => (1f - Math.Clamp(Width * _canvas.ScaleFactor / Math.Max(1, Platform.Input.Input.ScreenWidth), 0f, 0.9f)) / 2f;

    /// <summary>
    /// Anchored to the canvas's lower left corner, so a screen point divided by the canvas scale
    /// can be used directly as its position.
    /// </summary>
    private static Place Corner(float x, float y, float w, float h) => new(Vector2.Zero, Vector2.Zero, new(x, y), new(w, h), new(0.5f, 0.5f));

    private static Place Top(float y, float h) => new(new(0f, 1f), new(1f, 1f), new(0f, y), new(-30f, h), new(0.5f, 0.5f));

    /// <summary>
    /// Adds one row and moves y down past it for the next caller. The value label is left empty
    /// until Refresh fills it.
    /// </summary>
    private void Setting(ref float y, string name, Action less, Action more)
    {
        UiKit.Label(_side, name, new Place(new(0f, 1f), new(0f, 1f), new(130f, y), new(230f, Row), new(0.5f, 0.5f)), name, 28f, UiKit.Paper, bold: false, align: TextAlignment.MiddleLeft);
        UiKit.Button(_side, name + " less", new Place(new(1f, 1f), new(1f, 1f), new(-250f, y), new(56f, Row - 10f), new(0.5f, 0.5f)), UiKit.Slate, "-", 34f, less);
        _values[name] = UiKit.Label(_side, name + " value", new Place(new(1f, 1f), new(1f, 1f), new(-150f, y), new(140f, Row), new(0.5f, 0.5f)), "", 28f, UiKit.Gold);
        UiKit.Button(_side, name + " more", new Place(new(1f, 1f), new(1f, 1f), new(-50f, y), new(56f, Row - 10f), new(0.5f, 0.5f)), UiKit.Slate, "+", 34f, more);
        y -= Row;
    }

    private void Act(string action)
    {
        switch (action)
        {
            case "undo":
                _editor.Session.Undo();
                break;
            case "redo":
                _editor.Session.Redo();
                break;
            case "save":
                _editor.Save();
                break;
            // Reached by "play (T)", the one label without a case of its own; a new action needs a
            // case or it will start a test play.
            default:
                _editor.PlayFrom(_editor.ViewAt);
                break;
        }
    }

    /// <summary>
    /// Expects the level to have its three speeds: start, top and gain, at indices 0, 1 and 2. For
    /// scheme, palette and scenery the step is a count of places and is cut to a whole number.
    /// </summary>
    private void Step(string setting, float by)
    {
        EditSession session = _editor.Session;
        LevelFile level = session.Document.Level;
        float[] speed = level.Speed!;
        switch (setting)
        {
            case "scheme":
                // Adding the number of schemes before the remainder keeps it from going negative:
                // a step down from scheme 0 gives the last one. A level without a scheme counts as
                // 0.
                session.SetScheme(((level.Scheme ?? 0) + (int)by + LevelFileRules.Schemes) % LevelFileRules.Schemes);
                break;
            case "start speed":
                session.SetSpeed(0, speed[0] + by);
                break;
            case "top speed":
                session.SetSpeed(1, speed[1] + by);
                break;
            case "speed gain":
                session.SetSpeed(2, speed[2] + by);
                break;
            case "track":
                session.SetTrack(session.Track + by);
                break;
            case "palette":
                session.SetPalette(Cycle(LevelFileRules.PaletteNames().ToList(), level.Look?.Palette ?? LevelTrack.DefaultPalette, (int)by));
                break;
            default:
                session.SetScenery(Cycle(Scenery.SetNames.ToList(), level.Look?.Scenery ?? Scenery.DefaultSet, (int)by));
                break;
        }
        // Passing the refusal on even when it is null clears the message of an earlier action;
        // Refresh alone only ever sets one.
        Say(session.Refusal);
        Refresh();
    }

    /// <summary>
    /// Steps through the names and wraps at both ends: with three names, -1 from the first gives (0
    /// - 1 + 3) % 3 = 2, the last. An unknown current name counts as the first. The list must not
    /// be empty.
    /// </summary>
    private static string Cycle(List<string> names, string current, int by)
    {
        int i = names.IndexOf(current);
        return names[((i < 0 ? 0 : i) + by + names.Count) % names.Count];
    }

    /// <summary>A line over the view (an action's refusal, a save, a check); null clears it.</summary>
    public void Say(string? message)
    {
        _message = message ?? "";
        _said.Value = _message;
        // The label's parent is the dark bar behind it, so the bar goes away with the text.
        _said.SceneObject.Transform.Parent!.SceneObject.SetActive(_message.Length > 0);
    }

    public void SetVisible(bool visible) => _canvas.SceneObject.SetActive(visible);

    /// <summary>Shows the document as it stands: values, brush, the selected wall's pieces.</summary>
    public void Refresh()
    {
        EditSession session = _editor.Session;
        LevelFile level = session.Document.Level;
        _title.Value = _editor.LevelName + (session.HasChanges ? " *" : "");
        _values["scheme"].Value = (level.Scheme ?? 0).ToString(CultureInfo.InvariantCulture);
        _values["start speed"].Value = LevelDocument.Number(level.Speed![0]);
        _values["top speed"].Value = LevelDocument.Number(level.Speed[1]);
        _values["speed gain"].Value = LevelDocument.Number(level.Speed[2]);
        _values["track"].Value = LevelDocument.Number(session.Track) + " m";
        _values["palette"].Value = level.Look?.Palette ?? LevelTrack.DefaultPalette;
        _values["scenery"].Value = level.Look?.Scenery ?? Scenery.DefaultSet;
        (_days, _place.Value) = _editor.SequenceStanding();
        _values["add to day"].Value = (_day + 1).ToString(CultureInfo.InvariantCulture);
        foreach ((string kind, Image image) in _brushes)
        {
            image.Color = (_editor.Brush ?? "select") == kind ? Chosen : UiKit.Slate;
        }
        // Without a refusal the message stays as it is, so a refresh does not wipe out what a save
        // or a check reported.
        if (session.Refusal is { } refusal)
        {
            Say(refusal);
        }
        ShowWall();
    }

    private void ShowWall()
    {
        int item = _editor.Selected;
        bool isWall = item >= 0 && _editor.Session.Document.KindOf(item) == "wall";
        byte[] bytes = _editor.Session.Document.Bytes;
        // Skips the rebuild when nothing relevant has changed, as Refresh also runs for brush and
        // day clicks.
        if (_wallShown == item && ReferenceEquals(_wallBytes, bytes))
        {
            return;
        }
        _wallShown = item;
        _wallBytes = bytes;
        // Copied to a list first, because destroying children can change the collection being
        // walked.
        foreach (Transform child in _wall.Transform.Children.ToList())
        {
            SceneObject.Destroy(child.SceneObject);
        }
        if (!isWall)
        {
            return;
        }
        string[] rows = _editor.Session.Document.RowsOf(item);
        const float cell = 46f;
        // Centre of the first column, chosen so the grid sits in the middle: five columns would
        // give -115 + 23 = -92, and the last would stand at 92.
        float left = -LevelGeometry.Columns * cell / 2f + cell / 2f;
        UiKit.Label(_wall, "Heading", new Place(new(0.5f, 1f), new(0.5f, 1f), new(0f, -20f), new(480f, 40f), new(0.5f, 0.5f)),
            $"wall at {LevelDocument.Number(_editor.Session.Document.AtOf(item))} m: click a piece", 26f, UiKit.Paper, bold: false);
        for (int r = 0; r < rows.Length; r++)
        {
            for (int c = 0; c < LevelGeometry.Columns; c++)
            {
                // The loop variables are shared by all handlers and end past the grid, so each
                // button needs its own copies.
                int row = r;
                int column = c;
                Color color = rows[r][c] switch { 'W' => Wood, 'S' => Stone, 'M' => Metal, _ => Open };
                UiKit.Button(_wall, $"Piece {r} {c}", new Place(new(0.5f, 1f), new(0.5f, 1f), new(left + c * cell, -70f - r * cell), new(cell - 4f, cell - 4f), new(0.5f, 0.5f)), color, "", 20f,
                    () => _editor.Session.Paint(item, row, column));
            }
        }
        // One cell below the last row's centre: with three rows the last is at -162 and this is
        // -208. The column and row buttons hang from it, so they move down as the wall grows.
        float below = -70f - rows.Length * cell;
        for (int c = 0; c < LevelGeometry.Columns; c++)
        {
            int column = c;
            // A column with no piece in any row gets a green "+" that fills it; one with any piece
            // gets a red "x" that empties it.
            bool open = rows.All(r => r[column] == '.');
            UiKit.Button(_wall, $"Column {c}", new Place(new(0.5f, 1f), new(0.5f, 1f), new(left + c * cell, below - 6f), new(cell - 4f, 30f), new(0.5f, 0.5f)), open ? UiKit.Green : UiKit.Red, open ? "+" : "x", 20f,
                () => _editor.Session.SetColumn(item, column, fill: open));
        }
        UiKit.Button(_wall, "Add row", new Place(new(0.5f, 1f), new(0.5f, 1f), new(-110f, below - 60f), new(200f, 50f), new(0.5f, 0.5f)), UiKit.Slate, "+ row", 26f, () => _editor.Session.AddRow(item));
        UiKit.Button(_wall, "Remove row", new Place(new(0.5f, 1f), new(0.5f, 1f), new(110f, below - 60f), new(200f, 50f), new(0.5f, 0.5f)), UiKit.Slate, "- row", 26f, () => _editor.Session.RemoveRow(item));
    }

    /// <summary>
    /// Puts a check's result on the track: a red mark where each lost try ended, and under the
    /// track the drill's health along the first normal try. Null clears the last result.
    /// </summary>
    internal void ShowCheck(List<(bool Human, int Seed, Check.TryOutcome Outcome)>? tries)
    {
        foreach (Transform child in _checkMarks.Transform.Children.ToList())
        {
            SceneObject.Destroy(child.SceneObject);
        }
        // Track writes to every image in these lists, so they must be emptied together with the
        // objects destroyed above.
        _losses.Clear();
        _health.Clear();
        if (tries is null)
        {
            return;
        }
        foreach ((bool human, _, Check.TryOutcome outcome) in tries.Where(t => !t.Outcome.Won))
        {
            Image mark = UiKit.Panel(_checkMarks, "Lost", Corner(0f, 0f, 22f, 22f), human ? new Color(1f, 0.35f, 0.3f, 0.95f) : new Color(0.75f, 0f, 0.1f, 1f), 11f, raycast: false);
            // Z comes first because it runs along the track, matching the At and X order of the
            // list.
            _losses.Add((mark, outcome.EndZ, outcome.EndX));
        }
        // When no such try exists, FirstOrDefault gives a default tuple whose Outcome is null, so
        // the pattern fails and no health is drawn.
        if (tries.FirstOrDefault(t => !t.Human).Outcome is { } normal)
        {
            // Metres and health alternate: 0, 80, 3, 100 means health 80 at 0 m and 100 at 3 m.
            // The first loop therefore reads odd indices, and here the highest health becomes 100.
            List<float> along = normal.HealthAlong;
            _maxHealth = 1f;
            for (int i = 1; i < along.Count; i += 2)
            {
                _maxHealth = MathF.Max(_maxHealth, along[i]);
            }
            for (int i = 0; i + 1 < along.Count; i += 2)
            {
                Image bar = UiKit.Picture(_checkMarks, "Health", Corner(0f, 0f, 4f, 4f), null, new Color(0.3f, 0.9f, 0.4f, 0.9f));
                _health.Add((bar, along[i], along[i + 1]));
            }
        }
    }

    /// <summary>Each frame: the cursor's line and place, the selection's mark and a check's marks.</summary>
    public void Track()
    {
        // Screen points are pixels and the widgets use canvas units, so every projection is
        // divided by this. The floor avoids dividing by zero.
        float scale = MathF.Max(0.01f, _canvas.ScaleFactor);
        Vector2 cursor = _editor.Cursor;
        Vector2 top = _editor.ScreenPointOf(cursor.X, -LevelGeometry.TrackHalf) / scale;
        Vector2 bottom = _editor.ScreenPointOf(cursor.X, LevelGeometry.TrackHalf) / scale;
        Put(_cursor, (top + bottom) / 2f, new Vector2(4f, MathF.Abs(top.Y - bottom.Y)));
        int item = _editor.Selected;
        _selection.SceneObject.SetActive(item >= 0);
        if (item >= 0)
        {
            LevelDocument document = _editor.Session.Document;
            bool wall = document.KindOf(item) == "wall";
            // During a drag the mark follows the cursor instead of the item's place in the
            // document. Cursor X is along the track and Y across it; a wall stays centred whatever
            // the Y.
            float at = _editor.Dragging ? cursor.X : document.AtOf(item);
            float x = wall ? 0f : _editor.Dragging ? cursor.Y : document.XOf(item);
            Vector2 middle = _editor.ScreenPointOf(at, x) / scale;
            // Measures one metre at the current zoom by projecting two points a metre apart.
            float metre = MathF.Abs((_editor.ScreenPointOf(at + 1f, x) / scale).X - middle.X);
            // The minimums keep the mark visible when zoomed out: at 10 units a metre a wall's
            // mark is 12 wide, not 8, and 70 high.
            Vector2 size = wall ? new Vector2(MathF.Max(12f, metre * 0.8f), metre * 7f) : new Vector2(MathF.Max(16f, metre * 1.4f), MathF.Max(16f, metre * 1.4f));
            Put(_selection, middle, size);
        }
        foreach ((Image mark, float lostAt, float lostX) in _losses)
        {
            Put(mark, _editor.ScreenPointOf(lostAt, lostX) / scale, new Vector2(22f, 22f));
        }
        // The health line stands under the track (its right-hand edge on screen), as tall as 4 m at full health.
        float metreWide = MathF.Abs((_editor.ScreenPointOf(1f, 0f) - _editor.ScreenPointOf(0f, 0f)).X) / scale;
        foreach ((Image bar, float along, float health) in _health)
        {
            Vector2 foot = _editor.ScreenPointOf(along, LevelGeometry.TrackHalf + 1f) / scale;
            Vector2 full = _editor.ScreenPointOf(along, LevelGeometry.TrackHalf + 5f) / scale;
            // Height is the share of the try's best health: 25 out of 100 gives a quarter of the
            // full bar, and being under 0.3 it is also red.
            float height = MathF.Abs(full.Y - foot.Y) * Math.Clamp(health / _maxHealth, 0f, 1f);
            Color color = health / _maxHealth < 0.3f ? UiKit.Red : new Color(0.3f, 0.9f, 0.4f, 0.9f);
            bar.Color = color;
            // Canvas Y grows upwards, so centring the bar half its height below the foot makes it
            // hang down from there.
            Put(bar, new Vector2(foot.X, foot.Y - height / 2f), new Vector2(Math.Clamp(metreWide * 2f, 3f, 40f), MathF.Max(2f, height)));
        }
        string brush = _editor.Brush is { } b ? $"placing {b}" : "select";
        _status.Value = string.Create(CultureInfo.InvariantCulture,
            $"at {cursor.X:0} m, x {cursor.Y:0.0}   {brush}   wheel/A/D scroll, W/S zoom, C copy, Del delete, Ctrl+Z/Y undo/redo, Ctrl+S save, T play here, K check");
    }

    /// <summary>
    /// Suits graphics placed with Corner: their anchors meet in one point and the pivot is the
    /// middle, so the position is the centre and SizeDelta the real size.
    /// </summary>
    private static void Put(Graphic graphic, Vector2 centre, Vector2 size)
    {
        RectTransform rt = graphic.SceneObject.GetComponent<RectTransform>()!;
        rt.AnchoredPosition = centre;
        rt.SizeDelta = size;
    }
}
