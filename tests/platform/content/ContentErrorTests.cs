/*
 * Checks that broken scene and template files are refused with messages that name the file, the
 * JSON path, the line and what was expected. Each test writes scenes into a temporary
 * ContentFolder, opens a ContentLibrary on it for the fixture's engine, then prepares or loads a
 * scene. The templates written in the constructor are shared by the cases, and some of them are
 * broken on purpose. The last tests cover which names count as scenes and that a failed load
 * leaves the running scene alone.
 */
using Drillway.Platform.Content;
using Drillway.Platform.Core;

namespace Drillway.Platform.Tests.Content;

public sealed class ContentErrorTests : IDisposable
{
    private const string File = "scenes/Bad.scene.json";

    private readonly EngineFixture _f = new();
    private readonly ContentFolder _folder = new();

    /// <summary>
    /// The test framework builds a new instance for each case, so each one gets its own engine and
    /// folder. LoopA has LoopB as a child and LoopB is based on LoopA, which closes a cycle; Broken
    /// has text where a whole number belongs. Neither does harm until a scene uses it.
    /// </summary>
    public ContentErrorTests()
    {
        _folder
            .Template("Crate", """{ "components": [ { "type": "Piece" } ] }""")
            .Template("LoopA", """{ "children": [ { "template": "LoopB" } ] }""")
            .Template("LoopB", """{ "template": "LoopA" }""")
            .Template("Broken", """{ "components": [ { "type": "Piece", "fields": { "hits": "many" } } ] }""");
    }

    /// <summary>
    /// The engine goes first, as its scenes have a library that was opened on this folder.
    /// </summary>
    public void Dispose()
    {
        _f.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// With two dollar signs only doubled braces are filled in, so the single ones stay JSON. The
    /// argument is the inside of "fields": passing "hits": 1.5 gives { "hits": 1.5 } in the first
    /// component of the first object.
    /// </summary>
    private static string Piece(string fields) => $$"""{ "objects": [ { "components": [ { "type": "Piece", "fields": { {{fields}} } } ] } ] }""";

    private const string Field = File + ": $.objects[0].components[0].fields";

    /// <summary>
    /// Each entry pairs a file's text with the start of its message. Some values sit just past a
    /// limit: 1e39 fits a double but not a float, 1e999 fits neither, 99999999999 is too large for
    /// an int, and layer 40 is above 31. The 200 nested brackets must end as a JSON error rather
    /// than a crash. Faults inside a template name the template's file, not the scene's: the cycle
    /// is reported in LoopB, where the reference back to LoopA stands.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "", File + ": the file is empty; expected a JSON object." },
        { """{ "objects": [ { "name": "a" """, File + ": line 1: the file is not valid JSON: " },
        { "{ \"objects\": [\n  { \"name\": 'a' }\n] }", File + ": line 2: the file is not valid JSON: " },
        { new string('[', 200) + new string(']', 200), File + ": line 1: the file is not valid JSON: " },
        { """{ "objects": [] } []""", File + ": line 1: the file is not valid JSON: '[' is invalid after a single JSON value" },
        { """{ "objects": [], "objects": [] }""", File + ": $ (line 1): the key \"objects\" appears twice." },
        { "[]", File + ": $ (line 1): expected an object at the top of the file, found an array" },
        { "\n\"text\"", File + ": $ (line 2): expected an object at the top of the file, found the string \"text\"" },
        { """{ "objects": [], "things": [] }""", File + ": $.things (line 1): unknown key \"things\"; a scene file has only \"objects\"" },
        { """{ "objects": [ { "positon": [0, 0, 0] } ] }""", File + ": $.objects[0].positon (line 1): unknown key \"positon\"; an object has " },
        { """{ "objects": [ { "layer": 40 } ] }""", File + ": $.objects[0].layer (line 1): expected a layer from 0 to 31, found 40" },
        { """{ "objects": [ { "position": [1, 2] } ] }""", File + ": $.objects[0].position (line 1): expected an array of 3 numbers [x, y, z], found an array of 2" },
        { """{ "objects": [ { "components": [ { "type": "Nope" } ] } ] }""", File + ": $.objects[0].components[0].type (line 1): \"Nope\" is not a known component type" },
        { """{ "objects": [ { "components": [ { "type": "Twin" } ] } ] }""", File + ": $.objects[0].components[0].type (line 1): the component name \"Twin\" is ambiguous; use one of " },
        { """{ "objects": [ { "components": [ { "type": "Transform" } ] } ] }""", File + ": $.objects[0].components[0].type (line 1): the transform is set with \"position\", \"rotation\" and \"scale\", not as a component" },
        { Piece("\"speeed\": 1"), Field + ".speeed (line 1): component Piece has no level-data field \"speeed\" (its fields: " },
        { Piece("\"working\": 1"), Field + ".working (line 1): component Piece has no level-data field \"working\"" },
        { Piece("\"speed\": \"fast\""), Field + ".speed (line 1): expected a number, found the string \"fast\"" },
        { Piece("\"speed\": 1e39"), Field + ".speed (line 1): expected a number within" },
        { Piece("\"weight\": 1e999"), Field + ".weight (line 1): expected a finite number, found the number 1e999" },
        { Piece("\"hits\": 99999999999"), Field + ".hits (line 1): expected a whole number from -2147483648 to 2147483647, found the number 99999999999" },
        { Piece("\"hits\": 1.5"), Field + ".hits (line 1): expected a whole number" },
        { Piece("\"solid\": 1"), Field + ".solid (line 1): expected true or false, found the number 1" },
        { Piece("\"kind\": \"Glass\""), Field + ".kind (line 1): expected one of \"Metal\", \"Stone\", \"Wood\", found the string \"Glass\"" },
        { Piece("\"tint\": \"#12345\""), Field + ".tint (line 1): expected a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b(, a)] from 0 to 1, found the string \"#12345\"" },
        { Piece("\"scores\": [1, \"two\"]"), Field + ".scores[1] (line 1): expected a whole number" },
        { Piece("\"mesh\": \"Sphere\""), Field + ".mesh (line 1): there is no TestMesh named \"Sphere\" (known: \"Cube\")" },
        { Piece("\"home\": { \"pause\": \"long\" }"), Field + ".home.pause (line 1): expected a number, found the string \"long\"" },
        { Piece("\"target\": { \"ref\": \"ghost\" }"), Field + ".target.ref (line 1): no object in this file has the id \"ghost\"" },
        { Piece("\"target\": \"ghost\""), Field + ".target (line 1): expected { \"ref\": \"id\" } or { \"template\": \"Name\" }, found the string \"ghost\"" },
        { Piece("\"spawns\": { \"template\": \"Nope\" }"), Field + ".spawns.template (line 1): \"Nope\" is not one of the templates (" },
        { """{ "objects": [ { "id": "a", "components": [ { "type": "Piece", "fields": { "partner": { "ref": "a" } } } ] }, { "id": "b", "components": [ { "type": "Piece", "fields": { "partner": { "ref": "c" } } } ] }, { "id": "c" } ] }""",
            File + ": $.objects[1].components[0].fields.partner.ref (line 1): the object \"c\" has no Piece component" },
        { "{ \"objects\": [\n  { \"id\": \"a\" },\n  { \"id\": \"a\" }\n] }", File + ": $.objects[1].id (line 3): the id \"a\" is already used by $.objects[0] (line 2)" },
        { """{ "objects": [ { "template": "Nope" } ] }""", File + ": $.objects[0].template (line 1): \"Nope\" is not one of the templates (" },
        { """{ "objects": [ { "template": "LoopA" } ] }""", "templates/LoopB.template.json: $.template (line 1): templates instance each other in a cycle: LoopA -> LoopB -> LoopA" },
        { """{ "objects": [ { "template": "Broken" } ] }""", "templates/Broken.template.json: $.components[0].fields.hits (line 1): expected a whole number" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_scene_file_is_refused_with_one_message_naming_file_place_and_expectation(string json, string expected)
    {
        // The scene file is written before the library is opened on the folder.
        ContentLibrary library = _folder.Scene("Bad", json).Open(_f.Engine);

        var e = Assert.Throws<ContentException>(() => library.PrepareScene("Bad"));

        // One fault must give one problem, without further messages that merely follow from it.
        Assert.Single(e.Problems);
        // Only the start is compared, since the rest may hold the JSON reader's own words or lists
        // of known names that grow with the test types.
        Assert.StartsWith(expected, e.Message, StringComparison.Ordinal);
        // This is how .NET begins a stack trace line; the message is for someone editing the file.
        Assert.DoesNotContain("   at ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_one_per_line()
    {
        ContentLibrary library = _folder.Scene("Bad", """
            {
              "objects": [
                { "components": [ { "type": "Nope" } ] },
                { "layer": "top" },
                { "template": "Crate", "components": [ { "type": "Piece", "fields": { "hits": true } } ] },
              ],
            }
            """).Open(_f.Engine);

        var e = Assert.Throws<ContentException>(() => library.PrepareScene("Bad"));

        // Problems are listed in file order, and a bad object does not stop the reading of those
        // after it.
        Assert.Equal(
            [
                File + ": $.objects[0].components[0].type (line 3): \"Nope\" is not a known component type",
                File + ": $.objects[1].layer (line 4): expected a whole number from -2147483648 to 2147483647, found the string \"top\"",
                File + ": $.objects[2].components[0].fields.hits (line 5): expected a whole number from -2147483648 to 2147483647, found true",
            ],
            e.Problems);
        Assert.Equal(string.Join(Environment.NewLine, e.Problems), e.Message);
    }

    /// <summary>
    /// The first name would lead to the real file if it were joined to the scenes folder, the
    /// second repeats the suffix, the third is a rooted path, and the last differs only in case.
    /// Names must match exactly, even where the file system ignores case.
    /// </summary>
    [Theory]
    [InlineData("../scenes/Bad")]
    [InlineData("Bad.scene.json")]
    [InlineData("/etc/passwd")]
    [InlineData("bad")]
    public void Only_names_of_scene_files_found_are_scenes(string name)
    {
        ContentLibrary library = _folder.Scene("Bad", """{ "objects": [] }""").Open(_f.Engine);

        Assert.False(library.HasScene(name));
        Assert.Throws<UnknownSceneException>(() => _f.Engine.Scenes.LoadNow(name));
        // The scene is there under its proper name, so the refusals above are due to the names and
        // not to a missing file.
        Assert.True(library.HasScene("Bad"));
    }

    [Fact]
    public void A_scene_that_fails_to_load_leaves_the_loaded_scene_as_it_was()
    {
        // In Bad the first object is valid and the fault comes in the second, so a loader that
        // built objects while still reading would leave a Marker behind.
        _folder
            .Scene("Good", """{ "objects": [ { "name": "Keeper", "components": [ { "type": "Piece" } ] } ] }""")
            .Scene("Bad", """
                {
                  "objects": [
                    { "name": "Built first", "components": [ { "type": "Marker" } ] },
                    { "template": "Crate", "components": [ { "type": "Piece", "fields": { "target": { "ref": "missing" } } } ] },
                  ],
                }
                """)
            .Open(_f.Engine);
        _f.Engine.Scenes.LoadNow("Good");
        _f.Step();
        // Taken after Good is loaded and stepped, as the number to return to after the failed
        // loads.
        int components = _f.Engine.ComponentCount;

        Assert.Throws<ContentException>(() => _f.Engine.Scenes.LoadNow("Bad"));
        // Load must throw at the call as well, not later in a step when the caller is gone.
        Assert.Throws<ContentException>(() => _f.Engine.Scenes.Load("Bad"));
        // Two steps give a load that was wrongly left pending the chance to show itself.
        _f.Step(2);

        Assert.Equal("Good", _f.Engine.Scenes.ActiveSceneName);
        Assert.False(_f.Engine.Scenes.IsLoadPending);
        Assert.NotNull(SceneObject.Find("Keeper"));
        // Inactive objects are searched too, so a half-built object that was never switched on
        // would also be found.
        Assert.Null(SceneObject.FindObjectOfType<Marker>(includeInactive: true));
        Assert.Equal(components, _f.Engine.ComponentCount);
    }
}
