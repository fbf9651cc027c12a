/*
 * Checks ArmIK on a two-bone arm lying along x, with the hand starting at (2, 0, 0). Each test
 * places the target, steps a frame so the solver runs, and compares world positions. With both
 * bones 1 long, the reach is 2, and the expected points follow from that.
 */
using System.Numerics;
using Drillway.Platform.Animation;
using Drillway.Platform.Core;

namespace Drillway.Platform.Tests.Animation;

public sealed class ArmIKTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly ArmIK _ik;
    private readonly Transform _target;

    /// <summary>A straight arm along +x from the origin: upper 1 long, lower 1 long.</summary>
    public ArmIKTests()
    {
        var shoulder = new SceneObject("Shoulder");
        var elbow = new SceneObject("Elbow");
        elbow.Transform.SetParent(shoulder.Transform);
        elbow.Transform.LocalPosition = Vector3.UnitX;
        var hand = new SceneObject("Hand");
        hand.Transform.SetParent(elbow.Transform);
        hand.Transform.LocalPosition = Vector3.UnitX;
        _target = new SceneObject("Target").Transform;
        _ik = new SceneObject("Rig").AddComponent<ArmIK>();
        _ik.Upper = shoulder.Transform;
        _ik.Lower = elbow.Transform;
        _ik.End = hand.Transform;
        _ik.Target = _target;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Compares by distance, since the solved positions carry rounding error.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The targets lie between about 1.06 and 1.99 from the shoulder; the last one leaves the arm
    /// almost straight, close to the limit of 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0f, 1.5f, 0f)]
    [InlineData(0.5f, 0.5f, 0.8f)]
    [InlineData(-1f, -0.3f, 0.2f)]
    [InlineData(1.99f, 0f, 0f)]
    public void The_hand_reaches_a_target_within_reach_and_the_bones_keep_their_lengths(float x, float y, float z)
    {
        _target.Position = new Vector3(x, y, z);
        _f.Step();
        Near(_target.Position, _ik.End!.Position);
        Assert.Equal(1f, Vector3.Distance(_ik.Upper!.Position, _ik.Lower!.Position), 3);
        Assert.Equal(1f, Vector3.Distance(_ik.Lower.Position, _ik.End.Position), 3);
    }

    [Fact]
    public void Out_of_reach_the_arm_stretches_toward_the_target()
    {
        _target.Position = new Vector3(0, 5, 0);
        _f.Step();
        // The target is 5 away, so the hand stops near full reach on the line towards it. The
        // wider tolerance allows an arm that is not perfectly straight.
        Near(new Vector3(0, 2, 0), _ik.End!.Position, 0.05f);
    }

    [Fact]
    public void The_elbow_bends_toward_the_pole()
    {
        // At distance 1.2 the elbow sits above the midpoint by sqrt(1 - 0.6 * 0.6) = 0.8, on the
        // side of the pole. That puts z near -0.8 first and y near 0.8 after the pole moves.
        _target.Position = new Vector3(1.2f, 0, 0);
        var pole = new SceneObject("Pole").Transform;
        _ik.Pole = pole;
        pole.Position = new Vector3(0.6f, 0, -3);
        _f.Step();
        Assert.True(_ik.Lower!.Position.Z < -0.5f);
        pole.Position = new Vector3(0.6f, 3, 0);
        _f.Step();
        Assert.True(_ik.Lower.Position.Y > 0.5f);
        Near(_target.Position, _ik.End!.Position);
    }

    [Fact]
    public void Weight_blends_from_the_pose_without_creeping_over_frames()
    {
        _target.Position = new Vector3(0, 1.5f, 0);
        _ik.Weight = 0f;
        _f.Step();
        Near(new Vector3(2, 0, 0), _ik.End!.Position);

        _ik.Weight = 0.5f;
        _f.Step();
        Vector3 half = _ik.End.Position;
        // The rest pose and the target are 2.5 apart, so being over 0.3 from both shows a real
        // blend.
        Assert.True(Vector3.Distance(half, _target.Position) > 0.3f);
        Assert.True(Vector3.Distance(half, new Vector3(2, 0, 0)) > 0.3f);
        // Each frame must blend from the unsolved pose. Blending from the last result would carry
        // the hand closer to the target every frame.
        _f.Step(10);
        Near(half, _ik.End.Position);
    }

    [Fact]
    public void Disabling_gives_the_arm_back_its_pose_and_stops_solving()
    {
        _target.Position = new Vector3(1, 1, 0);
        _f.Step();
        _ik.Enabled = false;
        // The pose is back as soon as the component is disabled, with no frame in between.
        Near(new Vector3(2, 0, 0), _ik.End!.Position);
        _target.Position = new Vector3(0, 1, 1);
        _f.Step(3);
        Near(new Vector3(2, 0, 0), _ik.End.Position);
    }

    [Fact]
    public void An_arm_whose_bones_are_not_parent_and_child_is_left_alone()
    {
        // Detaching the hand breaks the chain from elbow to hand, and the elbow must then stay at
        // its starting point.
        _ik.End!.SetParent(null);
        _target.Position = new Vector3(1, 1, 0);
        _f.Step();
        Near(Vector3.UnitX, _ik.Lower!.Position);
    }
}
