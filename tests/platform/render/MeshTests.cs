/*
 * Checks the mesh library through its public surface: built-in shapes fetched by name, chains of
 * coarser versions, composites and refused input. Meshes.Install runs before a built-in name is
 * looked up through Assets, and the mesh that comes back is measured from its own positions,
 * normals and indices. Tests of coarse versions follow the Coarse links and compare what
 * ForPixels, LevelFor and LevelSeen choose at and around the thresholds. AssertFacesOutward is the
 * shared winding check, used on full meshes and on their coarse versions.
 */
using System.Numerics;
using Drillway.Platform.Content;
using Drillway.Platform.Render;

namespace Drillway.Platform.Tests.Render;

public sealed class MeshTests
{
    [Theory]
    [InlineData("Box", 1f)]
    [InlineData("RoundedBox", 1f)]
    [InlineData("Cylinder", 1f)]
    [InlineData("Cone", 1f)]
    [InlineData("Sphere", 1f)]
    [InlineData("Capsule", 2f)]
    [InlineData("Plane", 0f)]
    [InlineData("Quad", 1f)]
    public void Built_in_meshes_are_centred_face_outward_and_have_their_unit_size(string name, float height)
    {
        Meshes.Install();
        Mesh mesh = Assets.Get<Mesh>(name);
        // A second lookup must return the same instance, so a change made to a fetched mesh is
        // seen by whoever fetches that name later.
        Assert.Same(mesh, Assets.Get<Mesh>(name));
        Assert.True(mesh.TriangleCount > 0);
        // Starting from the opposite extremes lets the first vertex replace both corners, whatever
        // its sign.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Assert.Equal(height, max.Y - min.Y, 3);
        // The sum of the two corners is twice the centre, so a length of zero to three decimals
        // puts the centre at the origin. A capsule running from -1 to 1 in Y passes with height 2.
        Assert.Equal(0f, (min + max).Length(), 3);
        foreach (Vector3 n in mesh.Normals)
        {
            Assert.Equal(1f, n.Length(), 3);
        }
        AssertFacesOutward(mesh);
    }

    [Theory]
    [InlineData("RoundedBox")]
    [InlineData("Cylinder")]
    [InlineData("Cone")]
    [InlineData("Sphere")]
    [InlineData("Capsule")]
    public void Round_meshes_have_coarse_versions_within_their_bounds_each_with_at_most_half_the_triangles(string name)
    {
        Meshes.Install();
        Mesh mesh = Assets.Get<Mesh>(name);
        Assert.NotNull(mesh.Coarse);
        // The threshold is exclusive: at exactly CoarseBelow pixels the mesh itself is still
        // drawn, and one pixel less moves to the next version. Half a pixel must fall through the
        // whole chain to the last one, whose level number equals CoarseCount.
        Assert.Same(mesh, mesh.ForPixels(mesh.CoarseBelow));
        Assert.Same(mesh.Coarse, mesh.ForPixels(mesh.CoarseBelow - 1f));
        Assert.Same(mesh.Version(mesh.CoarseCount), mesh.ForPixels(0.5f));
        // Neighbours are compared pair by pair, so the halving compounds: the third coarse version
        // has at most an eighth of the full mesh's triangles.
        for (Mesh fine = mesh; fine.Coarse is { } coarse; fine = coarse)
        {
            Assert.True(coarse.TriangleCount * 2 <= fine.TriangleCount, $"{coarse.TriangleCount} coarse triangles against {fine.TriangleCount}");
            // Drawn in place of the mesh, culled by the mesh's bounds: it must not reach past them.
            Vector3 slack = new(1e-3f);
            // Max returns its second argument unchanged when no component of it lies below the
            // mesh's minimum, and Min mirrors this for the maximum. Together they let a coarse
            // version stick out by at most 0.001 on an axis, measured against the full mesh and
            // not the previous version.
            Assert.True(Vector3.Max(mesh.BoundsMin, coarse.BoundsMin + slack) == coarse.BoundsMin + slack && Vector3.Min(mesh.BoundsMax, coarse.BoundsMax - slack) == coarse.BoundsMax - slack);
            // Each coarser version takes over at a smaller size than the one before it.
            Assert.True(coarse.Coarse is null || coarse.CoarseBelow < fine.CoarseBelow);
            AssertFacesOutward(coarse);
        }
    }

    [Fact]
    public void A_mesh_of_nothing_ends_a_chain_below_its_size_and_a_spread_goes_by_its_detail_radius()
    {
        Mesh patch = Meshes.Box("Patch").WithDetailRadius(0.25f);
        Mesh none = Mesh.Nothing("None");
        // The return value is dropped and patch is queried afterwards, so WithCoarse has to change
        // the mesh it is called on.
        patch.WithCoarse(none, 2f);
        Assert.Equal(0, none.TriangleCount);
        Assert.Equal(0.25f, patch.DetailRadius);
        Assert.Same(patch, patch.ForPixels(2f));
        Assert.Same(none, patch.ForPixels(1.9f));
        Assert.Equal(1, patch.LevelFor(1f));
        // Without an explicit detail radius, a mesh falls back to its bounds radius.
        Assert.Equal(patch.BoundsRadius, Meshes.Box("Plain").DetailRadius);
    }

    [Theory]
    // The main camera (60 degrees, a 901 pixel window) 40 m off sees a unit sphere 9.8 pixels across its radius.
    [InlineData(60f, 901f, 40f, 2)]
    // The store's close-up (20 degrees into a 400 pixel texture) 3 m off: 189 pixels, the finest.
    [InlineData(20f, 400f, 3f, 0)]
    // The same close-up camera as far off as the main one still sees it bigger: 14 pixels.
    [InlineData(20f, 400f, 40f, 2)]
    // Wholly past the fog's end (170 m), whatever its size: the coarsest.
    [InlineData(5f, 2000f, 171f, 3)]
    public void Each_camera_picks_the_version_by_its_own_view_and_past_the_fog_the_coarsest(float fieldOfView, float viewHeight, float distance, int level)
    {
        using var fixture = new EngineFixture();
        Meshes.Install();
        Camera camera = new Drillway.Platform.Core.SceneObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        Mesh sphere = Assets.Get<Mesh>("Sphere");

        // The level comes from the detail radius in pixels, radius times focal pixels over
        // distance, unless the copy lies wholly beyond the fog. The 171 m row would be large on
        // screen by that formula, yet it must give level 3.
        Assert.Equal(level, sphere.LevelSeen(sphere.DetailRadius, sphere.BoundsRadius, distance, camera.FocalPixels(viewHeight), fogEnd: 170f));
        // A copy reaching back over the fog's end is drawn by its size.
        Assert.Equal(sphere.LevelFor(sphere.DetailRadius * camera.FocalPixels(viewHeight) / 171f), sphere.LevelSeen(sphere.DetailRadius, 2f, 171f, camera.FocalPixels(viewHeight), 170f));
    }

    [Fact]
    public void A_coarse_version_cannot_lead_back_to_its_mesh()
    {
        Mesh fine = Meshes.Box("Fine"), coarse = Meshes.Box("Coarse");
        fine.WithCoarse(coarse);
        // A loop in the chain would keep any walk along Coarse, such as the one in the test above,
        // from ending. Linking a mesh to itself is the shortest such loop.
        Assert.Throws<ArgumentException>(() => coarse.WithCoarse(fine));
        Assert.Throws<ArgumentException>(() => fine.WithCoarse(fine));
    }

    /// <summary>
    /// Requires each triangle's winding to agree with its vertex normals, because the cross product
    /// points to the side from which a, b, c run counter-clockwise. Lengths don't matter, just the
    /// sign of the dot product, so nothing is normalised. A triangle with no area has a zero cross
    /// product and fails too.
    /// </summary>
    private static void AssertFacesOutward(Mesh mesh)
    {
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[i]];
            Vector3 b = mesh.Positions[mesh.Indices[i + 1]];
            Vector3 c = mesh.Positions[mesh.Indices[i + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            Vector3 normal = mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"triangle {i / 3} of {mesh.Name} faces its normals");
        }
    }

    [Fact]
    public void A_mesh_built_from_parts_places_each_part_and_is_found_by_name()
    {
        Mesh box = Meshes.Box();
        Mesh made = Meshes.RegisterComposite("Test/TwoBoxes",
            (box, Meshes.Place(new Vector3(-1f, 0f, 0f), Vector3.One)),
            (box, Meshes.Place(new Vector3(2f, 0f, 0f), new Vector3(1f, 3f, 1f), new Vector3(0f, 90f, 0f))));
        Assert.Same(made, Assets.Get<Mesh>("Test/TwoBoxes"));
        // Vertices are copied per part, even when both parts use the same source mesh.
        Assert.Equal(box.Positions.Length * 2, made.Positions.Length);
        // The first box, centred at -1, starts at -1.5. The second, centred at 2, ends at 2.5: its
        // X and Z scales are equal, so the quarter turn about Y leaves its width at 1. Its Y scale
        // of 3 puts the top at 1.5.
        Assert.Equal(-1.5f, made.Positions.Min(p => p.X), 4);
        Assert.Equal(2.5f, made.Positions.Max(p => p.X), 4);
        Assert.Equal(1.5f, made.Positions.Max(p => p.Y), 4);
    }

    [Fact]
    public void Unknown_names_are_refused_and_colours_make_materials()
    {
        Meshes.Install();
        Materials.Install();
        // TryGet reports an unknown name by returning false, while Get throws
        // KeyNotFoundException.
        Assert.False(Assets.TryGet("Teapot", out Mesh _));
        Assert.Equal(new Drillway.Platform.Core.Color(1f, 0f, 0f), Assets.Get<Material>("#ff0000").Color);
        Assert.Throws<KeyNotFoundException>(() => Assets.Get<Material>("not a colour"));
    }

    [Fact]
    public void Meshes_with_mismatched_arrays_are_refused()
    {
        // One position without a normal breaks the rule of one normal per vertex. In the next case
        // the vertex arrays agree, but two indices cannot form a triangle.
        Assert.Throws<ArgumentException>(() => new Mesh("Bad", [Vector3.Zero], [], [Vector2.Zero], []));
        Assert.Throws<ArgumentException>(() => new Mesh("Bad", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 0]));
    }
}
