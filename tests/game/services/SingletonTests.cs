/*
 * Pins how Singleton finds, makes and gives up its instance, using a probe component that counts
 * its OnCreate calls. Instance returns an object already in the scene, makes a named one if there
 * is none, and stays null once one has been destroyed. That last state is static and outlives a
 * scene load, so each test depends on starting without it.
 */
using Drillway.Platform.Core;
using Drillway.Services;

namespace Drillway.Tests.Services;

public sealed class SingletonProbe : Singleton<SingletonProbe>
{
    /// <summary>
    /// Lets a test prove that reading Instance repeatedly runs OnCreate only once.
    /// </summary>
    public int Created;

    protected override void OnCreate() => Created++;
}

public sealed class SingletonTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void First_use_makes_one_named_object_that_survives_loads_and_is_returned_again()
    {
        SingletonProbe? first = SingletonProbe.Instance;
        Assert.NotNull(first);
        Assert.Equal("[SINGLETON] SingletonProbe", first.Name);
        Assert.Same(first, SingletonProbe.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<SingletonProbe>());
        Assert.Equal(1, first.Created);

        _game.Engine.Scenes.LoadNow("Empty");
        Assert.True(first.IsAlive);
        Assert.Same(first, SingletonProbe.Instance);
    }

    [Fact]
    public void An_instance_placed_in_the_scene_is_found_not_made()
    {
        SingletonProbe placed = new SceneObject("Placed").AddComponent<SingletonProbe>();
        Assert.Same(placed, SingletonProbe.Instance);
        Assert.Null(SceneObject.Find("[SINGLETON] " + nameof(SingletonProbe)));
    }

    [Fact]
    public void Once_an_object_of_the_type_is_destroyed_Instance_is_null_for_good()
    {
        var placed = new SceneObject("Placed");
        placed.AddComponent<SingletonProbe>();
        // Shows that Instance did answer before the load, so the null below comes from the
        // destruction.
        Assert.NotNull(SingletonProbe.Instance);
        _game.Engine.Scenes.LoadNow("Empty");   // the placed manager goes with its scene

        Assert.Null(SingletonProbe.Instance);
        // A live component of the type does not bring Instance back.
        new SceneObject("Later").AddComponent<SingletonProbe>();
        Assert.Null(SingletonProbe.Instance);
        Assert.True(SingletonProbe.isApplicationQuitting);
    }
}
