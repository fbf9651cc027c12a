using Drillway.Platform.Core;
using Drillway.Platform.Render;

namespace Drillway.Level;

/// <summary>Sets the level's sky, fog and ambient light when it starts; the fog makes distance easy to read.</summary>
public sealed class LevelLook : Component
{
    public Color SkyTop = new(0.28f, 0.55f, 0.95f);

    public Color SkyHorizon = new(0.86f, 0.92f, 1f);

    public Color FogColor = new(0.86f, 0.92f, 1f);

    public float FogStart = 30f;

    public float FogEnd = 140f;

    public Color Ambient = new(0.55f, 0.58f, 0.66f);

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
