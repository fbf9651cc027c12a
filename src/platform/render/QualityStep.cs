namespace Drillway.Platform.Render;

/// <summary>One setting of the look's costly parts: the shadow map, multisampling, the scale the 3D view is drawn at and the lighting.</summary>
/// <param name="ShadowMapSize">Pixels on a side of the shadow map; 0 draws no shadows.</param>
/// <param name="ShadowDistance">How far in front of the camera shadows reach.</param>
/// <param name="Multisampling">4× multisampling of the 3D view, drawn off-screen and resolved once into the window.</param>
/// <param name="RenderScale">The 3D view is drawn at this share of the window's width and height, then scaled up; the UI stays sharp.</param>
/// <param name="FineLighting">Light per pixel with highlights, rim and soft shadow edges; off, per vertex with one shadow lookup.</param>
public readonly record struct QualityStep(int ShadowMapSize, float ShadowDistance, bool Multisampling, float RenderScale, bool FineLighting = true)
{
    /// <summary>
    /// From the finest look to the cheapest; Auto walks it, the fixed choices sit on it. Each step gives
    /// up one thing the eye notices least for what it saves under software OpenGL, and every step is
    /// drawn at the window's full size: a blurred picture is not a trade worth making.
    /// </summary>
    public static readonly QualityStep[] Ladder =
    [
        new(1536, 40f, true, 1f),
        new(1024, 36f, false, 1f),
        new(1024, 32f, false, 1f, FineLighting: false),
        new(512, 28f, false, 1f, FineLighting: false),
        new(0, 28f, false, 1f, FineLighting: false),
    ];

    /// <summary>What the step draws, in words, for the log: "shadows 1024, per-pixel light, multisampling".</summary>
    public string Describe() => string.Join(", ",
        ShadowMapSize > 0 ? $"shadows {ShadowMapSize}" : "no shadows",
        FineLighting ? "per-pixel light" : "per-vertex light",
        Multisampling ? "multisampling" : "no multisampling",
        RenderScale < 0.999f ? $"3D view at {RenderScale * 100f:0}%" : "full scale");

    /// <summary>The ladder step of a fixed choice (Auto starts from Medium's).</summary>
    public static int StepOf(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.High => 0,
        GraphicsQuality.Medium => 2,
        GraphicsQuality.Low => 4,
        _ => 2,
    };
}
