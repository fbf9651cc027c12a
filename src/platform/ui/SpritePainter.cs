/*
 * Shapes here are functions from a point to a distance, so the static factories can be nested
 * freely and nothing is computed until a paint call samples them. Fill and Cut visit each pixel,
 * turn the distance at its centre into coverage and change one shared float buffer, so the order
 * of calls decides what ends up on top and a cut affects only what was painted before it. The
 * buffer holds colour already multiplied by alpha; ToRgba divides it out into a copy, spreads
 * colour into empty pixels and converts to bytes. Since the buffer itself is left alone, painting
 * can go on after an export.
 */
using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Platform.UI;

/// <summary>
/// A small anti-aliased 2D rasterizer for the game's own pictures. Shapes are signed distance
/// functions in pixels (negative inside), painted over each other in order. Coordinates run from the
/// top-left corner, y down, like the texture rows.
/// </summary>
public sealed class SpritePainter
{
    /// <summary>
    /// Four floats per pixel (red, green, blue, alpha), row by row from the top, with colour
    /// premultiplied by alpha. Code that writes here must keep that form, because ToRgba divides by
    /// alpha.
    /// </summary>
    private readonly float[] _rgba;

    public SpritePainter(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        // New arrays are zeroed, so the picture starts fully transparent.
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Paints the inside of <paramref name="shape"/> (distance below 0) in <paramref name="color"/>, edges anti-aliased.</summary>
    public void Fill(Func<Vector2, float> shape, Color color) => Fill(shape, _ => color);

    /// <summary>Paints with a colour that varies over the picture (gradients, shading).</summary>
    public void Fill(Func<Vector2, float> shape, Func<Vector2, Color> color)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                // Samples the pixel's centre, so a shape edge at a whole coordinate falls between
                // two pixels and stays sharp.
                Vector2 p = new(x + 0.5f, y + 0.5f);
                // The edge ramp is one pixel wide: distance -0.5 or less gives 1, 0 gives 0.5, and
                // 0.5 or more gives 0. This relies on distances being in pixels; a scaled distance
                // would blur or harden the edge.
                float coverage = Math.Clamp(0.5f - shape(p), 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }
                Color c = color(p);
                float a = c.A * coverage;
                int i = (y * Width + x) * 4;
                // Premultiplied "over".
                float keep = 1f - a;
                _rgba[i] = c.R * a + _rgba[i] * keep;
                _rgba[i + 1] = c.G * a + _rgba[i + 1] * keep;
                _rgba[i + 2] = c.B * a + _rgba[i + 2] * keep;
                // Half-opaque paint over a half-opaque pixel gives 0.5 + 0.5 * 0.5 = 0.75.
                _rgba[i + 3] = a + _rgba[i + 3] * keep;
            }
        }
    }

    /// <summary>Clears what <paramref name="shape"/> covers (holes).</summary>
    public void Cut(Func<Vector2, float> shape)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float coverage = Math.Clamp(0.5f - shape(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                int i = (y * Width + x) * 4;
                float keep = 1f - coverage;
                for (int k = 0; k < 4; k++)
                {
                    // Scaling alpha together with the colour keeps the premultiplied form, so a
                    // half-cut pixel keeps its hue: 0.8 at alpha 1 becomes 0.4 at alpha 0.5, which
                    // still divides back to 0.8.
                    _rgba[i + k] *= keep;
                }
            }
        }
    }

    /// <summary>The picture as straight-alpha RGBA bytes, rows from the top. See-through pixels take their neighbours' colour so filtered edges stay clean.</summary>
    public byte[] ToRgba()
    {
        float[] straight = new float[_rgba.Length];
        for (int i = 0; i < _rgba.Length; i += 4)
        {
            float a = _rgba[i + 3];
            straight[i + 3] = a;
            // Fully transparent pixels have no colour to recover and would divide by zero; they
            // stay black until Bleed fills them.
            if (a > 0f)
            {
                straight[i] = _rgba[i] / a;
                straight[i + 1] = _rgba[i + 1] / a;
                straight[i + 2] = _rgba[i + 2] / a;
            }
        }
        Bleed(straight);
        byte[] bytes = new byte[straight.Length];
        for (int i = 0; i < straight.Length; i++)
        {
            // The clamp comes before the cast because a colour component above 1 would otherwise
            // wrap round to a dark byte.
            bytes[i] = (byte)Math.Clamp((int)MathF.Round(straight[i] * 255f), 0, 255);
        }
        return bytes;
    }

    public Render.Texture ToTexture(string name) => new(name, Width, Height, ToRgba());

    /// <summary>
    /// Grows colour outwards by one pixel per pass, diagonals included, so it reaches four pixels
    /// from the painted area. Alpha is never written, so the filled pixels remain invisible.
    /// </summary>
    private void Bleed(float[] px)
    {
        bool[] known = new bool[Width * Height];
        for (int i = 0; i < known.Length; i++)
        {
            known[i] = px[i * 4 + 3] > 0f;
        }
        for (int pass = 0; pass < 4; pass++)
        {
            // Pixels filled in this pass are marked only in the copy, so they don't serve as
            // sources until the next one; otherwise colour would smear along the scan direction.
            bool[] next = (bool[])known.Clone();
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    int idx = y * Width + x;
                    if (known[idx])
                    {
                        continue;
                    }
                    float r = 0, g = 0, b = 0;
                    int n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= Width || ny >= Height || !known[ny * Width + nx])
                            {
                                continue;
                            }
                            int j = (ny * Width + nx) * 4;
                            r += px[j];
                            g += px[j + 1];
                            b += px[j + 2];
                            n++;
                        }
                    }
                    if (n > 0)
                    {
                        px[idx * 4] = r / n;
                        px[idx * 4 + 1] = g / n;
                        px[idx * 4 + 2] = b / n;
                        next[idx] = true;
                    }
                }
            }
            known = next;
        }
    }

    // ----- shapes (signed distances in pixels) -----

    public static Func<Vector2, float> Circle(Vector2 center, float radius) => p => Vector2.Distance(p, center) - radius;

    /// <summary>
    /// The band straddles the radius: radius 10 with thickness 4 covers distances 8 to 12 from the
    /// centre.
    /// </summary>
    public static Func<Vector2, float> Ring(Vector2 center, float radius, float thickness) =>
        p => MathF.Abs(Vector2.Distance(p, center) - radius) - thickness / 2f;

    /// <summary>A box centred at <paramref name="center"/> with half-size <paramref name="half"/> and rounded corners.</summary>
    public static Func<Vector2, float> RoundedBox(Vector2 center, Vector2 half, float radius) => p =>
    {
        // Shrinks the box by the radius, measures to that inner box, then grows it back by
        // subtracting the radius. With half-size 10 and radius 3, a point 10 to the right of the
        // centre gives q = (3, -7) and distance 3 + 0 - 3 = 0, on the edge.
        Vector2 q = Vector2.Abs(p - center) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A line from a to b with round ends.</summary>
    public static Func<Vector2, float> Segment(Vector2 a, Vector2 b, float thickness) => p =>
    {
        Vector2 pa = p - a, ba = b - a;
        // Position of the nearest point along the line, 0 at a and 1 at b; the clamp is what makes
        // the ends round.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - thickness / 2f;
    };

    /// <summary>A closed polygon (any winding).</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] v) => p =>
    {
        // Kept squared through the loop, so one square root at the end is enough.
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i];
            Vector2 w = p - v[i];
            Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            // Even-odd test: each edge crossed by a horizontal ray from the point flips the sign.
            // Using >= at one end and < at the other counts a corner shared by two edges once, and
            // horizontal edges never flip.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                s = -s;
            }
        }
        return s * MathF.Sqrt(d);
    };

    public static Func<Vector2, float> Union(params Func<Vector2, float>[] shapes) => p =>
    {
        // With no shapes the distance stays huge, so the union covers nothing.
        float d = float.MaxValue;
        foreach (Func<Vector2, float> s in shapes)
        {
            d = MathF.Min(d, s(p));
        }
        return d;
    };

    /// <summary>
    /// Negating a distance swaps inside and outside, so this keeps points that are in the shape and
    /// out of the hole.
    /// </summary>
    public static Func<Vector2, float> Subtract(Func<Vector2, float> shape, Func<Vector2, float> hole) => p => MathF.Max(shape(p), -hole(p));

    public static Func<Vector2, float> Intersect(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), b(p));

    /// <summary>A vertical gradient from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static Func<Vector2, Color> Vertical(Color top, Color bottom, float y0, float y1) =>
        p => Color.Lerp(top, bottom, (p.Y - y0) / (y1 - y0));
}
