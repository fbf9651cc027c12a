/*
 * Checks how material files are read: the look and defaults of the registered materials, and the
 * messages for bad input. MaterialFiles.Load parses one file's bytes and LoadFolder a directory;
 * both throw a ContentException that carries the problems found. Loading is all or nothing, so a
 * file with any problem must leave none of its materials in Assets. That registry is static, so
 * the tests use different name prefixes to keep their entries apart.
 */
using System.Text;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Render;

namespace Drillway.Platform.Tests.Render;

public sealed class MaterialFilesTests
{
    /// <summary>
    /// Parses from memory. The path is just a label that is put in front of the problem messages,
    /// so no such file has to exist.
    /// </summary>
    private static IReadOnlyList<Material> Load(string text) => MaterialFiles.Load(Encoding.UTF8.GetBytes(text), "materials/Test.materials.json");

    [Fact]
    public void A_file_registers_its_materials_by_name_with_their_look()
    {
        IReadOnlyList<Material> loaded = Load("""
            // comments and trailing commas, like scene files
            { "materials": [
                { "name": "Test/Gold", "color": "#ffcc00", "gloss": 1, "emission": [0.25, 0.2, 0] },
                { "name": "Test/Glow", "color": [1, 0.5, 0, 0.5], "shader": "additive" },
            ] }
            """);

        Assert.Equal(2, loaded.Count);
        Material gold = Assets.Get<Material>("Test/Gold");
        // The list keeps the order of the file, and the registry holds the very same object, not a
        // copy.
        Assert.Same(loaded[0], gold);
        Assert.Equal(1f, gold.Gloss);
        Assert.Equal(new Color(0.25f, 0.2f, 0f), gold.Emission);
        // Gold names no shader, so this is the default.
        Assert.Equal("lit", gold.Shader);
        Material glow = Assets.Get<Material>("Test/Glow");
        // Glow gives no gloss, so this is the default. Its alpha, checked next, comes from the
        // fourth number of the colour array.
        Assert.Equal(0.3f, glow.Gloss);
        Assert.Equal(0.5f, glow.Color.A);
        Assert.Equal("additive", glow.Shader);
    }

    /// <summary>
    /// Each row holds one mistake, followed by the JSON path where it must be reported and a piece
    /// of the message. The rows cover wrong types, values out of range, missing or unknown keys,
    /// null, and a repeated name.
    /// </summary>
    [Theory]
    [InlineData("""{ "materials": [ { "name": "Bad/A", "color": "orange" } ] }""", "$.materials[0].color (line 1)", "colour")]
    [InlineData("""{ "materials": [ { "name": "Bad/B", "color": [1, 2, 0] } ] }""", "$.materials[0].color", "from 0 to 1")]
    [InlineData("""{ "materials": [ { "color": "#ffffff" } ] }""", "$.materials[0] (line 1)", "no \"name\"")]
    [InlineData("""{ "materials": [ { "name": "Bad/C" } ] }""", "$.materials[0]", "no \"color\"")]
    [InlineData("""{ "materials": [ { "name": "Bad/D", "color": "#ffffff", "gloss": 3 } ] }""", "$.materials[0].gloss", "0 (matte) to 1")]
    [InlineData("""{ "materials": [ { "name": "Bad/E", "color": "#ffffff", "shader": "toon" } ] }""", "$.materials[0].shader", "\"unlit\"")]
    [InlineData("""{ "materials": [ { "name": "Bad/F", "color": "#ffffff", "colour": "#000000" } ] }""", "$.materials[0].colour", "unknown key")]
    [InlineData("""{ "materials": [ { "name": "Bad/G", "color": "#ffffff" }, { "name": "Bad/G", "color": "#000000" } ] }""", "$.materials[1]", "a second material")]
    [InlineData("""{ }""", "$ (line 1)", "\"materials\"")]
    [InlineData("""[ ]""", "$ (line 1)", "expected an object")]
    [InlineData("""{ "materials": [ 4 ] }""", "$.materials[0]", "the number 4")]
    [InlineData("""{ "materials": [ null ] }""", "$.materials[0] (line 1)", "found null")]
    [InlineData("""{ "materials": [ { "name": "", "color": "#ffffff" } ] }""", "$.materials[0].name", "non-empty")]
    [InlineData("""{ "materials": [ { "name": 7, "color": "#ffffff" } ] }""", "$.materials[0].name", "the number 7")]
    [InlineData("""{ "materials": [ { "name": "Bad/H", "color": null } ] }""", "$.materials[0].color", "found null")]
    [InlineData("""{ "materials": [ { "name": "Bad/I", "color": "#ffffff", "emission": [0, 0, 4] } ] }""", "$.materials[0].emission", "from 0 to 1")]
    [InlineData("""{ "materials": [ { "name": "Bad/J", "color": "#ffffff", "gloss": "shiny" } ] }""", "$.materials[0].gloss", "expected a number")]
    public void A_bad_file_reports_where_and_what_and_registers_nothing(string text, string where, string what)
    {
        ContentException e = Assert.Throws<ContentException>(() => Load(text));

        // One mistake must give one message; a follow-up complaint caused by the same mistake
        // would fail here.
        string problem = Assert.Single(e.Problems);
        Assert.StartsWith("materials/Test.materials.json: " + where, problem, StringComparison.Ordinal);
        Assert.Contains(what, problem, StringComparison.Ordinal);
        // This matters most for the row with two materials named Bad/G, where the first one is
        // valid by itself and still must not be registered.
        Assert.DoesNotContain(Assets.Names<Material>(), n => n.StartsWith("Bad/", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_with_several_problems_reports_each_once_at_its_line_and_registers_none_of_its_materials()
    {
        ContentException e = Assert.Throws<ContentException>(() => Load("""
            { "palette": [],
              "materials": [
                { "name": "Many/Good", "color": "#ffffff" },
                { "name": "Many/Good", "color": "orange", "gloss": 2 },
                { "color": [1, 1, 1], "shader": "toon" },
              ] }
            """));

        // Reading goes on after a problem: the second material is reported for its colour, name
        // and gloss, and the third still has its shader checked although it has no name. The list
        // is compared in order, so the sequence of the checks counts too.
        Assert.Equal(
        [
            "materials/Test.materials.json: $.palette (line 1): unknown key \"palette\" (known: \"materials\")",
            "materials/Test.materials.json: $.materials[1].color (line 4): expected a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b(, a)] from 0 to 1, found the string \"orange\"",
            "materials/Test.materials.json: $.materials[1].name (line 4): a second material named \"Many/Good\"",
            "materials/Test.materials.json: $.materials[1].gloss (line 4): expected a number from 0 (matte) to 1 (shiny), found 2",
            "materials/Test.materials.json: $.materials[2] (line 5): the material has no \"name\"",
            "materials/Test.materials.json: $.materials[2].shader (line 5): expected one of \"lit\", \"unlit\", \"additive\", found \"toon\"",
        ], e.Problems);
        Assert.False(Assets.TryGet("Many/Good", out Material _));
    }

    [Fact]
    public void A_folder_lists_the_problems_of_every_file_and_a_missing_folder_is_empty()
    {
        // A fresh directory with a unique name keeps leftovers and parallel runs from adding files
        // to the folder under test.
        string dir = Directory.CreateTempSubdirectory("drillway-materials-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "A.materials.json"), """{ "materials": [ { "name": "Folder/A", "color": "nope" } ] }""");
            File.WriteAllText(Path.Combine(dir, "B.materials.json"), """{ "materials": [ { "name": "Folder/B" } ] }""");
            // A file without the materials ending has to be skipped. If it were parsed, its plain
            // text would add a third problem.
            File.WriteAllText(Path.Combine(dir, "notes.txt"), "not a material file");

            ContentException e = Assert.Throws<ContentException>(() => MaterialFiles.LoadFolder(dir));
            // Collection demands exactly two problems in this order, so a bad first file must not
            // stop the second from being read. The messages name the files as materials/..., not
            // by the temporary path.
            Assert.Collection(e.Problems,
                p => Assert.StartsWith("materials/A.materials.json: ", p, StringComparison.Ordinal),
                p => Assert.StartsWith("materials/B.materials.json: ", p, StringComparison.Ordinal));
            // A missing folder counts as having no materials and is not an error.
            Assert.Empty(MaterialFiles.LoadFolder(Path.Combine(dir, "missing")));
        }
        finally
        {
            // Runs even when an assertion fails, and has to be recursive because the directory
            // still holds the files.
            Directory.Delete(dir, recursive: true);
        }
    }
}
