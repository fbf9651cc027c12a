/*
 * Checks the order in which the engine raises component hooks as objects are created, activated,
 * disabled, destroyed or built as part of a scene. Recorder writes label and hook name to one
 * static list, which the HookOrderTests constructor empties before each test; a test clears it
 * again to drop the hooks of its own setup. SwitchesOffInCreate keeps a list per instance instead,
 * so PairedHookTests needs no clearing.
 */
using Drillway.Platform.Core;

namespace Drillway.Platform.Tests.Core;

public sealed class Recorder : Component
{
    public static List<string> Calls { get; } = [];

    public string Label = "r";

    protected internal override void OnCreate() => Calls.Add(Label + ".create");
    protected internal override void OnEnable() => Calls.Add(Label + ".enable");
    protected internal override void OnStart() => Calls.Add(Label + ".start");
    protected internal override void OnFrame() => Calls.Add(Label + ".frame");
    protected internal override void OnAfterFrame() => Calls.Add(Label + ".after");
    protected internal override void OnPhysicsStep() => Calls.Add(Label + ".physics");
    protected internal override void OnDisable() => Calls.Add(Label + ".disable");
    protected internal override void OnDestroy() => Calls.Add(Label + ".destroy");
}

public sealed class HookOrderTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public HookOrderTests() => Recorder.Calls.Clear();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The label is set after AddComponent returns. On an active object create and enable have
    /// already been logged under the default "r" by then; on an inactive object, or inside a scene
    /// build, they come later and carry the given label.
    /// </summary>
    private static Recorder Add(SceneObject o, string label)
    {
        var r = o.AddComponent<Recorder>();
        r.Label = label;
        return r;
    }

    [Fact]
    public void A_component_on_an_active_object_is_created_at_once_and_runs_the_frame_in_order()
    {
        var o = new SceneObject("a");
        Recorder.Calls.Clear();
        var r = o.AddComponent<Recorder>();
        Assert.Equal(["r.create", "r.enable"], Recorder.Calls);
        Recorder.Calls.Clear();
        // 1/60 s frames with a 0.02 s physics step: the first frame has no step yet.
        _f.Step();
        Assert.Equal(["r.start", "r.frame", "r.after"], Recorder.Calls);
        Recorder.Calls.Clear();
        // Two frames add up to about 0.033 s, enough for one physics step of 0.02 s, and that step
        // comes before the frame hook.
        _f.Step();
        Assert.Equal(["r.physics", "r.frame", "r.after"], Recorder.Calls);
        _ = r;
    }

    /// <summary>
    /// Switching a parent on or off reaches the parent first and then the child, while destruction
    /// finishes the child first. A child that is itself inactive hears nothing when its parent is
    /// toggled, so c.disable appears once in that row.
    /// </summary>
    public static TheoryData<string, string[]> ActivationCases => new()
    {
        { "deactivate parent", ["p.disable", "c.disable"] },
        { "reactivate parent", ["p.disable", "c.disable", "p.enable", "c.enable"] },
        { "disable component", ["c.disable"] },
        { "child inactive, parent toggled", ["c.disable", "p.disable", "p.enable"] },
        { "destroy parent", ["c.disable", "c.destroy", "p.disable", "p.destroy"] },
    };

    [Theory]
    [MemberData(nameof(ActivationCases))]
    public void Activation_and_enabling_raise_the_expected_hooks(string action, string[] expected)
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        Add(parent, "p");
        Recorder c = Add(child, "c");
        // Lets both components start, so the start hooks are logged now and cleared with the rest.
        _f.Step();
        Recorder.Calls.Clear();
        switch (action)
        {
            case "deactivate parent":
                parent.SetActive(false);
                break;
            case "reactivate parent":
                parent.SetActive(false);
                parent.SetActive(true);
                break;
            case "disable component":
                c.Enabled = false;
                // Setting the same value again must raise nothing, so the expected list holds a
                // single disable.
                c.Enabled = false;
                break;
            case "child inactive, parent toggled":
                child.SetActive(false);
                parent.SetActive(false);
                parent.SetActive(true);
                break;
            case "destroy parent":
                SceneObject.Destroy(parent);
                Assert.True(parent.IsAlive);
                _f.Step();
                // Destruction waits for the end of the step, so the ordinary hooks of that last
                // frame run first and are taken out before the comparison.
                Recorder.Calls.RemoveAll(x => x.EndsWith(".frame", StringComparison.Ordinal) || x.EndsWith(".after", StringComparison.Ordinal) || x.EndsWith(".physics", StringComparison.Ordinal));
                Assert.False(parent.IsAlive);
                Assert.False(child.IsAlive);
                break;
        }
        Assert.Equal(expected, Recorder.Calls);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_when_the_object_first_activates()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        Add(o, "r");
        _f.Step();
        Assert.Empty(Recorder.Calls);
        o.SetActive(true);
        _f.Step();
        // The frame hooks that follow the start are left out of the comparison.
        Assert.Equal(["r.create", "r.enable", "r.start"], Recorder.Calls.Take(3));
    }

    [Fact]
    public void A_disabled_component_starts_only_once_it_is_enabled_and_only_once()
    {
        var o = new SceneObject("o");
        // Disabled before it is added, the component still gets its create hook, but neither
        // enable nor start until it is switched on.
        var r = new Recorder { Enabled = false };
        o.AddComponent(r);
        _f.Step(3);
        Assert.Equal(["r.create"], Recorder.Calls);
        r.Enabled = true;
        _f.Step();
        r.Enabled = false;
        r.Enabled = true;
        // A second enable followed by a frame would expose a repeated start.
        _f.Step();
        Assert.Single(Recorder.Calls, "r.start");
    }

    [Fact]
    public void Hooks_in_a_scene_batch_run_after_the_whole_scene_is_built()
    {
        _f.Engine.Scenes.Register("Two", () =>
        {
            var a = new SceneObject("a");
            Add(a, "a");
            // Checked while the scene is still being built: the hooks of a are held back although
            // its object is active.
            Assert.Empty(Recorder.Calls);
            Add(new SceneObject("b"), "b");
        });
        _f.Engine.Scenes.LoadNow("Two");
        Assert.Equal(["a.create", "a.enable", "b.create", "b.enable"], Recorder.Calls);
    }
}

public sealed class SwitchesOffInCreate : Component
{
    public List<string> Calls { get; } = [];

    protected internal override void OnCreate()
    {
        Calls.Add("create");
        // Runs before the enable hook would be raised. As enable never came, switching off here
        // must not raise disable either; the log gains its one pair from the later switching on
        // and off.
        Enabled = false;
    }

    protected internal override void OnEnable() => Calls.Add("enable");

    protected internal override void OnDisable() => Calls.Add("disable");
}

public sealed class PairedHookTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Switching_off_inside_create_raises_no_unpaired_disable()
    {
        var c = new SceneObject("o").AddComponent<SwitchesOffInCreate>();
        c.Enabled = true;
        c.Enabled = false;
        Assert.Equal(["create", "enable", "disable"], c.Calls);
    }
}
