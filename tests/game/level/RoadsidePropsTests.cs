using System.Numerics;
using Drillway.Platform.Render;

namespace Drillway.Tests.Level;

/// <summary>What stands beside the track of each day's look, as the level builder puts it there.</summary>
public sealed class RoadsidePropsTests : IDisposable
{
    private static readonly HashSet<string> Roadside =
    [
        "Tree", "Cone", "Rock", "Cactus", "Pine", "Snowman", "Building", "Lamp", "Sign", "Digger", "Car", "Hydrant",
        "Fence", "Tuft", "Pebbles", "Barrier", "Snow mound", "Sidewalk",
    ];

    private readonly GameFixture _game = new();

    public RoadsidePropsTests()
    {
        GameContent.Install(_game.Engine);
        _game.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("Day1_Level1")]
    [InlineData("Day2_Level1")]
    [InlineData("Day3_Level1")]
    [InlineData("Day4_Level1")]
    [InlineData("Day5_Level1")]
    public void Each_look_lines_the_track_with_many_props_of_few_shared_meshes_and_none_on_the_track(string level)
    {
        _game.Engine.Scenes.LoadNow(level);
        _game.Step();
        List<MeshRenderer> props = [.. _game.Engine.Scenes.ActiveScene.RootObjects
            .Where(o => Roadside.Contains(o.Name))
            .SelectMany(o => o.GetComponentsInChildren<MeshRenderer>())];

        Assert.True(props.Count > 150, $"{props.Count} prop parts");
        // Shared meshes and materials are drawn as one instanced batch each: a prop that made its own
        // mesh per copy would multiply the frame's draw calls.
        int batches = props.Select(r => (r.Mesh, r.SharedMaterial)).Distinct().Count();
        Assert.True(batches <= 40, $"{batches} mesh and material pairs");
        Assert.All(props, r => Assert.True(
            MathF.Sign(r.WorldBounds.Min.X) == MathF.Sign(r.WorldBounds.Max.X)
            && MathF.Min(MathF.Abs(r.WorldBounds.Min.X), MathF.Abs(r.WorldBounds.Max.X)) > Drillway.Level.Build.LevelGeometry.TrackHalf,
            $"{r.Name} reaches over the track at x {r.WorldBounds.Min.X:0.00} to {r.WorldBounds.Max.X:0.00}"));
    }

    [Fact]
    public void Props_far_off_draw_fewer_triangles_within_their_bounds_and_small_spreads_vanish()
    {
        var meshes = new HashSet<Mesh>();
        foreach (string level in (string[])["Day1_Level1", "Day3_Level1", "Day5_Level1"])
        {
            _game.Engine.Scenes.LoadNow(level);
            _game.Step();
            meshes.UnionWith(_game.Engine.Scenes.ActiveScene.RootObjects
                .Where(o => Roadside.Contains(o.Name))
                .SelectMany(o => o.GetComponentsInChildren<MeshRenderer>())
                .Select(r => r.Mesh!)
                .Where(m => m.Name.StartsWith("Prop/", StringComparison.Ordinal)));
        }
        Assert.Contains(meshes, m => m.Coarse is not null);
        foreach (Mesh mesh in meshes)
        {
            for (Mesh fine = mesh; fine.Coarse is { } coarse; fine = coarse)
            {
                Assert.True(coarse.TriangleCount < fine.TriangleCount, $"{coarse.Name}: {coarse.TriangleCount} triangles against {fine.TriangleCount}");
                // Culled by the finest version's bounding sphere: a plain box's corner may stand a little past
                // the rounded one's box, not past the sphere.
                float reach = coarse.TriangleCount == 0 ? 0f : coarse.Positions.Max(p => Vector3.Distance(p, mesh.BoundsCenter));
                Assert.True(reach <= mesh.BoundsRadius * 1.001f, $"{coarse.Name} reaches {reach:0.000} from the centre, past {mesh.Name}'s bounding radius {mesh.BoundsRadius:0.000}");
            }
        }
        // A patch of tufts is metres across but goes by the size of one tuft, and is not drawn at all once that is a speck.
        Mesh tufts = Assert.Single(meshes, m => m.Name == "Prop/Tufts0");
        Assert.True(tufts.DetailRadius < 0.5f && tufts.BoundsRadius > 5f);
        Assert.Equal(0, tufts.Version(tufts.CoarseCount).TriangleCount);
        Assert.NotEqual(0, tufts.ForPixels(4f).TriangleCount);
        // A city block's windows are flat panes, every one facing the street.
        Mesh windows = meshes.First(m => m.Name.StartsWith("Prop/Windows", StringComparison.Ordinal));
        Assert.All(windows.Normals, n => Assert.True(Vector3.Distance(n, Vector3.UnitX) < 1e-3f, $"a pane faces {n}"));
        Assert.All(_game.Engine.Scenes.ActiveScene.RootObjects.Where(o => o.Name == "Building").SelectMany(o => o.GetComponentsInChildren<MeshRenderer>()).Where(r => r.Name == "Windows"),
            r => Assert.True(Vector3.Dot(r.Transform.TransformDirection(Vector3.UnitX), -r.Transform.Position with { Y = 0f, Z = 0f }) > 0f, "the windows face the street"));
        // The whole fence's stretch spans its 9 m from its first post, as three 3 m sections did.
        Mesh fence = Assert.Single(meshes, m => m.Name == "Prop/Fence3");
        Assert.Equal(-0.07f, fence.BoundsMin.Z, 3);
        Assert.Equal(9f, fence.BoundsMax.Z, 3);
    }
}
