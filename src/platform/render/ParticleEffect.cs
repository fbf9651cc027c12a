using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Platform.Render;

/// <summary>
/// Bursts and continuous emission of billboard particles from the object's position, along its
/// forward within a cone, with gravity, colour and size over life. Particles live in world space,
/// so they stay where they were emitted when the object moves. The simulation runs in the frame hook;
/// the renderer only draws it.
/// </summary>
public sealed class ParticleEffect : Component
{
    internal static readonly RenderRegistry<ParticleEffect> Drawn = new();

    private static int _seeds;

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime;

    /// <summary>Particles emitted at once when played (and at the start of each loop).</summary>
    public int Burst;

    /// <summary>Seconds of emission per play (per loop when looping).</summary>
    public float Duration = 1f;

    public bool Looping;

    public bool PlayOnAwake;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime = 1f;

    /// <summary>0 to 1: how much shorter than <see cref="Lifetime"/> a particle may live.</summary>
    public float LifetimeVariation = 0.3f;

    /// <summary>Start speed in units per second.</summary>
    public float Speed = 3f;

    /// <summary>0 to 1: how much slower than <see cref="Speed"/> a particle may start.</summary>
    public float SpeedVariation = 0.4f;

    /// <summary>Half-angle of the emission cone in degrees (180 emits in every direction).</summary>
    public float ConeAngle = 25f;

    /// <summary>Particles start anywhere within this distance of the object's position.</summary>
    public float ShapeRadius;

    /// <summary>Pull downward, in multiples of 9.81 units per second squared.</summary>
    public float Gravity = 1f;

    /// <summary>0 to 1: how much of its speed a particle loses per second.</summary>
    public float Drag;

    public Color StartColor = Color.White;

    public Color EndColor = Color.White.WithAlpha(0f);

    /// <summary>Width of a particle in world units at birth and at death.</summary>
    public float StartSize = 0.2f;

    public float EndSize = 0.05f;

    /// <summary>0 to 1: how much smaller than the size curve a particle may be.</summary>
    public float SizeVariation = 0.3f;

    /// <summary>Added to what is behind (sparks, glows) instead of blended over it (dust, smoke).</summary>
    public bool Additive;

    public int MaxParticles = 500;

    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private bool _emitting;
    private float _playTime;
    private float _emitCarry;
    private uint _random = (uint)Interlocked.Increment(ref _seeds) * 2654435761u | 1u;

    /// <summary>Whether it is emitting, or has particles left from its last play.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Whether its emission clock runs (false after Stop or once a non-looping play has ended).</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>
    /// Starts emitting, with the burst at once; with <paramref name="withChildren"/>, the effects below
    /// it too. Playing again while playing starts the emission over (a new burst); live particles stay.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren)
        {
            foreach (ParticleEffect effect in GetComponentsInChildren<ParticleEffect>())
            {
                effect.PlaySelf();
            }
            return;
        }
        PlaySelf();
    }

    /// <summary>Stops emitting; live particles play out their lives.</summary>
    public void Stop(bool withChildren = true)
    {
        if (withChildren)
        {
            foreach (ParticleEffect effect in GetComponentsInChildren<ParticleEffect>(includeInactive: true))
            {
                effect.StopSelf();
            }
            return;
        }
        StopSelf();
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear()
    {
        _count = 0;
        _playing = _emitting;
    }

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not (up to <see cref="MaxParticles"/> alive).</summary>
    public void Emit(int count)
    {
        if (count <= 0 || MaxParticles <= 0)
        {
            return;
        }
        if (_particles.Length < MaxParticles)
        {
            Array.Resize(ref _particles, MaxParticles);
        }
        Vector3 origin = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        float cosCone = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathUtil.Deg2Rad);
        int limit = Math.Min(MaxParticles, _particles.Length);
        for (int i = 0; i < count && _count < limit; i++)
        {
            // A direction spread evenly over the cone's cap around +z, then turned to the object's forward.
            float cosTheta = 1f - NextFloat() * (1f - cosCone);
            float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
            float phi = NextFloat() * MathF.Tau;
            var local = new Vector3(MathF.Cos(phi) * sinTheta, MathF.Sin(phi) * sinTheta, cosTheta);
            Vector3 direction = Vector3.Transform(local, rotation);
            Vector3 start = origin;
            if (ShapeRadius > 0f)
            {
                start += RandomInSphere() * ShapeRadius;
            }
            ref Particle p = ref _particles[_count++];
            p.Position = start;
            p.Velocity = direction * (Speed * (1f - NextFloat() * Math.Clamp(SpeedVariation, 0f, 1f)));
            p.Age = 0f;
            p.Lifetime = MathF.Max(0.01f, Lifetime * (1f - NextFloat() * Math.Clamp(LifetimeVariation, 0f, 1f)));
            p.SizeScale = 1f - NextFloat() * Math.Clamp(SizeVariation, 0f, 1f);
        }
    }

    /// <summary>Moves the particles on by <paramref name="dt"/> seconds and emits what the rate asks for.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }
        var gravity = new Vector3(0f, -9.81f * Gravity * dt, 0f);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
        }

        if (!_playing)
        {
            return;
        }
        if (_emitting)
        {
            float before = _playTime;
            _playTime += dt;
            float emitted = Looping ? dt : MathF.Max(0f, MathF.Min(_playTime, Duration) - before);
            _emitCarry += RateOverTime * emitted;
            int whole = (int)_emitCarry;
            if (whole > 0)
            {
                _emitCarry -= whole;
                Emit(whole);
            }
            if (_playTime >= Duration)
            {
                if (Looping && Duration > 0f)
                {
                    _playTime -= Duration;
                    Emit(Burst);
                }
                else
                {
                    _emitting = false;
                }
            }
        }
        if (!_emitting && _count == 0)
        {
            _playing = false;
        }
    }

    /// <summary>How far through its life particle <paramref name="index"/> is, and where it is.</summary>
    internal void GetParticle(int index, out Vector3 position, out float size, out Color color)
    {
        ref Particle p = ref _particles[index];
        float t = p.Age / p.Lifetime;
        position = p.Position;
        size = (StartSize + (EndSize - StartSize) * t) * p.SizeScale;
        color = Color.Lerp(StartColor, EndColor, t);
    }

    protected internal override void OnEnable()
    {
        Drawn.Add(this);
        if (PlayOnAwake)
        {
            PlaySelf();
        }
    }

    protected internal override void OnFrame() => Simulate(Core.Time.DeltaTime);

    protected internal override void OnDisable()
    {
        Drawn.Remove(this);
        _playing = false;
        _emitting = false;
        _count = 0;
    }

    protected internal override void OnDestroy() => Drawn.Remove(this);

    private void PlaySelf()
    {
        _playing = true;
        _emitting = true;
        _playTime = 0f;
        _emitCarry = 0f;
        if (IsActiveAndEnabled)
        {
            Emit(Burst);
        }
    }

    private void StopSelf()
    {
        _emitting = false;
        _playing = _count > 0;
    }

    private Vector3 RandomInSphere()
    {
        while (true)
        {
            var v = new Vector3(NextFloat() * 2f - 1f, NextFloat() * 2f - 1f, NextFloat() * 2f - 1f);
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
    }

    // The effects draw from their own generator, so how an effect is tuned never shifts the game's rolls.
    private float NextFloat()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) * (1f / 16777216f);
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float SizeScale;
    }
}
