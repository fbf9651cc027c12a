/*
 * Checks that the engine's coordinates and those handed to raylib agree, so that things are drawn
 * where the engine's own camera and transform methods say they are. World points go through
 * RaylibSpace.Point and then the view and projection matrices, while mesh data goes through
 * GpuMeshes.Convert and RaylibSpace.Model. The two conversions must match, because a mirror
 * applied in one and not in the other would flip the picture or turn faces inside out. The tests
 * do this arithmetic on the CPU and compare the results with Camera and Transform.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Platform.Render.Backend;

namespace Drillway.Platform.Tests.Render;

public sealed class CoordinateTests : IDisposable
{
    private readonly EngineFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Fixes the field of view at 60 degrees so that the bounds in the tests do not depend on the
    /// component's default.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        var o = new SceneObject("Camera") { Tag = Camera.MainTag };
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        Camera camera = o.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        return camera;
    }

    /// <summary>Normalised device coordinates through the matrices the renderer hands to raylib.</summary>
    private static Vector3 ThroughRaylib(Camera camera, Vector3 world)
    {
        Matrix4x4 projection = RaylibSpace.Perspective(camera.FieldOfView, camera.Aspect, camera.NearClip, camera.FarClip);
        Matrix4x4 view = RaylibSpace.View(camera.Transform.Position, camera.Transform.Rotation);
        // The point is converted to raylib's space first, because the view matrix is built for
        // that space and not for the engine's.
        Vector4 clip = RaylibSpace.Clip(projection, view, RaylibSpace.Point(world));
        // The third component is the clip W, not a depth from -1 to 1. It is positive in front of
        // the eye and negative behind it, which the tests use to tell the two apart.
        return new Vector3(clip.X / clip.W, clip.Y / clip.W, clip.W);
    }

    /// <summary>
    /// The first case has no rotation, and the later ones add pitch, then yaw, then roll, so a
    /// wrong sign or order of rotation shows up in at least one of them.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(3f, 5f, -8f, 30f, 0f, 0f)]
    [InlineData(-2f, 1f, 4f, 10f, 90f, 0f)]
    [InlineData(0f, 2f, 0f, -20f, 200f, 15f)]
    public void World_points_land_where_the_camera_sees_them(float x, float y, float z, float pitch, float yaw, float roll)
    {
        Camera camera = MakeCamera(new Vector3(x, y, z), new Vector3(pitch, yaw, roll));
        Transform t = camera.Transform;
        Vector3 ahead = t.Position + t.Forward * 10f;

        Vector3 centre = ThroughRaylib(camera, ahead);
        Assert.InRange(centre.X, -0.01f, 0.01f);
        Assert.InRange(centre.Y, -0.01f, 0.01f);
        Assert.True(centre.Z > 0f, "a point ahead is in front of the eye");

        Vector3 right = ThroughRaylib(camera, ahead + t.Right * 2f);
        // At distance 10 and a 60 degree view, 2 units up land at 2 / (10 × tan 30°), about 0.35,
        // well inside the bounds checked below.
        Vector3 up = ThroughRaylib(camera, ahead + t.Up * 2f);
        Assert.True(right.X > 0.05f, $"the camera's right appears on the right (x = {right.X})");
        Assert.True(up.Y > 0.05f, $"the camera's up appears at the top (y = {up.Y})");
        Assert.InRange(right.X, -1f, 1f);
        Assert.InRange(up.Y, -1f, 1f);

        Assert.True(ThroughRaylib(camera, t.Position - t.Forward * 5f).Z < 0f, "a point behind is behind the eye");

        // The engine's own projection agrees with what raylib draws (viewport 0..1 against device −1..1).
        Vector3 viewport = camera.WorldToViewportPoint(ahead + t.Right * 2f + t.Up * 1f);
        // The offsets to the right and up differ, so swapped axes would not go unnoticed.
        Vector3 device = ThroughRaylib(camera, ahead + t.Right * 2f + t.Up * 1f);
        Assert.Equal(device.X, viewport.X * 2f - 1f, 3);
        Assert.Equal(device.Y, viewport.Y * 2f - 1f, 3);
    }

    [Fact]
    public void World_plus_x_is_on_the_right_of_the_screen_when_looking_along_plus_z()
    {
        Camera camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        Display.Size = new Vector2(540, 960);
        Vector3 screen = camera.WorldToScreenPoint(new Vector3(1f, 0f, 5f));
        // 270 is the middle of the 540 wide display.
        Assert.True(screen.X > 270f);
        Assert.True(ThroughRaylib(camera, new Vector3(1f, 0f, 5f)).X > 0f);
        Assert.True(ThroughRaylib(camera, new Vector3(0f, 1f, 5f)).Y > 0f);
        // Z of a screen point is the distance along the view direction in world units, here 5.
        Assert.Equal(5f, screen.Z, 4);
    }

    [Fact]
    public void Model_matrices_and_uploaded_vertices_put_a_mesh_where_its_transform_is()
    {
        var o = new SceneObject("Thing");
        o.Transform.Position = new Vector3(1f, 2f, 3f);
        // Turning about all three axes, together with the uneven scale below, makes a wrong
        // multiplication order or a missed mirror visible. A plain cube in a simple pose could
        // hide it.
        o.Transform.EulerAngles = new Vector3(20f, 70f, -10f);
        o.Transform.LocalScale = new Vector3(2f, 0.5f, 1.5f);
        Mesh box = Meshes.Box();
        // The buffers are flat and sized by the caller: three floats per position and normal, two
        // per texture coordinate.
        var positions = new float[box.Positions.Length * 3];
        var normals = new float[box.Positions.Length * 3];
        var uvs = new float[box.Positions.Length * 2];
        var indices = new ushort[box.Indices.Length];
        GpuMeshes.Convert(box, positions, normals, uvs, indices);
        Matrix4x4 model = RaylibSpace.Model(o.Transform.LocalToWorldMatrix);
        for (int i = 0; i < box.Positions.Length; i++)
        {
            var uploaded = new Vector4(positions[i * 3], positions[i * 3 + 1], positions[i * 3 + 2], 1f);
            // Vector4.Transform treats the vector as a row, while the model matrix is laid out for
            // column vectors, hence the transpose. The W of 1 set above lets the translation take
            // effect.
            Vector4 drawn = Vector4.Transform(uploaded, Matrix4x4.Transpose(model));
            // The expected value takes the other route: the engine transforms the original vertex
            // first, and the result is converted afterwards. Both routes must end at the same
            // point.
            Vector3 expected = RaylibSpace.Point(o.Transform.TransformPoint(box.Positions[i]));
            Assert.Equal(expected.X, drawn.X, 4);
            Assert.Equal(expected.Y, drawn.Y, 4);
            Assert.Equal(expected.Z, drawn.Z, 4);
        }
    }

    [Fact]
    public void A_face_turned_to_the_camera_winds_counter_clockwise_on_screen_after_upload()
    {
        // OpenGL culls clockwise triangles; a quad facing the camera must survive the mirror.
        Camera camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        Mesh quad = Meshes.Quad();
        var positions = new float[quad.Positions.Length * 3];
        var indices = new ushort[quad.Indices.Length];
        // Normals and texture coordinates do not matter here, so their buffers are thrown away.
        // The indices are read back from the converted buffer, since it is their order after
        // conversion that decides the winding.
        GpuMeshes.Convert(quad, positions, new float[positions.Length], new float[quad.Positions.Length * 2], indices);
        Matrix4x4 projection = RaylibSpace.Perspective(60f, 1f, 0.1f, 100f);
        Matrix4x4 view = RaylibSpace.View(Vector3.Zero, Quaternion.Identity);
        Matrix4x4 model = RaylibSpace.Model(Matrix4x4.CreateTranslation(0f, 0f, 5f));
        var corners = new Vector2[3];
        for (int t = 0; t < indices.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int v = indices[t + k];
                var local = new Vector4(positions[v * 3], positions[v * 3 + 1], positions[v * 3 + 2], 1f);
                Vector4 world = Vector4.Transform(local, Matrix4x4.Transpose(model));
                Vector4 clip = RaylibSpace.Clip(projection, view, new Vector3(world.X, world.Y, world.Z));
                corners[k] = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            }
            Vector2 ab = corners[1] - corners[0];
            Vector2 ac = corners[2] - corners[0];
            // This is the 2D cross product of two edges, positive for counter-clockwise corners
            // when Y points up. For (0,0), (1,0), (0,1) it is 1 × 1 - 0 × 0 = 1.
            Assert.True(ab.X * ac.Y - ab.Y * ac.X > 0f, "counter-clockwise in device space");
        }
        Assert.NotNull(camera);
    }

    [Fact]
    public void A_ray_through_a_screen_point_passes_through_the_world_point_seen_there()
    {
        Camera camera = MakeCamera(new Vector3(0f, 4f, -6f), new Vector3(25f, 10f, 0f));
        Display.Size = new Vector2(540, 960);
        var target = new Vector3(1.5f, 0.5f, 6f);
        Vector3 screen = camera.WorldToScreenPoint(target);
        (Vector3 origin, Vector3 direction) = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Measured from the ray's own origin, which need not be the camera position. The screen
        // point's depth was dropped, so the direction is all that can be compared.
        Vector3 toTarget = Vector3.Normalize(target - origin);
        // For unit vectors a dot product above 0.9999 means an angle of less than about 0.8
        // degrees.
        Assert.True(Vector3.Dot(direction, toTarget) > 0.9999f);
    }
}
