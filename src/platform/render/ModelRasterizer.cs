/*
 * Render collects the model's triangles in view space, fits their outline to an enlarged square,
 * rasterises them one by one against a depth buffer, and averages the result down to the requested
 * size. The projection is orthographic: x and y are scaled and shifted, and z serves for depth
 * alone. The colour and depth arrays belong to one Render call and are filled in by Raster. Pixels
 * that no triangle covers stay transparent.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Color = Drillway.Platform.Core.Color;

namespace Drillway.Platform.Render;

/// <summary>
/// Draws a model's meshes on the CPU into a square RGBA picture: every mesh renderer under the model
/// that is active with all its parents up to the model, seen through a <see cref="ModelView"/>, fitted to the picture, shaded by one soft light with a
/// faint rim, supersampled for smooth edges. Needs no window, so headless runs and tests get the same
/// pictures a windowed run does.
/// </summary>
public static class ModelRasterizer
{
    /// <summary>
    /// Samples per pixel along each axis, so 2 gives four samples per output pixel and a working
    /// buffer four times as large.
    /// </summary>
    private const int Supersample = 2;

    /// <summary>The picture of <paramref name="model"/>, <paramref name="size"/> pixels square, as RGBA bytes in rows from the top.</summary>
    public static byte[] Render(SceneObject model, int size, ModelView view)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        int big = size * Supersample;
        var color = new Vector4[big * big];
        var depth = new float[big * big];
        // Starting at the farthest value lets the first triangle over a sample win the depth test.
        Array.Fill(depth, float.MaxValue);
        // Row-vector order: yaw turns the model about its own upright axis first, then pitch tilts
        // the result toward or away from the viewer.
        Matrix4x4 turn = Matrix4x4.CreateRotationY(view.YawDegrees * MathF.PI / 180f) * Matrix4x4.CreateRotationX(view.PitchDegrees * MathF.PI / 180f);
        // The light is not turned with the model, so it stays fixed relative to the viewer
        // whatever the yaw and pitch.
        Vector3 light = Vector3.Normalize(view.LightDirection);
        List<Triangle> triangles = Collect(model, turn);
        // With nothing to draw there is no outline to fit, and the picture comes out fully
        // transparent.
        if (triangles.Count > 0)
        {
            Fit(triangles, big, view.Fill, out float scale, out Vector2 offset);
            foreach (Triangle t in triangles)
            {
                Raster(t, light, scale, offset, big, color, depth);
            }
        }
        return Downsample(color, big, size);
    }

    /// <summary>
    /// Corners are in view space, turned but not yet scaled to pixels; Color is the unlit tint,
    /// which may exceed 1 until Raster clamps it.
    /// </summary>
    private readonly record struct Triangle(Vector3 A, Vector3 B, Vector3 C, Vector3 Color);

    private static List<Triangle> Collect(SceneObject model, Matrix4x4 view)
    {
        var triangles = new List<Triangle>();
        // Cancels the model's own placement, so where it stands, and how it is turned or scaled in
        // the world, does not alter the picture.
        Matrix4x4 toRoot = model.Transform.WorldToLocalMatrix;
        // Inactive objects are included because the model may itself be inactive; ShownIn then
        // rejects parts switched off below it.
        foreach (MeshRenderer renderer in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.Mesh is not { } mesh || !ShownIn(model, renderer.Transform))
            {
                continue;
            }
            Material? material = renderer.SharedMaterial;
            Color c = material?.Color ?? Color.White;
            Color e = material?.Emission ?? Color.Black;
            // Half the emission is added to the base colour; without a material the part is plain
            // white.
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

    /// <summary>Whether a part and every object between it and the model are active (the model itself may be inactive, as a template is).</summary>
    private static bool ShownIn(SceneObject model, Transform part)
    {
        for (Transform? t = part; t is not null && t != model.Transform; t = t.Parent)
        {
            if (!t.SceneObject.ActiveSelf)
            {
                return false;
            }
        }
        return true;
    }

    private static void Fit(List<Triangle> triangles, int big, float fill, out float scale, out Vector2 offset)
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
        // The floor keeps the division below finite when the outline has no width and no height.
        Vector2 extent = Vector2.Max(max - min, new Vector2(1e-4f));
        float usable = big * fill;
        // One scale for both axes keeps proportions, so the longer side spans the usable length.
        // With big 128 and fill 0.5, an outline 2 wide and 1 tall gets scale 32 and covers 64 by
        // 32 samples, centred.
        scale = usable / MathF.Max(extent.X, extent.Y);
        Vector2 center = (min + max) / 2f;
        offset = new Vector2(big / 2f, big / 2f) - center * scale;
    }

    private static void Raster(Triangle t, Vector3 light, float scale, Vector2 offset, int big, Vector4[] color, float[] depth)
    {
        // Screen: x right, y down; depth: toward the viewer is +z, so smaller -z is nearer.
        Vector3 a = ToScreen(t.A, scale, offset, big);
        Vector3 b = ToScreen(t.B, scale, offset, big);
        Vector3 c = ToScreen(t.C, scale, offset, big);
        // Taken from the view-space corners, before ToScreen flips y, so it can be compared with
        // the light; zero-area triangles leave before Normalize would divide by zero.
        Vector3 normal = Vector3.Cross(t.B - t.A, t.C - t.A);
        if (normal.LengthSquared() < 1e-12f)
        {
            return;
        }
        normal = Vector3.Normalize(normal);
        // Triangles turned away are lit as if they faced the viewer, so both sides draw and
        // winding does not matter here.
        if (normal.Z < 0f)
        {
            normal = -normal;
        }
        float diffuse = MathF.Max(0f, Vector3.Dot(normal, light));
        // The rim is 0 for a surface facing the viewer and grows to 0.25 edge-on; at normal.Z 0.5
        // it adds about 0.03.
        float rim = MathF.Pow(1f - normal.Z, 3f) * 0.25f;
        Vector3 shade = t.Color * (0.42f + 0.62f * diffuse) + new Vector3(rim);
        var pixel = new Vector4(Vector3.Clamp(shade, Vector3.Zero, Vector3.One), 1f);
        float area = Edge(a, b, c);
        // A triangle seen edge-on covers no samples, and its area is the divisor for the weights
        // below.
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }
        // The triangle's bounding box, cut to the buffer so the index below stays in range.
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(big - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(big - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector3(x + 0.5f, y + 0.5f, 0f);
                // Each weight belongs to the corner opposite its edge. Dividing by the signed area
                // makes all three positive inside for either winding, and they sum to 1.
                float w0 = Edge(b, c, p) / area;
                float w1 = Edge(c, a, p) / area;
                float w2 = Edge(a, b, p) / area;
                // A weight of exactly 0 counts as inside, so samples on an edge shared by two
                // triangles are not left as gaps.
                if (w0 < 0f || w1 < 0f || w2 < 0f)
                {
                    continue;
                }
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int i = y * big + x;
                // At equal depth the triangle drawn earlier keeps the sample.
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

    /// <summary>
    /// Twice the signed area of triangle a, b, p: zero when p lies on the line through a and b,
    /// with opposite signs on its two sides.
    /// </summary>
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
                        // Colour is weighted by coverage so that empty samples do not darken the
                        // edges. One red sample out of four gives alpha 0.25, stored as 64, while
                        // the colour stays full red.
                        sum += new Vector4(s.X * s.W, s.Y * s.W, s.Z * s.W, s.W);
                    }
                }
                float alpha = sum.W / Samples;
                int o = (y * size + x) * 4;
                if (alpha > 0f)
                {
                    // Dividing by the summed alpha rather than the sample count stores straight,
                    // not premultiplied, colour.
                    rgba[o] = ToByte(sum.X / sum.W);
                    rgba[o + 1] = ToByte(sum.Y / sum.W);
                    rgba[o + 2] = ToByte(sum.Z / sum.W);
                }
                rgba[o + 3] = ToByte(alpha);
            }
        }
        return rgba;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
