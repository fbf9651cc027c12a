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

    /// <summary>Below this many pixels of bounding radius the coarse version is drawn; each further coarse version below <see cref="CoarserStep"/> of that.</summary>
    public const float CoarseBelowPixels = 32f;

    public const float CoarserStep = 0.25f;

    /// <summary>Gives the mesh its coarse version (which may have a coarser one of its own); returns the mesh.</summary>
    public Mesh WithCoarse(Mesh coarse)
    {
        for (Mesh? m = coarse; m is not null; m = m.Coarse)
        {
            if (m == this)
            {
                throw new ArgumentException($"Mesh '{Name}': a coarse version cannot lead back to the mesh itself.");
            }
        }
        Coarse = coarse;
        return this;
    }

    /// <summary>
    /// The version to draw when the mesh's bounding radius, measured along its thinnest scaled axis
    /// (a long flat slab's curves are as small as its thickness), covers <paramref name="pixels"/> pixels.
    /// </summary>
    public Mesh ForPixels(float pixels)
    {
        Mesh drawn = this;
        float below = CoarseBelowPixels;
        while (drawn.Coarse is { } coarse && pixels < below)
        {
            drawn = coarse;
            below *= CoarserStep;
        }
        return drawn;
    }

    /// <summary>The uploaded GPU copy, made by the renderer on first draw.</summary>
    internal object? Native { get; set; }
}
