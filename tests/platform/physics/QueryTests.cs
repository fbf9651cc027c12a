/*
 * Checks sphere overlaps and raycasts against a few fixed colliders. The queries run without a
 * Step, so objects must be found as soon as they have been made. The two queries differ in their
 * defaults: OverlapSphere includes triggers, Raycast passes through them.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Physics;

namespace Drillway.Platform.Tests.PhysicsLayer;

// Inside Drillway.Platform the bare name means the namespace.
using Physics = Drillway.Platform.Physics.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Overlap_sphere_finds_touching_colliders_by_layer_and_trigger_choice()
    {
        SceneObject near = PhysicsTestScene.Box("near", new Vector3(1f, 0f, 0f), kinematic: true);
        PhysicsTestScene.Box("far", new Vector3(5f, 0f, 0f), kinematic: true);
        SceneObject zone = PhysicsTestScene.Trigger("zone", new Vector3(-1f, 0f, 0f), Vector3.One);
        zone.Layer = 6;
        var results = new List<Collider>();

        // The boxes are 1 m wide, so the faces of near and zone lie 0.5 m from the origin: a
        // radius of 0.6 reaches both, and 0.4 neither.
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 0.6f, results));
        Assert.Equal(["near", "zone"], results.Select(c => c.Name));
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 0.6f, results, includeTriggers: false));
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 0.6f, results, layerMask: 1 << 6));
        // The list is refilled by each query rather than added to; otherwise near, found by the
        // first query, would still be at index 0.
        Assert.Same(zone.GetComponent<Collider>(), results[0]);
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, 0.4f, results));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.OverlapSphere(Vector3.Zero, -1f, results));
        _ = near;
    }

    [Fact]
    public void Raycast_hits_the_nearest_solid_collider()
    {
        PhysicsTestScene.Ground();
        PhysicsTestScene.Trigger("zone", new Vector3(0f, 3f, 0f), Vector3.One);
        SceneObject crate = PhysicsTestScene.Box("crate", new Vector3(0f, 0.5f, 0f), kinematic: true);

        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(crate.GetComponent<Collider>(), hit.Collider);
        // The ray starts at y = 10 and the crate's top is at y = 1. The zone spans 2.5 to 3.5 and
        // is nearer, but is skipped as a trigger.
        Assert.Equal(9f, hit.Distance, 0.001f);
        Assert.Equal(1f, hit.Point.Y, 0.001f);
        Assert.Equal(1f, hit.Normal.Y, 0.001f);
        Assert.Same(crate.GetComponent<Rigidbody>(), hit.Rigidbody);

        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit, includeTriggers: true));
        Assert.Equal("zone", hit.Collider.Name);
        // A limit of 8 ends the ray at y = 2, one metre above the crate.
        Assert.False(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _, maxDistance: 8f));
        Assert.False(Physics.Raycast(new Vector3(0f, 10f, 0f), Vector3.UnitY, out _));
        Assert.Throws<ArgumentException>(() => Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }
}
