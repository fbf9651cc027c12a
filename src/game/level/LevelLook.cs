using Drillway.Platform.Core;
using Drillway.Platform.Render;

namespace Drillway.Level;

/// <summary>Sets the level's sky, fog and ambient light when it starts; the fog makes distance easy to read.</summary>
public sealed class LevelLook : Component
{
    public Color SkyTop = new(0.16f, 0.42f, 0.88f);

    public Color SkyHorizon = new(0.68f, 0.82f, 0.97f);

    public Color FogColor = new(0.68f, 0.82f, 0.97f);

    public float FogStart = 45f;

    public float FogEnd = 170f;

    public Color Ambient = new(0.42f, 0.45f, 0.52f);

    protected override void OnStart()
    {
        RenderSettings.SkyTop = SkyTop;
        RenderSettings.SkyHorizon = SkyHorizon;
        RenderSettings.FogColor = FogColor;
        RenderSettings.FogStart = FogStart;
        RenderSettings.FogEnd = FogEnd;
        RenderSettings.Ambient = Ambient;
    }
}
