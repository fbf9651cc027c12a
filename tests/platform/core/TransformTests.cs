/*
 * Checks transform poses, parenting and child order, along with the rotation and stepping helpers,
 * against values worked out by hand. Each test builds scene objects, sets a pose or a parent, and
 * reads the result back through the world or local properties. No frames are stepped, so every
 * change must show at once. xUnit creates the class anew for each test and disposes it afterwards,
 * which gives each test its own engine fixture, in place before the first object is made.
 */
using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Platform.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Compares by distance because rotations leave rounding errors. The bound is strict, so a
    /// tolerance of 0 would fail even for equal vectors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Yaw_of_90_turns_forward_to_the_right()
    {
        var o = new SceneObject();
        // Positive yaw turns +Z towards +X, which carries +X on to -Z; the turning axis, Y, stays
        // put.
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, o.Transform.Forward);
        Near(-Vector3.UnitZ, o.Transform.Right);
        Near(Vector3.UnitY, o.Transform.Up);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 0, 0)]
    [InlineData(0, 270, 45)]
    [InlineData(89, 10, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var o = new SceneObject();
        o.Transform.LocalEulerAngles = new Vector3(x, y, z);
        Vector3 back = o.Transform.LocalEulerAngles;
        // Compared as rotations, not as numbers: different angles can name the same turn, as 350
        // and -10 do.
        Quaternion again = MathUtil.FromEuler(back);
        Assert.True(MathUtil.Angle(o.Transform.LocalRotation, again) < 0.01f, $"{back}");
    }

    [Fact]
    public void Look_rotation_faces_along_the_direction()
    {
        // The direction has length 1.41, so the helper must cope with input that is not
        // normalised.
        Quaternion q = MathUtil.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_pose()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Transform.Position = new Vector3(1, 2, 3);

        child.Transform.SetParent(parent.Transform, keepWorldPose: true);
        Near(new Vector3(1, 2, 3), child.Transform.Position);
        // The parent's scale is 2, so the child's local scale has to become 0.5 for its world
        // scale to stay 1.
        Near(Vector3.One, child.Transform.LossyScale);

        var other = new SceneObject("o");
        other.Transform.LocalPosition = new Vector3(0, 0, 1);
        other.Transform.SetParent(parent.Transform, keepWorldPose: false);
        Near(new Vector3(0, 0, 1), other.Transform.LocalPosition);
        // Local (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0), then moved by 10
        // along X.
        Near(new Vector3(12, 0, 0), other.Transform.Position);
    }

    [Fact]
    public void A_leaf_has_no_children_and_a_parent_keeps_its_children_in_order_as_they_come_and_go()
    {
        var leaf = new SceneObject("leaf");
        Assert.Equal(0, leaf.Transform.ChildCount);
        Assert.Empty(leaf.Transform.Children);
        Assert.Null(leaf.Transform.Find("x"));
        Assert.Throws<ArgumentOutOfRangeException>(() => leaf.Transform.GetChild(0));
        leaf.Transform.LocalPosition = Vector3.One;

        var parent = new SceneObject("p");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        foreach (SceneObject o in new[] { a, b, c })
        {
            o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        }
        // Moving c to the front shifts the others along: a, b, c becomes c, a, b.
        c.Transform.SetSiblingIndex(0);
        var names = new List<string>();
        foreach (Transform t in parent.Transform.Children)
        {
            names.Add(t.SceneObject.Name);
        }
        Assert.Equal(["c", "a", "b"], names);
        Assert.Equal(2, b.Transform.GetSiblingIndex());
        Assert.Same(b.Transform, parent.Transform.Find("b"));

        // Unparenting and destroying must both take a child out of the parent's list immediately,
        // leaving c alone.
        b.Transform.SetParent(null);
        a.DestroyNow();
        Assert.Equal([c.Transform], parent.Transform.Children);
        c.Transform.SetParent(leaf.Transform);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Same(c.Transform, leaf.Transform.GetChild(0));
        // The leaf sits at (1, 1, 1) without rotation or scale, so this difference holds whichever
        // pose SetParent keeps by default.
        Assert.Equal(Vector3.One, c.Transform.Position - c.Transform.LocalPosition);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        // Putting a under its own child would close a loop in the hierarchy, so it must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Stepping_never_overshoots()
    {
        Assert.Equal(1f, MathUtil.MoveTowards(0.9f, 1f, 0.5f));
        Assert.Equal(0.5f, MathUtil.MoveTowards(0f, 1f, 0.5f));
        Near(new Vector3(0, 0, 1), MathUtil.MoveTowards(Vector3.Zero, new Vector3(0, 0, 5), 1));
        Quaternion to = MathUtil.FromEuler(new Vector3(0, 90, 0));
        Assert.Equal(30f, MathUtil.Angle(Quaternion.Identity, MathUtil.RotateTowards(Quaternion.Identity, to, 30)), 2);
        // A step of 100 degrees exceeds the 90 left, and the exact comparison requires the target
        // itself, not a near value.
        Assert.Equal(to, MathUtil.RotateTowards(Quaternion.Identity, to, 100));
    }
}
