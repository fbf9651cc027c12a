using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Render;

namespace Drillway.Store;

/// <summary>
/// Sizes whatever model is placed under it to the same height before the showcase camera and centres it,
/// so a hat and a whole character both fill the picture.
/// </summary>
public sealed class ShowcaseStageFit : Component
{
    public float TargetSize = 1.6f;

    private Transform? _fitted;

    protected override void OnAfterFrame()
    {
        Transform? model = Transform.ChildCount > 0 ? Transform.GetChild(Transform.ChildCount - 1) : null;
        if (model is null || ReferenceEquals(model, _fitted))
        {
            return;
        }
        _fitted = model;
        if (!Bounds(model, out Vector3 min, out Vector3 max))
        {
            return;
        }
        Vector3 extent = max - min;
        float size = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
        float scale = size > 1e-4f ? TargetSize / size : 1f;
        model.LocalScale = new Vector3(scale);
        model.LocalPosition = -(min + max) / 2f * scale;
    }

    /// <summary>The model's box in its own space, from its meshes' corners.</summary>
    private static bool Bounds(Transform model, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        Matrix4x4 toModel = model.WorldToLocalMatrix;
        bool any = false;
        foreach (MeshRenderer r in model.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
        {
            Matrix4x4 m = r.Transform.LocalToWorldMatrix * toModel;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                Vector3 p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                any = true;
            }
        }
        return any;
    }
}
