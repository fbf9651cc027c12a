/*
 * Drives LevelEditor through the fixture's input: a test sends clicks, drags or keys, steps the
 * game, and then reads the selection, the document's text or the active scene. Results are read
 * only after frames have been stepped. The constructor writes a small level to a scratch folder
 * and opens it as Mine, so all tests start from the same three items. Two tests start a test play
 * and check the way back to the editor's own scene.
 */
using System.Numerics;
using System.Text;
using Drillway.Editor;
using Drillway.Level.Build;
using Drillway.Platform.Input;

namespace Drillway.Tests.Level;

/// <summary>The editor played through the pointer and keys: what a click, a drag and the keys do to the file.</summary>
public sealed class LevelEditorTests : IDisposable
{
    /// <summary>
    /// The wall at 100 fills all ten columns in six rows, leaving no gap to slip through; the test
    /// of a lost play starts just short of it.
    /// </summary>
    private const string Level = """
        {
          "scheme": 0,
          "speed": [5, 9, 1.5],
          "track": 120,
          "items": [
            { "at": 30, "wall": ["WWWWWWWWWW"] },
            { "at": 50, "coins": 1.5, "count": 3 },
            { "at": 100, "wall": ["MMMMMMMMMM", "MMMMMMMMMM", "MMMMMMMMMM", "MMMMMMMMMM", "MMMMMMMMMM", "MMMMMMMMMM"] },
          ],
        }
        """;

    private readonly GameFixture _game = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "drillway-editor-" + Guid.NewGuid().ToString("N"));
    private readonly LevelEditor _editor;

    public LevelEditorTests()
    {
        GameContent.Install(_game.Engine);
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "Mine.level.json"), Level);
        _game.Host.Input.SetScreenSize(1280, 800);
        var levels = new LevelSource(_folder, GameContent.Library!);
        _editor = LevelEditor.Open(_game.Engine, levels, GameContent.Library!, "Mine");
        _game.Step(2);
    }

    public void Dispose()
    {
        _game.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Tests aim by metres along the track and x across it, so they do not depend on where the
    /// camera puts a point on the screen.
    /// </summary>
    private Vector2 Screen(float at, float x) => _editor.ScreenPointOf(at, x);

    private string Text => Encoding.UTF8.GetString(_editor.Session.Document.Bytes);

    [Fact]
    public void A_click_selects_a_drag_moves_and_the_keys_delete_undo_and_save()
    {
        _game.Host.Input.Tap(Screen(30f, 0f));
        _game.Step(4);
        Assert.Equal(0, _editor.Selected);

        _game.Host.Input.Drag(Screen(50f, 1.5f), Screen(62f, -1f), frames: 6);
        // The drag is spread over 6 frames, so 12 steps see it through to the release.
        _game.Step(12);
        Assert.Equal(1, _editor.Selected);
        Assert.Contains("{ \"at\": 62, \"coins\": -1, \"count\": 3 }", Text, StringComparison.Ordinal);

        _game.Host.Input.PressKey(Key.Delete);
        _game.Step(2);
        // Delete acts on the selection the drag left behind, the coins.
        Assert.DoesNotContain("coins", Text, StringComparison.Ordinal);

        // Control stays down for both shortcuts, and the steps between them let each key be
        // handled before the next one.
        _game.Host.Input.HoldKey(Key.Control);
        _game.Host.Input.PressKey(Key.Z);
        _game.Step(2);
        _game.Host.Input.PressKey(Key.S);
        _game.Step(2);
        _game.Host.Input.ReleaseKey(Key.Control);
        // Read from disk, so undo and save must both have worked. The coins are still at 62: undo
        // took back the delete and left the drag alone.
        Assert.Contains("{ \"at\": 62, \"coins\": -1, \"count\": 3 }", File.ReadAllText(_editor.Session.Path), StringComparison.Ordinal);
    }

    [Fact]
    public void The_play_key_runs_the_level_from_the_cursor_and_escape_comes_back_where_it_was()
    {
        _game.Host.Input.MoveTo(Screen(80f, 0f));
        _game.Step(2);
        // Kept from before the play, to compare with the view after Escape.
        float viewAt = _editor.ViewAt;
        _game.Host.Input.PressKey(Key.T);
        _game.Step(30);
        Assert.True(_editor.Playing);
        Drillway.Run.CharController builder = Platform.Core.SceneObject.FindObjectOfType<Drillway.Run.CharController>()!;
        Assert.True(builder.HasStarted);
        // The play starts at the pointer's 80 m rather than at 0, and 30 frames may carry the
        // character at most 15 m further.
        Assert.InRange(builder.Transform.Position.Z, 80f, 95f);
        _game.Host.Input.PressKey(Key.Escape);
        _game.Step(3);
        Assert.False(_editor.Playing);
        Assert.Equal(LevelEditor.ViewScene, _game.Engine.Scenes.ActiveSceneName);
        Assert.Equal(viewAt, _editor.ViewAt);
    }

    [Fact]
    public void A_test_play_lost_on_a_wall_comes_back_to_the_editor_and_stays_there()
    {
        _game.Host.Input.MoveTo(Screen(90f, 0f));
        _game.Step(2);
        _game.Host.Input.PressKey(Key.T);
        _game.Step(5);
        Assert.True(_editor.Playing);
        // The frame in which the play is lost is not fixed, so the loop stops as soon as it ends.
        // The limit of 1200 frames turns a play that never ends into a failed assertion instead of
        // a hang.
        for (int i = 0; i < 1200 && _editor.Playing; i++)
        {
            _game.Step();
        }
        Assert.False(_editor.Playing);
        // Past the outcome's own pause: nothing loads the play again.
        _game.Step(240);
        Assert.Equal(LevelEditor.ViewScene, _game.Engine.Scenes.ActiveSceneName);
        Assert.Null(Platform.Core.SceneObject.Find("[SINGLETON] WinLoseController"));
    }
}
