using System.Numerics;
using Drillway.Platform.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Drillway.Platform.Physics;

/// <summary>The world's record of one rigid body component and its engine body.</summary>
internal sealed class BodyEntry
{
    public BodyEntry(PhysicsWorld world, Rigidbody component, RigidBody body, int depth)
    {
        World = world;
        Component = component;
        Transform = component.Transform;
        Body = body;
        Depth = depth;
        OnBeginCollide = arbiter => World.Reports.CollisionBegan(this, arbiter);
    }

    public PhysicsWorld World { get; }

    public Rigidbody Component { get; }

    /// <summary>The component's transform, kept at hand for the per-step loops.</summary>
    public Transform Transform { get; }

    public RigidBody Body { get; }

    /// <summary>Ancestors of the object; poses are written parents first so nested bodies land where they should.</summary>
    public int Depth { get; }

    public List<ColliderEntry> Colliders { get; } = [];

    public Action<Arbiter> OnBeginCollide { get; }

    /// <summary>The transform version last matched with the body, so moves by code are told from our own writes.</summary>
    public int SeenVersion;

    public bool Kinematic;

    /// <summary>A kinematic body given a velocity to reach its transform in the last step.</summary>
    public bool Driven;

    public bool WasActive = true;

    /// <summary>Woken or pushed since the last step; the engine only wakes it when the next step begins.</summary>
    public bool WakePending;

    public bool ShapesDirty;

    /// <summary>Moved, reshaped or switched by code since the last step: it counts as moving even if asleep.</summary>
    public bool Touched = true;

    /// <summary>The pose last written to the transform; a body at rest writes nothing.</summary>
    public Vector3 WrittenPosition;

    public Quaternion WrittenRotation;

    public float AppliedMass = 1f;

    public bool AppliedGravity = true;

    public float AppliedDrag = -1f;

    public float AppliedAngularDrag = -1f;

    public bool MassWarned;

    /// <summary>Acceleration from forces to add over the next step.</summary>
    public Vector3 PendingAcceleration;
}

/// <summary>The world's record of one collider: its shape and the engine body that carries it.</summary>
internal sealed class ColliderEntry
{
    public ColliderEntry(PhysicsWorld world, Collider collider, int id)
    {
        World = world;
        Collider = collider;
        Transform = collider.Transform;
        Id = id;
    }

    public PhysicsWorld World { get; }

    public Collider Collider { get; }

    public Transform Transform { get; }

    /// <summary>Order of registration in this world: fixes the order of reports.</summary>
    public int Id { get; }

    /// <summary>False once the collider has left the world; queued reports about it are dropped.</summary>
    public bool Registered = true;

    /// <summary>The rigid body carrying the shape, or null for a static or parked collider.</summary>
    public BodyEntry? Owner;

    /// <summary>The rigid body this collider waits for (disabled, or not enabled yet).</summary>
    public Rigidbody? ParkedOn;

    /// <summary>The engine body holding the shape: the owner's, or a static body of its own; null while parked.</summary>
    public RigidBody? Body;

    public RigidBodyShape? Shape;

    public ShapeGeometry Geometry;

    public bool IsTrigger;

    public int SeenVersion;

    /// <summary>The collider's centre and shape fields when last measured; code may change them at any time.</summary>
    public Vector3 SeenCenter;

    public Vector3 SeenParameters;

    /// <summary>Place in the world's collider list, for removal in constant time.</summary>
    public int Index;

    /// <summary>Place in the trigger list, or −1.</summary>
    public int TriggerIndex = -1;

    /// <summary>The trigger tracker's count of steps when this collider's body last moved.</summary>
    public int MovedStamp;

    /// <summary>A static trigger that is new, moved or resized: it looks for what it overlaps afresh once.</summary>
    public bool NeedsQuery;

    /// <summary>
    /// The static triggers within reach of this collider: those touching <see cref="NearBox"/>, a padded
    /// copy of its bounding box, found in trigger grid <see cref="NearGeneration"/>. Good while the
    /// collider stays inside the padded box and the grid is not rebuilt.
    /// </summary>
    public List<ColliderEntry>? NearTriggers;

    public JBoundingBox NearBox;

    /// <summary>The static triggers this collider overlapped when it last moved (worked out off the main thread).</summary>
    public List<ColliderEntry>? Overlapping;

    public int NearGeneration = -1;

    public bool InWorld => Shape is not null;

    /// <summary>Whether anyone on this collider's objects takes collision reports, as last worked out.</summary>
    public ListenerCache CollisionListeners;

    public struct ListenerCache
    {
        public bool Known;
        public bool Hears;
        public SceneObject? Body;
        public int OwnVersion;
        public int BodyVersion;
    }
}
