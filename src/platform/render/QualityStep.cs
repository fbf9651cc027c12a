namespace Drillway.Platform.Render;

/// <summary>One setting of the look's costly parts: the shadow map, multisampling and the scale the 3D view is drawn at.</summary>
/// <param name="ShadowMapSize">Pixels on a side of the shadow map; 0 draws no shadows.</param>
/// <param name="ShadowDistance">How far in front of the camera shadows reach.</param>
/// <param name="Multisampling">The window's 4× multisampling for the 3D view (only at full scale).</param>
/// <param name="RenderScale">The 3D view is drawn at this share of the window's width and height, then scaled up; the UI stays sharp.</param>
/// <param name="FineLighting">Light per pixel with highlights and rim; off, per vertex.</param>
public readonly record struct QualityStep(int ShadowMapSize, float ShadowDistance, bool Multisampling, float RenderScale, bool FineLighting = true)
{
    /// <summary>From the finest look to the cheapest; Auto walks it, the fixed choices sit on it.</summary>
    public static readonly QualityStep[] Ladder =
    [
        new(1536, 40f, true, 1f),
        // Smooth edges come on with the full-size view: a frame that allows the window's size allows
        // its multisampling too.
        new(1024, 36f, true, 1f),
        new(1024, 32f, false, 0.85f),
        new(768, 30f, false, 0.75f),
        new(512, 28f, false, 0.65f, FineLighting: false),
        new(512, 26f, false, 0.55f, FineLighting: false),
        new(512, 24f, false, 0.45f, FineLighting: false),
        new(0, 24f, false, 0.4f, FineLighting: false),
    ];

    /// <summary>The ladder step of a fixed choice (Auto starts from Medium's).</summary>
    public static int StepOf(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.High => 0,
        GraphicsQuality.Medium => 2,
        GraphicsQuality.Low => 5,
        _ => 2,
    };
}
