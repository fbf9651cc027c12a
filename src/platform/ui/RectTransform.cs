using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Platform.UI;

/// <summary>
/// A rectangle laid out inside its parent rectangle: min and max anchors (fractions of the parent),
/// a pivot (fraction of itself), an anchored position (pivot offset from the anchor point) and a
/// size delta (size minus the anchors' span). Units are canvas units (reference pixels), y up.
/// The object's local scale (x, y) scales the rectangle and its children about the pivot; rotation is not used.
/// The rectangle of an object that carries a root canvas is the whole screen.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    public Vector2 Pivot = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition;

    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>The rectangle in the parent's space, relative to the parent's pivot.</summary>
    public UIRect Rect => Layout().Local;

    /// <summary>The width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            UIRect r = Rect;
            return new Vector2(r.Width, r.Height);
        }
    }

    /// <summary>The rectangle in canvas units from the canvas's lower-left corner.</summary>
    public UIRect CanvasRect
    {
        get
        {
            UILayout l = Layout();
            float scale = CanvasScale();
            UIRect s = l.Screen;
            return new UIRect(s.X / scale, s.Y / scale, s.Width / scale, s.Height / scale);
        }
    }

    /// <summary>The rectangle in screen pixels from the screen's lower-left corner.</summary>
    public UIRect ScreenRect => Layout().Screen;

    /// <summary>The pivot's position in screen pixels from the lower-left corner.</summary>
    public Vector2 WorldPosition => Layout().Origin;

    /// <summary>Sets the width or height, keeping the anchors and pivot.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Vector2 parentSize = ParentSize();
        int i = (int)axis;
        float span = (i == 0 ? AnchorMax.X - AnchorMin.X : AnchorMax.Y - AnchorMin.Y) * (i == 0 ? parentSize.X : parentSize.Y);
        if (i == 0)
        {
            SizeDelta.X = size - span;
        }
        else
        {
            SizeDelta.Y = size - span;
        }
    }

    /// <summary>Places the rectangle by its pivot at a screen position (pixels, lower-left origin).</summary>
    public void SetWorldPosition(Vector2 screen)
    {
        Vector2 now = WorldPosition;
        UILayout parent = ParentLayout(out _);
        Vector2 scale = new(parent.Scale.X == 0f ? 1f : parent.Scale.X, parent.Scale.Y == 0f ? 1f : parent.Scale.Y);
        AnchoredPosition += (screen - now) / scale;
    }

    /// <summary>Lays this rectangle out in a parent's layout; shared with the UI module's per-frame pass.</summary>
    internal UILayout LayoutIn(in UILayout parent)
    {
        Vector2 psize = new(parent.Local.Width, parent.Local.Height);
        Vector2 anchorMin = AnchorMin * psize;
        Vector2 anchorMax = AnchorMax * psize;
        Vector2 size = anchorMax - anchorMin + SizeDelta;
        // The anchor reference point is where the pivot sits between the two anchors.
        Vector2 parentLowerLeft = new(parent.Local.X, parent.Local.Y);
        Vector2 pivotInParent = parentLowerLeft + Vector2.Lerp(anchorMin, anchorMax, Pivot) + AnchoredPosition;
        // Local rect is stored relative to the parent's pivot (the parent's origin).
        UIRect local = new(pivotInParent.X - Pivot.X * size.X, pivotInParent.Y - Pivot.Y * size.Y, size.X, size.Y);
        Vector3 ls = SceneObject.Transform.LocalScale;
        Vector2 scale = parent.Scale * new Vector2(ls.X, ls.Y);
        Vector2 origin = parent.Origin + pivotInParent * parent.Scale;
        Vector2 lowerLeft = origin - Pivot * size * scale;
        UIRect screen = new(lowerLeft.X, lowerLeft.Y, size.X * scale.X, size.Y * scale.Y);
        // Children see this rect relative to this pivot.
        UIRect own = new(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        return new UILayout(own, screen, origin, scale) { ParentSpace = local };
    }

    private UILayout Layout()
    {
        UILayout parent = ParentLayout(out bool isCanvasRoot);
        if (isCanvasRoot)
        {
            return parent;
        }
        UILayout mine = LayoutIn(parent);
        return mine with { Local = mine.ParentSpace };
    }

    private Vector2 ParentSize()
    {
        UILayout parent = ParentLayout(out bool isCanvasRoot);
        return isCanvasRoot ? Vector2.Zero : new Vector2(parent.Local.Width, parent.Local.Height);
    }

    private float CanvasScale()
    {
        Canvas? canvas = UILayout.RootCanvasOf(SceneObject);
        float s = canvas?.ScaleFactor ?? 1f;
        return s > 0f ? s : 1f;
    }

    /// <summary>The layout children of the parent see; for a canvas root, the canvas's own layout.</summary>
    private UILayout ParentLayout(out bool isCanvasRoot)
    {
        isCanvasRoot = false;
        Canvas? ownCanvas = SceneObject.GetComponent<Canvas>();
        if (ownCanvas is not null && ownCanvas.IsRoot)
        {
            isCanvasRoot = true;
            return ownCanvas.RootLayout();
        }
        return UILayout.ChildLayoutOf(Transform.Parent);
    }
}

/// <summary>
/// Where a rectangle ended up: its rect in its own space (relative to its pivot) for children, in
/// screen pixels, its pivot on screen and the screen pixels per canvas unit along each axis.
/// </summary>
internal readonly record struct UILayout(UIRect Local, UIRect Screen, Vector2 Origin, Vector2 Scale)
{
    /// <summary>The rect relative to the parent's pivot.</summary>
    public UIRect ParentSpace { get; init; }

    /// <summary>The layout the children of <paramref name="parent"/> see (objects without a rectangle pass their parent's on).</summary>
    public static UILayout ChildLayoutOf(Transform? parent)
    {
        if (parent is null)
        {
            // Outside any canvas: the reference screen at scale 1.
            return new UILayout(new UIRect(0, 0, Input.Input.ScreenWidth, Input.Input.ScreenHeight),
                new UIRect(0, 0, Input.Input.ScreenWidth, Input.Input.ScreenHeight), Vector2.Zero, Vector2.One);
        }
        Canvas? canvas = parent.SceneObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRoot)
        {
            return canvas.RootLayout();
        }
        RectTransform? rect = parent.SceneObject.GetComponent<RectTransform>();
        UILayout above = ChildLayoutOf(parent.Parent);
        return rect is null ? above : rect.LayoutIn(above);
    }

    public static Canvas? RootCanvasOf(SceneObject o)
    {
        Canvas? found = null;
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
        {
            Canvas? c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null)
            {
                found = c;
            }
        }
        return found;
    }
}
