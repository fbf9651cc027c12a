using System.Numerics;
using Drillway.Platform.Content;

namespace Drillway.Platform.Render;

/// <summary>
/// The built-in procedural meshes, by name through <see cref="Assets"/>: "Box", "RoundedBox",
/// "Cylinder", "Cone", "Sphere", "Capsule", "Plane" and "Quad". Every one is centred on its origin and
/// fits a unit cube (the capsule is two units tall), so a transform's scale gives its size.
/// Meshes built from parts are registered with <see cref="RegisterComposite"/>.
/// </summary>
public static class Meshes
{
    private static int _installed;

    /// <summary>Makes the built-in meshes known to <see cref="Assets"/> (once per process).</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 0)
        {
            Assets.AddProvider<Mesh>(Make);
        }
    }

    /// <summary>The built-in mesh of that name, or null.</summary>
    public static Mesh? Make(string name) => name switch
    {
        "Box" => Box(name),
        // Farther still a rounded box is a plain box: its bevel is then under two pixels.
        // Each coarser version where its facets stay within about two thirds of a pixel of the true curve:
        // four steps round an edge look round at any size a piece is seen at, and below eight pixels the
        // bevel is under two, so a plain box.
        "RoundedBox" => RoundedBox(name, 0.12f, 4).WithCoarse(RoundedBox(name, 0.12f, 2).WithCoarse(RoundedBox(name, 0.12f, 1).WithCoarse(Box(name), 8f), 16f)),
        "Cylinder" => Cylinder(name, 32).WithCoarse(Cylinder(name, 12).WithCoarse(Cylinder(name, 6), 6f)),
        "Cone" => Cone(name, 32).WithCoarse(Cone(name, 12).WithCoarse(Cone(name, 6), 6f)),
        "Sphere" => Sphere(name, 32, 16).WithCoarse(Sphere(name, 20, 10).WithCoarse(Sphere(name, 12, 6).WithCoarse(Sphere(name, 8, 4), 8f)), 64f),
        "Capsule" => Capsule(name, 32, 8).WithCoarse(Capsule(name, 12, 3)),
        "Plane" => Plane(name),
        "Quad" => Quad(name),
        _ => null,
    };

    /// <summary>A mesh made of other meshes, each placed by a local matrix (row-vector), registered under <paramref name="name"/>.</summary>
    public static Mesh RegisterComposite(string name, params (Mesh Mesh, Matrix4x4 Transform)[] parts)
    {
        Mesh made = Composite(name, parts);
        Assets.Register(name, made);
        return made;
    }

    /// <summary>A mesh made of other meshes, each placed by a local matrix (row-vector), not registered (a coarse version of a registered one).</summary>
    public static Mesh Composite(string name, params (Mesh Mesh, Matrix4x4 Transform)[] parts)
    {
        var builder = new MeshBuilder();
        foreach ((Mesh mesh, Matrix4x4 transform) in parts)
        {
            builder.AddMesh(mesh, transform);
        }
        return builder.Build(name);
    }

    /// <summary>A placement for <see cref="RegisterComposite"/>: scale, then rotate (Euler degrees), then move.</summary>
    public static Matrix4x4 Place(Vector3 position, Vector3 scale, Vector3 eulerDegrees = default) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Core.MathUtil.FromEuler(eulerDegrees)) * Matrix4x4.CreateTranslation(position);

    public static Mesh Box(string name = "Box")
    {
        var b = new MeshBuilder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in axes)
        {
            (Vector3 u, Vector3 v) = FaceAxes(n);
            Vector3 c = n * 0.5f;
            int i0 = b.AddVertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            int i1 = b.AddVertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            int i2 = b.AddVertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            int i3 = b.AddVertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            b.AddQuad(i0, i1, i2, i3);
        }
        return b.Build(name);
    }

    /// <summary>A unit box whose edges are rounded with <paramref name="radius"/> (0 to 0.5).</summary>
    public static Mesh RoundedBox(string name, float radius, int steps = 6)
    {
        radius = Math.Clamp(radius, 0.001f, 0.5f);
        float inner = 0.5f - radius;
        var b = new MeshBuilder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        // Each face is a grid whose rows bunch up at the rounded edges: flat middle, curved border.
        int n = steps * 2 + 1;
        Span<float> coords = stackalloc float[n + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            coords[i] = -0.5f + radius * t;
            coords[n - i] = 0.5f - radius * t;
        }
        foreach (Vector3 axis in axes)
        {
            (Vector3 u, Vector3 v) = FaceAxes(axis);
            int first = b.VertexCount;
            for (int j = 0; j <= n; j++)
            {
                for (int i = 0; i <= n; i++)
                {
                    Vector3 p = axis * 0.5f + u * coords[i] + v * coords[j];
                    Vector3 core = Vector3.Clamp(p, new Vector3(-inner), new Vector3(inner));
                    Vector3 d = p - core;
                    Vector3 normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : axis;
                    b.AddVertex(core + normal * radius, normal, new Vector2(coords[i] + 0.5f, 0.5f - coords[j]));
                }
            }
            for (int j = 0; j < n; j++)
            {
                for (int i = 0; i < n; i++)
                {
                    int a = first + j * (n + 1) + i;
                    b.AddQuad(a, a + 1, a + n + 2, a + n + 1);
                }
            }
        }
        return b.Build(name);
    }

    /// <summary>A cylinder of diameter 1 and height 1 along y, with caps.</summary>
    public static Mesh Cylinder(string name, int segments)
    {
        var b = new MeshBuilder();
        AddTube(b, segments, 0.5f, 0.5f, -0.5f, 0.5f);
        AddDisc(b, segments, 0.5f, 0.5f, Vector3.UnitY);
        AddDisc(b, segments, 0.5f, -0.5f, -Vector3.UnitY);
        return b.Build(name);
    }

    /// <summary>A cone of base diameter 1 at y = −0.5 and its tip at y = 0.5.</summary>
    public static Mesh Cone(string name, int segments)
    {
        var b = new MeshBuilder();
        AddTube(b, segments, 0.5f, 0f, -0.5f, 0.5f);
        AddDisc(b, segments, 0.5f, -0.5f, -Vector3.UnitY);
        return b.Build(name);
    }

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere(string name, int segments, int rings)
    {
        var b = new MeshBuilder();
        AddSphereBand(b, segments, rings, 0.5f, 0f, 0f, MathF.PI);
        return b.Build(name);
    }

    /// <summary>A capsule of diameter 1 and height 2 along y.</summary>
    public static Mesh Capsule(string name, int segments, int capRings)
    {
        var b = new MeshBuilder();
        AddSphereBand(b, segments, capRings, 0.5f, 0.5f, 0f, MathF.PI / 2f);
        AddTube(b, segments, 0.5f, 0.5f, -0.5f, 0.5f);
        AddSphereBand(b, segments, capRings, 0.5f, -0.5f, MathF.PI / 2f, MathF.PI);
        return b.Build(name);
    }

    /// <summary>A 1 × 1 square in the xz plane facing up.</summary>
    public static Mesh Plane(string name = "Plane")
    {
        var b = new MeshBuilder();
        int i0 = b.AddVertex(new(-0.5f, 0, -0.5f), Vector3.UnitY, new(0, 1));
        int i1 = b.AddVertex(new(0.5f, 0, -0.5f), Vector3.UnitY, new(1, 1));
        int i2 = b.AddVertex(new(0.5f, 0, 0.5f), Vector3.UnitY, new(1, 0));
        int i3 = b.AddVertex(new(-0.5f, 0, 0.5f), Vector3.UnitY, new(0, 0));
        b.AddQuad(i0, i1, i2, i3);
        return b.Build(name);
    }

    /// <summary>A 1 × 1 square in the xy plane facing −z (toward a camera looking along +z).</summary>
    public static Mesh Quad(string name = "Quad")
    {
        var b = new MeshBuilder();
        Vector3 n = -Vector3.UnitZ;
        int i0 = b.AddVertex(new(-0.5f, -0.5f, 0), n, new(0, 1));
        int i1 = b.AddVertex(new(0.5f, -0.5f, 0), n, new(1, 1));
        int i2 = b.AddVertex(new(0.5f, 0.5f, 0), n, new(1, 0));
        int i3 = b.AddVertex(new(-0.5f, 0.5f, 0), n, new(0, 0));
        b.AddQuad(i0, i1, i2, i3);
        return b.Build(name);
    }

    private static (Vector3 U, Vector3 V) FaceAxes(Vector3 n)
    {
        Vector3 up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
        Vector3 u = Vector3.Normalize(Vector3.Cross(up, n));
        Vector3 v = Vector3.Cross(n, u);
        return (u, v);
    }

    /// <summary>The side of a cylinder or cone between two heights, with radii at each end.</summary>
    private static void AddTube(MeshBuilder b, int segments, float bottomRadius, float topRadius, float bottom, float top)
    {
        float slope = (bottomRadius - topRadius) / (top - bottom);
        int first = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            Vector3 normal = Vector3.Normalize(dir + Vector3.UnitY * slope);
            float u = i / (float)segments;
            b.AddVertex(dir * bottomRadius + Vector3.UnitY * bottom, normal, new Vector2(u, 1));
            b.AddVertex(dir * topRadius + Vector3.UnitY * top, normal, new Vector2(u, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = first + i * 2;
            b.AddQuad(a, a + 2, a + 3, a + 1);
        }
    }

    private static void AddDisc(MeshBuilder b, int segments, float radius, float y, Vector3 normal)
    {
        int centre = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            float c = MathF.Cos(a);
            float s = MathF.Sin(a);
            b.AddVertex(new Vector3(c * radius, y, s * radius), normal, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }
        for (int i = 0; i < segments; i++)
        {
            b.AddTriangle(centre, first + i, first + i + 1);
        }
    }

    /// <summary>Rings of a sphere from polar angle <paramref name="from"/> to <paramref name="to"/> (0 is the top), its centre raised by <paramref name="lift"/>.</summary>
    private static void AddSphereBand(MeshBuilder b, int segments, int rings, float radius, float lift, float from, float to)
    {
        int first = b.VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float polar = from + (to - from) * r / rings;
            float y = MathF.Cos(polar);
            float ring = MathF.Sin(polar);
            for (int i = 0; i <= segments; i++)
            {
                float a = i / (float)segments * MathF.Tau;
                var normal = new Vector3(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring);
                b.AddVertex(normal * radius + Vector3.UnitY * lift, normal, new Vector2(i / (float)segments, polar / MathF.PI));
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int i = 0; i < segments; i++)
            {
                int a = first + r * (segments + 1) + i;
                int below = a + segments + 1;
                b.AddQuad(a, a + 1, below + 1, below);
            }
        }
    }
}
