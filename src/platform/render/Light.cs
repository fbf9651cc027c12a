using Drillway.Platform.Core;

namespace Drillway.Platform.Render;

/// <summary>The scene's sun: a directional light shining along the object's forward. The first enabled one lights the scene.</summary>
public sealed class Light : Component
{
    internal static readonly RenderRegistry<Light> Drawn = new();

    public Color Color = Color.White;

    public float Intensity = 1f;

    public bool Shadows = true;

    /// <summary>0 (hard) to 1 (soft): how far the shadow edges blur.</summary>
    public float ShadowSoftness = 0.5f;

    /// <summary>0 to 1: how dark full shadow is.</summary>
    public float ShadowStrength = 0.75f;

    protected internal override void OnEnable() => Drawn.Add(this);

    protected internal override void OnDisable() => Drawn.Remove(this);

    protected internal override void OnDestroy() => Drawn.Remove(this);
}
