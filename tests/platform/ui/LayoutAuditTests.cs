/*
 * Builds small layouts with UiBuilder and reads what LayoutAudit reports about them as lists of
 * strings. Every test makes its controls first, then steps the host and runs UI.Layout, and only
 * then asks for the audit, so that rectangles and text are settled. Faults are recognised by a
 * fragment of their message, so rewording a message in the audit can fail a case here. A layout
 * without faults has to give an empty list.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.UI;

namespace Drillway.Platform.Tests.UI;

/// <summary>The layout check names each kind of fault, and only real ones, on a 1080 × 1920 canvas at scale 1.</summary>
public sealed class LayoutAuditTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Anchors and pivot are zero, so x and y place the label's lower-left corner from that of its
    /// parent.
    /// </summary>
    private static Text Label(SceneObject parent, string text, float x, float y, float w, float h, float size = 60f, bool bestFit = false)
    {
        Text t = UiBuilder.Rect(parent, "Label", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h)).SceneObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.BestFit = bestFit;
        return t;
    }

    [Theory]
    [InlineData("wide", "px wide in a box")]
    [InlineData("wraps", "wraps to 2 lines")]
    [InlineData("spills", "spills out of")]
    [InlineData("overlap", "overlap")]
    [InlineData("outside", "leaves the window")]
    [InlineData("fine", null)]
    [InlineData("shrunk", null)]
    public void Each_fault_is_named_and_a_layout_without_one_passes(string layout, string? expected)
    {
        SceneObject canvas = UiBuilder.Canvas();
        switch (layout)
        {
            case "wide":
                // One long word has no space to break at, so it can only run wider than its 300
                // box.
                Label(canvas, "KEEPTHEDRILLOFFBARRELS", 100f, 100f, 300f, 80f);
                break;
            case "wraps":
                Label(canvas, "NO KEYS: PICK THEM UP ON THE TRACK", 100f, 100f, 900f, 70f);
                break;
            case "spills":
                Image pill = UiBuilder.Box(canvas, "Pill", 100f, 100f, 200f, 100f);
                // The pill spans x 100 to 300. The label starts 100 left of it and is 400 wide, so
                // it covers 0 to 400 and sticks out by 100 on both sides.
                Label(pill.SceneObject, "A LONG LABEL", -100f, 0f, 400f, 100f);
                break;
            case "overlap":
                UiBuilder.Button(canvas, "A", 100f, 100f, 300f, 200f);
                // A ends at x 400 and B starts at 350, so they share a strip 50 wide and 150 high.
                UiBuilder.Button(canvas, "B", 350f, 150f, 300f, 200f);
                break;
            case "outside":
                // The button runs from x -60 to 80 and from y 1800 to 1940, past the left edge by
                // 60 and the top by 20.
                UiBuilder.Button(canvas, "Gear", -60f, 1800f, 140f, 140f);
                break;
            case "shrunk":
                // Best fit lets the text shrink into its box, so a line too long for 500 at size
                // 60 is no fault.
                Label(canvas, "KEEP THE DRILL OFF BARRELS", 100f, 100f, 500f, 80f, bestFit: true);
                break;
            default:
                // The buttons stand 20 apart and the label starts 100 above them, so nothing
                // touches.
                UiBuilder.Button(canvas, "A", 100f, 100f, 300f, 200f);
                UiBuilder.Button(canvas, "B", 420f, 100f, 300f, 200f);
                Label(canvas, "START", 100f, 400f, 600f, 100f);
                break;
        }
        _f.Step();
        _f.Host.UI.Layout();
        List<string> faults = LayoutAudit.Faults(_f.Host.UI);
        if (expected is null)
        {
            Assert.Empty(faults);
        }
        else
        {
            Assert.Contains(faults, f => f.Contains(expected, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void What_hides_an_area_is_named_but_not_a_faint_picture_a_picture_beside_it_or_one_let_be()
    {
        SceneObject canvas = UiBuilder.Canvas();
        UiBuilder.Box(canvas, "Solid", 100f, 100f, 300f, 300f);
        UiBuilder.Box(canvas, "Faint", 100f, 100f, 300f, 300f).Color = new Color(0f, 0f, 0f, 0.2f);
        UiBuilder.Box(canvas, "Beside", 500f, 100f, 300f, 300f);
        Image confetti = UiBuilder.Box(canvas, "Confetti", 100f, 100f, 300f, 300f);
        _f.Step();
        _f.Host.UI.Layout();

        // The area, 150 to 250 on both axes, lies inside Solid, Faint and Confetti, while Beside
        // starts at 500. Faint drops out for its alpha of 0.2 and Confetti because it is passed as
        // the object to leave out. Results are paths from the canvas down.
        List<string> hiding = LayoutAudit.Covering(_f.Host.UI, canvas, new UIRect(150f, 150f, 100f, 100f), confetti.SceneObject);

        Assert.Equal(["Canvas/Solid"], hiding);
    }
}
