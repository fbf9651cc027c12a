/*
 * Tests the showcase that presents an item on a growing, turning stage. The constructor builds the
 * rig by hand from empty objects, since the view only needs something to move, show and hide.
 * Tests then call the static ShowItem and HideItem, which reach the view through its Instance, and
 * let time pass before reading scales, angles and the shown copy.
 */
using System.Numerics;
using Drillway.Platform.Animation;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Progress;
using Drillway.Run;
using Drillway.Store;
using Drillway.Tests.Screens;

namespace Drillway.Tests.Store;

public sealed class ShowcaseTests : IDisposable
{
    /// <summary>
    /// Must exist before the constructor creates scene objects, which an initialiser ensures.
    /// </summary>
    private readonly ScreensFixture _f = new();
    private readonly ShowcaseView _view;

    public ShowcaseTests()
    {
        var rig = new SceneObject("Showcase");
        _view = rig.AddComponent<ShowcaseView>();
        _view.ShowcasePar = new SceneObject("Stage");
        _view.Camera = new SceneObject("Camera");
        _view.ShowcaseViewport = new SceneObject("Viewport");
        _view.ShowcaseViewportSpinner = new SceneObject("Spinner");
        // Gives the view its first frame, after which the viewport stands at scale zero.
        _f.Step();
    }

    /// <summary>
    /// Makes a template for the view to copy. A playable one also carries the parts of a real
    /// character, which must not work on the stage.
    /// </summary>
    private static StoredItem Model(string name, bool playable = false)
    {
        SceneObject template = SceneObject.CreateTemplate(name);
        if (playable)
        {
            template.AddComponent<Camera>();
            template.AddComponent<CharController>();
            template.AddComponent<ArmIK>();
        }
        return new StoredItem { Item = template, Type = StoredItemType.Skin };
    }

    [Fact]
    public void The_viewport_grows_to_three_in_about_a_second_and_three_quarters_while_the_spinner_turns()
    {
        Assert.Equal(Vector3.Zero, _view.ShowcaseViewport!.Transform.LocalScale);
        ShowcaseView.ShowItem(Model("Hat"));
        Assert.True(_view.Camera!.ActiveSelf);
        _f.Host.RunSeconds(1f);
        float partway = _view.ShowcaseViewport.Transform.LocalScale.X;
        // Even growth to 3 in 1.75 seconds gives about 1.71 after one second.
        Assert.InRange(partway, 1.6f, 1.8f);
        _f.Host.RunSeconds(1f);
        // Exactly 3 after two seconds, so growth stops there; unchecked it would have reached
        // about 3.4.
        Assert.Equal(new Vector3(3f), _view.ShowcaseViewport.Transform.LocalScale);
        // About half a turn in two seconds, or 90 degrees a second.
        Assert.InRange(_view.ShowcaseViewportSpinner!.Transform.LocalEulerAngles.Z, 170f, 190f);
    }

    [Fact]
    public void A_second_item_replaces_the_first_without_shrinking_and_hiding_clears_everything()
    {
        ShowcaseView.ShowItem(Model("First"));
        _f.Host.RunSeconds(0.5f);
        SceneObject first = _view.CurrentObj!;
        Vector3 scale = _view.ShowcaseViewport!.Transform.LocalScale;
        ShowcaseView.ShowItem(Model("Second"));
        _f.Step();
        Assert.False(first.IsAlive);
        Assert.Equal("Second", _view.CurrentItem!.Item!.Name);
        // Larger than before the swap, so growth went on from where it was instead of starting
        // again at zero.
        Assert.True(_view.ShowcaseViewport.Transform.LocalScale.X > scale.X);
        ShowcaseView.HideItem();
        _f.Step();
        Assert.Null(_view.CurrentObj);
        Assert.False(_view.Camera!.ActiveSelf);
        Assert.Equal(Vector3.Zero, _view.ShowcaseViewport.Transform.LocalScale);
    }

    [Fact]
    public void A_model_that_carries_a_camera_and_a_run_controller_is_shown_without_them()
    {
        ShowcaseView.ShowItem(Model("Runner", playable: true));
        _f.Step();
        SceneObject copy = _view.CurrentObj!;
        Assert.Null(copy.GetComponent<Camera>());
        Assert.Null(copy.GetComponent<CharController>());
        // The arm component stays on the copy but is disabled, while the camera and controller are
        // gone.
        Assert.False(copy.GetComponent<ArmIK>()!.Enabled);
        Assert.Same(_view.ShowcasePar!.Transform, copy.Transform.Parent);
    }

    [Fact]
    public void Without_a_showcase_showing_and_hiding_do_nothing()
    {
        // The step after this lets the destruction take effect. The two calls then pass simply by
        // not throwing.
        SceneObject.Destroy(_view.SceneObject);
        _f.Step();
        ShowcaseView.ShowItem(Model("Lost"));
        ShowcaseView.HideItem();
        Assert.Null(ShowcaseView.Instance);
    }

    public void Dispose() => _f.Dispose();
}
