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
        Assert.Same(mesh, Assets.Get<Mesh>(name));
        Assert.True(mesh.TriangleCount > 0);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Assert.Equal(height, max.Y - min.Y, 3);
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
    public void Round_meshes_have_a_coarse_version_of_the_same_bounds_with_at_most_half_the_triangles(string name)
    {
        Meshes.Install();
        Mesh mesh = Assets.Get<Mesh>(name);
        Mesh coarse = Assert.IsType<Mesh>(mesh.Coarse);
        Assert.Same(mesh, mesh.ForPixels(Mesh.CoarseBelowPixels));
        Assert.Same(coarse, mesh.ForPixels(Mesh.CoarseBelowPixels - 1f));
        Assert.Same(coarse.Coarse ?? coarse, mesh.ForPixels(1f));
        Assert.True(coarse.TriangleCount * 2 <= mesh.TriangleCount, $"{coarse.TriangleCount} coarse triangles against {mesh.TriangleCount}");
        Assert.True(Vector3.Distance(mesh.BoundsMin, coarse.BoundsMin) < 1e-3f && Vector3.Distance(mesh.BoundsMax, coarse.BoundsMax) < 1e-3f);
        AssertFacesOutward(coarse);
    }

    [Fact]
    public void A_coarse_version_cannot_lead_back_to_its_mesh()
    {
        Mesh fine = Meshes.Box("Fine"), coarse = Meshes.Box("Coarse");
        fine.WithCoarse(coarse);
        Assert.Throws<ArgumentException>(() => coarse.WithCoarse(fine));
        Assert.Throws<ArgumentException>(() => fine.WithCoarse(fine));
    }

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
        Assert.Equal(box.Positions.Length * 2, made.Positions.Length);
        Assert.Equal(-1.5f, made.Positions.Min(p => p.X), 4);
        Assert.Equal(2.5f, made.Positions.Max(p => p.X), 4);
        Assert.Equal(1.5f, made.Positions.Max(p => p.Y), 4);
    }

    [Fact]
    public void Unknown_names_are_refused_and_colours_make_materials()
    {
        Meshes.Install();
        Materials.Install();
        Assert.False(Assets.TryGet("Teapot", out Mesh _));
        Assert.Equal(new Drillway.Platform.Core.Color(1f, 0f, 0f), Assets.Get<Material>("#ff0000").Color);
        Assert.Throws<KeyNotFoundException>(() => Assets.Get<Material>("not a colour"));
    }

    [Fact]
    public void Meshes_with_mismatched_arrays_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new Mesh("Bad", [Vector3.Zero], [], [Vector2.Zero], []));
        Assert.Throws<ArgumentException>(() => new Mesh("Bad", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 0]));
    }
}
