/*
 * Loads each registered preview scene and checks that it logs no error and shows the object that
 * marks its screen. The log is a static event, so the test listens just while it registers, loads
 * and steps the scene, and gathers error lines into a list that it checks afterwards.
 */
using Drillway.Platform.Core;
using Drillway.Screens;
using Drillway.Screens.Preview;

namespace Drillway.Tests.Screens;

public sealed class ScreenPreviewTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("Preview_Menu", ScreenNames.StartButton)]
    [InlineData("Preview_Store", ScreenNames.BuyButton)]
    [InlineData("Preview_Store_Drills", "DrillsPanel")]
    [InlineData("Preview_Store_Extras", "AccessoriesPanel")]
    [InlineData("Preview_Win", ScreenNames.ContinueButton)]
    [InlineData("Preview_Gift", "RewardView")]
    [InlineData("Preview_KeyChests", ScreenNames.ChestPrefix + "8")]
    [InlineData("Preview_Defeat", ScreenNames.RetryButton)]
    [InlineData("Preview_Pause", ScreenNames.RestartButton)]
    [InlineData("Preview_PauseSettings", ScreenNames.SettingsBackButton)]
    public void Each_preview_opens_its_screen_without_an_error(string scene, string shown)
    {
        var errors = new List<string>();
        // Subscribed before Register, so errors from registering and building the scene count as
        // well.
        Log.Written += OnLog;
        try
        {
            ScreenPreviews.Register(_game.Engine);
            _game.Engine.Scenes.LoadNow(scene);
            _game.Step(10);
        }
        finally
        {
            // The event outlives the test, so a handler left on it would go on collecting lines
            // from later ones.
            Log.Written -= OnLog;
        }
        Assert.Empty(errors);
        Assert.NotNull(SceneObject.Find(shown));

        void OnLog(LogLevel level, string line)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(line);
            }
        }
    }
}
