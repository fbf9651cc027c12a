/*
 * Carries a graphic's screen area from layout to hit-testing, its edges derived from corner and
 * size.
 */
using System.Numerics;

namespace Drillway.Platform.UI;

/// <summary>An axis-aligned rectangle: lower-left corner and size.</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    /// <summary>
    /// Edges count as inside, so neighbours sharing a border both contain its points.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}
