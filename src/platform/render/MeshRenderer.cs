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
