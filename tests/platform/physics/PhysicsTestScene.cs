/*
 * Builds the floors, boxes and trigger zones that the physics tests share, and records contact
 * reports. Ground and Trigger add a collider without a rigid body and so stay where they are put,
 * while Box adds a body that is dynamic unless the caller asks for a kinematic one.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Physics;

namespace Drillway.Platform.Tests.PhysicsLayer;

/// <summary>Small builders for physics scenes made in code.</summary>
internal static class PhysicsTestScene
{
    /// <summary>A static floor whose top face is at y = 0.</summary>
    public static SceneObject Ground(float size = 40f)
    {
        var o = new SceneObject("ground");
        // The slab is 1 m thick, so a centre at -0.5 puts its top at 0 and a unit box rests with
        // its centre at 0.5.
        o.Transform.Position = new Vector3(0f, -0.5f, 0f);
        o.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return o;
    }

    public static SceneObject Box(string name, Vector3 position, bool kinematic = false, float mass = 1f, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is not null)
        {
            // Parenting comes before the position is set, so the position given is always in world
            // space, with or without a parent.
            o.Transform.SetParent(parent, keepWorldPose: false);
        }
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>();
        Rigidbody rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.Mass = mass;
        return o;
    }

    public static SceneObject Trigger(string name, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        BoxCollider c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return o;
    }
}

/// <summary>Writes down every report its object gets.</summary>
public sealed class ContactLog : Component
{
    /// <summary>
    /// Holds the three kinds of report in order of arrival, so a test can check their sequence as
    /// well as their number.
    /// </summary>
    public List<string> Events { get; } = [];

    public List<Collision> Collisions { get; } = [];

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("collision " + collision.SceneObject.Name);
        Collisions.Add(collision);
    }
}
