namespace Drillway.Platform.Render;

/// <summary>One setting of the look's costly parts: the shadow map, multisampling, the scale the 3D view is drawn at and the lighting.</summary>
/// <param name="ShadowMapSize">Pixels on a side of the shadow map; 0 draws no shadows.</param>
/// <param name="ShadowDistance">How far in front of the camera shadows reach.</param>
/// <param name="Multisampling">4× multisampling of the 3D view, drawn off-screen and resolved once into the window.</param>
/// <param name="RenderScale">The 3D view is drawn at this share of the window's width and height, then scaled up; the UI stays sharp.</param>
/// <param name="FineLighting">Light per pixel with highlights, rim and soft shadow edges; off, per vertex with one shadow lookup.</param>
/// <param name="SmoothEdges">An edge filter over the 3D view, the cheap way to smooth jagged edges (multisampling has no need of it).</param>
/// <param name="MeshDetail">
/// The share of its size on screen by which each thing's mesh version is chosen: at 1 a curve's facets
/// stay within about two thirds of a pixel of it, at 0.5 within about one and a third, for a third fewer
/// triangles (which software OpenGL prepares on one thread).
/// </param>
public readonly record struct QualityStep(int ShadowMapSize, float ShadowDistance, bool Multisampling, float RenderScale, bool FineLighting = true, bool SmoothEdges = false, float MeshDetail = 1f)
{
    /// <summary>
    /// From the finest look to the cheapest; Auto walks it, the fixed choices sit on it. Each step gives
    /// up one thing the eye notices least for what it saves under software OpenGL, and every step is
    /// drawn at the window's full size: a blurred picture is not a trade worth making. Smooth edges go
    /// last: jagged edges show on everything, all the time, while shadows and per-pixel light are
    /// details; below multisampling the edge filter smooths them for a fraction of its cost.
    /// </summary>
    public static readonly QualityStep[] Ladder =
    [
        new(1536, 40f, true, 1f),
        new(1024, 36f, false, 1f, SmoothEdges: true),
        new(1024, 32f, false, 1f, FineLighting: false, SmoothEdges: true),
        new(512, 28f, false, 1f, FineLighting: false, SmoothEdges: true, MeshDetail: 0.5f),
        new(0, 28f, false, 1f, FineLighting: false, SmoothEdges: true, MeshDetail: 0.5f),
        new(0, 28f, false, 1f, FineLighting: false, MeshDetail: 0.5f),
    ];

    /// <summary>How smooth the step's edges are: 2 multisampled, 1 filtered, 0 jagged.</summary>
    public int EdgeSmoothing => Multisampling ? 2 : SmoothEdges ? 1 : 0;

    /// <summary>What the step draws, in words, for the log: "shadows 1024, per-pixel light, edge filter, full shapes, full scale".</summary>
    public string Describe() => string.Join(", ",
        ShadowMapSize > 0 ? $"shadows {ShadowMapSize}" : "no shadows",
        FineLighting ? "per-pixel light" : "per-vertex light",
        EdgeSmoothing switch { 2 => "multisampling", 1 => "edge filter", _ => "jagged edges" },
        MeshDetail < 0.999f ? "plainer shapes" : "full shapes",
        RenderScale < 0.999f ? $"3D view at {RenderScale * 100f:0}%" : "full scale");

    /// <summary>The ladder step of a fixed choice (Auto starts from Medium's).</summary>
    public static int StepOf(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.High => 0,
        GraphicsQuality.Medium => 2,
        GraphicsQuality.Low => Ladder.Length - 1,
        _ => 2,
    };
}
