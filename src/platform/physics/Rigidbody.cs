using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Platform.Physics;

/// <summary>How a force call changes a body's motion.</summary>
public enum ForceMode
{
    /// <summary>A continuous force for one step, scaled by mass.</summary>
    Force,
    /// <summary>An instant push, scaled by mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
    /// <summary>A continuous acceleration for one step, whatever the mass.</summary>
    Acceleration,
}

/// <summary>
/// A simulated body. Kinematic bodies follow their transform and push dynamic bodies; dynamic bodies
/// write their pose back to their transform each physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1f;

    public bool UseGravity = true;

    [LevelData]
    private bool _isKinematic;

    /// <summary>Held by code (true) or moved by the simulation (false); can change at run time.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set => _isKinematic = value;
    }

    public Vector3 Velocity { get; set; }

    public Vector3 AngularVelocity { get; set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => throw new NotImplementedException();

    /// <summary>Pushes away from <paramref name="position"/>, strength falling linearly to 0 at <paramref name="radius"/>. Kinematic bodies are not moved.</summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force) => throw new NotImplementedException();

    public void Sleep() => throw new NotImplementedException();

    public void WakeUp() => throw new NotImplementedException();

    public bool IsSleeping() => throw new NotImplementedException();
}
