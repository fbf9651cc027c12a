/*
 * Places boxes around a fixed camera and a builder, advances the world frame by frame and reads
 * how opaque each box has become. The outcome depends on where a box lies relative to the line of
 * sight, to the camera itself and to the builder's progress along +z. Step counts stand for time
 * at 60 frames to the second, so the numbers passed to Step are part of what is tested. The last
 * test calls the segment check directly, without stepping.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Run;

namespace Drillway.Tests.Run;

/// <summary>The camera looks from behind and above the builder down the track (+z).</summary>
public sealed class CameraOcclusionTests : IDisposable
{
    private static readonly Mesh Box = Meshes.Box();
    private readonly RunWorld _world = new();
    private readonly Camera _camera;
    private readonly CharController _builder;
    private readonly CameraOcclusion _occlusion;

    public CameraOcclusionTests()
    {
        _world.Host.FrameTime = 1f / 60f;
        SceneObject eye = RunWorld.Object("Main Camera", new Vector3(0f, 4f, -6f));
        eye.Tag = Camera.MainTag;
        // From (0, 4, -6) this direction leads to (0, 1, 0), one metre above the builder's origin.
        eye.Transform.Rotation = MathUtil.LookRotation(new Vector3(0f, -3f, 6f), Vector3.UnitY);
        _camera = eye.AddComponent<Camera>();
        _builder = RunWorld.Object("Builder", Vector3.Zero).AddComponent<CharController>();
        // The component is handed neither camera nor builder, so both must be in the scene for it
        // to find.
        _occlusion = new SceneObject("Occlusion").AddComponent<CameraOcclusion>();
    }

    public void Dispose() => _world.Dispose();

    private static MeshRenderer Block(Vector3 at, Vector3 size, SceneObject? parent = null)
    {
        SceneObject o = RunWorld.Object("Block", at, parent);
        o.Transform.LocalScale = size;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = Box;
        r.SharedMaterial = new Material("Wood", Color.White);
        return r;
    }

    [Fact]
    public void A_piece_in_the_way_fades_within_a_tenth_of_a_second_and_nothing_else_does()
    {
        // Far enough from the camera to be clear of its near thinning.
        MeshRenderer inTheWay = Block(new Vector3(0f, 2.5f, -1.2f), new Vector3(2f, 1f, 0.5f));
        MeshRenderer aside = Block(new Vector3(6f, 1f, -2f), Vector3.One);
        MeshRenderer ground = Block(new Vector3(0f, -0.5f, 0f), new Vector3(6f, 1f, 40f));
        // Stands where the builder stands, but is his child, and his own parts must not fade.
        MeshRenderer own = Block(new Vector3(0f, 1f, 0f), new Vector3(0.6f, 1.8f, 0.6f), _builder.SceneObject);
        MeshRenderer ahead = Block(new Vector3(0f, 1f, 4f), new Vector3(6f, 2f, 0.5f));

        // Two frames are 0.03 s, when the fade must be under way but not finished; after seven,
        // 0.12 s, it must have arrived.
        _world.Step(2);
        Assert.InRange(inTheWay.Opacity, CameraOcclusion.InTheWayOpacity, 0.999f);
        _world.Step(5);

        Assert.True(inTheWay.Opacity < MeshRenderer.OpaqueFrom, $"in the way: {inTheWay.Opacity}");
        Assert.Equal(CameraOcclusion.InTheWayOpacity, inTheWay.Opacity, 3);
        Assert.All(new[] { aside, ground, own, ahead }, r => Assert.Equal(1f, r.Opacity));
    }

    [Fact]
    public void A_piece_that_leaves_the_view_line_comes_back_slowly_after_a_pause()
    {
        MeshRenderer piece = Block(new Vector3(0f, 2.5f, -2.5f), new Vector3(2f, 1f, 0.5f));
        _world.Step(10);
        // The new place is ahead of the builder, so the piece may become solid again; one he has
        // passed would not. The move also ends the extra thinning close to the camera, which is
        // why the pause below is read at InTheWayOpacity itself.
        piece.Transform.Position = new Vector3(8f, 2.5f, 2f);

        // 12 frames (0.2 s) fall within the pause, 20 (0.33 s) within the slow return, and after
        // 50 (0.83 s) the piece is solid and no longer counted as fading.
        _world.Step(12);
        Assert.Equal(CameraOcclusion.InTheWayOpacity, piece.Opacity, 3);
        _world.Step(8);
        Assert.InRange(piece.Opacity, CameraOcclusion.InTheWayOpacity + 0.01f, 0.999f);
        _world.Step(30);
        Assert.Equal(1f, piece.Opacity);
        Assert.Equal(0, _occlusion.FadingCount);
    }

    [Fact]
    public void A_piece_the_builder_has_passed_stays_faded_all_but_gone_once_out_of_sight_and_one_the_camera_is_inside_is_not_drawn()
    {
        MeshRenderer passed = Block(new Vector3(0f, 1.5f, -1f), new Vector3(6f, 3f, 0.5f));
        MeshRenderer low = Block(new Vector3(0f, 0.3f, -1f), new Vector3(6f, 0.6f, 0.5f));
        MeshRenderer around = Block(new Vector3(0f, 4f, -6f), new Vector3(1f, 1f, 1f));
        _world.Step(10);
        Assert.Equal(CameraOcclusion.InTheWayOpacity, low.Opacity, 3);
        // Walk on: the wall is well behind the builder now; the camera still looks through its top, over its foot.
        _builder.Transform.Position = new Vector3(0f, 0f, 3f);
        _world.Step(60);

        // The tall wall still cuts the line of sight and keeps the ordinary faded value. The low
        // one no longer does, yet it goes to PassedOpacity and not back to 1, because the builder
        // has left it 4 m behind.
        Assert.Equal(CameraOcclusion.InTheWayOpacity, passed.Opacity, 3);
        Assert.Equal(CameraOcclusion.PassedOpacity, low.Opacity, 3);
        Assert.Equal(0f, around.Opacity);
    }

    [Fact]
    public void A_faded_piece_close_to_the_camera_thins_out_further_and_is_gone_two_metres_from_it()
    {
        // In the way, 3.4 m and 2 m from the camera.
        MeshRenderer mid = Block(new Vector3(0f, 2.5f, -2.5f), new Vector3(2f, 1f, 0.5f));
        MeshRenderer close = Block(new Vector3(0f, 3.2f, -4.6f), new Vector3(2f, 0.4f, 0.5f));
        _world.Step(10);

        // The farther box must end below the ordinary faded value and still be visible, so
        // nearness has to lower the opacity by degrees, not in one jump.
        Assert.InRange(mid.Opacity, 0.05f, CameraOcclusion.InTheWayOpacity - 0.05f);
        Assert.Equal(0f, close.Opacity);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(-4.7f, false)]
    public void Beside_the_camera_what_the_builder_has_passed_thins_out_and_what_lies_ahead_of_him_stays_solid(float builderZ, bool thins)
    {
        // 3 m to the camera's side, out of every line of sight.
        MeshRenderer block = Block(new Vector3(-3.5f, 4f, -5f), Vector3.One);
        // The block is centred on z -5 and reaches to -4.5. At 0.5 the builder is well beyond it;
        // at -4.7 he has passed its centre but not its far face, so it still counts as ahead.
        _builder.Transform.Position = new Vector3(0f, 0f, builderZ);
        _world.Step(5);

        Assert.Equal(thins, block.Opacity < 0.99f);
        Assert.True(block.Opacity > 0.01f);
    }

    /// <summary>
    /// The box spans x -1 to 1, y -2 to 2 and z 2 to 3. Running along its face at y 2 counts as
    /// meeting it, 2.1 does not. The fourth segment points at the box but ends at z -1.5, so a test
    /// of the endless line would wrongly report a hit. The last slants through: at z 2 it is 0.35
    /// of the way along, with x and y at -0.9, just inside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 10f, true)]
    [InlineData(0f, 2f, 0f, 0f, 2f, 10f, true)]
    [InlineData(0f, 2.1f, 0f, 0f, 2.1f, 10f, false)]
    [InlineData(0f, 0f, -5f, 0f, 0f, -1.5f, false)]
    [InlineData(-3f, -3f, -5f, 3f, 3f, 15f, true)]
    public void The_view_line_test_meets_a_box_only_where_the_segment_does(float ax, float ay, float az, float bx, float by, float bz, bool meets)
    {
        Vector3 min = new(-1f, -2f, 2f);
        Vector3 max = new(1f, 2f, 3f);
        Assert.Equal(meets, CameraOcclusion.SegmentMeetsBox(new Vector3(ax, ay, az), new Vector3(bx, by, bz), min, max));
    }
}
