using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Platform.UI;

/// <summary>Which way a size is set.</summary>
public enum Axis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// A rectangle laid out inside its parent rectangle: min and max anchors (fractions of the parent),
/// a pivot (fraction of itself), an anchored position (pivot offset from the anchor point) and a
/// size delta (size minus the anchors' span). Units are canvas units (reference pixels), y up.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    public Vector2 Pivot = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition;

    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>The rectangle in the parent's space, relative to the parent's pivot.</summary>
    public UIRect Rect => throw new NotImplementedException();

    /// <summary>The rectangle in canvas units from the canvas's lower-left corner.</summary>
    public UIRect CanvasRect => throw new NotImplementedException();

    /// <summary>The pivot's position in screen pixels from the lower-left corner.</summary>
    public Vector2 WorldPosition => throw new NotImplementedException();

    /// <summary>Sets the width or height, keeping the anchors and pivot.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size) => throw new NotImplementedException();
}

/// <summary>An axis-aligned rectangle: lower-left corner and size.</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}
