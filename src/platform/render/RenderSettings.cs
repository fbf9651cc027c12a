using Drillway.Platform.Core;

namespace Drillway.Platform.Render;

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

    /// <summary>
    /// The dark a level change fades through, which is also what the window shows while no camera
    /// draws (before the first level, between scenes): never a flash of an empty sky.
    /// </summary>
    public static readonly Color CoverColor = new(10f / 255f, 12f / 255f, 20f / 255f);

    /// <summary>Below the horizon the sky fades to this.</summary>
    public static Color SkyBottom { get; set; } = new(0.62f, 0.66f, 0.72f);

    /// <summary>How far in front of the main camera shadows reach.</summary>
    public static float ShadowDistance { get; set; } = 40f;

    /// <summary>Pixels on a side of the shadow map; 0 turns shadows off everywhere.</summary>
    public static int ShadowMapSize { get; set; } = 1536;

    /// <summary>4× multisampling of the 3D view, drawn off-screen and resolved once into the window (which never multisamples).</summary>
    public static bool Multisampling { get; set; } = true;

    /// <summary>An edge filter over the 3D view: drawn into a texture, copied into the window smoothing its jagged edges.</summary>
    public static bool SmoothEdges { get; set; }

    /// <summary>Light worked out per pixel with highlights and a rim; off, per vertex (the cheap steps).</summary>
    public static bool FineLighting { get; set; } = true;

    /// <summary>The share of its size on screen by which each thing's mesh version is chosen (see <see cref="QualityStep.MeshDetail"/>).</summary>
    public static float MeshDetail { get; set; } = 1f;

    /// <summary>Share of the window's width and height the 3D view is drawn at (0.25 to 1); the UI is always at full size.</summary>
    public static float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 1f) : 1f;
    }

    private static float _renderScale = 1f;

    /// <summary>The player's choice; the host applies fixed choices and runs <see cref="AutoQuality"/> for Auto.</summary>
    public static GraphicsQuality Quality { get; set; } = GraphicsQuality.Auto;

    /// <summary>Sets the shadow map, multisampling, render scale, lighting and mesh detail of one ladder step.</summary>
    public static void Apply(QualityStep step)
    {
        ShadowMapSize = step.ShadowMapSize;
        ShadowDistance = step.ShadowDistance;
        Multisampling = step.Multisampling;
        SmoothEdges = step.SmoothEdges;
        RenderScale = step.RenderScale;
        FineLighting = step.FineLighting;
        MeshDetail = step.MeshDetail;
    }
}
