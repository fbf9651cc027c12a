using Drillway.Platform.Core;

namespace Drillway.Platform.Render;

/// <summary>
/// A scene's own ambient light, sky and fog, so a scene file sets its look as level data. When it is
/// enabled it writes the values it holds into <see cref="RenderSettings"/>; values left unset keep
/// the look the game already has.
/// </summary>
public sealed class SceneLook : Component
{
    public Color? Ambient;

    public Color? SkyTop;

    public Color? SkyHorizon;

    public Color? SkyBottom;

    public Color? FogColor;

    public float? FogStart;

    public float? FogEnd;

    protected internal override void OnEnable()
    {
        RenderSettings.Ambient = Ambient ?? RenderSettings.Ambient;
        RenderSettings.SkyTop = SkyTop ?? RenderSettings.SkyTop;
        RenderSettings.SkyHorizon = SkyHorizon ?? RenderSettings.SkyHorizon;
        RenderSettings.SkyBottom = SkyBottom ?? RenderSettings.SkyBottom;
        RenderSettings.FogColor = FogColor ?? RenderSettings.FogColor;
        RenderSettings.FogStart = FogStart ?? RenderSettings.FogStart;
        RenderSettings.FogEnd = FogEnd ?? RenderSettings.FogEnd;
    }
}
