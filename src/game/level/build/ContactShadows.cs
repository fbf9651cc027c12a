using System.Numerics;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Color = Drillway.Platform.Core.Color;

namespace Drillway.Level.Build;

/// <summary>
/// Soft dark discs on the ground under the builder and the props, so they stand on it instead of
/// floating: one shared see-through material, drawn in one batch after the solid world.
/// </summary>
internal static class ContactShadows
{
    public const string MaterialName = "ContactShadow";

    private const int Size = 64;

    /// <summary>A disc of <paramref name="width"/> by <paramref name="depth"/> metres on the ground under <paramref name="parent"/> (or at the world point).</summary>
    public static SceneObject Under(Transform? parent, Vector3 position, float width, float depth, float yaw = 0f)
    {
        SceneObject disc = LevelParts.Node("Contact shadow", position + new Vector3(0f, 0.025f, 0f), parent);
        disc.Transform.LocalScale = new Vector3(width, 1f, depth);
        if (yaw != 0f)
        {
            disc.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        }
        MeshRenderer renderer = disc.AddComponent<MeshRenderer>();
        renderer.Mesh = Assets.Get<Mesh>("Plane");
        renderer.SharedMaterial = Material();
        renderer.CastShadows = false;
        return disc;
    }

    private static Material Material()
    {
        if (Assets.TryGet(MaterialName, out Material known))
        {
            return known;
        }
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f) / Size * 2f - 1f, dy = (y + 0.5f) / Size * 2f - 1f;
                float d = MathF.Min(1f, dx * dx + dy * dy);
                // Darkest in the middle, fading to nothing at the rim.
                float a = (1f - d) * (1f - d);
                rgba[(y * Size + x) * 4 + 3] = (byte)(a * 255f);
            }
        }
        var material = new Material(MaterialName, new Color(0f, 0f, 0f, 0.55f))
        {
            Texture = new Texture(MaterialName, Size, Size, rgba),
            Gloss = 0f,
        };
        Assets.Register(MaterialName, material);
        return material;
    }
}
