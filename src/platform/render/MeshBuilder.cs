/*
 * Geometry gathers in parallel lists, where one index names a vertex's position, normal and
 * texture coordinate, and three indices in a row make a triangle. Vertices go in first, since
 * AddVertex returns the index that AddTriangle and AddQuad look up. AddMesh appends finished
 * geometry, and Build copies the lists into arrays.
 */
using System.Numerics;

namespace Drillway.Platform.Render;

/// <summary>Collects vertices and triangles, then makes a <see cref="Mesh"/>. Triangles face along their vertices' normals.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<ushort> _indices = [];

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        // Indices are stored as ushort, so the last vertex accepted gets index 65534.
        if (_positions.Count >= ushort.MaxValue)
        {
            throw new InvalidOperationException("A mesh holds at most 65535 vertices.");
        }
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle, turned if needed so that it faces the way its normals point.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        Vector3 face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        // A triangle without area has no facing and is dropped. AddQuad relies on this at a cone's
        // tip, where two corners coincide and one half vanishes.
        if (face.LengthSquared() < 1e-14f)
        {
            return;
        }
        Vector3 normal = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, normal) < 0f)
        {
            (b, c) = (c, b);
        }
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>
    /// Corners go round the outline in either direction; the split runs from a to c.
    /// </summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Adds a whole mesh moved by <paramref name="transform"/> (row-vector, like <see cref="Core.Transform.LocalToWorldMatrix"/>).</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform)
    {
        Matrix4x4.Invert(transform, out Matrix4x4 inverse);
        // The inverse transpose keeps normals perpendicular under uneven scale: stretching x by 2
        // turns the direction (1, 1, 0) into (0.5, 1, 0) before normalising.
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        bool mirrored = transform.GetDeterminant() < 0f;
        int first = _positions.Count;
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            Vector3 n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            AddVertex(Vector3.Transform(mesh.Positions[i], transform), n.LengthSquared() > 0f ? Vector3.Normalize(n) : n, mesh.Uvs[i]);
        }
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = first + mesh.Indices[i];
            int b = first + mesh.Indices[i + 1];
            int c = first + mesh.Indices[i + 2];
            // A mirroring transform reverses the winding, so two corners swap to keep the front
            // outside.
            _indices.Add((ushort)a);
            _indices.Add((ushort)(mirrored ? c : b));
            _indices.Add((ushort)(mirrored ? b : c));
        }
    }

    public Mesh Build(string name) => new(name, [.. _positions], [.. _normals], [.. _uvs], [.. _indices]);
}
