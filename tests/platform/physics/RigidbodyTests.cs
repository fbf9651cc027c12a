/*
 * Checks how rigid bodies follow the simulation, their transforms and changes made while running:
 * release, kinematic moves, scaling, child colliders, disabling and destruction. A test sets up a
 * scene, lets it run or settle, makes one change and runs on before it compares positions. Resting
 * heights get a tolerance because the solver settles only roughly; bodies that must not move are
 * compared exactly. Heights follow from unit boxes on a floor with its top at y = 0.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Physics;

namespace Drillway.Platform.Tests.PhysicsLayer;

// Inside Drillway.Platform the bare name means the namespace.
using Physics = Drillway.Platform.Physics.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_released_piece_falls_and_rests_on_the_ground_while_its_neighbours_stay_put()
    {
        PhysicsTestScene.Ground();
        var wall = new SceneObject("wall");
        var pieces = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            // A column of touching pieces held in the air.
            pieces.Add(PhysicsTestScene.Box("piece" + i, new Vector3(0f, 3.5f + i, 0f), kinematic: true, parent: wall.Transform));
        }
        _f.Step(30);
        Vector3[] before = pieces.Select(p => p.Transform.Position).ToArray();

        Rigidbody released = pieces[0].GetComponent<Rigidbody>()!;
        released.IsKinematic = false;
        _f.Host.RunSeconds(4f);

        Assert.Equal(0.5f, pieces[0].Transform.Position.Y, 0.03f);
        Assert.True(released.IsSleeping() || released.Velocity.Length() < 0.05f);
        // The neighbours touch the falling piece and each other, yet contact must not shift a
        // kinematic body by even a rounding error.
        Assert.Equal(before[1], pieces[1].Transform.Position);
        Assert.Equal(before[2], pieces[2].Transform.Position);
    }

    [Fact]
    public void A_sleeping_body_lying_on_a_held_piece_falls_as_soon_as_the_piece_is_released()
    {
        PhysicsTestScene.Ground();
        SceneObject piece = PhysicsTestScene.Box("piece", new Vector3(0f, 3.5f, 0f), kinematic: true);
        SceneObject loose = PhysicsTestScene.Box("loose", new Vector3(0f, 4.5f, 0f));
        Rigidbody looseBody = loose.GetComponent<Rigidbody>()!;
        // The loose box has to be asleep before the release. A body still awake would fall anyway
        // and prove nothing about waking.
        Assert.True(_f.Host.RunUntil(looseBody.IsSleeping, 400));
        float restingHeight = loose.Transform.Position.Y;

        piece.GetComponent<Rigidbody>()!.IsKinematic = false;
        _f.Step(12);

        // Twelve frames are 0.2 s, in which a free fall covers almost 0.2 m; a box that was not
        // woken would still hang at its resting height.
        Assert.True(loose.Transform.Position.Y < restingHeight - 0.1f, $"still at {loose.Transform.Position.Y}");
        _f.Host.RunSeconds(4f);
        // The box ends on top of the piece, which lies on the floor: 1 m for the piece plus 0.5 m
        // to the box's centre.
        Assert.Equal(1.5f, loose.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_code_follows_its_transform_and_pushes_a_dynamic_body()
    {
        PhysicsTestScene.Ground();
        SceneObject pusher = PhysicsTestScene.Box("pusher", new Vector3(-3f, 0.5f, 0f), kinematic: true);
        SceneObject crate = PhysicsTestScene.Box("crate", new Vector3(0f, 0.5f, 0f));
        Rigidbody pusherBody = pusher.GetComponent<Rigidbody>()!;
        _f.Step(10);

        for (int i = 0; i < 120; i++)
        {
            // Each frame adds 0.05 m, a speed of 3 m/s. After 120 frames the pusher has gone 6 m,
            // from -3 to 3.
            pusher.Transform.Position += new Vector3(3f / 60f, 0f, 0f);
            _f.Step();
        }

        Assert.Equal(3f, pusher.Transform.Position.X, 0.001f);
        // The pusher's front face ends at 3.5, so the crate's centre must lie beyond it.
        Assert.True(crate.Transform.Position.X > 3.5f, $"crate at {crate.Transform.Position.X}");
        _f.Step(5);
        // Moving the transform must not leave a lasting speed behind: once the moves stop, the
        // velocity has to return to zero.
        Assert.Equal(Vector3.Zero, pusherBody.Velocity);
    }

    [Fact]
    public void Switching_a_body_to_kinematic_holds_it_where_it_is()
    {
        SceneObject box = PhysicsTestScene.Box("box", new Vector3(0f, 10f, 0f));
        Rigidbody rb = box.GetComponent<Rigidbody>()!;
        _f.Step(20);
        Assert.True(box.Transform.Position.Y < 9.9f);

        rb.IsKinematic = true;
        // Read after the switch, so the check covers what follows it and not the fall before.
        Vector3 held = box.Transform.Position;
        _f.Step(30);

        Assert.Equal(held, box.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Theory]
    [InlineData(0.8f)]
    [InlineData(2f)]
    public void Resizing_a_resting_box_by_scale_settles_it_at_the_new_height(float scale)
    {
        PhysicsTestScene.Ground();
        SceneObject box = PhysicsTestScene.Box("box", new Vector3(0f, 0.5f, 0f));
        _f.Host.RunSeconds(1f);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.02f);

        // Scaling works about the centre. At 2 the box's underside drops to -0.5, inside the
        // floor, and must be pushed up to a centre of 1; at 0.8 it hangs 0.1 m above the floor and
        // must fall to 0.4, even if it had come to rest.
        box.Transform.LocalScale = new Vector3(scale);
        _f.Host.RunSeconds(3f);

        Assert.Equal(scale / 2f, box.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void Colliders_on_children_become_part_of_the_body()
    {
        PhysicsTestScene.Ground();
        var body = new SceneObject("body");
        body.Transform.Position = new Vector3(0f, 3f, 0f);
        // A dumbbell: two child boxes 2 m apart, none on the body's own object.
        foreach (float x in new[] { -1f, 1f })
        {
            var end = new SceneObject("end");
            end.Transform.SetParent(body.Transform, keepWorldPose: false);
            end.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            end.AddComponent<BoxCollider>();
        }
        // The body is added after the child colliders, so it has to find the ones already there.
        Rigidbody rb = body.AddComponent<Rigidbody>();
        _f.Host.RunSeconds(3f);

        Assert.Equal(0.5f, body.Transform.Position.Y, 0.03f);
        Assert.Equal(0f, body.Transform.Position.X, 0.05f);
        // Checks that both boxes hang on one Jitter body. Two separate bodies could also come to
        // rest at the right height.
        Assert.Single(PhysicsWorld.Of(_f.Engine).Jitter.RigidBodies, b => b.Tag == rb.Entry);
    }

    [Fact]
    public void A_capsule_lying_along_x_rests_at_its_radius()
    {
        PhysicsTestScene.Ground();
        var o = new SceneObject("capsule");
        o.Transform.Position = new Vector3(0f, 2f, 0f);
        CapsuleCollider c = o.AddComponent<CapsuleCollider>();
        c.Radius = 0.25f;
        c.Height = 2f;
        c.Direction = 0;
        o.AddComponent<Rigidbody>();
        _f.Host.RunSeconds(3f);

        Assert.Equal(0.25f, o.Transform.Position.Y, 0.03f);
        // The probe sits near one tip of the capsule, 0.2 m above the floor at its lowest point.
        // It finds something only if the long side lies along x.
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(0.9f, 0.25f, 0f), 0.05f, []));
    }

    [Fact]
    public void Disabling_a_body_takes_it_out_and_enabling_brings_it_back_with_its_colliders()
    {
        PhysicsTestScene.Ground();
        SceneObject box = PhysicsTestScene.Box("box", new Vector3(0f, 5f, 0f));
        Rigidbody rb = box.GetComponent<Rigidbody>()!;
        _f.Step(10);
        // Taking the body out must take its collider out too, or the box would stay behind as an
        // obstacle.
        rb.Enabled = false;
        float y = box.Transform.Position.Y;
        _f.Step(30);
        Assert.Equal(y, box.Transform.Position.Y);
        Assert.False(box.GetComponent<BoxCollider>()!.IsInWorld);

        rb.Enabled = true;
        _f.Host.RunSeconds(3f);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void Destroying_the_rigid_body_alone_leaves_its_collider_as_a_static_one()
    {
        SceneObject box = PhysicsTestScene.Box("box", new Vector3(0f, 5f, 0f));
        SceneObject.Destroy(box.GetComponent<Rigidbody>());
        // Destruction waits for the end of the frame, so the height is read only after the body
        // has gone.
        _f.Step(2);
        float y = box.Transform.Position.Y;
        _f.Step(30);

        Assert.Equal(y, box.Transform.Position.Y);
        Assert.True(box.GetComponent<BoxCollider>()!.IsInWorld);
        // The collider must still answer queries at the height where the box was left.
        Assert.Equal(1, Physics.OverlapSphere(box.Transform.Position, 0.1f, []));
    }

    [Fact]
    public void Two_runs_of_the_same_scene_give_identical_poses()
    {
        // A static local function cannot reach _f, so each run has an engine of its own that is
        // disposed before the next run starts.
        static Vector3[] Run()
        {
            using var f = new EngineFixture();
            PhysicsTestScene.Ground();
            var boxes = new List<SceneObject>();
            for (int i = 0; i < 30; i++)
            {
                // The boxes are stacked 1.1 m apart with small sideways offsets and tilts, so they
                // strike one another on the way down. Such collisions magnify tiny differences,
                // which makes any change in processing order likely to show in the final
                // positions.
                SceneObject b = PhysicsTestScene.Box("b" + i, new Vector3((i % 3) * 0.3f, 1f + i * 1.1f, (i % 5) * 0.2f));
                b.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.1f, 0f);
                boxes.Add(b);
            }
            f.Host.RunSeconds(3f);
            return boxes.Select(b => b.Transform.Position).ToArray();
        }

        Vector3[] first = Run();
        Vector3[] second = Run();
        // Compared without a tolerance, as a repeatable simulation must give the same bits.
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_dynamic_body_moved_by_code_jumps_there_and_keeps_falling()
    {
        SceneObject box = PhysicsTestScene.Box("box", new Vector3(0f, 10f, 0f));
        _f.Step(10);
        box.Transform.Position = new Vector3(5f, 20f, 0f);
        _f.Step(1);

        Assert.Equal(5f, box.Transform.Position.X, 0.001f);
        // The jump keeps the speed gained in the first ten frames, so one frame can lower the box
        // by a few centimetres but not return it to its old height.
        Assert.InRange(box.Transform.Position.Y, 19.5f, 20f);
    }
}
