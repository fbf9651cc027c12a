/*
 * Checks ContentData.Parse, which fills plain records from JSON and throws one ContentException
 * listing all problems found. Parse wraps it with a fixed file name and an optional check, a
 * callback that gets the filled record and adds its own problems by pointing at an object, a field
 * or an index. The tests compare whole messages, so the layout of the JSON text matters: each
 * message carries a line number.
 */
using System.Text;
using Drillway.Platform.Content;
using Drillway.Platform.Core;

namespace Drillway.Platform.Tests.Content;

public sealed class PriceTable
{
    public string? Title;
    public PieceKind Kind;
    public Color? Tint;
    public List<PriceRow?>? Rows;
}

/// <summary>
/// The public fields decide which keys are known, and an unknown-key message lists them, so a new
/// field here changes an expected text below.
/// </summary>
public sealed class PriceRow
{
    public string Name = "";
    public int Price;
    public float[]? Steps;
}

/// <summary>Data files read into plain records, with the reader's problems and the caller's checks side by side.</summary>
public sealed class ContentDataTests
{
    private const string File = "tables/prices.json";

    private const string Text = """
        // Prices.
        {
          "title": "Shop",
          "kind": "Metal",
          "tint": "#ff8000",
          "rows": [
            { "name": "Hat", "price": 10, "steps": [1, 2] },
            { "name": "Drill", "price": 25 },
          ],
        }
        """;

    private static PriceTable Parse(string text, Action<PriceTable, ContentProblems>? check = null) =>
        ContentData.Parse(Encoding.UTF8.GetBytes(text), File, check);

    [Fact]
    public void A_file_is_read_into_its_records()
    {
        PriceTable table = Parse(Text);

        Assert.Equal("Shop", table.Title);
        Assert.Equal(PieceKind.Metal, table.Kind);
        // The hex pair 80 is 128, so green is 128/255 and not quite a half.
        Assert.Equal(new Color(1f, 128f / 255f, 0f), table.Tint);
        Assert.Equal(["Hat", "Drill"], table.Rows!.Select(r => r!.Name));
        Assert.Equal([1f, 2f], table.Rows![0]!.Steps!);
        // The second row has no "steps" key, so the field keeps its null.
        Assert.Null(table.Rows[1]!.Steps);
    }

    [Fact]
    public void Reader_problems_and_check_problems_are_reported_together_each_at_its_place()
    {
        // Each replacement stays within its line, so the line numbers of the text still hold.
        string text = Text.Replace("\"Metal\"", "\"Gold\"", StringComparison.Ordinal)
            .Replace("\"price\": 25", "\"price\": 25, \"colour\": 1", StringComparison.Ordinal)
            .Replace("[1, 2]", "[1, \"two\"]", StringComparison.Ordinal);

        // The check runs although the reader has already found problems, so it must cope with a
        // partly filled table.
        ContentException e = Assert.Throws<ContentException>(() => Parse(text, (table, problems) =>
        {
            foreach (PriceRow? row in table.Rows!)
            {
                if (row!.Price < 20)
                {
                    problems.At(row, nameof(row.Price), "expected a price of 20 or more");
                }
                // Already reported by the reader: not again.
                problems.At(row, nameof(row.Steps), 1, "a step must be a number");
            }
            problems.At(table, "a check of the whole table");
        }));

        // The reader's problems come first, then the check's in the order of its calls. The step
        // problem of row 0 is dropped as a repeat, while row 1 has no steps in the file, so its
        // message points at the row itself.
        Assert.Equal(
        [
            $"{File}: $.kind (line 4): expected one of \"Metal\", \"Stone\", \"Wood\", found the string \"Gold\"",
            $"{File}: $.rows[0].steps[1] (line 7): expected a number, found the string \"two\"",
            $"{File}: $.rows[1].colour (line 8): unknown key \"colour\" (known: \"name\", \"price\", \"steps\")",
            $"{File}: $.rows[0].price (line 7): expected a price of 20 or more",
            $"{File}: $.rows[1] (line 8): a step must be a number",
            $"{File}: $ (line 2): a check of the whole table",
        ], e.Problems);
    }

    [Fact]
    public void A_file_that_is_one_array_is_read_into_a_list_and_a_check_points_at_its_items()
    {
        byte[] text = Encoding.UTF8.GetBytes("""
            [
              { "name": "Hat", "price": 10 },
              null,
              "Drill",
            ]
            """);

        ContentException e = Assert.Throws<ContentException>(() => ContentData.Parse<List<PriceRow?>>(text, File, (rows, problems) =>
        {
            for (int i = 0; i < rows.Count; i++)
            {
                // Entry 1 is null in the file and gets the check's message. Entry 2 was a string,
                // and the result must hold only the reader's message for it.
                if (rows[i] is null)
                {
                    // The reader has already reported the string; only the null is the check's to report.
                    problems.At(rows, i, "expected a row, found null");
                }
            }
            problems.At(rows, "a check of the whole list");
        }));

        Assert.Equal(
        [
            $"{File}: $[2] (line 4): expected an object, found the string \"Drill\"",
            $"{File}: $[1] (line 3): expected a row, found null",
            $"{File}: $ (line 1): a check of the whole list",
        ], e.Problems);
        // The reverse mismatch: the shop text has an object at the top where a list is wanted, and
        // that gives a single problem.
        Assert.Contains("expected an array at the top", Assert.Single(Assert.Throws<ContentException>(() => ContentData.Parse<List<PriceRow>>(Encoding.UTF8.GetBytes(Text), File)).Problems), StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_file_names_no_objects()
    {
        ContentException e = Assert.Throws<ContentException>(() => ContentData.Parse<Holder>(Encoding.UTF8.GetBytes("{ \"target\": { \"ref\": \"a\" } }"), File));

        Assert.Contains("$.target (line 1): a data file holds values only", Assert.Single(e.Problems), StringComparison.Ordinal);
    }

    /// <summary>
    /// The type of the field is what matters here: a SceneObject needs a reference, which a data
    /// file may not hold.
    /// </summary>
    public sealed class Holder
    {
        public SceneObject? Target;
    }
}
