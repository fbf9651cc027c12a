using Drillway.Autoplay;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Progress;
using Drillway.Run;

namespace Drillway.Tests.Autoplay;

/// <summary>A player who sees by the camera knows only what lies in front of it within the fog.</summary>
public sealed class AutoplaySightTests : IDisposable
{
    private readonly GameFixture _game = new();

    public AutoplaySightTests()
    {
        GameFixture.ReadySocialSdk();
        GameContent.Install(_game.Engine);
        _game.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    // The first level's first wall closes the start lane with metal: seen in time, it is steered round.
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void In_a_fog_that_hides_the_next_wall_a_player_who_sees_by_the_camera_runs_into_it(bool seesByCamera, bool passes)
    {
        Assert.Equal("Day1_Level1", SceneLoader.Instance!.GetCurrentDay()!.LevelName);
        _game.Step(5);
        RenderSettings.FogEnd = 4f;
        Autoplayer.Attach(_game.Host.Input, style: AutoplayStyle.Exact with { SeesByCamera = seesByCamera });
        CharController character = SceneObject.FindObjectOfType<CharController>()!;

        _game.Host.RunUntil(() => character.IsDead || character.Transform.Position.Z > 45f, 60 * 20);

        Assert.Equal(passes, !character.IsDead);
    }
}
