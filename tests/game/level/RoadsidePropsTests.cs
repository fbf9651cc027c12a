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
}
