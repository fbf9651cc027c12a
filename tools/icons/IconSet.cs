using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;
using Drillway.Platform.Render;
using Drillway.Progress;
using Drillway.Store;

namespace Drillway.Icons;

/// <summary>
/// The game's icon: the builder in the first store skin, holding the first store drill, seen from the
/// front on a round orange tile. Drawn by the engine's CPU model rasteriser, so the icon follows the
/// models and needs no window.
/// </summary>
public static class IconSet
{
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.4f, 0.8f, 0.7f));

    /// <summary>PNG files of the icon, one per size.</summary>
    public static IReadOnlyDictionary<int, byte[]> Draw(IEnumerable<int> sizes)
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("Icon", () => { });
        host.Engine.Scenes.LoadNow("Icon");
        SceneObject hero = Compose();
        var pngs = new SortedDictionary<int, byte[]>();
        foreach (int size in sizes)
        {
            pngs[size] = IconFormats.Png(size, size, Picture(hero, size));
        }
        return pngs;
    }

    private static SceneObject Compose()
    {
        CatalogueEntry skin = GameCatalogue.Entries.First(e => e.Recipe.Type == StoredItemType.Skin);
        CatalogueEntry drill = GameCatalogue.Entries.First(e => e.Recipe.Type == StoredItemType.Drill);
        var root = new SceneObject("Icon hero");
        SceneObject.Instantiate(skin.Model, root.Transform).Transform.LocalPosition = Vector3.Zero;
        SceneObject tool = SceneObject.Instantiate(drill.Model, root.Transform);
        tool.Transform.LocalPosition = CharacterWardrobe.HandPosition;
        // The drill is held up beside the head, bit to the sky, so its shape reads at every size.
        tool.Transform.LocalPosition = CharacterWardrobe.HandPosition + new Vector3(0.08f, 0.35f, 0.1f);
        tool.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.35f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.2f);
        return root;
    }

    // The hero over a round tile with a soft rim; small sizes fill more of the tile so the figure stays legible.
    private static byte[] Picture(SceneObject hero, int size)
    {
        float fill = size <= 32 ? 0.96f : 0.86f;
        byte[] figure = ModelRasterizer.Render(hero, size, new ModelView(24f, 10f, Light, fill));
        var rgba = new byte[size * size * 4];
        float c = (size - 1) / 2f;
        float radius = size * 0.48f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                float tileAlpha = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                // A warm top-to-bottom gradient, darker at the rim.
                float t = y / (float)Math.Max(1, size - 1);
                float rim = Math.Clamp((d - radius * 0.86f) / (radius * 0.14f), 0f, 1f);
                var tile = Vector3.Lerp(new Vector3(1f, 0.78f, 0.25f), new Vector3(0.96f, 0.45f, 0.1f), t) * (1f - 0.35f * rim);
                int i = (y * size + x) * 4;
                float fa = figure[i + 3] / 255f;
                var fc = new Vector3(figure[i], figure[i + 1], figure[i + 2]) / 255f;
                Vector3 colour = fc * fa + tile * (1f - fa);
                float alpha = fa + tileAlpha * (1f - fa);
                rgba[i] = ToByte(alpha > 0f ? colour.X : 0f);
                rgba[i + 1] = ToByte(alpha > 0f ? colour.Y : 0f);
                rgba[i + 2] = ToByte(alpha > 0f ? colour.Z : 0f);
                rgba[i + 3] = ToByte(alpha);
            }
        }
        return rgba;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
