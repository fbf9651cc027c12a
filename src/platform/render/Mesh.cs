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
        DetailRadius = BoundsRadius;
    }

    /// <summary>A mesh of no triangles: the last coarse version of something not worth drawing once it is that small.</summary>
    public static Mesh Nothing(string name) => new(name, [], [], [], []);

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

    /// <summary>Below this many pixels of detail radius the coarse version is drawn, unless told otherwise.</summary>
    public const float CoarseBelowPixels = 32f;

    /// <summary>Pixels of <see cref="DetailRadius"/> below which <see cref="Coarse"/> is drawn instead.</summary>
    public float CoarseBelow { get; private set; } = CoarseBelowPixels;

    /// <summary>
    /// The radius whose size on screen picks the version drawn: the bounding radius, unless the mesh is a
    /// spread of small things (a patch of grass tufts), which goes by the size of one of them.
    /// </summary>
    public float DetailRadius { get; private set; }

    /// <summary>Sets <see cref="DetailRadius"/>; returns the mesh.</summary>
    public Mesh WithDetailRadius(float radius)
    {
        DetailRadius = radius > 0f && float.IsFinite(radius) ? radius : BoundsRadius;
        return this;
    }

    /// <summary>
    /// Gives the mesh its coarse version (which may have a coarser one of its own), drawn while the detail
    /// radius covers fewer than <paramref name="belowPixels"/> pixels; returns the mesh.
    /// </summary>
    public Mesh WithCoarse(Mesh coarse, float belowPixels = CoarseBelowPixels)
    {
        for (Mesh? m = coarse; m is not null; m = m.Coarse)
        {
            if (m == this)
            {
                throw new ArgumentException($"Mesh '{Name}': a coarse version cannot lead back to the mesh itself.");
            }
        }
        Coarse = coarse;
        CoarseBelow = belowPixels;
        return this;
    }

    /// <summary>
    /// The version to draw when the mesh's detail radius, measured along its thinnest scaled axis
    /// (a long flat slab's curves are as small as its thickness), covers <paramref name="pixels"/> pixels.
    /// </summary>
    public Mesh ForPixels(float pixels) => Version(LevelFor(pixels));

    /// <summary>How many coarse steps down the chain the version for <paramref name="pixels"/> pixels is (0: this mesh).</summary>
    public int LevelFor(float pixels)
    {
        int level = 0;
        for (Mesh drawn = this; drawn.Coarse is not null && pixels < drawn.CoarseBelow; drawn = drawn.Coarse)
        {
            level++;
        }
        return level;
    }

    /// <summary>
    /// The version a camera draws of a copy of this mesh: by the size on screen of its detail radius
    /// (<paramref name="detailRadius"/> in the world, <paramref name="distance"/> from the camera, whose
    /// <see cref="Camera.FocalPixels"/> is <paramref name="focal"/>); the coarsest when the whole of its
    /// bounding sphere (<paramref name="boundsRadius"/>) lies past <paramref name="fogEnd"/>, where a lit
    /// thing is all fog colour and only its outline shows.
    /// </summary>
    public int LevelSeen(float detailRadius, float boundsRadius, float distance, float focal, float fogEnd)
    {
        if (Coarse is null)
        {
            return 0;
        }
        if (distance - boundsRadius > fogEnd)
        {
            return CoarseCount;
        }
        return LevelFor(detailRadius * focal / MathF.Max(0.01f, distance));
    }

    /// <summary>The version <paramref name="level"/> coarse steps down the chain (the coarsest past its end).</summary>
    public Mesh Version(int level)
    {
        Mesh drawn = this;
        for (int i = 0; i < level && drawn.Coarse is { } coarse; i++)
        {
            drawn = coarse;
        }
        return drawn;
    }

    /// <summary>How many coarse versions follow this mesh.</summary>
    public int CoarseCount
    {
        get
        {
            int count = 0;
            for (Mesh? m = Coarse; m is not null; m = m.Coarse)
            {
                count++;
            }
            return count;
        }
    }

    /// <summary>The uploaded GPU copy, made by the renderer on first draw.</summary>
    internal object? Native { get; set; }
}
