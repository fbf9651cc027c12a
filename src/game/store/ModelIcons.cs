using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Platform.UI;

namespace Drillway.Store;

/// <summary>
/// An item's icon in the store: its model from a three-quarter view, lit from the upper left, with a
/// dark outline so light items read on light panels. The picture itself is drawn by the engine's
/// <see cref="ModelRasterizer"/>, without a window.
/// </summary>
public static class ModelIcons
{
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.45f, 0.75f, 0.6f));

    /// <summary>The icon of <paramref name="model"/> as a picture of <paramref name="size"/> pixels square (rows from the top).</summary>
    public static Sprite Render(SceneObject model, int size = 192, float yawDegrees = 28f, float pitchDegrees = 16f)
    {
        byte[] rgba = ModelRasterizer.Render(model, size, new ModelView(yawDegrees, pitchDegrees, LightDirection));
        Outline(rgba, size);
        return new Sprite(model.Name + " icon", new Texture(model.Name + " icon", size, size, rgba));
    }

    // A dark rim around the shape keeps light items readable on light panels.
    private static void Outline(byte[] rgba, int size)
    {
        byte[] alpha = new byte[size * size];
        for (int i = 0; i < alpha.Length; i++)
        {
            alpha[i] = rgba[i * 4 + 3];
        }
        const int R = 3;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int i = y * size + x;
                if (alpha[i] == 255)
                {
                    continue;
                }
                int near = 0;
                for (int dy = -R; dy <= R && near < 255; dy++)
                {
                    for (int dx = -R; dx <= R; dx++)
                    {
                        int nx = x + dx;
                        int ny = y + dy;
                        if (nx >= 0 && ny >= 0 && nx < size && ny < size && dx * dx + dy * dy <= R * R)
                        {
                            near = Math.Max(near, alpha[ny * size + nx]);
                        }
                    }
                }
                if (near == 0)
                {
                    continue;
                }
                // Composite the shape over the rim colour.
                float a = alpha[i] / 255f;
                float rim = near / 255f * 0.85f;
                float outA = a + rim * (1f - a);
                int o = i * 4;
                float ink = 0.1f;
                for (int k = 0; k < 3; k++)
                {
                    float src = rgba[o + k] / 255f;
                    rgba[o + k] = ToByte((src * a + ink * rim * (1f - a)) / MathF.Max(outA, 1e-4f));
                }
                rgba[o + 3] = ToByte(outA);
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
