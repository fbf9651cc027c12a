/*
 * Tests LevelSource at both of its jobs: parsing level text, and building a level as a scene. The
 * failure cases change a piece of the valid text in Good and read ContentException.Problems, whose
 * entries run file, place with line number, then message. The build cases write a file to a
 * scratch folder, add a LevelSource for that folder to the engine's scenes, load the level by its
 * file name without the suffix and inspect the objects found. The source has to be added before
 * the load.
 */
using System.Text;
using Drillway.Level;
using Drillway.Level.Build;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Physics;
using Drillway.Platform.Render;
using Drillway.Run;

namespace Drillway.Tests.Level;

/// <summary>Level files: every mistake reported at its place, all at once, and nothing built; a good file built into a playable level.</summary>
public sealed class LevelFileTests : IDisposable
{
    /// <summary>
    /// The label that reported problems start with; Parse works on bytes, so no such file needs to
    /// exist. It hides System.IO.File within the class.
    /// </summary>
    private const string File = "levels/Test.level.json";

    // Line numbers matter to the cases below.
    private const string Good = """
        {
          "scheme": 0,
          "speed": [5, 9, 1.5],
          "look": { "palette": "Meadow", "scenery": "Trees" },
          "track": 200,
          "items": [
            { "at": 20, "wall": ["WWWWWWWWWW",
                                 "SSSSWW..SS"] },
            { "at": 40, "coins": 1.5, "count": 3 },
          ],
        }
        """;

    private readonly GameFixture _game = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "drillway-levels-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Install comes first, because the build tests then take GameContent.Library as not null.
    /// </summary>
    public LevelFileTests()
    {
        GameContent.Install(_game.Engine);
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        _game.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    public static TheoryData<string, string, string, string> Broken => new()
    {
        // what is changed, into what, where the problem is, what it says
        { "\"scheme\": 0", "\"scheme\": 3", "$.scheme (line 2)", "expected a scheme of 0, 1 or 2" },
        { "\"scenery\": \"Trees\"", "\"scenery\": \"Trees\", \"sun\": 1", "$.look.sun (line 4)", "unknown key \"sun\"" },
        { "\"scheme\": 0,", "", "$ (line 1)", "expected \"scheme\"" },
        { "\"track\": 200", "\"track\": \"long\"", "$.track (line 5)", "expected a number" },
        { "\"track\": 200,", "", "$ (line 1)", "expected \"track\"" },
        { "[5, 9, 1.5]", "[5, 9]", "$.speed (line 3)", "found 2 numbers" },
        { "\"Meadow\"", "\"Lava\"", "$.look.palette (line 4)", "\"Lava\" is not one of the palettes" },
        { "\"Trees\"", "\"Moon\"", "$.look.scenery (line 4)", "\"Moon\" is not one of the scenery sets" },
        { "\"SSSSWW..SS\"", "\"SSSSWW.SS\"", "$.items[0].wall[1] (line 8)", "expected a row of 10 pieces, found 9" },
        { "\"SSSSWW..SS\"", "\"SSSSWWXXSS\"", "$.items[0].wall[1] (line 8)", "'X' is not a piece kind" },
        { "\"SSSSWW..SS\"", "7", "$.items[0].wall[1] (line 8)", "expected a string" },
        { "\"at\": 40", "\"at\": 250", "$.items[1].at (line 9)", "outside the track (0 to the finish at 200 m)" },
        { "\"coins\": 1.5", "\"coins\": 9", "$.items[1].coins (line 9)", "expected an x across the track" },
        { "\"count\": 3", "\"reward\": 3", "$.items[1].reward (line 9)", "\"reward\" does not belong to a coins item" },
        { "\"coins\": 1.5", "\"coins\": 1.5, \"key\": 1", "$.items[1] (line 9)", "expected one kind of item, found \"coins\", \"key\"" },
        { "\"coins\": 1.5, \"count\": 3", "\"x\": 1", "$.items[1] (line 9)", "expected one of \"wall\"" },
        { "\"at\": 40, ", "", "$.items[1] (line 9)", "expected \"at\"" },
        { "\"coins\": 1.5, \"count\": 3", "\"decor\": \"Castle\", \"x\": 5", "$.items[1].decor (line 9)", "\"Castle\" is not a piece of scenery" },
        { "{ \"at\": 40, \"coins\": 1.5, \"count\": 3 }", "12", "$.items[1] (line 9)", "expected an object" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_level_file_is_reported_once_at_its_place(string find, string replace, string where, string what)
    {
        // Guards the table itself: if Good changes and the text no longer occurs, Replace would
        // return a valid file and the failure would seem to be the parser's.
        Assert.Contains(find, Good, StringComparison.Ordinal);
        ContentException e = Assert.Throws<ContentException>(() => Parse(Good.Replace(find, replace, StringComparison.Ordinal)));

        // One mistake must give one problem, so a bad value may not set off further reports.
        string problem = Assert.Single(e.Problems);
        Assert.StartsWith($"{File}: {where}: ", problem, StringComparison.Ordinal);
        Assert.Contains(what, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_at_once()
    {
        // Four mistakes on four lines: a scheme below 0, an unknown scenery set, a row of 11
        // pieces and a count that is a string.
        string text = Good.Replace("\"scheme\": 0", "\"scheme\": -1", StringComparison.Ordinal)
            .Replace("\"Trees\"", "\"Moon\"", StringComparison.Ordinal)
            .Replace("\"WWWWWWWWWW\"", "\"WWWWWWWWWWW\"", StringComparison.Ordinal)
            .Replace("\"count\": 3", "\"count\": \"three\"", StringComparison.Ordinal);

        ContentException e = Assert.Throws<ContentException>(() => Parse(text));

        Assert.Equal(
            ["$.items[0].wall[0] (line 7)", "$.items[1].count (line 9)", "$.look.scenery (line 4)", "$.scheme (line 2)"],
            e.Problems.Select(p => p.Split(": ")[1]).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_file_that_is_not_json_says_so_with_its_line()
    {
        // The comma after 200 is missing. With no valid JSON there is no path to name, so the
        // message gives just the line, counted from 1.
        ContentException e = Assert.Throws<ContentException>(() => Parse(Good.Replace("\"track\": 200,", "\"track\": 200 \"bonus\": 3,", StringComparison.Ordinal)));

        Assert.StartsWith($"{File}: line 5: the file is not valid JSON", Assert.Single(e.Problems), StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_level_is_not_built_and_the_loaded_scene_stays()
    {
        Write("Broken", Good.Replace("\"Meadow\"", "\"Lava\"", StringComparison.Ordinal));
        _game.Engine.Scenes.AddSource(new LevelSource(_folder, GameContent.Library!));
        int before = _game.Engine.Scenes.ActiveScene.RootObjects.Count;

        // Load throws at the call itself. The step after it gives a scene change put off to the
        // next frame its chance to happen, so the checks below would notice one.
        Assert.Throws<ContentException>(() => _game.Engine.Scenes.Load("Broken"));
        _game.Step();

        Assert.Equal("Empty", _game.Engine.Scenes.ActiveSceneName);
        Assert.Equal(before, _game.Engine.Scenes.ActiveScene.RootObjects.Count);
        Assert.Empty(SceneObject.FindObjectsOfType<CharController>());
    }

    [Fact]
    public void A_level_is_built_with_what_the_run_needs()
    {
        Write("Small", Good.Replace("\"scheme\": 0", "\"scheme\": 1, \"hint\": \"AIM AT THE WOOD\"", StringComparison.Ordinal));
        _game.Engine.Scenes.AddSource(new LevelSource(_folder, GameContent.Library!));

        _game.Engine.Scenes.LoadNow("Small");

        Assert.Equal("Small", _game.Engine.Scenes.ActiveSceneName);
        CharController character = Assert.Single(SceneObject.FindObjectsOfType<CharController>());
        // The scheme of the file arrives as the character's ControllType.
        Assert.Equal(1, character.ControllType);
        Assert.Equal(0f, character.Transform.Position.X);
        Assert.NotNull(character.Cam);
        // These links are set while the level is built. Comparing by identity shows that they lead
        // to this very character, and the two points must be its children so that they move along
        // with it.
        Assert.Same(character.SceneObject, character.WM!.Plr);
        Assert.Same(character.Transform, character.FocusPoint!.Transform.Parent);
        Assert.Same(character.Transform, character.Cam!.FollowPoint!.Transform.Parent);
        Assert.NotNull(character.Cam.CameraObject!.GetComponentInChildren<Camera>());
        Assert.Equal("AIM AT THE WOOD", Assert.Single(SceneObject.FindObjectsOfType<LevelHint>()).Text);
        Assert.NotNull(SceneObject.FindObjectOfType<SceneLook>());

        // One wall of 18 pieces (two open), and the default 8 bonus blocks of 24 soft pieces each.
        List<Wall> walls = SceneObject.FindObjectsOfType<Wall>(includeInactive: true);
        // Inactive objects are included in the search; the total is the file's one wall plus the 8
        // bonus blocks, which are walls too.
        Assert.Equal(9, walls.Count);
        Wall first = walls.Single(w => w.Name == "Wall 0");
        Assert.Equal(18, first.GetComponentsInChildren<WallPiece>(includeInactive: true).Count);
        Assert.Equal(20f, first.Transform.Position.Z);
        // The substitute must start switched off, in the bonus blocks as well.
        Assert.All(walls, w => Assert.False(w.WallSubstitute!.ActiveSelf));
        Assert.Equal(10, first.WallSubstitute!.Transform.ChildCount);

        List<MoneyPickup> coins = SceneObject.FindObjectsOfType<MoneyPickup>();
        // Three coins from 40 m on, 1.4 m apart. Rounding removes float noise, and sorting makes
        // the order of the search irrelevant.
        Assert.Equal([40f, 41.4f, 42.8f], coins.Select(c => MathF.Round(c.Transform.Position.Z, 2)).Order());
        Assert.All(coins, c => Assert.NotNull(c.BlingFX));

        SceneObject finish = SceneObject.FindWithTag("Finish")!;
        Assert.Equal(200f, finish.Transform.Position.Z);
        Assert.True(finish.GetComponent<BoxCollider>()!.IsTrigger);
        // The sum is 274: the track's 200, then 8, then 60 for eight bonus blocks at 7.5 m each,
        // then 6. All the terms are exact as floats, so plain equality holds.
        Assert.Equal(200f + 8f + 8 * 7.5f + 6f, SceneObject.FindWithTag("BonusFinish")!.Transform.Position.Z);
    }

    [Theory]
    [InlineData(0, "DRAG TO STEER")]
    [InlineData(1, "DRAG TO AIM")]
    [InlineData(2, "DRAG TO AIM THE DRILL")]
    public void A_level_without_a_hint_gets_its_schemes(int scheme, string hint)
    {
        // Good has no "hint" key, so the text found must come from the scheme alone.
        Write("Plain", Good.Replace("\"scheme\": 0", $"\"scheme\": {scheme}", StringComparison.Ordinal));
        _game.Engine.Scenes.AddSource(new LevelSource(_folder, GameContent.Library!));

        _game.Engine.Scenes.LoadNow("Plain");

        Assert.Equal(hint, Assert.Single(SceneObject.FindObjectsOfType<LevelHint>()).Text);
    }

    private static LevelFile Parse(string text) => LevelSource.Parse(Encoding.UTF8.GetBytes(text), File);

    /// <summary>
    /// The name becomes the scene name used for loading, and the suffix is the one LevelSource
    /// declares.
    /// </summary>
    private void Write(string name, string text) => System.IO.File.WriteAllText(Path.Combine(_folder, name + LevelSource.Suffix), text);
}
