/*
 * Drives ParticleEffect through its whole life and reads back counts, flags and single particles.
 * MakeEffect builds an effect with its random variations switched off, then Play or Emit starts
 * particles and the engine fixture advances time by frames or seconds. The fixture belongs to one
 * test instance and is disposed with it. Expected values follow from rate, duration and lifetime,
 * with a margin where frame steps or directions make the result inexact.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Render;

namespace Drillway.Platform.Tests.Render;

public sealed class ParticleEffectTests : IDisposable
{
    private readonly EngineFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Zeroes the variations before setup runs, so lifetime, speed and size are exact unless a test
    /// sets a variation itself. Setup also runs after AddComponent, which means that settings read
    /// at creation are not covered by it.
    /// </summary>
    private static ParticleEffect MakeEffect(Action<ParticleEffect> setup, SceneObject? parent = null)
    {
        var o = new SceneObject("Effect");
        if (parent is not null)
        {
            // Dropping the world pose makes the effect take its place relative to the parent.
            o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        }
        ParticleEffect effect = o.AddComponent<ParticleEffect>();
        effect.LifetimeVariation = 0f;
        effect.SpeedVariation = 0f;
        effect.SizeVariation = 0f;
        setup(effect);
        return effect;
    }

    [Fact]
    public void A_burst_appears_at_once_lives_its_lifetime_and_then_the_effect_stops()
    {
        // Emission ends at 0.2 s and the particles at 0.5 s. The checks at 0.4 s and 0.6 s
        // therefore fall between the two ends and after both.
        ParticleEffect effect = MakeEffect(e => { e.Burst = 30; e.Lifetime = 0.5f; e.Duration = 0.2f; });
        Assert.False(effect.IsPlaying);
        effect.Play();
        Assert.True(effect.IsPlaying);
        // No frame has run yet, so the burst must come from Play itself.
        Assert.Equal(30, effect.ParticleCount);
        _fixture.Host.RunSeconds(0.4f);
        Assert.Equal(30, effect.ParticleCount);
        Assert.False(effect.IsEmitting);
        Assert.True(effect.IsPlaying, "still playing while its particles live");
        _fixture.Host.RunSeconds(0.2f);
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsPlaying);
    }

    [Theory]
    [InlineData(50f, 1f, false, 2f, 50)]
    [InlineData(20f, 0.5f, true, 2f, 40)]
    [InlineData(0f, 1f, false, 1f, 0)]
    public void Emission_over_time_follows_the_rate_for_the_duration(float rate, float duration, bool looping, float seconds, int expected)
    {
        // A lifetime of 100 s outlasts the run, so the count equals everything emitted: 50 per
        // second for 1 s gives 50 even after 2 s, while looping at 20 per second for 2 s gives 40.
        ParticleEffect effect = MakeEffect(e => { e.RateOverTime = rate; e.Duration = duration; e.Looping = looping; e.Lifetime = 100f; });
        effect.Play();
        _fixture.Host.RunSeconds(seconds);
        Assert.InRange(effect.ParticleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void A_looping_effect_bursts_again_each_loop_until_stopped_and_its_particles_play_out()
    {
        ParticleEffect effect = MakeEffect(e => { e.Burst = 10; e.Looping = true; e.Duration = 0.5f; e.Lifetime = 10f; });
        effect.Play();
        _fixture.Host.RunSeconds(1.1f);
        // Loops start at 0, 0.5 and 1.0 s, which makes three bursts of 10 by 1.1 s.
        Assert.Equal(30, effect.ParticleCount);
        effect.Stop();
        Assert.False(effect.IsEmitting);
        _fixture.Host.RunSeconds(1f);
        // Stop ends emission without removing particles; with a 10 s lifetime all 30 are still
        // there a second later.
        Assert.Equal(30, effect.ParticleCount);
        Assert.True(effect.IsPlaying);
    }

    [Fact]
    public void Particles_leave_within_the_cone_around_the_objects_forward()
    {
        // The limit is raised to the burst size so that none of the 200 is cut off, and zero
        // gravity keeps the paths straight, so that position shows the starting direction.
        ParticleEffect effect = MakeEffect(e => { e.Burst = 200; e.ConeAngle = 20f; e.Gravity = 0f; e.Speed = 5f; e.Lifetime = 5f; e.MaxParticles = 200; });
        effect.Transform.Position = new Vector3(1f, 2f, 3f);
        // The target differs from the position in X alone, so forward becomes +X and angles can be
        // measured against UnitX.
        effect.Transform.LookAt(new Vector3(10f, 2f, 3f));
        effect.Play();
        // Particles need some distance from the origin before their offset can be normalised into
        // a direction.
        _fixture.Step(6);
        float widest = 0f;
        for (int i = 0; i < effect.ParticleCount; i++)
        {
            effect.GetParticle(i, out Vector3 position, out _, out _);
            Vector3 direction = Vector3.Normalize(position - effect.Transform.Position);
            // Rounding can push the dot product just past 1, where Acos would return NaN.
            widest = MathF.Max(widest, MathF.Acos(Math.Clamp(Vector3.Dot(direction, Vector3.UnitX), -1f, 1f)) * MathUtil.Rad2Deg);
        }
        // ConeAngle is measured from the axis to the edge. The lower bound shows that the burst
        // really spreads out instead of flying along the axis.
        Assert.InRange(widest, 10f, 20.01f);
    }

    [Fact]
    public void Gravity_pulls_down_and_colour_and_size_follow_the_life()
    {
        ParticleEffect effect = MakeEffect(e =>
        {
            e.Burst = 1; e.Speed = 0f; e.Gravity = 1f; e.Lifetime = 2f;
            e.StartColor = new Color(1f, 0f, 0f, 1f); e.EndColor = new Color(0f, 0f, 1f, 0f);
            e.StartSize = 1f; e.EndSize = 0f;
        });
        effect.Play();
        _fixture.Host.Run(60);
        effect.GetParticle(0, out Vector3 position, out float size, out Color color);
        // After 60 frames, one second, a fall from rest is 0.5 * 9.81 = 4.905, and the 5% margin
        // allows for stepwise integration. One second is also half the lifetime, so size and
        // colour are halfway between start and end.
        Assert.InRange(position.Y, -0.5f * 9.81f * 1.05f, -0.5f * 9.81f * 0.95f);
        Assert.Equal(0.5f, size, 2);
        Assert.Equal(0.5f, color.R, 2);
        Assert.Equal(0.5f, color.B, 2);
        Assert.Equal(0.5f, color.A, 2);
    }

    [Fact]
    public void Play_with_children_reaches_the_effects_below_and_without_does_not()
    {
        var root = new SceneObject("FX");
        ParticleEffect parent = MakeEffect(e => e.Burst = 3, root);
        ParticleEffect child = MakeEffect(e => e.Burst = 5, parent.SceneObject);
        parent.Play(withChildren: false);
        Assert.True(parent.IsPlaying);
        Assert.False(child.IsPlaying);
        parent.Play();
        Assert.True(child.IsPlaying);
        Assert.Equal(5, child.ParticleCount);
        // The second Play bursts again without clearing the first 3 particles, giving 6. The child
        // was reached once and has 5.
        Assert.Equal(6, parent.ParticleCount);
    }

    [Fact]
    public void Emit_adds_particles_without_playing_up_to_the_limit_and_switching_off_clears_them()
    {
        ParticleEffect effect = MakeEffect(e => { e.MaxParticles = 25; e.Lifetime = 5f; });
        effect.Emit(10);
        Assert.Equal(10, effect.ParticleCount);
        Assert.False(effect.IsPlaying);
        // Of these 100, 15 fit beside the 10 already alive; the rest are dropped without an error.
        effect.Emit(100);
        Assert.Equal(25, effect.ParticleCount);
        effect.SceneObject.SetActive(false);
        Assert.Equal(0, effect.ParticleCount);
    }

    [Fact]
    public void An_effect_that_plays_on_awake_starts_when_switched_on()
    {
        ParticleEffect effect = MakeEffect(e => { e.PlayOnAwake = true; e.Burst = 4; });
        Assert.False(effect.IsPlaying, "the flag was set after creation");
        // Switching the object off and on makes the effect look at PlayOnAwake again, now that it
        // is set.
        effect.SceneObject.SetActive(false);
        effect.SceneObject.SetActive(true);
        Assert.True(effect.IsPlaying);
        Assert.Equal(4, effect.ParticleCount);
    }
}
