using System.Numerics;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Render;

namespace Drillway.Level.Build;

/// <summary>The plain objects a level is made of besides its templates: empty nodes and drawn primitives.</summary>
internal static class LevelParts
{
    /// <summary>Test hook: told each material name a part is drawn with, so the list the launch check holds can be compared.</summary>
    internal static Action<string>? MaterialNamed { get; set; }

    public static SceneObject Node(string name, Vector3 position, Transform? parent = null)
    {
        var node = new SceneObject(name);
        if (parent is not null)
        {
            node.Transform.SetParent(parent, keepWorldPose: false);
        }
        node.Transform.LocalPosition = position;
        return node;
    }

    /// <summary>A unit primitive placed, scaled and turned (Euler degrees) under <paramref name="parent"/>.</summary>
    public static SceneObject Mesh(Transform? parent, string name, string mesh, string material, Vector3 position, Vector3 scale, Vector3 euler = default, bool shadows = true)
    {
        SceneObject part = Node(name, position, parent);
        part.Transform.LocalScale = scale;
        if (euler != default)
        {
            part.Transform.LocalEulerAngles = euler;
        }
        MeshRenderer renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = Assets.Get<Mesh>(mesh);
        renderer.SharedMaterials.Add(Material(material));
        renderer.CastShadows = shadows;
        return part;
    }

    /// <summary>A named material a level part is drawn with (the launch check holds the list of them).</summary>
    public static Material Material(string name)
    {
        MaterialNamed?.Invoke(name);
        return Assets.Get<Material>(name);
    }
}
