/*
 * Checks when objects leave the world and how scenes replace one another. Destroy and Load only
 * make a request, which the engine carries out at the end of a frame, so the tests look once
 * before _f.Step and again after it. The last test covers which objects the searches return when a
 * parent is inactive.
 */
using Drillway.Platform.Core;

namespace Drillway.Platform.Tests.Core;

public sealed class DestructionAndSceneTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_the_object_is_never_found_again()
    {
        var o = new SceneObject("gone");
        o.AddComponent<Runner>();
        SceneObject.Destroy(o);
        Assert.True(o.IsAlive);
        Assert.Same(o, SceneObject.Find("gone"));
        _f.Step();
        Assert.False(o.IsAlive);
        Assert.Null(SceneObject.Find("gone"));
        Assert.Null(SceneObject.FindObjectOfType<Runner>(includeInactive: true));
    }

    [Fact]
    public void Delayed_destroy_counts_game_time()
    {
        var o = new SceneObject("later");
        SceneObject.Destroy(o, 1f);
        // At 1/60 s a frame, 59 frames make about 0.983 s, just short of the delay, and 61 make
        // about 1.017 s. Frame 60 is left unchecked because rounding could put it on either side.
        _f.Step(59);
        Assert.True(o.IsAlive);
        _f.Step(2);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var o = new SceneObject("o");
        Runner r = o.AddComponent<Runner>();
        SceneObject.Destroy(r);
        _f.Step();
        Assert.False(r.IsAlive);
        Assert.True(o.IsAlive);
        Assert.Null(o.GetComponent<Runner>());
    }

    [Fact]
    public void A_scene_load_replaces_the_scene_at_the_end_of_the_frame_and_keeps_survivors()
    {
        var keep = new SceneObject("keep");
        SceneObject.DontDestroyOnLoad(keep);
        var drop = new SceneObject("drop");
        _f.Engine.Scenes.Register("Next", () => _ = new SceneObject("fresh"));
        var loaded = new List<string>();
        _f.Engine.Scenes.SceneLoaded += s => loaded.Add(s.Name);

        // Load leaves the current scene in place, so the old name and the dropped object are still
        // there until the step.
        _f.Engine.Scenes.Load("Next");
        Assert.Equal("Empty", _f.Engine.Scenes.ActiveSceneName);
        Assert.True(drop.IsAlive);
        _f.Step();

        Assert.Equal("Next", _f.Engine.Scenes.ActiveSceneName);
        Assert.Equal(["Next"], loaded);
        Assert.True(keep.IsAlive);
        Assert.False(drop.IsAlive);
        Assert.NotNull(SceneObject.Find("fresh"));
        Assert.Same(keep, SceneObject.Find("keep"));
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("Nope")]
    [InlineData("")]
    public void Unknown_scene_names_are_refused(string name)
    {
        // The name is checked during the call itself, so no frame has to run before the caller
        // learns of it.
        var e = Assert.Throws<UnknownSceneException>(() => _f.Engine.Scenes.Load(name));
        Assert.Contains("is not one of the game's scenes", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Finds_skip_inactive_objects_unless_asked()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Runner>();
        // The child's own flag stays on; it counts as inactive through its parent, and the
        // searches must go by that combined state.
        parent.SetActive(false);
        Assert.Null(SceneObject.Find("child"));
        Assert.Null(SceneObject.FindObjectOfType<Runner>());
        Assert.NotNull(SceneObject.FindObjectOfType<Runner>(includeInactive: true));
        Assert.Null(parent.GetComponentInChildren<Runner>());
        Assert.NotNull(parent.GetComponentInChildren<Runner>(includeInactive: true));
        parent.SetActive(true);
        // Transform can be asked for like any other component.
        Assert.NotNull(child.GetComponentInParent<Transform>());
        Assert.Same(child.GetComponent<Runner>(), SceneObject.FindObjectOfType<Runner>());
    }
}
