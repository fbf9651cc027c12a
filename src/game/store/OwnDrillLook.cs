using Drillway.Platform.Core;
using Drillway.Platform.Render;

namespace Drillway.Store;

/// <summary>
/// On a working drill that also carries the catalogue's drill looks: its own meshes show only while
/// none of the looks is worn, so the default drill is the drill's own model and any other replaces it.
/// </summary>
public sealed class OwnDrillLook : Component
{
    /// <summary>The drill's own meshes (outside the looks).</summary>
    public List<MeshRenderer> OwnMeshes = [];

    /// <summary>The parent of the catalogue's looks, one child per drill item.</summary>
    public Transform? Looks;

    private int _shown = -1;

    protected override void OnAfterFrame()
    {
        if (Looks is null)
        {
            return;
        }
        bool lookWorn = false;
        for (int i = 0; i < Looks.ChildCount; i++)
        {
            SceneObject look = Looks.GetChild(i).SceneObject;
            if (look.ActiveSelf && look.Transform.ChildCount > 0)
            {
                lookWorn = true;
                break;
            }
        }
        int own = lookWorn ? 0 : 1;
        if (own == _shown)
        {
            return;
        }
        _shown = own;
        foreach (MeshRenderer mesh in OwnMeshes)
        {
            if (mesh.IsAlive)
            {
                mesh.Enabled = own == 1;
            }
        }
    }
}
