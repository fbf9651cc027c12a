/*
 * Pins down when scenery counts as hiding the builder from the camera. The first class checks the
 * bare geometry, a segment against one axis-aligned box, without a world. The second builds a
 * headless scene with a camera, a builder and a wall between them, then changes one property of
 * the wall or camera at a time and asks BodySightline.IsHidden again. The starting scene is a
 * hidden one, so a false answer in a later test comes from the change that test made.
 */
using System.Numerics;
using Drillway.Check;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Run;
using Drillway.Tests.Run;

namespace Drillway.Tests.Check;

public sealed class BodySightlineTests
{
    /// <summary>
    /// The box spans x -1 to 1, y 0 to 2 and z 9 to 11, so the rows below can be traced by hand.
    /// </summary>
    private static readonly Vector3 Min = new(-1f, 0f, 9f);
    private static readonly Vector3 Max = new(1f, 2f, 11f);

    /// <summary>
    /// In the first row the line falls from height 3 to 1 over 20 units of z, so it reaches the
    /// box's top, y 2, at z 10 and goes in. In the second it has drifted to x 1.35 by z 9, already
    /// past the side at x 1.
    /// </summary>
    [Theory]
    // camera, body point: does the box stand between them?
    [InlineData(0f, 3f, 0f, 0f, 1f, 20f, true)] // the box lies across the line
    [InlineData(0f, 3f, 0f, 3f, 1f, 20f, false)] // the line passes beside it
    [InlineData(0f, 3f, 0f, 0f, 1f, 5f, false)] // the box is behind the body
    [InlineData(0f, 1f, 10f, 0f, 1f, 20f, false)] // the camera is inside it: its faces turn away and are not drawn
    [InlineData(0f, 3f, 0f, 0f, 1f, 10f, true)] // the body is inside it: its near faces hide him
    [InlineData(0f, 5f, 0f, 0f, 5f, 20f, false)] // level above its top
    public void A_box_hides_the_body_when_the_line_of_sight_enters_it(float cx, float cy, float cz, float px, float py, float pz, bool hidden)
    {
        Assert.Equal(hidden, BodySightline.SegmentEntersBox(new Vector3(cx, cy, cz), new Vector3(px, py, pz), Min, Max));
    }
}

/// <summary>The sightline in a small scene: a camera behind the builder and one box in between.</summary>
public sealed class BodySightlineSceneTests : IDisposable
{
    private readonly RunWorld _world = new();
    private readonly Camera _camera;
    private readonly CharController _builder;
    private readonly MeshRenderer _box;

    public BodySightlineSceneTests()
    {
        var eye = RunWorld.Object("Camera", new Vector3(0f, 3f, -6f));
        _camera = eye.AddComponent<Camera>();
        var builder = RunWorld.Object("Builder", Vector3.Zero);
        _builder = builder.AddComponent<CharController>();
        _box = Box("Wall", new Vector3(0f, 1.5f, -3f), null);
        _world.Step();
    }

    public void Dispose() => _world.Dispose();

    private static MeshRenderer Box(string name, Vector3 at, SceneObject? parent)
    {
        var o = RunWorld.Object(name, at, parent);
        o.Transform.LocalScale = new Vector3(3f, 3f, 0.5f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Meshes.Make("Box");
        r.SharedMaterial = new Material("Stone", Color.White);
        return r;
    }

    [Fact]
    public void An_opaque_box_in_the_way_hides_the_builder()
    {
        Assert.True(BodySightline.IsHidden(_camera, _builder));
    }

    /// <summary>
    /// The row with OpaqueFrom itself fixes the limit as inclusive: a box at exactly that opacity
    /// still hides him, while 0.49 and the occlusion's own faded opacity lie below it.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(MeshRenderer.OpaqueFrom, true)]
    [InlineData(0.49f, false)]
    [InlineData(CameraOcclusion.InTheWayOpacity, false)]
    public void A_box_faded_out_of_the_cameras_way_no_longer_hides_him(float opacity, bool hidden)
    {
        _box.Opacity = opacity;
        Assert.Equal(hidden, BodySightline.IsHidden(_camera, _builder));
    }

    [Fact]
    public void With_the_cameras_care_for_him_the_builder_is_never_hidden_by_the_box()
    {
        _camera.SceneObject.Tag = Camera.MainTag;
        new SceneObject("Occlusion").AddComponent<CameraOcclusion>();
        // The fade needs frames to take effect, hence several steps before asking.
        _world.Step(8);
        Assert.False(BodySightline.IsHidden(_camera, _builder));
    }

    [Fact]
    public void A_see_through_switched_off_or_undrawn_box_does_not()
    {
        _box.SharedMaterial = new Material("Glass", Color.White.WithAlpha(0.4f));
        Assert.False(BodySightline.IsHidden(_camera, _builder));

        // The stone material goes back on first, so that only the switched-off renderer can
        // explain the next answer.
        _box.SharedMaterial = new Material("Stone", Color.White);
        _box.Enabled = false;
        Assert.False(BodySightline.IsHidden(_camera, _builder));

        _box.Enabled = true;
        _box.SceneObject.Layer = 5;
        // Clears bit 5 alone, so the camera skips the wall's new layer and goes on drawing the
        // others.
        _camera.CullingMask = ~(1 << 5);
        Assert.False(BodySightline.IsHidden(_camera, _builder));
    }

    [Fact]
    public void The_builders_own_parts_do_not_hide_him()
    {
        // Keeping the world pose leaves the wall in the line of sight; only its parent changes, so
        // the answer must come from ownership and not from position.
        _box.SceneObject.Transform.SetParent(_builder.Transform, keepWorldPose: true);
        Assert.False(BodySightline.IsHidden(_camera, _builder));
    }
}
