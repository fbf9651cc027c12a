using System.Numerics;
using Raylib_cs;

namespace Drillway.Platform.Render.Backend;

/// <summary>A mesh's GPU copy.</summary>
internal sealed class GpuMesh(Raylib_cs.Mesh mesh)
{
    public Raylib_cs.Mesh Mesh = mesh;
}

/// <summary>Uploads meshes in raylib space: z mirrored and the winding turned, so front faces stay front faces.</summary>
internal static class GpuMeshes
{
    /// <summary>Every upload with its mesh, held weakly: a mesh nothing uses any more (one made for a level) gives its GPU copy back.</summary>
    private static readonly List<(WeakReference<Mesh> Mesh, GpuMesh Gpu)> Uploaded = [];

    /// <summary>GPU copies held now (measurements).</summary>
    internal static int Count => Uploaded.Count;

    /// <summary>Unloads the GPU copies of meshes that have been collected; needs the window's context.</summary>
    public static void UnloadCollected()
    {
        for (int i = Uploaded.Count - 1; i >= 0; i--)
        {
            if (!Uploaded[i].Mesh.TryGetTarget(out _))
            {
                Raylib.UnloadMesh(Uploaded[i].Gpu.Mesh);
                Uploaded[i] = Uploaded[^1];
                Uploaded.RemoveAt(Uploaded.Count - 1);
            }
        }
    }

    /// <summary>Forgets the uploads without unloading them, as the window's context goes: their ids mean nothing in the next one.</summary>
    public static void Forget() => Uploaded.Clear();

    public static unsafe GpuMesh Get(Mesh mesh)
    {
        if (mesh.Native is GpuMesh uploaded)
        {
            return uploaded;
        }
        int n = mesh.Positions.Length;
        var native = new Raylib_cs.Mesh
        {
            VertexCount = n,
            TriangleCount = mesh.Indices.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(mesh.Indices.Length * sizeof(ushort))),
        };
        Convert(mesh, new Span<float>(native.Vertices, n * 3), new Span<float>(native.Normals, n * 3), new Span<float>(native.TexCoords, n * 2), new Span<ushort>(native.Indices, mesh.Indices.Length));
        Raylib.UploadMesh(ref native, false);
        var made = new GpuMesh(native);
        mesh.Native = made;
        Uploaded.Add((new WeakReference<Mesh>(mesh), made));
        return made;
    }

    /// <summary>Writes a mesh's arrays in raylib space into the spans (3, 3, 2 floats per vertex; indices as many as the mesh has).</summary>
    public static void Convert(Mesh mesh, Span<float> positions, Span<float> normals, Span<float> uvs, Span<ushort> indices)
    {
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            Vector3 p = RaylibSpace.Point(mesh.Positions[i]);
            Vector3 n = RaylibSpace.Point(mesh.Normals[i]);
            positions[i * 3] = p.X;
            positions[i * 3 + 1] = p.Y;
            positions[i * 3 + 2] = p.Z;
            normals[i * 3] = n.X;
            normals[i * 3 + 1] = n.Y;
            normals[i * 3 + 2] = n.Z;
            uvs[i * 2] = mesh.Uvs[i].X;
            uvs[i * 2 + 1] = mesh.Uvs[i].Y;
        }
        // The mirror turns every triangle over; swapping two corners turns it back.
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            indices[i] = mesh.Indices[i];
            indices[i + 1] = mesh.Indices[i + 2];
            indices[i + 2] = mesh.Indices[i + 1];
        }
    }
}

