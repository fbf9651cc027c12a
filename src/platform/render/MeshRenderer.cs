namespace Drillway.Platform.Render;

/// <summary>Draws a mesh with a list of shared material slots (one per sub-mesh; one mesh has one slot).</summary>
public sealed class MeshRenderer : Core.Component
{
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
}
