/*
 * Plays levels from the player's own folder through the menu and checks that they stay apart from
 * the campaign. The constructor writes one good and one broken level file, installs the content
 * and then the own levels, and loads the first scene; the tests then click through the list.
 * SceneLoader.OwnLevel marks that such a level is being played, and the tests follow how it is
 * cleared by a win and by leaving without one.
 */
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Progress;
using Drillway.Run;

namespace Drillway.Tests.Progress;

/// <summary>The player's own levels: listed on the menu by file name, played as a level is, and a win leaves the campaign where it was.</summary>
public sealed class PlayerLevelsTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly string _data = Path.Combine(Path.GetTempPath(), "drillway-own-" + Guid.NewGuid().ToString("N"));

    public PlayerLevelsTests()
    {
        Directory.CreateDirectory(Path.Combine(_data, PlayerLevels.FolderName));
        // A campaign level is copied under another campaign level's name on purpose, to show that
        // the clash of names does no harm. The files are in place before Install, so the list can
        // find them.
        File.Copy(Path.Combine(GameContent.Root, "levels", "Day1_Level2.level.json"), Path.Combine(_data, PlayerLevels.FolderName, "Day1_Level1.level.json"));
        File.WriteAllText(Path.Combine(_data, PlayerLevels.FolderName, "Broken.level.json"), "{ \"scheme\": 9 }");
        GameContent.Install(_game.Engine);
        PlayerLevels.Install(_game.Engine, _data, GameContent.Library!);
        _game.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
        _game.Step(2);
    }

    public void Dispose()
    {
        _game.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    private static void Click(string name) => SceneObject.Find(name)!.GetComponent<Button>()!.Click();

    [Fact]
    public void An_own_level_plays_under_its_own_name_and_its_win_neither_advances_the_campaign_nor_counts_for_gifts()
    {
        Assert.Equal("Day1_Level1", _game.Engine.Scenes.ActiveSceneName);
        Click("MyLevelsButton");
        // A file named as a campaign level stays the player's: its scene is "my:" and the name.
        Click("My Day1_Level1");
        _game.Step(2);
        Assert.Equal("my:Day1_Level1", _game.Engine.Scenes.ActiveSceneName);
        Assert.NotNull(SceneObject.FindObjectOfType<CharController>());

        PlayerStats stats = PlayerProgress.Instance!.PlayerStats;
        int scores = stats.currentScores;
        WinLoseController.Instance!.Win();
        SceneLoader.Instance!.LoadNextScene();
        _game.Step(2);
        Assert.Equal(scores, stats.currentScores);
        // Still the very first level: the same win in the campaign would have given (0, 1).
        Assert.Equal((0, 0), (stats.currentDay, stats.currentLevel));
        Assert.Equal("Day1_Level1", _game.Engine.Scenes.ActiveSceneName);
        Assert.Null(SceneLoader.Instance.OwnLevel);
    }

    [Fact]
    public void Leaving_an_own_level_by_another_way_than_its_win_gives_the_campaign_back_its_wins()
    {
        Click("MyLevelsButton");
        Click("My Day1_Level1");
        _game.Step(2);
        // Away from it without a win (the endless road, a made level's way back): the campaign again.
        _game.Engine.Scenes.LoadNow("Day1_Level1");
        _game.Step(2);
        Assert.Null(SceneLoader.Instance!.OwnLevel);

        PlayerStats stats = PlayerProgress.Instance!.PlayerStats;
        WinLoseController.Instance!.Win();
        SceneLoader.Instance!.LoadNextScene();
        _game.Step(2);
        // The campaign moves on from (0, 0), which it would not do if the win were still taken for
        // the own level's.
        Assert.Equal((0, 1), (stats.currentDay, stats.currentLevel));
    }

    [Fact]
    public void A_broken_own_level_says_where_it_is_wrong_and_nothing_loads()
    {
        Click("MyLevelsButton");
        Click("My Broken");
        _game.Step(2);
        Assert.Equal("Day1_Level1", _game.Engine.Scenes.ActiveSceneName);
        Text said = SceneObject.Find("Said")!.GetComponent<Text>()!;
        // The message names the file, the JSON path and the line, so a player can find the
        // mistake; the scene has stayed the same.
        Assert.StartsWith("levels/Broken.level.json: $.scheme (line 1)", said.Value, StringComparison.Ordinal);
    }
}
