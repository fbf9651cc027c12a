using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Platform.Physics;

/// <summary>
/// A simulated body. Kinematic bodies follow their transform and push dynamic bodies; dynamic bodies
/// write their pose back to their transform each physics step. Colliders on this object and on its
/// children (down to the next rigid body) are its shapes. A disabled rigid body and its colliders
/// leave the world until it is enabled again.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Mass in kilograms; must be positive. Changes apply at the next physics step.</summary>
    public float Mass = 1f;

    public bool UseGravity = true;

    /// <summary>Linear drag per second (0: none), as in "velocity × (1 − drag × dt)" each step.</summary>
    public float Drag;

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag = 0.05f;

    [LevelData]
    private bool _isKinematic;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Held by code (true) or moved by the simulation (false); can change at run time, with effect at once.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            Entry?.World.MotionTypeChanged(Entry);
        }
    }

    /// <summary>World velocity. On a kinematic body it is the velocity the transform's motion gives; setting it there has no effect.</summary>
    public Vector3 Velocity
    {
        get => Entry is null ? _velocity : Entry.World.GetVelocity(Entry);
        set
        {
            if (Entry is null)
            {
                _velocity = value;
            }
            else
            {
                Entry.World.SetVelocity(Entry, value);
            }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Entry is null ? _angularVelocity : Entry.World.GetAngularVelocity(Entry);
        set
        {
            if (Entry is null)
            {
                _angularVelocity = value;
            }
            else
            {
                Entry.World.SetAngularVelocity(Entry, value);
            }
        }
    }

    /// <summary>Whether the body is in the physics world now (enabled on an active object).</summary>
    public bool IsInWorld => Entry is not null;

    internal BodyEntry? Entry { get; set; }

    /// <summary>Set while the component is being destroyed, so its colliders stop counting it as theirs.</summary>
    internal bool Destroying { get; private set; }

    /// <summary>Velocity the body starts with when it enters the world.</summary>
    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    /// <summary>
    /// Pushes the body. Force and Acceleration act over the next physics step; Impulse and
    /// VelocityChange change the velocity at once. Kinematic bodies and bodies outside the world are not moved.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Entry?.World.AddForce(Entry, force, mode);

    /// <summary>
    /// Pushes away from <paramref name="position"/> with <paramref name="force"/> × (1 − d / radius), d the
    /// distance from the centre to the nearest point of the body's bounds; nothing at d ≥ radius. A radius of 0
    /// gives the full force at any distance. <paramref name="upwardsModifier"/> moves the centre down by that
    /// much when picking the direction. Kinematic bodies are not moved.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
        => Entry?.World.AddExplosionForce(Entry, force, position, radius, upwardsModifier, mode);

    /// <summary>Puts the body to rest at once (with the bodies resting against it); a contact or a force wakes it.</summary>
    public void Sleep() => Entry?.World.Sleep(Entry);

    public void WakeUp() => Entry?.World.WakeUp(Entry);

    /// <summary>True while the simulation leaves the body at rest, and for a body outside the world.</summary>
    public bool IsSleeping() => Entry is null || Entry.World.IsSleeping(Entry);

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine.Current).AddBody(this);

    protected internal override void OnDisable()
    {
        if (Entry is not null)
        {
            // Keep the motion for a later re-enable.
            _velocity = Velocity;
            _angularVelocity = AngularVelocity;
            Entry.World.RemoveBody(this);
        }
    }

    protected internal override void OnDestroy()
    {
        Destroying = true;
        if (Engine.IsRunning)
        {
            Engine.Current.GetModule<PhysicsWorld>()?.BodyDestroyed(this);
        }
    }
}
