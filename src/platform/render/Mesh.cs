using System.Numerics;

namespace Drillway.Platform.Render;

/// <summary>
/// Triangle geometry, shared by every renderer that draws it. Built by code, named in content.
/// Front faces wind so that cross(b − a, c − a) points out of the surface.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh '{name}' needs one normal and one texture coordinate per position.");
        }
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{name}' has {indices.Length} indices, which is not whole triangles.");
        }
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Vector3 min = positions.Length > 0 ? positions[0] : Vector3.Zero;
        Vector3 max = min;
        foreach (Vector3 p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = min;
        BoundsMax = max;
        BoundsCenter = (min + max) * 0.5f;
        BoundsRadius = (max - min).Length() * 0.5f;
    }

    public string Name { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public ushort[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>The corners of the box around every position, in the mesh's own space.</summary>
    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    /// <summary>The centre and radius of a sphere around every position, in the mesh's own space.</summary>
    public Vector3 BoundsCenter { get; }

    public float BoundsRadius { get; }

    /// <summary>
    /// A version with fewer triangles and the same bounds, drawn instead while the mesh covers only a
    /// few pixels: without a GPU every vertex and triangle is the processor's work, and fine curves
    /// smaller than a pixel's step are not seen.
    /// </summary>
    public Mesh? Coarse { get; private set; }

    /// <summary>Gives the mesh its coarse version; returns the mesh.</summary>
    public Mesh WithCoarse(Mesh coarse)
    {
        if (coarse == this || coarse.Coarse is not null)
        {
            throw new ArgumentException($"Mesh '{Name}': a coarse version is a plain mesh of its own.");
        }
        Coarse = coarse;
        return this;
    }

    /// <summary>The uploaded GPU copy, made by the renderer on first draw.</summary>
    internal object? Native { get; set; }
}
