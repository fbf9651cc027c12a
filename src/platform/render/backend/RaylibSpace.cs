using System.Numerics;

namespace Drillway.Platform.Render.Backend;

/// <summary>
/// The one place where world space (+x right, +y up, +z forward) becomes raylib's right-handed space:
/// z is mirrored. Matrices come out in raylib's layout (the transpose of System.Numerics' row-vector form).
/// </summary>
internal static class RaylibSpace
{
    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A row-vector world matrix (<see cref="Core.Transform.LocalToWorldMatrix"/>) as a raylib model matrix for meshes uploaded by <see cref="GpuMeshes"/>.</summary>
    public static Matrix4x4 Model(in Matrix4x4 world)
    {
        // Mirror before and after (S·M·S): flip the entries that mix z with another axis once.
        Matrix4x4 m = world;
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M43 = -m.M43;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        return Matrix4x4.Transpose(m);
    }

    /// <summary>The view matrix of an eye at <paramref name="position"/> turned by <paramref name="rotation"/> (looking along its +z).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Vector3 eye = Point(position);
        Vector3 forward = Point(Vector3.Transform(Vector3.UnitZ, rotation));
        Vector3 up = Point(Vector3.Transform(Vector3.UnitY, rotation));
        return Matrix4x4.Transpose(Matrix4x4.CreateLookAt(eye, eye + forward, up));
    }

    /// <summary>OpenGL's perspective projection (depth −1 to 1).</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * 0.5f * Core.MathUtil.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2f * far * near / (near - far),
            0, 0, -1, 0);
    }

    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, -2f / (far - near), -(far + near) / (far - near),
        0, 0, 0, 1);

    /// <summary>Where a raylib-space point lands in clip space under projection × view (both raylib layout).</summary>
    public static Vector4 Clip(in Matrix4x4 projection, in Matrix4x4 view, Vector3 raylibPoint) =>
        Vector4.Transform(new Vector4(raylibPoint, 1f), Matrix4x4.Transpose(projection * view));

    public static Raylib_cs.Color Color(Core.Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));
}
