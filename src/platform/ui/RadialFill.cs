using System.Numerics;

namespace Drillway.Platform.UI;

/// <summary>The outline of a radial fill over the unit square: a sweep from the top, clockwise unless asked otherwise.</summary>
public static class RadialFill
{
    /// <summary>
    /// Writes the points on the square's edge from the start of the sweep to its end (x right, y up,
    /// 0 to 1) into <paramref name="points"/> (at least 7 long) and returns how many; with the centre
    /// they make a triangle fan.
    /// </summary>
    public static int Outline(float amount, bool counterClockwise, Span<Vector2> points)
    {
        float fill = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        int n = 0;
        points[n++] = new Vector2(0.5f, 1f);
        // Corners sit at 1/8, 3/8, 5/8 and 7/8 of a clockwise turn from the top.
        for (int k = 0; k < 4; k++)
        {
            float at = (2 * k + 1) / 8f;
            if (at >= fill)
            {
                break;
            }
            points[n++] = OnSquare(at, counterClockwise);
        }
        if (fill > 0f)
        {
            points[n++] = OnSquare(fill, counterClockwise);
        }
        return n;
    }

    /// <summary>The point where the ray from the centre at that fraction of a turn leaves the square.</summary>
    private static Vector2 OnSquare(float turn, bool counterClockwise)
    {
        float angle = turn * MathF.Tau;
        Vector2 dir = new(MathF.Sin(angle) * (counterClockwise ? -1f : 1f), MathF.Cos(angle));
        float m = MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
        return new Vector2(0.5f, 0.5f) + dir / m * 0.5f;
    }
}
