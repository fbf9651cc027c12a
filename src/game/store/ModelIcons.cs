using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Platform.UI;
using Color = Drillway.Platform.Core.Color;

namespace Drillway.Store;

/// <summary>
/// Renders an item's icon from its model on the CPU: every mesh of the model seen from a three-quarter
/// view, fitted to the picture, lit by one soft light, with a dark outline so it reads on any panel.
/// Works without a window, so headless runs and tests get the same icons the player sees.
/// </summary>
public static class ModelIcons
{
    private const int Supersample = 2;

    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.45f, 0.75f, 0.6f));

    /// <summary>The icon of <paramref name="model"/> as a picture of <paramref name="size"/> pixels square (rows from the top).</summary>
    public static Sprite Render(SceneObject model, int size = 192, float yawDegrees = 28f, float pitchDegrees = 16f)
    {
        int big = size * Supersample;
        var color = new Vector4[big * big];
        var depth = new float[big * big];
        Array.Fill(depth, float.MaxValue);
        Matrix4x4 view = Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateRotationX(pitchDegrees * MathF.PI / 180f);
        List<Triangle> triangles = Collect(model, view);
        if (triangles.Count > 0)
        {
            Fit(triangles, big, out float scale, out Vector2 offset);
            foreach (Triangle t in triangles)
            {
                Raster(t, scale, offset, big, color, depth);
            }
        }
        byte[] rgba = Downsample(color, big, size);
        Outline(rgba, size);
        return new Sprite(model.Name + " icon", new Texture(model.Name + " icon", size, size, rgba));
    }

    private readonly record struct Triangle(Vector3 A, Vector3 B, Vector3 C, Vector3 Color);

    private static List<Triangle> Collect(SceneObject model, Matrix4x4 view)
    {
        var triangles = new List<Triangle>();
        Matrix4x4 toRoot = model.Transform.WorldToLocalMatrix;
        foreach (MeshRenderer renderer in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.Mesh is not { } mesh || !renderer.SceneObject.ActiveSelf)
            {
                continue;
            }
            Material? material = renderer.SharedMaterial;
            Color c = material?.Color ?? Color.White;
            Color e = material?.Emission ?? Color.Black;
            var tint = new Vector3(c.R + e.R * 0.5f, c.G + e.G * 0.5f, c.B + e.B * 0.5f);
            Matrix4x4 m = renderer.Transform.LocalToWorldMatrix * toRoot * view;
            ushort[] ix = mesh.Indices;
            for (int i = 0; i + 2 < ix.Length; i += 3)
            {
                triangles.Add(new Triangle(
                    Vector3.Transform(mesh.Positions[ix[i]], m),
                    Vector3.Transform(mesh.Positions[ix[i + 1]], m),
                    Vector3.Transform(mesh.Positions[ix[i + 2]], m),
                    tint));
            }
        }
        return triangles;
    }

    private static void Fit(List<Triangle> triangles, int big, out float scale, out Vector2 offset)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (Triangle t in triangles)
        {
            foreach (Vector3 p in (ReadOnlySpan<Vector3>)[t.A, t.B, t.C])
            {
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        Vector2 extent = Vector2.Max(max - min, new Vector2(1e-4f));
        float usable = big * 0.84f;
        scale = usable / MathF.Max(extent.X, extent.Y);
        Vector2 center = (min + max) / 2f;
        offset = new Vector2(big / 2f, big / 2f) - center * scale;
    }

    private static void Raster(Triangle t, float scale, Vector2 offset, int big, Vector4[] color, float[] depth)
    {
        // Screen: x right, y down; depth: toward the viewer is +z, so smaller -z is nearer.
        Vector3 a = ToScreen(t.A, scale, offset, big);
        Vector3 b = ToScreen(t.B, scale, offset, big);
        Vector3 c = ToScreen(t.C, scale, offset, big);
        Vector3 normal = Vector3.Cross(t.B - t.A, t.C - t.A);
        if (normal.LengthSquared() < 1e-12f)
        {
            return;
        }
        normal = Vector3.Normalize(normal);
        if (normal.Z < 0f)
        {
            normal = -normal;
        }
        float diffuse = MathF.Max(0f, Vector3.Dot(normal, LightDirection));
        float rim = MathF.Pow(1f - normal.Z, 3f) * 0.25f;
        Vector3 shade = t.Color * (0.42f + 0.62f * diffuse) + new Vector3(rim);
        var pixel = new Vector4(Vector3.Clamp(shade, Vector3.Zero, Vector3.One), 1f);
        float area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(big - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(big - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector3(x + 0.5f, y + 0.5f, 0f);
                float w0 = Edge(b, c, p) / area;
                float w1 = Edge(c, a, p) / area;
                float w2 = Edge(a, b, p) / area;
                if (w0 < 0f || w1 < 0f || w2 < 0f)
                {
                    continue;
                }
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int i = y * big + x;
                if (z < depth[i])
                {
                    depth[i] = z;
                    color[i] = pixel;
                }
            }
        }
    }

    private static Vector3 ToScreen(Vector3 v, float scale, Vector2 offset, int big) =>
        new(v.X * scale + offset.X, big - (v.Y * scale + offset.Y), -v.Z);

    private static float Edge(Vector3 a, Vector3 b, Vector3 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static byte[] Downsample(Vector4[] color, int big, int size)
    {
        var rgba = new byte[size * size * 4];
        const float Samples = Supersample * Supersample;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < Supersample; sy++)
                {
                    for (int sx = 0; sx < Supersample; sx++)
                    {
                        Vector4 s = color[(y * Supersample + sy) * big + x * Supersample + sx];
                        sum += new Vector4(s.X * s.W, s.Y * s.W, s.Z * s.W, s.W);
                    }
                }
                float alpha = sum.W / Samples;
                int o = (y * size + x) * 4;
                if (alpha > 0f)
                {
                    rgba[o] = ToByte(sum.X / sum.W);
                    rgba[o + 1] = ToByte(sum.Y / sum.W);
                    rgba[o + 2] = ToByte(sum.Z / sum.W);
                }
                rgba[o + 3] = ToByte(alpha);
            }
        }
        return rgba;
    }

    // A dark rim around the shape keeps light items readable on light panels.
    private static void Outline(byte[] rgba, int size)
    {
        byte[] alpha = new byte[size * size];
        for (int i = 0; i < alpha.Length; i++)
        {
            alpha[i] = rgba[i * 4 + 3];
        }
        const int R = 3;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int i = y * size + x;
                if (alpha[i] == 255)
                {
                    continue;
                }
                int near = 0;
                for (int dy = -R; dy <= R && near < 255; dy++)
                {
                    for (int dx = -R; dx <= R; dx++)
                    {
                        int nx = x + dx;
                        int ny = y + dy;
                        if (nx >= 0 && ny >= 0 && nx < size && ny < size && dx * dx + dy * dy <= R * R)
                        {
                            near = Math.Max(near, alpha[ny * size + nx]);
                        }
                    }
                }
                if (near == 0)
                {
                    continue;
                }
                // Composite the shape over the rim colour.
                float a = alpha[i] / 255f;
                float rim = near / 255f * 0.85f;
                float outA = a + rim * (1f - a);
                int o = i * 4;
                float ink = 0.1f;
                for (int k = 0; k < 3; k++)
                {
                    float src = rgba[o + k] / 255f;
                    rgba[o + k] = ToByte((src * a + ink * rim * (1f - a)) / MathF.Max(outA, 1e-4f));
                }
                rgba[o + 3] = ToByte(outA);
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
