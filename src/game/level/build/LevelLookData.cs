using Drillway.Platform.Core;

namespace Drillway.Level.Build;

/// <summary>A level's sky, fog, light, ground colours and what stands beside the track.</summary>
public sealed class LevelLookData
{
    public Color? SkyTop;

    public Color? SkyHorizon;

    public Color? SkyBottom;

    public Color? Fog;

    public float? FogStart;

    public float? FogEnd;

    public Color? Ambient;

    public string? Palette;

    public string? Scenery;
}
