/*
 * Breaks copies of the game's content one way at a time and asserts that GameContent.Check reports
 * the damage with a file name and a telling phrase. The constructor gives each test case its own
 * temporary copy under _root, a test damages it by writing raw text or through the JSON helpers,
 * and Dispose deletes it, so damage on disk does not reach another case. Registered materials are
 * the state that outlives a case, which is why the constructor loads them again. The last tests
 * use _root as scratch space for the data directory and the instance lock.
 */
using System.Text.Json.Nodes;
using Drillway.Platform.Storage;

namespace Drillway.Tests.Launch;

/// <summary>What the launcher checks before anything opens: the content files and the data directory.</summary>
public sealed class LaunchCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, each row of a theory included, so this
    /// folder is never shared between cases.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("drillway-content-").FullName;

    public LaunchCheckTests()
    {
        // A copy of the shipped content that a test may break.
        foreach (string file in Directory.EnumerateFiles(GameContent.Root, "*", SearchOption.AllDirectories))
        {
            // Keeps the layout below the root: materials/Run.materials.json lands in
            // _root/materials/Run.materials.json, so the check sees the same relative paths as in
            // the shipped content.
            string target = Path.Combine(_root, Path.GetRelativePath(GameContent.Root, file));
            // File.Copy does not make folders. CreateDirectory does nothing when the folder is
            // already there, so it can run for each file.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Materials are named assets of the whole process, and a file that is refused leaves those
        // registered before in place; register the shipped ones so that every test starts alike,
        // whichever ran first.
        Platform.Render.MaterialFiles.LoadFolder(Path.Combine(GameContent.Root, "materials"));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_shipped_content_has_no_problem()
    {
        // The baseline for the tests below: an untouched copy gives no problems, so what they find
        // comes from their own edit.
        Assert.Empty(GameContent.Check(GameLauncher.FirstScene, _root));
    }

    /// <summary>
    /// Each row gives the file to replace, its whole new text, and what a problem must say. The
    /// last value is either a bare path or a full message with the JSON place, line and found
    /// value.
    /// </summary>
    [Theory]
    [InlineData("templates/Coin.template.json", "{ \"children\": [", "templates/Coin.template.json")]
    [InlineData("scenes/Level_1_2.scene.json", "{ \"objects\": [ { \"template\": \"NoSuchThing\" } ] }", "scenes/Level_1_2.scene.json")]
    [InlineData("catalogue/items.json", "{ \"Items\": [ null, { \"Name\": \"A\", \"Type\": \"Skin\", \"Style\": \"Nope\", \"Primary\": \"green\" } ] }", "items.json: $.Items[0] (line 1): expected an item object, found null")]
    [InlineData("catalogue/items.json", "{ \"Items\": null }", "items.json: $.Items (line 1): expected an array of objects, found null")]
    [InlineData("catalogue/key-chests.json", "[ { \"Weight\": -1, \"Money\": -5 } ]", "key-chests.json: $[0].Weight (line 1): expected a weight of 0 or more, found -1")]
    [InlineData("materials/Run.materials.json", "[]", "materials/Run.materials.json")]
    public void A_broken_file_is_named_with_its_place(string file, string text, string named)
    {
        File.WriteAllText(Path.Combine(_root, file), text);

        List<string> problems = GameContent.Check(GameLauncher.FirstScene, _root);

        // Needed before the next assertion, because Assert.All passes on an empty list.
        Assert.NotEmpty(problems);
        Assert.All(problems, p => Assert.Contains(named.Split(':')[0], p, StringComparison.Ordinal));
        // One problem carrying the full text is enough; the others need only the file name.
        Assert.Contains(problems, p => p.Contains(named, StringComparison.Ordinal));
    }

    /// <summary>
    /// System.Text.Json refuses comments and trailing commas by default, so files that hold them
    /// could not be parsed without these options.
    /// </summary>
    private static readonly System.Text.Json.JsonDocumentOptions Lenient = new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Edits a content file as JSON (its comments are dropped).</summary>
    private static void Edit(string root, string file, Action<JsonObject> edit)
    {
        // The callback changes the parsed tree in place and the whole tree is then written back,
        // so an edit has to mutate the object it is handed rather than build a new one.
        string path = Path.Combine(root, file);
        JsonObject json = JsonNode.Parse(File.ReadAllText(path), documentOptions: Lenient)!.AsObject();
        edit(json);
        // Written without indentation, so the file becomes a single line and line numbers in later
        // problems no longer match the shipped file. The rows that use this helper therefore
        // expect no line number.
        File.WriteAllText(path, json.ToJsonString());
    }

    /// <summary>
    /// Finds the first root object holding the component. Children are not searched, and First
    /// throws when there is no match, so a renamed component fails the test at the edit instead of
    /// leaving the content unbroken.
    /// </summary>
    private static JsonObject Object(JsonObject scene, string component) =>
        scene["objects"]!.AsArray().Select(o => o!.AsObject()).First(o => o["components"]?.AsArray().Any(c => (string?)c!["type"] == component) == true);

    /// <summary>
    /// Returns the live fields node of that component, not a copy, so changes to it end up in the
    /// file that Edit writes.
    /// </summary>
    private static JsonObject Fields(JsonObject scene, string component) =>
        Object(scene, component)["components"]!.AsArray().Select(c => c!.AsObject()).First(c => (string?)c["type"] == component)["fields"]!.AsObject();

    /// <summary>
    /// Hands over the "days" array of the SceneLoader; d[0]["Levels"][0] is the first level of the
    /// first day and d[^1] is the last day.
    /// </summary>
    private static void EditSequence(string root, Action<JsonArray> edit) => Edit(root, "scenes/Start.scene.json", s => edit(Fields(s, "SceneLoader")["days"]!.AsArray()));

    // The first level the sequence names, whatever the levels are called today.
    private static string FirstLevel(string root)
    {
        // Read from the given copy at the time of the call, so it has to run before an edit that
        // renames or removes that entry.
        JsonObject scene = JsonNode.Parse(File.ReadAllText(Path.Combine(root, "scenes/Start.scene.json")), documentOptions: Lenient)!.AsObject();
        return (string)Fields(scene, "SceneLoader")["days"]![0]!["Levels"]![0]!["LevelName"]!;
    }

    private static void RemoveComponent(JsonObject obj, string type)
    {
        // Remove compares nodes by reference, so exactly the component that was found goes and the
        // object keeps its others.
        JsonArray components = obj["components"]!.AsArray();
        components.Remove(components.First(c => (string?)c!["type"] == type));
    }

    // The object with the drill goes, and with it every reference to what it held.
    private static void RemoveDrill(JsonObject builder)
    {
        // A flat, parents-first list of the whole tree, taken before anything is removed; the
        // searches for the drill, its parent and the references all use it.
        List<JsonObject> all = [];
        void Walk(JsonObject o)
        {
            all.Add(o);
            foreach (JsonNode? child in o["children"]?.AsArray() ?? [])
            {
                Walk(child!.AsObject());
            }
        }
        Walk(builder);
        JsonObject drill = all.First(o => o["components"]?.AsArray().Any(c => (string?)c!["type"] == "DrillController") == true);
        // The parent is the object whose children contain this very node. A drill on the root
        // itself would have no parent, and First would throw.
        all.First(o => o["children"]?.AsArray().Contains(drill) == true)["children"]!.AsArray().Remove(drill);
        // The ids of the drill object and all its descendants; objects without an id are passed
        // over.
        var gone = new HashSet<string>(StringComparer.Ordinal);
        void Ids(JsonObject o)
        {
            if ((string?)o["id"] is { } id)
            {
                gone.Add(id);
            }
            foreach (JsonNode? child in o["children"]?.AsArray() ?? [])
            {
                Ids(child!.AsObject());
            }
        }
        Ids(drill);
        foreach (JsonObject o in all.Where(o => o != drill))
        {
            // Descendants of the drill are still in the list, but they are already detached, so
            // editing them does not change the written file.
            foreach (JsonObject fields in (o["components"]?.AsArray() ?? []).Select(c => c!["fields"]).OfType<JsonObject>())
            {
                // Matches a field whose value is directly an object such as { "ref": id } with a
                // removed id; references inside arrays or deeper objects are not looked for.
                // ToList finishes the search first, because removing keys while enumerating the
                // same object would throw.
                foreach (string key in fields.Where(f => f.Value is JsonObject r && (string?)r["ref"] is { } id && gone.Contains(id)).Select(f => f.Key).ToList())
                {
                    fields.Remove(key);
                }
            }
        }
    }

    /// <summary>
    /// Each row holds a label for the failure text, the edit, the start of the expected problem and
    /// a phrase within it. The edits are lambdas that run later on the test's own copy, so
    /// FirstLevel reads that copy and not the shipped files. Where the file name depends on the
    /// content or the file is gone, only the folder is expected, such as "levels/". The second
    /// WinLoseController is a DeepClone because a JSON node can have only one parent.
    /// </summary>
    public static TheoryData<string, Action<string>, string, string> BrokenInstalls => new()
    {
        { "a level of the sequence deleted", r => File.Delete(Path.Combine(r, "levels", FirstLevel(r) + ".level.json")), "scenes/Start.scene.json", "there is no level" },
        { "a sequence naming an unknown level", r => EditSequence(r, d => d[0]!["Levels"]![0]!["LevelName"] = "NoSuchLevel"), "scenes/Start.scene.json", "there is no level \"NoSuchLevel\"" },
        { "a sequence naming the first scene", r => EditSequence(r, d => d[0]!["Levels"]![0]!["LevelName"] = "Start"), "scenes/Start.scene.json", "\"Start\" is a scene, not a level" },
        { "a sequence naming the demo", r => EditSequence(r, d => d[^1]!["Levels"]![0]!["LevelName"] = "Demo"), "scenes/Start.scene.json", "\"Demo\" is a scene, not a level" },
        { "a level without a name", r => EditSequence(r, d => d[0]!["Levels"]![0]!.AsObject().Remove("LevelName")), "scenes/Start.scene.json", "expected \"LevelName\"" },
        { "a sequence without days", r => EditSequence(r, d => d.Clear()), "scenes/Start.scene.json", "at least one day" },
        { "a sequence with an empty day", r => EditSequence(r, d => d[1]!["Levels"]!.AsArray().Clear()), "scenes/Start.scene.json", "a day of at least one level" },
        { "a first scene without objects", r => Edit(r, "scenes/Start.scene.json", s => s["objects"] = new JsonArray()), "scenes/Start.scene.json", "expected an object with a SceneLoader" },
        { "a first scene of empty objects", r => Edit(r, "scenes/Start.scene.json", s => s["objects"] = new JsonArray([.. Enumerable.Range(0, 100_000).Select(_ => new JsonObject())])), "scenes/Start.scene.json", "expected an object with a PlayerProgress" },
        { "a first scene without its screens", r => Edit(r, "scenes/Start.scene.json", s => s["objects"]!.AsArray().Remove(Object(s, "GameScreens"))), "scenes/Start.scene.json", "GameScreens" },
        { "a level sequence that does not last", r => Edit(r, "scenes/Start.scene.json", s => RemoveComponent(Object(s, "SceneLoader"), "DontDestroy")), "scenes/Start.scene.json", "must be on a root object with a DontDestroy" },
        { "a second outcome controller", r => Edit(r, "scenes/Start.scene.json", s => s["objects"]!.AsArray().Add(Object(s, "WinLoseController").DeepClone())), "scenes/Start.scene.json", "a second WinLoseController" },
        { "a builder without its collider", r => Edit(r, "templates/Builder.template.json", b => RemoveComponent(b, "CapsuleCollider")), "templates/Builder.template.json", "expected a collider" },
        { "a builder without its body", r => Edit(r, "templates/Builder.template.json", b => RemoveComponent(b, "Rigidbody")), "templates/Builder.template.json", "expected a Rigidbody" },
        { "a builder without its drill", r => Edit(r, "templates/Builder.template.json", RemoveDrill), "templates/Builder.template.json", "expected a DrillController" },
        { "a null wall row", r => Edit(r, $"levels/{FirstLevel(r)}.level.json", l => l["items"]!.AsArray().First(i => i!["wall"] is not null)!["wall"]![0] = null), "levels/", "found null" },
        { "the scenery materials deleted", r => File.Delete(Path.Combine(r, "materials/Scenery.materials.json")), "materials/", "no file has the material \"Rock\", needed by the scenery piece \"Rock\"" },
        { "the scenery materials without their first", r => Edit(r, "materials/Scenery.materials.json", m => m["materials"]!.AsArray().RemoveAt(0)), "materials/", "Scenery.materials.json): no file has the material" },
        { "the scenery materials emptied", r => File.WriteAllText(Path.Combine(r, "materials/Scenery.materials.json"), ""), "materials/Scenery.materials.json", "the file is empty" },
    };

    [Theory]
    [MemberData(nameof(BrokenInstalls))]
    public void A_broken_install_that_would_crash_or_stick_a_run_is_named_with_its_file_and_place(string broken, Action<string> breakIt, string file, string named)
    {
        breakIt(_root);

        List<string> problems = GameContent.Check(GameLauncher.FirstScene, _root);

        // Place and phrase must occur in the same problem, and the place must be at its start.
        // Further problems caused by the same damage are allowed.
        Assert.True(problems.Any(p => p.StartsWith(file, StringComparison.Ordinal) && p.Contains(named, StringComparison.Ordinal)), $"{broken}: {string.Join(" | ", problems)}");
    }

    [Fact]
    public void Every_problem_of_a_catalogue_is_listed_not_only_the_first()
    {
        // Holds at least three separate faults: a negative price step, an item with an empty name
        // and an item with type 9. A check that stopped at the first would give a count of 1.
        File.WriteAllText(Path.Combine(_root, "catalogue/items.json"), "{ \"SkinsPriceStep\": -1, \"Items\": [ { \"Name\": \"\" }, { \"Name\": \"B\", \"Type\": 9 } ] }");
        Assert.True(GameContent.Check(GameLauncher.FirstScene, _root).Count >= 3);
    }

    [Fact]
    public void A_missing_first_scene_is_a_broken_install()
    {
        File.Delete(Path.Combine(_root, "scenes", GameLauncher.FirstScene + ".scene.json"));
        Assert.Contains(GameContent.Check(GameLauncher.FirstScene, _root), p => p.Contains("the first scene is missing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_data_directory_must_be_a_folder_that_can_be_made()
    {
        // An ordinary file serves twice: as the data directory itself, and as the parent of one,
        // where no folder can be made.
        string file = Path.Combine(_root, "a-file");
        File.WriteAllText(file, "");
        Assert.Null(DataDirectory.Prepare("", out string? empty));
        Assert.Null(DataDirectory.Prepare(file, out string? isFile));
        Assert.Null(DataDirectory.Prepare(Path.Combine(file, "below"), out string? below));
        Assert.Contains("empty", empty, StringComparison.Ordinal);
        Assert.Contains("is a file", isFile, StringComparison.Ordinal);
        Assert.Contains("cannot be made", below, StringComparison.Ordinal);
        // The accepted case: a folder that does not exist yet is fine, and its path comes back
        // unchanged.
        Assert.Equal(Path.Combine(_root, "new"), DataDirectory.Prepare(Path.Combine(_root, "new"), out _));
    }

    [Fact]
    public void A_home_folder_that_does_not_exist_gives_no_data_directory()
    {
        // Environment variables belong to the whole process, so both are kept here and put back in
        // the finally block even when an assertion fails.
        string? home = Environment.GetEnvironmentVariable("HOME");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("HOME", Path.Combine(_root, "gone"));
            // Null deletes the variable, so it cannot supply a location in place of the missing
            // home folder.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.Null(DataDirectory.Default(out string? problem));
            Assert.Contains("--data-dir", problem, StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("HOME", home);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        }
    }

    [Fact]
    public void A_second_copy_on_one_data_directory_is_refused_until_the_first_ends()
    {
        // The block's end disposes the first lock, and that release is what lets the take after it
        // succeed. Both takes happen in this one process, so the lock must also refuse its own
        // process.
        using (InstanceLock? first = InstanceLock.Take(_root, out _))
        {
            Assert.NotNull(first);
            Assert.Null(InstanceLock.Take(_root, out string? problem));
            Assert.Contains("already running", problem, StringComparison.Ordinal);
        }
        using InstanceLock? again = InstanceLock.Take(_root, out _);
        Assert.NotNull(again);
    }
}
