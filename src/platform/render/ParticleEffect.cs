using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Platform.Render;

/// <summary>
/// Bursts and continuous emission of billboard particles from the object's position, along its
/// forward within a cone, with gravity, colour and size over life.
/// </summary>
public sealed class ParticleEffect : Component
{
    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime;

    /// <summary>Particles emitted at once when played.</summary>
    public int Burst;

    public float Duration = 1f;

    public bool Looping;

    public bool PlayOnAwake;

    public float Lifetime = 1f;

    public float Speed = 3f;

    /// <summary>Half-angle of the emission cone in degrees.</summary>
    public float ConeAngle = 25f;

    public float Gravity = 1f;

    public Color StartColor = Color.White;

    public Color EndColor = Color.White.WithAlpha(0f);

    public float StartSize = 0.2f;

    public float EndSize = 0.05f;

    public bool Additive;

    public int MaxParticles = 500;

    public bool IsPlaying => throw new NotImplementedException();

    /// <summary>Starts emitting; with <paramref name="withChildren"/>, the effects below it too.</summary>
    public void Play(bool withChildren = true) => throw new NotImplementedException();

    public void Stop(bool withChildren = true) => throw new NotImplementedException();

    public void Emit(int count) => throw new NotImplementedException();

    /// <summary>Live particle positions (for tests and the renderer).</summary>
    public int ParticleCount => throw new NotImplementedException();

    internal Vector3 Origin => Transform.Position;
}
