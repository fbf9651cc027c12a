/*
 * Plays the shipped levels in order, without steering, until the warning component reports a
 * threat, then compares the sign's screen position with the threatening piece's bounds projected
 * through the main camera. The search depends on level content, so no level number is fixed here.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Platform.UI;
using Drillway.Progress;
using Drillway.Screens;
using Drillway.Screens.Hud;

namespace Drillway.Tests.Screens;

/// <summary>The warning before a piece the drill cannot break in time, on a shipped level run with no steering.</summary>
public sealed class DangerWarningTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_sign_stands_on_the_deadly_piece_and_the_bar_only_echoes_it()
    {
        GameContent.Install(_game.Engine);
        _game.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
        _game.Step(3);
        // The first level whose line, run without steering, meets a piece the drill cannot break in time.
        PlayerStats stats = PlayerProgress.Instance!.PlayerStats;
        SceneLoader loader = SceneLoader.Instance!;
        ui_DangerWarning? warning = null;
        // Flattens the campaign into zero-based (day, level) pairs in playing order, such as (0,
        // 0), (0, 1).
        var places = loader.Days.SelectMany((day, d) => day.Levels.Select((_, l) => (d, l))).ToList();
        // The warning is null on the first pass, which counts as no threat. The loop ends on a
        // threat or when the places run out, and the assert after it tells the two apart.
        for (int i = 0; warning?.Threat is null && i < places.Count; i++)
        {
            (stats.currentDay, stats.currentLevel) = places[i];
            loader.LoadScene(loader.Days[stats.currentDay].Levels[stats.currentLevel].LevelName);
            _game.Host.RunSeconds(0.5f);
            Assert.True(ScreenControls.TryGetTapPoint(ScreenNames.StartButton, out Vector2 start));
            _game.Host.Input.Tap(start);
            // Looked up again for each level, after the load, since the previous level's component
            // belongs to the scene that was replaced.
            warning = SceneObject.FindObjectOfType<ui_DangerWarning>()!;
            _game.Host.RunUntil(() => warning.Threat is not null, 60 * 30);
        }
        Assert.True(warning?.Threat is not null, "no level met a deadly piece");
        _game.Step();
        Assert.True(warning!.Marker!.SceneObject.ActiveSelf);
        UIRect sign = warning.Marker.ScreenRect;
        (Vector3 min, Vector3 max) = warning.Threat!.SceneObject.GetComponentInChildren<MeshRenderer>()!.WorldBounds;
        // Both corners take the piece's top and its smallest Z, so they span its upper edge on
        // that face; X is then allowed one unit of slack.
        Vector3 left = Camera.Main!.WorldToScreenPoint(new Vector3(min.X, max.Y, min.Z));
        Vector3 right = Camera.Main.WorldToScreenPoint(new Vector3(max.X, max.Y, min.Z));
        // Over the piece's top, between its sides.
        Assert.InRange(sign.Center.X, left.X - 1f, right.X + 1f);
        Assert.True(sign.Center.Y >= left.Y, $"sign at {sign.Center.Y}, piece top at {left.Y}");
        Assert.True(warning.BarFrame!.SceneObject.ActiveSelf);
        Assert.True(warning.BarFrame.Color.A <= 0.65f);
    }
}
