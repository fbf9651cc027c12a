using System.Numerics;
using Drillway.Platform.Content;
using Drillway.Platform.Render;

namespace Drillway.Store;

/// <summary>
/// The few shapes the builder's figure needs beyond the built-in primitives, made once a process and
/// shared by name: "SoftBox" (a box rounded almost to a pebble), "Arc" (a thin curved tube, a smile
/// or a closed happy eye) and "OpenMouth" (a flat D: straight top, round bottom) and "Dome" (the top half of a sphere with a
/// flat base, a hat's crown that ends at its brim), and lighter versions of two primitives for the
/// figure's small pieces: "SmallSphere" (eyes, nose, ears, hands) and "TrimBox" (the vest and its
/// stripes). A figure is drawn close up, but without a GPU every triangle is the processor's work. Each fits a unit
/// cube about its origin, so a part's scale gives its size, and faces +z.
/// </summary>
public static class FigureMeshes
{
    private static int _installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) != 0)
        {
            return;
        }
        Assets.Register("SoftBox", Meshes.RoundedBox("SoftBox", 0.3f, 3).WithCoarse(Meshes.RoundedBox("SoftBox", 0.3f, 1)));
        Assets.Register("Arc", Arc("Arc", 14, 8));
        Assets.Register("OpenMouth", OpenMouth("OpenMouth", 14));
        Assets.Register("Dome", Dome("Dome", 24, 8).WithCoarse(Dome("Dome", 10, 3)));
        Assets.Register("SmallSphere", Meshes.Sphere("SmallSphere", 16, 8).WithCoarse(Meshes.Sphere("SmallSphere", 8, 4)));
        Assets.Register("TrimBox", Meshes.RoundedBox("TrimBox", 0.12f, 2).WithCoarse(Meshes.RoundedBox("TrimBox", 0.12f, 1)));
    }

    /// <summary>A tube along a circle's lower arc of 100°, sagging in the middle: x −0.5 to 0.5, y −0.5 to 0.5.</summary>
    private static Mesh Arc(string name, int steps, int sides)
    {
        const float Half = 50f * MathF.PI / 180f;
        const float Tube = 0.16f;
        var b = new MeshBuilder();
        // The circle's radius is set so the arc spans a unit width; its height is then brought to a unit by the y scale below.
        float r = (0.5f - Tube) / MathF.Sin(Half);
        float sag = r * (1f - MathF.Cos(Half));
        float yScale = (1f - 2f * Tube) / MathF.Max(sag, 0.001f);
        for (int i = 0; i <= steps; i++)
        {
            float a = -Half + 2f * Half * i / steps;
            var centre = new Vector3(r * MathF.Sin(a), (r - r * MathF.Cos(a)) * yScale - 0.5f + Tube, 0f);
            var outward = Vector3.Normalize(new Vector3(-MathF.Sin(a) * yScale, MathF.Cos(a), 0f));
            for (int j = 0; j < sides; j++)
            {
                float s = j * MathF.Tau / sides;
                Vector3 n = Vector3.Normalize(outward * MathF.Cos(s) + Vector3.UnitZ * MathF.Sin(s));
                b.AddVertex(centre + n * Tube, n, new Vector2(i / (float)steps, j / (float)sides));
            }
        }
        for (int i = 0; i < steps; i++)
        {
            for (int j = 0; j < sides; j++)
            {
                int a0 = i * sides + j, a1 = i * sides + (j + 1) % sides;
                b.AddQuad(a0, a0 + sides, a1 + sides, a1);
            }
        }
        // Round ends.
        foreach (int end in (ReadOnlySpan<int>)[0, steps])
        {
            float a = -Half + 2f * Half * end / steps;
            var tip = new Vector3(r * MathF.Sin(a), (r - r * MathF.Cos(a)) * yScale - 0.5f + Tube, 0f);
            var along = new Vector3(MathF.Cos(a), MathF.Sin(a) * yScale, 0f);
            along = Vector3.Normalize(end == 0 ? -along : along);
            int cap = b.AddVertex(tip + along * Tube, along, Vector2.Zero);
            for (int j = 0; j < sides; j++)
            {
                b.AddTriangle(cap, end * sides + j, end * sides + (j + 1) % sides);
            }
        }
        return b.Build(name);
    }

    /// <summary>A D with its flat side up: x −0.5 to 0.5, y −0.5 (the round bottom) to 0.5, z −0.5 to 0.5.</summary>
    private static Mesh OpenMouth(string name, int steps)
    {
        var b = new MeshBuilder();
        var rim = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = MathF.PI * i / steps;
            rim[i] = new Vector2(-0.5f * MathF.Cos(a), 0.5f - MathF.Sin(a));
        }
        foreach (float z in (ReadOnlySpan<float>)[0.5f, -0.5f])
        {
            var n = new Vector3(0f, 0f, MathF.Sign(z));
            int centre = b.AddVertex(new Vector3(0f, 0.3f, z), n, new Vector2(0.5f, 0.5f));
            int first = b.VertexCount;
            foreach (Vector2 p in rim)
            {
                b.AddVertex(new Vector3(p, z), n, p + new Vector2(0.5f));
            }
            for (int i = 0; i < steps; i++)
            {
                b.AddTriangle(centre, first + i, first + i + 1);
            }
            b.AddTriangle(centre, first + steps, first);
        }
        // The round side and the flat top.
        for (int i = 0; i < steps; i++)
        {
            Vector2 p = rim[i], q = rim[i + 1];
            Vector2 mid = (p + q) * 0.5f - new Vector2(0f, 0.5f);
            var n = Vector3.Normalize(new Vector3(mid, 0f));
            int a = b.AddVertex(new Vector3(p, 0.5f), n, Vector2.Zero);
            int c = b.AddVertex(new Vector3(q, 0.5f), n, Vector2.Zero);
            int d = b.AddVertex(new Vector3(q, -0.5f), n, Vector2.Zero);
            int e = b.AddVertex(new Vector3(p, -0.5f), n, Vector2.Zero);
            b.AddQuad(a, c, d, e);
        }
        int t0 = b.AddVertex(new Vector3(-0.5f, 0.5f, 0.5f), Vector3.UnitY, Vector2.Zero);
        int t1 = b.AddVertex(new Vector3(0.5f, 0.5f, 0.5f), Vector3.UnitY, Vector2.Zero);
        int t2 = b.AddVertex(new Vector3(0.5f, 0.5f, -0.5f), Vector3.UnitY, Vector2.Zero);
        int t3 = b.AddVertex(new Vector3(-0.5f, 0.5f, -0.5f), Vector3.UnitY, Vector2.Zero);
        b.AddQuad(t0, t1, t2, t3);
        return b.Build(name);
    }

    /// <summary>A half sphere stretched to a unit cube: base disc at y −0.5, top at 0.5, radius 0.5.</summary>
    private static Mesh Dome(string name, int segments, int rings)
    {
        var b = new MeshBuilder();
        for (int i = 0; i <= rings; i++)
        {
            float v = i / (float)rings * MathF.PI * 0.5f;
            for (int j = 0; j <= segments; j++)
            {
                float u = j / (float)segments * MathF.Tau;
                var n = new Vector3(MathF.Cos(v) * MathF.Sin(u), MathF.Sin(v), MathF.Cos(v) * MathF.Cos(u));
                // The y stretch of 2 tilts the true normal toward the side.
                Vector3 shaded = Vector3.Normalize(new Vector3(n.X, n.Y * 0.5f, n.Z));
                b.AddVertex(new Vector3(n.X * 0.5f, n.Y - 0.5f, n.Z * 0.5f), shaded, new Vector2(j / (float)segments, i / (float)rings));
            }
        }
        for (int i = 0; i < rings; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                int a = i * (segments + 1) + j;
                int c = a + segments + 1;
                b.AddQuad(a, a + 1, c + 1, c);
            }
        }
        int centre = b.AddVertex(new Vector3(0f, -0.5f, 0f), -Vector3.UnitY, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            float u = j / (float)segments * MathF.Tau;
            b.AddVertex(new Vector3(MathF.Sin(u) * 0.5f, -0.5f, MathF.Cos(u) * 0.5f), -Vector3.UnitY, Vector2.Zero);
        }
        for (int j = 0; j < segments; j++)
        {
            b.AddTriangle(centre, first + j, first + j + 1);
        }
        return b.Build(name);
    }
}
