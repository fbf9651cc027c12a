/*
 * Checks four small level components, MeasureRuller, Movement, Rotate and Restart, by running the
 * game loop for a set time and looking at the scene afterwards. Each test gets a fresh
 * GameFixture, builds its own objects and fills in private fields through Set before time runs.
 * The ruler tests then count the dropped marks among the scene's root objects.
 */
using System.Numerics;
using System.Reflection;
using Drillway.Level;
using Drillway.Platform.Core;
using Drillway.Platform.Input;

namespace Drillway.Tests.Level;

public sealed class SceneryTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Finds the field by its exact name among the non-public instance fields of the target's
    /// runtime type. Renaming the component's field makes the lookup return null, so the test then
    /// throws instead of failing an assertion.
    /// </summary>
    private static void Set(object target, string field, object? value) =>
        target.GetType().GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(target, value);

    private int Marks() => _game.Engine.Scenes.ActiveScene.RootObjects.Count(o => o.Name == "Mark");

    [Fact]
    public void The_ruler_drops_a_mark_each_second_25_in_all_at_its_target()
    {
        // The clock adds up over the three runs: no mark at 0.9 s, one at 1.9 s, and by 31.9 s the
        // count has stopped at 25. The first mark therefore comes after a full second, not at the
        // start.
        var target = new SceneObject("Boreman");
        target.Transform.Position = new Vector3(1, 2, 3);
        MeasureRuller ruler = new SceneObject("Ruler").AddComponent<MeasureRuller>();
        Set(ruler, "boreman", target.Transform);
        Set(ruler, "measureSphere", SceneObject.CreateTemplate("Mark"));
        _game.Host.RunSeconds(0.9f);
        Assert.Equal(0, Marks());

        _game.Host.RunSeconds(1f);
        Assert.Equal(1, Marks());
        _game.Host.RunSeconds(30f);

        Assert.Equal(25, Marks());
        Assert.All(_game.Engine.Scenes.ActiveScene.RootObjects.Where(o => o.Name == "Mark"),
            m => Assert.Equal(new Vector3(1, 2, 3), m.Transform.Position));
    }

    [Fact]
    public void Switching_the_ruler_off_stops_its_marks_for_good()
    {
        var ruler = new SceneObject("Ruler");
        MeasureRuller r = ruler.AddComponent<MeasureRuller>();
        Set(r, "boreman", new SceneObject("Boreman").Transform);
        Set(r, "measureSphere", SceneObject.CreateTemplate("Mark"));
        _game.Host.RunSeconds(3.1f);
        // Off and on again with no frame between, so even a momentary switch-off must end the
        // dropping. The three marks already made stay, and five more seconds add none.
        ruler.SetActive(false);
        ruler.SetActive(true);
        _game.Host.RunSeconds(5f);

        Assert.Equal(3, Marks());
    }

    [Fact]
    public void Movement_is_in_world_units_whatever_the_rotation_and_Rotate_spins_about_local_z()
    {
        var mover = new SceneObject("Mover");
        // A quarter turn about y points the mover's own z along world x, so movement along local
        // axes would show up in the X check below.
        mover.Transform.Rotation = MathUtil.FromEuler(new Vector3(0, 90, 0));
        mover.AddComponent<Movement>().movementVector = new Vector3(0, 0, 2);
        var spinner = new SceneObject("Spinner");
        spinner.AddComponent<Rotate>();
        _game.Step(15); // a quarter turn at 360 degrees per second

        Assert.Equal(Vector3.UnitZ, spinner.Transform.Forward, new Vector3EqualityComparer(1e-4f));
        // Up turns from +Y to -X. One step is 6 degrees, about 0.1 in distance, so a tolerance of
        // 0.02 still catches a step too many or too few.
        Assert.Equal(-Vector3.UnitX, spinner.Transform.Up, new Vector3EqualityComparer(0.02f));
        _game.Step(45);
        Assert.Equal(2f, mover.Transform.Position.Z, 1e-3f);
        Assert.Equal(0f, mover.Transform.Position.X, 1e-4f);
    }

    [Fact]
    public void Restart_reloads_the_level_on_its_key_and_never_without_one()
    {
        _game.Engine.Scenes.Register("Level", () => new SceneObject("Marker"));
        _game.Engine.Scenes.LoadNow("Level");
        var keyless = new SceneObject("Keyless").AddComponent<Restart>();
        _game.Host.Input.PressKey(Key.R);
        _game.Step(2);
        SceneObject marker = SceneObject.Find("Marker")!;
        Assert.True(marker.IsAlive);

        Set(keyless, "restartKey", Key.R);
        _game.Host.Input.PressKey(Key.R);
        _game.Step(2);
        // The old marker must be dead and a new one present, which together prove a reload.
        Assert.False(marker.IsAlive);
        Assert.NotNull(SceneObject.Find("Marker"));
    }

    private sealed class Vector3EqualityComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
