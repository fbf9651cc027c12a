/*
 * Checks that edits made through EditSession touch only the text they concern, so comments,
 * spacing and item order survive. A test opens a session on a file in a scratch folder, applies an
 * action and compares the document's bytes with the start text after a plain string replacement.
 * An accepted edit leaves Refusal null; a refused one keeps the text and puts the reason in
 * Refusal. The last test covers LevelSequenceFile, which adds a level to a day in the scene file.
 */
using System.Text;
using Drillway.Level.Build;
using Drillway.Level.Edit;

namespace Drillway.Tests.Level;

/// <summary>The editor's writer: a file saved unchanged is the same bytes; each action changes only its own text, and undo and redo step through them.</summary>
public sealed class LevelEditTests : IDisposable
{
    /// <summary>
    /// The name shown in messages, not a path on disk. It hides System.IO.File within the class,
    /// which is why file calls are written out in full.
    /// </summary>
    private const string File = "levels/Edit.level.json";

    /// <summary>
    /// Items are addressed by their index here: 0 is the wall, 1 the coins, 2 the gate. The
    /// comments, the trailing commas and the double space after 60 would be lost by a writer that
    /// reformatted the file, and the exact comparisons would show it.
    /// </summary>
    private const string Start = """
        // A test level. Comments stay.
        {
          "scheme": 0,
          "speed": [5, 9, 1.5],   // start, top, gain
          "track": 200,
          "items": [
            { "at": 20, "wall": ["WWWWWWWWWW",
                                 "SSSSWW..SS"] },   // the first wall
            { "at": 40, "coins": 1.5, "count": 3 },
            { "at": 60,  "gate": -1.6, "reward": 0.5 },
          ],
        }
        """;

    private readonly GameFixture _game = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "drillway-edit-" + Guid.NewGuid().ToString("N"));

    public LevelEditTests()
    {
        GameContent.Install(_game.Engine);
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        _game.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Runs when xUnit collects the cases, before any constructor, so it can use nothing that
    /// belongs to an instance. A level file added to the folder becomes a case without a change
    /// here.
    /// </summary>
    public static TheoryData<string> ShippedLevels()
    {
        var names = new TheoryData<string>();
        foreach (string path in Directory.EnumerateFiles(Path.Combine(GameContent.Root, "levels"), "*" + LevelSource.Suffix).Order(StringComparer.Ordinal))
        {
            names.Add(Path.GetFileName(path));
        }
        return names;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_saved_unchanged_is_byte_identical(string name)
    {
        string source = Path.Combine(GameContent.Root, "levels", name);
        string copy = Path.Combine(_folder, name);
        System.IO.File.Copy(source, copy);
        EditSession session = EditSession.Open(copy, "levels/" + name);
        session.Save();
        Assert.Equal(System.IO.File.ReadAllBytes(source), System.IO.File.ReadAllBytes(copy));
        // A change and its undo come back to the same bytes too.
        session.Move(0, session.Document.AtOf(0) + 3f, 0.5f);
        // Shows that the move took effect; had it been refused, the undo below would have nothing
        // to take back and the comparison would prove nothing.
        Assert.True(session.HasChanges);
        session.Undo();
        session.Save();
        Assert.Equal(System.IO.File.ReadAllBytes(source), System.IO.File.ReadAllBytes(copy));
    }

    /// <summary>
    /// The literal takes its line endings from the source file, so they are set to \n, which the
    /// expected texts use. A second call in the same test overwrites the file, while the first
    /// session goes on with its own document.
    /// </summary>
    private EditSession Session(string text = Start)
    {
        string path = Path.Combine(_folder, "Edit.level.json");
        System.IO.File.WriteAllText(path, text.ReplaceLineEndings("\n"));
        return EditSession.Open(path, File);
    }

    private static string Text(EditSession session) => Encoding.UTF8.GetString(session.Document.Bytes);

    // Wall rows line up under the first, after `    { "at": 20, "wall": [`.
    private static readonly string RowIndent = new(' ', 25);

    /// <summary>
    /// The action picks the switch case in the test below. The text before must occur exactly once
    /// in Start, because the expected result comes from Replace, which changes all occurrences.
    /// </summary>
    public static TheoryData<string, string, string> Actions => new()
    {
        // action, text before, text after (within the file)
        { "move", "{ \"at\": 40, \"coins\": 1.5, \"count\": 3 }", "{ \"at\": 45, \"coins\": -0.4, \"count\": 3 }" },
        { "paint", "\"SSSSWW..SS\"] },   // the first wall", "\"SSSSWWW.SS\"] },   // the first wall" },
        { "delete", "    { \"at\": 40, \"coins\": 1.5, \"count\": 3 },\n", "" },
        {
            "place",
            "    { \"at\": 60,  \"gate\": -1.6, \"reward\": 0.5 },\n",
            "    { \"at\": 50, \"barrel\": 2 },\n    { \"at\": 60,  \"gate\": -1.6, \"reward\": 0.5 },\n"
        },
        { "row", "\"wall\": [\"WWWWWWWWWW\",", "\"wall\": [\"WWWWWWWWWW\",\n" + RowIndent + "\"WWWWWWWWWW\"," },
        { "column", "[\"WWWWWWWWWW\",\n" + RowIndent + "\"SSSSWW..SS\"]", "[\"WWWWWWWW.W\",\n" + RowIndent + "\"SSSSWW...S\"]" },
        { "speed", "\"speed\": [5, 9, 1.5]", "\"speed\": [5, 12, 1.5]" },
        { "palette", "  ],\n}", "  ],\n  \"look\": { \"palette\": \"Snow\" },\n}" },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void An_action_changes_only_its_own_text_and_undo_and_redo_step_through_it(string action, string before, string after)
    {
        EditSession session = Session();
        string start = Text(session);
        Assert.Contains(before, start, StringComparison.Ordinal);
        switch (action)
        {
            case "move":
                // Positions snap on the way in: 44.6 becomes the whole metre 45, and -0.43 becomes
                // -0.4, a step of 0.1.
                session.Move(1, 44.6f, -0.43f);
                break;
            case "paint":
                // Item 0, row 1, column 6, all counted from 0: the open piece in SSSSWW..SS turns
                // into W.
                session.Paint(0, 1, 6);
                break;
            case "delete":
                session.Delete(1);
                break;
            case "place":
                // 50.2 snaps to 50, between the coins at 40 and the gate at 60, so the new item
                // takes index 2 and the gate moves to 3. The x of 1.98 is written as 2.
                Assert.Equal(2, session.Place("barrel", 50.2f, 1.98f));
                break;
            case "row":
                session.AddRow(0);
                break;
            case "column":
                // Opens column 8 in both rows, whatever piece was there: a W in the first row, an
                // S in the second.
                session.SetColumn(0, 8, fill: false);
                break;
            case "speed":
                // Index 1 is the top speed, as the array holds start, top and gain in that order.
                session.SetSpeed(1, 12f);
                break;
            default:
                // Start has no "look" key, so the palette has to bring one along; it goes after
                // the items, the last key of the file.
                session.SetPalette("Snow");
                break;
        }
        Assert.Null(session.Refusal);
        Assert.Equal(start.Replace(before, after, StringComparison.Ordinal), Text(session));
        session.Undo();
        Assert.Equal(start, Text(session));
        session.Redo();
        Assert.Equal(start.Replace(before, after, StringComparison.Ordinal), Text(session));
        session.Save();
        Assert.Equal(Text(session), System.IO.File.ReadAllText(session.Path));
    }

    [Fact]
    public void Copies_and_deletes_keep_the_file_a_level_and_the_order_of_the_other_items()
    {
        EditSession session = Session();
        // At 120 the copy lies behind the other three items, so it comes last, at index 3.
        int copy = session.Copy(0, 120f);
        Assert.Equal(3, copy);
        Assert.Equal(["WWWWWWWWWW", "SSSSWW..SS"], session.Document.RowsOf(copy));
        Assert.Equal(120f, session.Document.AtOf(copy));
        // Deleting shifts the later items down, so index 0 is the wall the first time and the
        // coins the second. The gate and the copied wall remain.
        session.Delete(0);
        session.Delete(0);
        Assert.Equal(["gate", "wall"], [session.Document.KindOf(0), session.Document.KindOf(1)]);
        // The copy kept the wall's comment line by line; what is left still loads.
        Assert.NotNull(LevelSource.Parse(session.Document.Bytes, File));
    }

    [Fact]
    public void An_edit_the_rules_refuse_changes_nothing_and_says_why_where()
    {
        EditSession session = Session();
        string start = Text(session);
        // Opening every piece of a one-piece wall leaves it empty.
        EditSession single = Session(Start.Replace("[\"WWWWWWWWWW\",\n" + RowIndent + "\"SSSSWW..SS\"]", "[\"....W.....\"]", StringComparison.Ordinal));
        // Painting steps a piece through its kinds: two paints take W to M, and the third would
        // open it, leaving no piece in the wall.
        single.Paint(0, 0, 4);
        single.Paint(0, 0, 4);
        Assert.Null(single.Refusal);
        single.Paint(0, 0, 4);
        Assert.Contains("levels/Edit.level.json: $.items[0].wall", single.Refusal, StringComparison.Ordinal);
        Assert.Contains("at least one piece", single.Refusal, StringComparison.Ordinal);
        // Only the third paint was refused; the result of the two before it stays.
        Assert.Equal("....M.....", single.Document.RowsOf(0)[0]);
        // The start speed above the top speed.
        session.SetSpeed(0, 20f);
        // A start speed of 20 is above the top speed of 9, so the file would no longer pass the
        // level rules.
        Assert.NotNull(session.Refusal);
        Assert.Equal(start, Text(session));
    }

    [Fact]
    public void Moves_snap_to_the_steps_and_stay_on_the_track()
    {
        EditSession session = Session();
        session.Move(2, 500f, -9f);
        // Out-of-range values are clamped, not refused: 500 becomes the track's length of 200, and
        // -9 the left limit of -3.5.
        Assert.Equal(200f, session.Document.AtOf(2));
        Assert.Equal(-3.5f, session.Document.XOf(2));
        session.Move(2, 33.4f, 1.26f);
        Assert.Equal(33f, session.Document.AtOf(2));
        // 1.26 snaps to 1.3, compared to three decimals because a tenth has no exact float value.
        Assert.Equal(1.3f, session.Document.XOf(2), 3);
        // The file order stays as written: the builder sorts by "at".
        Assert.Equal("gate", session.Document.KindOf(2));
    }

    [Fact]
    public void A_level_added_to_a_day_is_one_more_line_of_the_first_scene()
    {
        string source = Path.Combine(GameContent.Root, "scenes", "Start.scene.json");
        string copy = Path.Combine(_folder, "Start.scene.json");
        System.IO.File.Copy(source, copy);
        LevelSequenceFile sequence = LevelSequenceFile.Open(copy, "scenes/Start.scene.json");
        (int Day, int Level) last = sequence.PositionOf("Day2_Level5")!.Value;
        sequence.AddToDay(last.Day, "Mine");
        // Opening the copy anew shows that AddToDay has already written the file; no separate save
        // is called.
        Assert.Equal((last.Day, last.Level + 1), LevelSequenceFile.Open(copy, "scenes/Start.scene.json").PositionOf("Mine"));
        string[] before = System.IO.File.ReadAllLines(source);
        string[] after = System.IO.File.ReadAllLines(copy);
        Assert.Equal(before.Length + 1, after.Length);
        int changed = Array.FindIndex(before, l => l.Contains("\"Day2_Level5\"", StringComparison.Ordinal));
        // Day2_Level5 was the last entry of its list and so had no comma. It gains one, and the
        // new line is the same line with the other name and without the comma.
        Assert.Equal(before[changed] + ",", after[changed]);
        Assert.Equal(after[changed].Replace("Day2_Level5\"", "Mine\"", StringComparison.Ordinal).TrimEnd(','), after[changed + 1]);
        Assert.Throws<InvalidOperationException>(() => sequence.AddToDay(0, "Mine"));
    }
}
