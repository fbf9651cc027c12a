using Drillway.Platform.Core;

namespace Drillway.Platform.Render;

/// <summary>The scene's sun: a directional light shining along the object's forward.</summary>
public sealed class Light : Component
{
    public Color Color = Color.White;

    public float Intensity = 1f;

    public bool Shadows = true;
}

/// <summary>The look shared by the whole game: ambient light, fog and the sky gradient.</summary>
public static class RenderSettings
{
    public static Color Ambient { get; set; } = new(0.45f, 0.48f, 0.55f);

    public static Color FogColor { get; set; } = new(0.75f, 0.85f, 0.95f);

    /// <summary>Distance where fog starts and where it is total.</summary>
    public static float FogStart { get; set; } = 60f;

    public static float FogEnd { get; set; } = 220f;

    public static Color SkyTop { get; set; } = new(0.35f, 0.6f, 0.95f);

    public static Color SkyHorizon { get; set; } = new(0.8f, 0.9f, 1f);
}
