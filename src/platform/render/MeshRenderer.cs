namespace Drillway.Platform.Render;

/// <summary>
/// Draws a mesh with a list of shared material slots. A mesh has one part, drawn with the first slot;
/// changing a shared material changes every renderer that holds it.
/// </summary>
public sealed class MeshRenderer : Core.Component
{
    internal static readonly RenderRegistry<MeshRenderer> Drawn = new();

    /// <summary>The renderers of the running engine that were switched on, in that order (check each is still active and enabled).</summary>
    public static IReadOnlyList<MeshRenderer> SwitchedOn => Drawn.Items;

    public Mesh? Mesh;

    public List<Material> SharedMaterials = [];

    public bool CastShadows = true;

    /// <summary>
    /// How solid it is drawn: 1 as usual; below 1 see-through, in a pass after the solid world; 0 not
    /// drawn at all. Set by code each frame (what stands between the camera and the player fades).
    /// </summary>
    [Core.NotLevelData]
    public float Opacity = 1f;

    /// <summary>
    /// Light added to this renderer alone on top of its material's (a warning flash); black adds none.
    /// A renderer that glows is drawn on its own instead of in its material's batch.
    /// </summary>
    [Core.NotLevelData]
    public Core.Color Glow = Core.Color.Black;

    /// <summary>Drawn solid, so it hides what is behind it.</summary>
    public bool IsOpaque => Opacity >= OpaqueFrom;

    /// <summary>From this opacity up a renderer counts as hiding what is behind it.</summary>
    public const float OpaqueFrom = 0.5f;

    /// <summary>The box around the mesh in world space, or an empty box at the object without a mesh.</summary>
    public (System.Numerics.Vector3 Min, System.Numerics.Vector3 Max) WorldBounds
    {
        get
        {
            System.Numerics.Matrix4x4 m = Transform.LocalToWorldMatrix;
            if (Mesh is not { } mesh)
            {
                var at = new System.Numerics.Vector3(m.M41, m.M42, m.M43);
                return (at, at);
            }
            // The box's centre moves with the matrix; its half size is the absolute matrix times the half size.
            System.Numerics.Vector3 c = System.Numerics.Vector3.Transform(mesh.BoundsCenter, m);
            System.Numerics.Vector3 h = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
            var e = new System.Numerics.Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            return (c - e, c + e);
        }
    }

    /// <summary>The first slot.</summary>
    public Material? SharedMaterial
    {
        get => SharedMaterials.Count > 0 ? SharedMaterials[0] : null;
        set
        {
            if (value is null)
            {
                SharedMaterials.Clear();
            }
            else if (SharedMaterials.Count == 0)
            {
                SharedMaterials.Add(value);
            }
            else
            {
                SharedMaterials[0] = value;
            }
        }
    }

    protected internal override void OnEnable() => Drawn.Add(this);

    protected internal override void OnDisable() => Drawn.Remove(this);

    protected internal override void OnDestroy() => Drawn.Remove(this);
}
