/*
 * Checks how scene and template text becomes live objects, by running it through a real engine and
 * comparing the components that come out. A test adds its text to _folder with chained Scene and
 * Template calls, and Open then ties that folder to the engine and returns the ContentLibrary.
 * From there a test either loads a scene by name through the engine or asks the library for a
 * template directly. The test framework makes a new instance for each test, so the engine and the
 * folder are not shared between tests, and Dispose releases both.
 */
using System.Numerics;
using Drillway.Platform.Content;
using Drillway.Platform.Core;

namespace Drillway.Platform.Tests.Content;

public sealed class ContentLoadTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly ContentFolder _folder = new();

    public void Dispose()
    {
        _f.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The comment line and the trailing commas are part of the check, since the loader has to
    /// accept both. The piece refers to "lid" before the child with that id appears, so a reference
    /// cannot be settled at the moment it is read.
    /// </summary>
    private const string Crate = """
        // A crate with a lid; the crate's piece points at its own lid.
        {
          "name": "Crate",
          "tag": "Breakable",
          "layer": 4,
          "components": [
            { "type": "Piece", "fields": { "hits": 3, "kind": "Wood", "target": { "ref": "lid" }, "path": [ { "pause": 1, "labels": ["a"] } ] } },
          ],
          "children": [
            { "id": "lid", "name": "Lid", "position": [0, 1, 0], "components": [ { "type": "Marker", "fields": { "note": "lid" } } ] },
          ],
        }
        """;

    [Fact]
    public void Fields_of_every_supported_kind_load_into_components_and_nested_records()
    {
        // Values are picked to separate the field types: 1e300 fits a double but not a float,
        // which ends near 3.4e38, and "metal" in lower case must still match PieceKind.Metal. The
        // three refs use one form, and the type of the field decides what arrives: anchor gets the
        // object's Transform, while partner gets the Piece on it.
        ContentLibrary library = _folder.Scene("Level", """
            {
              "objects": [
                {
                  "name": "Spawner", "id": "spawner", "tag": "Finish", "layer": 2, "active": true,
                  "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                  "components": [ {
                    "type": "Piece",
                    "fields": {
                      "hits": -4, "speed": 2.5, "weight": 1e300, "solid": false, "label": "north", "kind": "metal",
                      "size": [1, 2], "tint": "#ff000080", "turn": [90, 0, 0], "scores": [1, 2, 3],
                      "points": [[0, 0, 1], [0, 0, 2]], "secret": 7,
                      "home": { "position": [5, 0, 0], "next": { "pause": 2 } },
                      "mesh": "Cube", "anchor": { "ref": "child" }, "target": { "ref": "child" }, "partner": { "ref": "spawner" },
                      "spawns": { "template": "Crate" },
                    },
                  } ],
                  "children": [ { "id": "child", "name": "Child", "active": false, "components": [ { "type": "Marker", "enabled": false } ] } ],
                },
              ],
            }
            """).Template("Crate", Crate).Open(_f.Engine);

        _f.Engine.Scenes.LoadNow("Level");

        SceneObject spawner = SceneObject.Find("Spawner")!;
        var p = spawner.GetComponent<Piece>()!;
        Assert.Equal(("Finish", 2), (spawner.Tag, spawner.Layer));
        Assert.Equal(new Vector3(1, 2, 3), spawner.Transform.LocalPosition);
        // Angles are compared to three decimals because they are worked back from a rotation and
        // may carry rounding.
        Assert.Equal(90f, spawner.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), spawner.Transform.LocalScale);
        Assert.Equal((-4, 2.5f, 1e300, false, "north", PieceKind.Metal), (p.Hits, p.Speed, p.Weight, p.Solid, p.Label, p.Kind));
        Assert.Equal(new Vector2(1, 2), p.Size);
        // The last pair of hex digits is the alpha: 80 in hex is 128, so 128 / 255, about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.Tint);
        Assert.Equal(90f, MathUtil.ToEuler(p.Turn).X, 3);
        Assert.Equal([1, 2, 3], p.Scores);
        Assert.Equal([new Vector3(0, 0, 1), new Vector3(0, 0, 2)], p.Points);
        Assert.Equal(7, p.Secret);
        Assert.Equal(new Vector3(5, 0, 0), p.Home!.Position);
        Assert.Equal(2f, p.Home.Next!.Pause);
        Assert.Same(Assets.Get<TestMesh>("Cube"), p.Mesh);
        SceneObject child = spawner.Transform.GetChild(0).SceneObject;
        Assert.Same(child.Transform, p.Anchor);
        Assert.Same(p, p.Partner);
        Assert.False(child.ActiveSelf);
        Assert.False(child.GetComponent<Marker>()!.Enabled);
        // A template named in a field arrives as the library's own shared object, which stays out
        // of the world until something instantiates it.
        Assert.False(p.Spawns!.IsInWorld);
        Assert.Same(library.GetTemplate("Crate"), p.Spawns);
        // The recorded text pairs the names of the objects behind target and partner, so both
        // references must be filled in before the piece records it.
        Assert.Equal("Child|Spawner", p.SeenAtCreate);
    }

    [Fact]
    public void A_template_instance_takes_overrides_and_its_own_references_point_inside_each_instance()
    {
        // The first entry takes the template as it stands. The second overrides part of it: its
        // Piece entry merges into the template's Piece, its Marker has no counterpart on the
        // crate's root and is added, and "first" is an id of the scene rather than of the
        // template.
        _folder.Template("Crate", Crate).Scene("Level", """
            {
              "objects": [
                { "template": "Crate", "id": "first" },
                {
                  "template": "Crate", "name": "Big crate", "tag": "Big", "position": [0, 0, 10], "active": false,
                  "components": [
                    { "type": "Piece", "fields": { "hits": 9, "partner": { "ref": "first" } } },
                    { "type": "Marker", "fields": { "note": "added" } },
                  ],
                  "children": [ { "name": "Sticker" } ],
                },
              ],
            }
            """).Open(_f.Engine);

        _f.Engine.Scenes.LoadNow("Level");

        // The big crate is inactive, so the search has to include inactive objects. Taking the
        // pair apart relies on the results coming in the order of the scene text.
        var crates = SceneObject.FindObjectsOfType<Piece>(includeInactive: true);
        Assert.Equal(2, crates.Count);
        (Piece first, Piece big) = (crates[0], crates[1]);
        Assert.Equal(("Crate", "Breakable", 4, 3), (first.Name, first.Tag, first.SceneObject.Layer, first.Hits));
        // Layer 4, like the Wood kind below, is not mentioned in the override and so comes from
        // the template, while hits goes from 3 to 9.
        Assert.Equal(("Big crate", "Big", 4, 9), (big.Name, big.Tag, big.SceneObject.Layer, big.Hits));
        Assert.Equal(PieceKind.Wood, big.Kind);
        Assert.False(big.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 10), big.Transform.Position);
        Assert.Same(first.Transform.GetChild(0).SceneObject, first.Target);
        Assert.Same(big.Transform.GetChild(0).SceneObject, big.Target);
        Assert.Same(first, big.Partner);
        Assert.Equal("added", big.GetComponent<Marker>()!.Note);
        // Children given by the scene come after those of the template and do not replace them.
        Assert.Equal(["Lid", "Sticker"], big.Transform.Children.Select(c => c.SceneObject.Name));
        // Both the list and the records in it must differ, or a change to one crate's path would
        // show up in the other.
        Assert.NotSame(first.Path, big.Path);
        Assert.NotSame(first.Path[0], big.Path[0]);
    }

    [Fact]
    public void A_copy_of_a_template_is_deep_and_repoints_only_references_inside_it()
    {
        ContentLibrary library = _folder.Template("Crate", Crate).Open(_f.Engine);
        var outsider = new SceneObject("Outsider");
        SceneObject template = library.GetTemplate("Crate");
        var templatePiece = template.GetComponent<Piece>()!;
        // This piece lives outside the template, so the copy has to keep pointing at it, whereas
        // target points at the template's own lid and has to move to the copy's lid.
        templatePiece.Partner = outsider.AddComponent<Piece>();
        templatePiece.Mesh = Assets.Get<TestMesh>("Cube");

        SceneObject copy = SceneObject.Instantiate(template, new Vector3(0, 0, 5), Quaternion.Identity);

        var piece = copy.GetComponent<Piece>()!;
        Assert.True(copy.IsInWorld);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(template.IsInWorld);
        Assert.Equal(("Crate", "Breakable", 4, 3), (copy.Name, copy.Tag, copy.Layer, piece.Hits));
        Assert.Equal(new Vector3(0, 0, 5), copy.Transform.Position);
        // The lid keeps its local offset (0, 1, 0), which added to the copy's position (0, 0, 5)
        // gives (0, 1, 5).
        Assert.Equal(new Vector3(0, 1, 5), copy.Transform.GetChild(0).Position);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, piece.Target);
        Assert.Same(templatePiece.Partner, piece.Partner);
        Assert.Same(templatePiece.Mesh, piece.Mesh);
        Assert.NotSame(templatePiece.Path, piece.Path);
        // Labels sits two levels down, a list inside a record inside a list, so a copy that
        // stopped at Path would still share it.
        Assert.NotSame(templatePiece.Path[0].Labels, piece.Path[0].Labels);
        Assert.Equal(["a"], piece.Path[0].Labels);
        Assert.Equal("Lid|Outsider", piece.SeenAtCreate);
        Assert.Equal("lid", copy.Transform.GetChild(0).SceneObject.GetComponent<Marker>()!.Note);
    }

    [Fact]
    public void A_copy_of_a_live_object_keeps_flags_and_level_data_but_not_working_state()
    {
        var root = new SceneObject("Root");
        var a = root.AddComponent<Piece>();
        var inner = new SceneObject("Inner");
        inner.Transform.SetParent(root.Transform);
        inner.SetActive(false);
        a.Partner = a;
        a.Anchor = inner.Transform;
        a.Enabled = false;
        a.Working = 5;
        a.Home = new Waypoint { Pause = 3 };
        // The record points at itself. A copier that did not remember what it had already copied
        // would never finish here, and one that made a second record would break the sameness
        // check on b.Home.Next.
        a.Home.Next = a.Home;
        _f.Step();

        // The new parent is the very object being copied, so the copy ends up as a child of its
        // own source.
        SceneObject copy = SceneObject.Instantiate(root, root.Transform);

        var b = copy.GetComponent<Piece>()!;
        Assert.Same(root.Transform, copy.Transform.Parent);
        Assert.Same(b, b.Partner);
        Assert.Same(copy.Transform.GetChild(0), b.Anchor);
        Assert.False(copy.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.False(b.Enabled);
        // Working was 5 on the source and is back at its default of 0, unlike Enabled and the
        // references, which carry over.
        Assert.Equal(0, b.Working);
        Assert.NotSame(a.Home, b.Home);
        Assert.Same(b.Home, b.Home!.Next);
        Assert.Equal(3f, b.Home.Pause);
    }

    [Fact]
    public void A_template_may_refer_to_itself_and_a_file_may_start_with_a_byte_order_mark()
    {
        // The field names the template that is still being loaded, so the library must be able to
        // hand out the unfinished object; starting a second load for it would never end.
        ContentLibrary library = _folder
            .Template("Segment", "\uFEFF" + """{ "components": [ { "type": "Piece", "fields": { "spawns": { "template": "Segment" } } } ] }""")
            .Open(_f.Engine);

        SceneObject segment = library.GetTemplate("Segment");

        Assert.Same(segment, segment.GetComponent<Piece>()!.Spawns);
    }

    [Fact]
    public void Text_that_is_not_utf8_is_refused_with_a_message()
    {
        ContentLibrary library = _folder.Scene("Bad", "").Open(_f.Engine);
        // Raw bytes are needed because text written as a string would come out as valid UTF-8.
        // 0xC3 opens a two-byte sequence whose second byte must lie between 0x80 and 0xBF, and
        // 0x28 does not. The file changes after Open, so PrepareScene has to read it afresh.
        File.WriteAllBytes(Path.Combine(_folder.Root, "scenes", "Bad" + ContentLibrary.SceneSuffix), [.. "{ \"objects\": [ { \"name\": \""u8, 0xC3, 0x28, .. "\" } ] }"u8]);

        var e = Assert.Throws<ContentException>(() => library.PrepareScene("Bad"));

        Assert.StartsWith("scenes/Bad.scene.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains("UTF-8", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Templates_load_once_and_only_when_used()
    {
        // The Broken text cannot be parsed, yet opening the folder, loading the level and listing
        // the names all succeed, so a template is parsed no earlier than its first use.
        ContentLibrary library = _folder
            .Template("Crate", Crate)
            .Template("Broken", "{ nope")
            .Scene("Level", """{ "objects": [ { "template": "Crate" } ] }""")
            .Open(_f.Engine);

        _f.Engine.Scenes.LoadNow("Level");

        Assert.Equal(["Broken", "Crate"], library.TemplateNames.Order());
        Assert.Same(library.GetTemplate("Crate"), library.GetTemplate("Crate"));
        Assert.Throws<ContentException>(() => library.GetTemplate("Broken"));
        // A name is looked up among the known templates and not joined to a path, hence
        // KeyNotFoundException and not ContentException.
        Assert.Throws<KeyNotFoundException>(() => library.GetTemplate("../templates/Crate"));
    }
}
