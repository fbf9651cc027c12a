/*
 * Builds canvas hierarchies for tests without a scene file. Canvas makes the root object, and the
 * other helpers attach children to the SceneObject they are given. Button builds on Box, and Box
 * on Rect, so parenting and layout values are set in one place.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.UI;

namespace Drillway.Platform.Tests.UI;

/// <summary>Builds small canvases in code.</summary>
internal static class UiBuilder
{
    public static SceneObject Canvas(int sortOrder = 0, string name = "Canvas")
    {
        var o = new SceneObject(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        o.AddComponent<RectTransform>();
        return o;
    }

    public static RectTransform Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var o = new SceneObject(name);
        // Parenting comes before the layout values are set; keepWorldPose is false, so the child
        // isn't asked to hold its earlier world pose.
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        RectTransform r = o.AddComponent<RectTransform>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.AnchoredPosition = position;
        r.SizeDelta = sizeDelta;
        return r;
    }

    /// <summary>A centred-pivot rectangle with its lower-left corner at (x, y) of the canvas, and an image.</summary>
    public static Image Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        // Both anchors and the pivot are zero, so x and y are measured from the parent's corner.
        RectTransform r = Rect(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return r.SceneObject.AddComponent<Image>();
    }

    public static Button Button(SceneObject parent, string name, float x, float y, float w, float h, List<string>? clicks = null)
    {
        Image image = Box(parent, name, x, y, w, h);
        Button b = image.SceneObject.AddComponent<Button>();
        if (clicks is not null)
        {
            // Each click appends the button's name, so one list shared by several buttons records
            // their click order.
            b.Clicked += () => clicks.Add(name);
        }
        return b;
    }
}
