/*
 * Follows a screen from closing to the end of its fade. Build puts a front button exactly over one
 * on the canvas behind, so a tap at the same point shows which of them is live. Close deactivates
 * the screen and hands it to the UI's DrawLeaving; the tests then step the host and ask IsLeaving
 * and TryGetDrawn what is still pictured, where and how strongly. Reopening or destroying the
 * screen in the middle of the fade has to end the picture early.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using static Drillway.Platform.Tests.UI.UiBuilder;

namespace Drillway.Platform.Tests.UI;

/// <summary>A closed screen is closed at once for the pointer and the code; only its picture fades away.</summary>
public sealed class LeavingTests : IDisposable
{
    /// <summary>
    /// Length of the fade; the tests run the host for this time or a share of it, so they follow
    /// when it changes.
    /// </summary>
    private const float Seconds = 0.2f;

    private readonly EngineFixture _f = new();
    private readonly List<string> _clicks = [];

    public void Dispose() => _f.Dispose();

    private UIModule UI => _f.Host.UI;

    /// <summary>A full-window screen with a button over a button of the canvas behind it, as a root canvas of its own or inside the canvas.</summary>
    private (SceneObject Screen, Button Front, RectTransform Panel, Button Behind) Build(bool ownCanvas)
    {
        SceneObject back = Canvas();
        Button behind = Button(back, "behind", 0, 0, 400, 400, _clicks);
        SceneObject screen = ownCanvas
            ? Canvas(sortOrder: 1, name: "screen")
            : Rect(back, "screen", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero).SceneObject;
        // The button hangs under a panel of its own, so that a slide can move the panel while the
        // screen stays in place.
        RectTransform panel = Rect(screen, "panel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        Button front = Button(panel.SceneObject, "front", 0, 0, 400, 400, _clicks);
        // One frame is run with the screen open, so it has been laid out and drawn before a test
        // closes it.
        _f.Step();
        return (screen, front, panel, behind);
    }

    /// <summary>
    /// The screen is deactivated first and only then given over to be drawn, so it is already
    /// closed to the pointer while it fades. Without a slide part the picture only fades.
    /// </summary>
    private void Close(SceneObject screen, RectTransform? slide = null, Vector2 by = default)
    {
        screen.SetActive(false);
        UI.DrawLeaving(screen, Seconds, slide, by);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_closed_screen_takes_no_pointer_at_once_and_is_drawn_fading_until_its_time_is_over(bool ownCanvas)
    {
        (SceneObject screen, Button front, _, _) = Build(ownCanvas);
        Close(screen);
        _f.Step();
        Assert.True(UI.IsLeaving(screen));
        Assert.True(UI.TryGetDrawn(front.GetComponent<Image>()!, out _, out float first));
        _f.Host.Input.Tap(new Vector2(100, 100));
        _f.Step(3);
        Assert.Equal(["behind"], _clicks);
        Assert.True(UI.TryGetDrawn(front.GetComponent<Image>()!, out _, out float later));
        // After three more frames the picture must be weaker by at least 0.1 but still there; the
        // tap in the meantime went to the button behind.
        Assert.InRange(later, 0.01f, first - 0.1f);

        // Four frames of the fade have already passed, so a full length more is sure to reach its
        // end.
        _f.Host.RunSeconds(Seconds);
        Assert.False(UI.IsLeaving(screen));
        Assert.False(UI.TryGetDrawn(front.GetComponent<Image>()!, out _, out _));
    }

    [Fact]
    public void The_slide_part_moves_off_while_the_rest_stays()
    {
        (SceneObject screen, Button front, RectTransform panel, Button behind) = Build(ownCanvas: false);
        Assert.True(UI.TryGetDrawn(front.GetComponent<Image>()!, out UIRect before, out _));
        Close(screen, panel, new Vector2(0f, -40f));
        // At 60 percent of the time the panel must have moved down by more than one pixel; the
        // exact course of the slide is left open. X must not change, as the shift is vertical, and
        // the button behind stays at 0.
        _f.Host.RunSeconds(Seconds * 0.6f);
        Assert.True(UI.TryGetDrawn(front.GetComponent<Image>()!, out UIRect during, out _));
        Assert.Equal(before.X, during.X);
        Assert.True(during.Y < before.Y - 1f, $"the panel sat at {during.Y}, from {before.Y}");
        Assert.True(UI.TryGetDrawn(behind.GetComponent<Image>()!, out UIRect still, out _));
        Assert.Equal(0f, still.Y);
    }

    [Fact]
    public void Reopening_a_leaving_screen_ends_its_picture_and_it_works_again()
    {
        (SceneObject screen, Button front, _, _) = Build(ownCanvas: false);
        Close(screen);
        _f.Step(2);
        screen.SetActive(true);
        _f.Step();
        Assert.False(UI.IsLeaving(screen));
        Assert.True(UI.TryGetDrawn(front.GetComponent<Image>()!, out _, out float alpha));
        // The reopened screen is back at full strength at once, not at the alpha its fade had
        // reached.
        Assert.Equal(1f, alpha);
        _f.Host.Input.Tap(new Vector2(100, 100));
        _f.Step(3);
        Assert.Equal(["front"], _clicks);
    }

    [Fact]
    public void A_screen_destroyed_while_leaving_is_no_longer_drawn()
    {
        (SceneObject screen, Button front, _, _) = Build(ownCanvas: true);
        Close(screen);
        _f.Step();
        // Left alone, the screen would still be drawn at this point: the first test finds one
        // visible four frames after closing, and only three have passed here by the time of the
        // check.
        SceneObject.Destroy(screen);
        _f.Step(2);
        Assert.False(UI.IsLeaving(screen));
        Assert.False(UI.TryGetDrawn(front.GetComponent<Image>()!, out _, out _));
    }
}
