/*
 * Checks the arithmetic that turns anchors, pivot, position and size into rectangles, from the
 * canvas scale down to nested and scaled children. Tests build rectangles with UiBuilder and
 * compare them in three spaces: Rect is relative to the parent's pivot, CanvasRect is in canvas
 * units and ScreenRect is in pixels. Where the screen size matters, it is set on the host's input
 * and followed by a step before anything is read. The expected numbers are worked out by hand for
 * a 1080 × 1920 reference canvas.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using static Drillway.Platform.Tests.UI.UiBuilder;

namespace Drillway.Platform.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Compares position and size each within 0.001, as the float arithmetic need not land on the
    /// exact number.
    /// </summary>
    private static void Near(UIRect expected, UIRect actual) =>
        Assert.True(MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f
            && MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f,
            $"expected {expected}, got {actual}");

    // Anchor min, anchor max, pivot, anchored position, size delta -> canvas rect on the 1080x1920 reference canvas.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 490f, 910f, 100f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 10f, 20f, 1060f, 1880f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 30f, 40f, 200f, 50f, 30f, 40f, 200f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 60f, 970f, 1850f, 100f, 60f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0f, 0f, 100f, -100f, 80f, 50f, 1060f, 980f, 80f)]
    [InlineData(0.25f, 0f, 0.75f, 0.5f, 0f, 1f, 10f, -5f, 0f, 0f, 280f, -5f, 540f, 960f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 1f, 0f, 0f, 0f, 200f, 100f, 340f, 960f, 200f, 100f)]
    public void Anchors_pivot_position_and_size_place_the_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY,
        float sizeX, float sizeY, float x, float y, float w, float h)
    {
        SceneObject canvas = Canvas();
        // The size is the anchor span plus the size delta, and the pivot sits at its share of that
        // span plus the position. In the second row the width is 1080 - 20 = 1060 and x is 540 -
        // 530 = 10. In the sixth the anchors span 270 to 810, so the width is 540 and x is 270 +
        // 10 = 280.
        RectTransform r = Rect(canvas, "r", new(minX, minY), new(maxX, maxY), new(pivotX, pivotY), new(posX, posY), new(sizeX, sizeY));
        Near(new UIRect(x, y, w, h), r.CanvasRect);
        Assert.Equal(w, r.Rect.Width, 3);
        Assert.Equal(h, r.Rect.Height, 3);
    }

    [Fact]
    public void Children_are_laid_out_in_their_parents_rectangle()
    {
        SceneObject canvas = Canvas();
        RectTransform panel = Rect(canvas, "panel", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 200), new(400, 300));
        // The child hangs from the panel's upper-right corner at (500, 500). Its own upper-right
        // corner is moved to (490, 480), and taking off its size of 50 by 60 gives (440, 420).
        RectTransform child = Rect(panel.SceneObject, "child", new(1, 1), new(1, 1), new(1, 1), new(-10, -20), new(50, 60));
        Near(new UIRect(440, 420, 50, 60), child.CanvasRect);
        // Relative to the parent's pivot (its lower-left corner here).
        Near(new UIRect(340, 220, 50, 60), child.Rect);
    }

    // Screen size, match -> pixels per canvas unit.
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)]
    [InlineData(2160, 1920, 0.5f, 1.41421f)]
    public void The_canvas_scales_its_reference_resolution_to_the_screen(int width, int height, float match, float scale)
    {
        _f.Host.Input.SetScreenSize(width, height);
        _f.Step();
        Canvas c = Canvas().GetComponent<Canvas>()!;
        c.MatchWidthOrHeight = match;
        // The match value blends the width and height ratios by powers, not by a plain average. A
        // 1080 × 1080 screen has ratios 1 and 0.5625; halfway gives their geometric mean 0.75,
        // where an average would give 0.78125.
        Assert.Equal(scale, c.ScaleFactor, 4);
        Assert.Equal(width / scale, c.Size.X, 2);
    }

    [Fact]
    public void A_resized_screen_scales_screen_rectangles_and_keeps_canvas_ones()
    {
        SceneObject canvas = Canvas();
        RectTransform r = Rect(canvas, "r", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 0), new(200, 100));
        _f.Host.Input.SetScreenSize(540, 960);
        _f.Step();
        // The canvas keeps its 1080 × 1920 units at half scale, so the pivot stays at (640, 960)
        // and the rectangle starts at (540, 910). On screen all of it is halved, and WorldPosition
        // is the pivot in pixels, (320, 480).
        Near(new UIRect(540, 910, 200, 100), r.CanvasRect);
        Near(new UIRect(270, 455, 100, 50), r.ScreenRect);
        Assert.Equal(new Vector2(320, 480), r.WorldPosition);

        // A wider screen widens the canvas: stretched rectangles follow, point-anchored ones keep their size.
        _f.Host.Input.SetScreenSize(2160, 1920);
        _f.Step();
        RectTransform full = Rect(canvas, "full", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The scale is read from the canvas, so the check below does not depend on the canvas's
        // match setting.
        float s = canvas.GetComponent<Canvas>()!.ScaleFactor;
        Near(new UIRect(0, 0, 2160, 1920), full.ScreenRect);
        Assert.Equal(200f * s, r.ScreenRect.Width, 2);
    }

    [Theory]
    [InlineData(0f, 1f, 500f, -580f)]
    [InlineData(0f, 1f, 1080f, 0f)]
    [InlineData(0.5f, 0.5f, 300f, 300f)]
    [InlineData(0.25f, 0.75f, 600f, 60f)]
    public void Setting_width_with_current_anchors_keeps_the_anchors(float anchorMin, float anchorMax, float width, float sizeDelta)
    {
        SceneObject canvas = Canvas();
        RectTransform r = Rect(canvas, "r", new(anchorMin, 0), new(anchorMax, 1), new(0.5f, 0.5f), Vector2.Zero, new(10, 10));
        // The size delta has to make up the difference between the wanted width and the anchor
        // span. For 500 over the full 1080 it is -580; for 600 over the middle half, 540 wide, it
        // is 60; with both anchors at one point it is the width itself.
        r.SetSizeWithCurrentAnchors(Axis.Horizontal, width);
        Assert.Equal(sizeDelta, r.SizeDelta.X, 3);
        Assert.Equal(width, r.Rect.Width, 3);
        Assert.Equal(new Vector2(anchorMin, 0), r.AnchorMin);
        Assert.Equal(new Vector2(anchorMax, 1), r.AnchorMax);
    }

    [Fact]
    public void Setting_height_inside_a_parent_uses_the_parents_height()
    {
        SceneObject canvas = Canvas();
        RectTransform parent = Rect(canvas, "p", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(300, 400));
        RectTransform child = Rect(parent.SceneObject, "c", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        child.SetSizeWithCurrentAnchors(Axis.Vertical, 100);
        // 100 less the parent's height of 400 gives -300. Taking the canvas's 1920 by mistake
        // would give -1820.
        Assert.Equal(-300f, child.SizeDelta.Y, 3);
        Assert.Equal(100f, child.Rect.Height, 3);
        Assert.Equal(300f, child.Rect.Width, 3);
    }

    [Fact]
    public void Local_scale_shrinks_a_rectangle_and_its_children_about_its_pivot()
    {
        SceneObject canvas = Canvas();
        RectTransform panel = Rect(canvas, "panel", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 200));
        RectTransform child = Rect(panel.SceneObject, "child", Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(50, 50));
        // The panel spans 440 to 640 by 860 to 1060 and shrinks about its centre (540, 960) to 490
        // to 590 by 910 to 1010. The child's near corner was 50 from that centre on each axis and
        // is now 25 away, at (565, 985), with its size halved to 25.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Near(new UIRect(490, 910, 100, 100), panel.ScreenRect);
        Near(new UIRect(565, 985, 25, 25), child.ScreenRect);
    }
}
