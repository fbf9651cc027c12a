/*
 * Checks how a rig chases a follow point, how a focus point turns it, and how a field-of-view kick
 * runs over time. The constructor puts a camera under the rig and hands rig and follow point to a
 * CameraFollow, whose start snaps the rig onto the point during the first step. Tests that need an
 * offset therefore step once, move the rig and step again. At a frame time of 0.02 s frames and
 * physics steps match one to one; at 0.01 s there are two frames to a physics step.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Run;

namespace Drillway.Tests.Run;

public sealed class CameraFollowTests : IDisposable
{
    private readonly RunWorld _world = new();
    private readonly SceneObject _rig;
    private readonly SceneObject _follow;
    private readonly CameraFollow _cam;
    private readonly Camera _camera;

    public CameraFollowTests()
    {
        _world.Host.FrameTime = 0.02f;
        _rig = RunWorld.Object("Rig", Vector3.Zero);
        _camera = RunWorld.Object("Camera", Vector3.Zero, _rig).AddComponent<Camera>();
        _camera.FieldOfView = 60f;
        _follow = RunWorld.Object("Follow", Vector3.Zero);
        _cam = new SceneObject("Follow camera").AddComponent<CameraFollow>();
        _cam.CameraObject = _rig;
        _cam.FollowPoint = _follow;
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Start_puts_the_rig_on_the_follow_point_looking_along_its_forward_and_finds_the_camera()
    {
        _follow.Transform.Position = new Vector3(1, 2, 3);
        _follow.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitX, Vector3.UnitY);
        // With both speeds at zero the following movement cannot contribute, so the pose checked
        // below comes from the start alone.
        _cam.maxLinearSpeed = 0f;
        _cam.maxAngularSpeed = 0f;
        _world.Step();

        Assert.Equal(new Vector3(1, 2, 3), _rig.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.UnitX, _rig.Transform.Forward) < 1e-5f);
        Assert.Same(_camera, _cam.Cam);
    }

    /// <summary>
    /// In lerp mode the factor is speed × frame time: 50 × 0.02 = 1 and 25 × 0.02 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 50f, 4f, 0f)]      // lerp factor ≥ 1: lands exactly
    [InlineData(true, 0f, 25f, 4f, 2f)]      // lerp factor 0.5: halfway
    [InlineData(false, 0.5f, 1f, 4f, 3.94f)] // step: (4 × 0.5 + 1) × 1 × 0.02 = 0.06
    public void The_position_spring_moves_by_the_distance_scaled_speed(bool useLerp, float modifier, float speed, float distance, float remaining)
    {
        // Uses up the snap made at the start, which would otherwise wipe out the offset set below.
        _world.Step();
        _cam.UseLerp = useLerp;
        _cam.distanceSpringModifier = modifier;
        _cam.maxLinearSpeed = speed;
        _rig.Transform.Position = new Vector3(0, 0, -distance);
        _world.Step();

        Assert.Equal(remaining, _cam.currentDistance, 1e-4f);
    }

    [Fact]
    public void The_rotation_step_turns_by_at_most_the_angle_scaled_speed()
    {
        _world.Step();
        _cam.maxLinearSpeed = 0f;
        _cam.maxAngularSpeed = 2f;
        _cam.angleSpringModifier = 0.1f;
        Quaternion start = MathUtil.FromEuler(new Vector3(0, 30, 0));
        _rig.Transform.Rotation = start;
        _world.Step();

        // (30 × 0.1 + 1) × 2 × 0.02 = 0.16 degrees
        Vector3 forward = _rig.Transform.Forward;
        // Yaw is measured from +z towards +x, so the rotation set above reads as 30 and the follow
        // point's facing as 0; the expected result is 29.84.
        double yaw = Math.Atan2(forward.X, forward.Z) * 180.0 / Math.PI;
        Assert.Equal(30.0 - 0.16, yaw, 1e-3);
    }

    [Fact]
    public void Moving_in_physics_steps_leaves_frames_alone()
    {
        _world.Step();
        _cam.MoveInPhysicsStep = true;
        _cam.UseLerp = true;
        // 1000 × 0.02 puts the lerp factor far above 1, so a single physics step covers the whole
        // distance.
        _cam.maxLinearSpeed = 1000f;
        _world.Host.FrameTime = 0.01f; // two frames per physics step
        _rig.Transform.Position = new Vector3(0, 0, -4);
        _world.Step();
        Vector3 afterFirst = _rig.Transform.Position;
        _world.Step();

        // Exactly one side may hold. The next assertion rules out the second, so the rig must
        // still stand at -4 after the first frame and move only in the second, where the physics
        // step falls.
        Assert.True(afterFirst == new Vector3(0, 0, -4) ^ _rig.Transform.Position == new Vector3(0, 0, -4));
        Assert.Equal(Vector3.Zero, _rig.Transform.Position);
    }

    [Fact]
    public void A_focus_point_turns_the_rig_toward_it_while_it_keeps_following()
    {
        _world.Step();
        _cam.UseLerp = true;
        _cam.maxLinearSpeed = 100f;
        _cam.maxAngularSpeed = 100f;
        SceneObject focus = RunWorld.Object("Focus", new Vector3(10, 0, 0));
        _cam.FocusPoint = focus;
        _follow.Transform.Position = new Vector3(0, 0, 5);
        _world.Step(2); // the view direction of each step is taken from where the rig stood before it moved

        Assert.Equal(new Vector3(0, 0, 5), _rig.Transform.Position);
        Vector3 toFocus = Vector3.Normalize(focus.Transform.Position - _rig.Transform.Position);
        Assert.True(Vector3.Distance(toFocus, _rig.Transform.Forward) < 0.2f);
    }

    [Fact]
    public void A_focus_point_at_the_rig_keeps_the_current_facing()
    {
        _world.Step();
        // The focus point coincides with the rig, which leaves no direction to look in, so the
        // rotation must stay as it is.
        _cam.FocusPoint = _follow;
        Quaternion before = _rig.Transform.Rotation;
        _world.Step(5);

        Assert.Equal(0f, MathUtil.Angle(before, _rig.Transform.Rotation), 1e-3f);
    }

    [Fact]
    public void A_field_of_view_kick_advances_only_in_physics_steps_and_ends_exactly_on_target()
    {
        _world.Step();
        _world.Host.FrameTime = 0.01f;
        _cam.KickFOV(70f, 0.5f);
        var seen = new List<float>();
        // 60 frames of 0.01 s make 30 physics steps, five more than the 25 the kick takes (0.5 /
        // 0.02), so an overshoot or a late change would show.
        for (int frame = 0; frame < 60; frame++)
        {
            _world.Step();
            seen.Add(_camera.FieldOfView);
        }

        Assert.Equal(70f, _camera.FieldOfView);
        Assert.Equal(60f + 10f * 0.02f / 0.5f, seen.Find(f => f > 60f), 1e-3f);
        // The starting value goes in front so that a change in the very first frame is counted
        // too.
        seen.Insert(0, 60f);
        int changes = 0;
        for (int i = 1; i < seen.Count; i++)
        {
            changes += seen[i] != seen[i - 1] ? 1 : 0;
        }
        Assert.Equal(25, changes); // one change per physics step, none in the frames between
    }

    [Fact]
    public void A_kick_over_no_time_lands_at_the_next_physics_step()
    {
        _world.Step();
        // The call itself must leave the view at 60; even a duration of zero waits for physics.
        _cam.KickFOV(45f, 0f);
        Assert.Equal(60f, _camera.FieldOfView);
        _world.Step(2);

        Assert.Equal(45f, _camera.FieldOfView);
    }
}
