/*
 * Checks how forces, sleep and mass act on rigid bodies. Gravity is zero unless a test sets it, so
 * a velocity comes from the force alone. A test builds boxes, steps once, applies a force and
 * steps again. Physics advances in 0.02 s steps inside 1/60 s frames: the first frame is too short
 * for a step and the second contains exactly one, which the expected velocities rely on.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Physics;

namespace Drillway.Platform.Tests.PhysicsLayer;

// Inside Drillway.Platform the bare name means the namespace.
using Physics = Drillway.Platform.Physics.Physics;

public sealed class ForceTests : IDisposable
{
    private readonly EngineFixture _f = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the engine already exists when the
    /// gravity is replaced.
    /// </summary>
    public ForceTests() => Physics.Gravity = Vector3.Zero;

    public void Dispose() => _f.Dispose();

    private static Rigidbody Body(Vector3 position, float mass = 1f, bool kinematic = false)
        => PhysicsTestScene.Box("b", position, kinematic, mass).GetComponent<Rigidbody>()!;

    [Fact]
    public void An_explosion_throws_dynamic_bodies_by_distance_and_leaves_kinematic_and_distant_ones()
    {
        Rigidbody near = Body(new Vector3(2f, 0f, 0f));
        Rigidbody far = Body(new Vector3(0f, 0f, 6f));
        Rigidbody held = Body(new Vector3(-2f, 0f, 0f), kinematic: true);
        // Its nearest face is 11.5 m from the centre, beyond the radius of 10.
        Rigidbody outside = Body(new Vector3(0f, 0f, -12f));
        _f.Step();

        foreach (Rigidbody rb in new[] { near, far, held, outside })
        {
            rb.AddExplosionForce(100f, Vector3.Zero, 10f);
        }
        _f.Step();

        // Nearest points of the boxes: 1.5 m and 5.5 m from the centre; one step of 0.02 s.
        Assert.Equal(100f * (1f - 1.5f / 10f) * 0.02f, near.Velocity.X, 0.01f);
        Assert.Equal(100f * (1f - 5.5f / 10f) * 0.02f, far.Velocity.Z, 0.01f);
        Assert.Equal(0f, near.Velocity.Y, 0.001f);
        Assert.Equal(new Vector3(-2f, 0f, 0f), held.Transform.Position);
        Assert.Equal(Vector3.Zero, outside.Velocity);
    }

    /// <summary>
    /// VelocityChange ignores mass and time, Impulse divides by mass (4 / 8 = 0.5), Force divides
    /// by mass and multiplies by the step (0.01), and Acceleration multiplies by the step alone
    /// (0.08).
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 1f, 4f)]
    [InlineData(ForceMode.VelocityChange, 8f, 4f)]
    [InlineData(ForceMode.Impulse, 8f, 0.5f)]
    [InlineData(ForceMode.Force, 8f, 0.5f * 0.02f)]
    [InlineData(ForceMode.Acceleration, 8f, 4f * 0.02f)]
    public void Force_modes_change_velocity_as_their_mass_and_time_rules_say(ForceMode mode, float mass, float expected)
    {
        Rigidbody rb = Body(Vector3.Zero, mass);
        _f.Step();

        rb.AddForce(new Vector3(4f, 0f, 0f), mode);
        _f.Step();

        Assert.Equal(expected, rb.Velocity.X, 0.002f);
    }

    [Fact]
    public void A_continuous_force_acts_for_one_step_only()
    {
        Rigidbody rb = Body(Vector3.Zero, 2f);
        _f.Step();
        rb.AddForce(new Vector3(10f, 0f, 0f));
        _f.Step(10);

        // One step gives 0.1 m/s. A force that stayed on would reach about 0.9 m/s over the nine
        // steps in these frames.
        Assert.Equal(10f / 2f * 0.02f, rb.Velocity.X, 0.002f);
    }

    [Fact]
    public void Forces_do_not_move_kinematic_bodies()
    {
        Rigidbody rb = Body(Vector3.Zero, kinematic: true);
        rb.AddForce(Vector3.UnitX * 50f, ForceMode.VelocityChange);
        rb.AddForce(Vector3.UnitX * 50f);
        rb.Velocity = Vector3.UnitX;
        _f.Step(10);

        Assert.Equal(Vector3.Zero, rb.Transform.Position);
    }

    [Fact]
    public void Sleep_holds_a_body_until_it_is_woken_or_pushed()
    {
        Physics.Gravity = new Vector3(0f, -9.81f, 0f);
        Rigidbody rb = Body(new Vector3(0f, 10f, 0f));
        rb.Sleep();
        Assert.True(rb.IsSleeping());
        _f.Step(30);
        // Exact equality is meant: a sleeping body must not be moved at all, not even by a
        // rounding error.
        Assert.Equal(10f, rb.Transform.Position.Y);

        rb.WakeUp();
        Assert.False(rb.IsSleeping());
        _f.Step(10);
        Assert.True(rb.Transform.Position.Y < 10f);

        rb.Sleep();
        float y = rb.Transform.Position.Y;
        _f.Step(10);
        Assert.Equal(y, rb.Transform.Position.Y);
        rb.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
        // The push has to wake the body at once, before a frame has run.
        Assert.False(rb.IsSleeping());
        _f.Step(10);
        Assert.True(rb.Transform.Position.X > 0.1f);
    }

    [Fact]
    public void A_body_without_gravity_floats_and_a_bad_mass_is_reported_and_ignored()
    {
        Physics.Gravity = new Vector3(0f, -9.81f, 0f);
        Rigidbody rb = Body(new Vector3(0f, 10f, 0f));
        rb.UseGravity = false;
        rb.Mass = -3f;
        var errors = new List<string>();
        void Listen(LogLevel level, string line)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(line);
            }
        }
        // Log.Written is static and outlives the test, so the listener is taken off in the finally
        // block even when a step throws.
        Log.Written += Listen;
        try
        {
            _f.Step(30);
        }
        finally
        {
            Log.Written -= Listen;
        }

        Assert.Equal(10f, rb.Transform.Position.Y);
        // Thirty frames with the bad mass must give one report, not one per frame or step.
        Assert.Single(errors);
        Assert.Contains("mass", errors[0]);
    }
}
