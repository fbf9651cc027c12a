/*
 * Checks that edits to a JSON document are made in its text, leaving comments, line endings and
 * spacing elsewhere untouched. Each test encodes a string to bytes, parses it into an
 * `EditableJson`, and finds places in it through the spans under `Root`. An edit takes such a span
 * and returns another document, whose bytes are decoded and compared with the expected text.
 * Malformed input must fail with a `ContentException`.
 */
using System.Text;
using Drillway.Platform.Content;

namespace Drillway.Platform.Tests.Content;

/// <summary>Edits in place: each changes only its own text, whatever the file's layout (one a line, on one line, CRLF, no trailing comma, empty).</summary>
public sealed class EditableJsonTests
{
    private static EditableJson Read(string text) => EditableJson.Parse(Encoding.UTF8.GetBytes(text), "test.json");

    /// <summary>
    /// Decodes the whole document, so a comparison also catches changes in whitespace, comments and
    /// line endings.
    /// </summary>
    private static string Text(EditableJson json) => Encoding.UTF8.GetString(json.Bytes);

    /// <summary>
    /// The layout decides the commas. Appending 9 after `2,` on its own line gives `9,`, but after
    /// a bare `2` the comma goes to the 2 and the 9 has none. Removing the last of `1,` and `2` on
    /// separate lines leaves `1,`, while `[1, 2]` on one line becomes `[1]`. A comment behind a
    /// removed element goes with it.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // edit, before, after
        { "append", "{\n  \"a\": [\n    1,\n    2\n  ]\n}", "{\n  \"a\": [\n    1,\n    2,\n    9\n  ]\n}" },
        { "append", "{\n  \"a\": [\n    1,  // one\n    2,  // two\n  ]\n}", "{\n  \"a\": [\n    1,  // one\n    2,  // two\n    9,\n  ]\n}" },
        { "append", "{ \"a\": [1, 2] }", "{ \"a\": [1, 2, 9] }" },
        { "append", "{ \"a\": [] }", "{ \"a\": [9] }" },
        { "append", "{\r\n  \"a\": [\r\n    1,\r\n    2,\r\n  ]\r\n}", "{\r\n  \"a\": [\r\n    1,\r\n    2,\r\n    9,\r\n  ]\r\n}" },
        { "insert", "{\n  \"a\": [\n    1,\n    2,\n  ]\n}", "{\n  \"a\": [\n    9,\n    1,\n    2,\n  ]\n}" },
        { "insert", "{ \"a\": [1, 2] }", "{ \"a\": [9, 1, 2] }" },
        { "remove first", "{\n  \"a\": [\n    1,  // one\n    2\n  ]\n}", "{\n  \"a\": [\n    2\n  ]\n}" },
        { "remove last", "{\n  \"a\": [\n    1,\n    2\n  ]\n}", "{\n  \"a\": [\n    1,\n  ]\n}" },
        { "remove first", "{ \"a\": [1, 2] }", "{ \"a\": [2] }" },
        { "remove last", "{ \"a\": [1, 2] }", "{ \"a\": [1] }" },
        { "remove last", "{ \"a\": [1] }", "{ \"a\": [] }" },
        { "member", "{ \"a\": [1], \"b\": 2 }", "{ \"a\": [1], \"b\": 2, \"c\": 9 }" },
        { "member", "{\n  \"a\": [1],\n  \"b\": 2\n}\n", "{\n  \"a\": [1],\n  \"b\": 2,\n  \"c\": 9\n}\n" },
        { "set", "{ \"a\": [1], /* keep */ \"b\": 2 }", "{ \"a\": [1], /* keep */ \"b\": 9 }" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_edit_changes_only_its_own_text(string edit, string before, string after)
    {
        EditableJson json = Read(before);
        Assert.Equal(before, Text(json));
        JsonSpan a = json.Root["a"]!;
        // Appending is an insert at index `Children.Count`, one past the last element. A case name
        // not listed here runs as "set", which needs a member `b`.
        EditableJson edited = edit switch
        {
            "append" => json.InsertElement(a, a.Children.Count, "9"),
            "insert" => json.InsertElement(a, 0, "9"),
            "remove first" => json.RemoveElement(a, 0),
            "remove last" => json.RemoveElement(a, a.Children.Count - 1),
            "member" => json.AddMember(json.Root, "c", "9"),
            _ => json.SetValue(json.Root["b"]!, "9"),
        };
        Assert.Equal(after, Text(edited));
        // The document edited from stays as it was: it is the undo step.
        Assert.Equal(before, Text(json));
    }

    [Fact]
    public void Spans_name_strings_numbers_and_keys_as_written_after_a_byte_order_mark_and_comments()
    {
        EditableJson json = EditableJson.Parse([0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("// c\n{ \"s\": \"é\\n\", \"n\": -0.50 }")], "test.json");
        // `Text` of a string is its decoded value: the two characters of the escape come back as
        // one newline.
        Assert.Equal("é\n", json.Root["s"]!.Text);
        // A number keeps its spelling, so the final zero is not lost as it would be through a
        // parsed value.
        Assert.Equal("-0.50", json.Root["n"]!.Text);
        // `KeyStart` is an offset in bytes, at the key's opening quote; counting characters would
        // go wrong after the two-byte é.
        Assert.Equal("\"n\"", Encoding.UTF8.GetString(json.Bytes, json.Root["n"]!.KeyStart, 3));
        // A comma before `]` is accepted in the cases above, but here the array is never closed.
        Assert.Throws<ContentException>(() => EditableJson.Parse(Encoding.UTF8.GetBytes("{ \"a\": [1, }"), "test.json"));
    }

    [Theory]
    [InlineData("{ \"s\": \"a~b\" }")]
    [InlineData("{ \"a~b\": 1 }")]
    public void Bytes_that_are_not_utf8_in_a_string_or_a_key_are_the_same_problem_as_for_the_content_reader(string text)
    {
        // '~' stands for a byte that UTF-8 never uses.
        byte[] bytes = [.. Encoding.UTF8.GetBytes(text).Select(b => b == (byte)'~' ? (byte)0xFF : b)];
        ContentException edited = Assert.Throws<ContentException>(() => EditableJson.Parse(bytes, "test.json"));
        ContentException read = Assert.Throws<ContentException>(() => ContentNode.Parse(bytes, "test.json"));
        Assert.Equal("test.json: the file is not valid UTF-8 text.", Assert.Single(edited.Problems));
        // Both parsers get the same bytes and name, so their problem lists must match entry for
        // entry.
        Assert.Equal(read.Problems, edited.Problems);
    }
}
