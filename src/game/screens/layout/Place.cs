using System.Numerics;

namespace Drillway.Screens.Layout;

/// <summary>Where a rectangle sits in its parent: anchors, pivot, offset and size, in reference units.</summary>
public readonly record struct Place(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Position, Vector2 Size, Vector2 Pivot)
{
    /// <summary>A fixed size, its centre at a point of the parent (fractions) plus an offset.</summary>
    public static Place At(float ax, float ay, float x, float y, float w, float h) =>
        new(new(ax, ay), new(ax, ay), new(x, y), new(w, h), new(0.5f, 0.5f));

    /// <summary>A fixed size at the parent's centre plus an offset.</summary>
    public static Place Center(float x, float y, float w, float h) => At(0.5f, 0.5f, x, y, w, h);

    /// <summary>The whole parent, less a margin on each side.</summary>
    public static Place Fill(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f) =>
        new(Vector2.Zero, Vector2.One, new((left - right) / 2f, (bottom - top) / 2f), new(-(left + right), -(bottom + top)), new(0.5f, 0.5f));

    /// <summary>A band across the parent's width at its top, <paramref name="height"/> tall, <paramref name="down"/> below the edge.</summary>
    public static Place TopBand(float height, float down = 0f, float sideMargin = 0f) =>
        new(new(0f, 1f), new(1f, 1f), new(0f, -down - height / 2f), new(-2f * sideMargin, height), new(0.5f, 0.5f));
}
