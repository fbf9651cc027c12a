using Drillway.Platform.Animation;
using Drillway.Platform.Audio;
using Drillway.Platform.Core;

namespace Drillway;

/// <summary>Makes the game's scenes known to an engine.</summary>
internal static class GameContent
{
    /// <summary>Stand-in level scenes until the real levels exist: each holds only the level counters.</summary>
    public static readonly string[][] PlaceholderDays =
    [
        ["Placeholder_1_1", "Placeholder_1_2"],
        ["Placeholder_2_1"],
    ];

    public static void Install(Engine engine)
    {
        SoundRecipes.Install();
        AnimationRecipes.Install();
        engine.Scenes.Register(GameLauncher.FirstScene, BuildStart);
        foreach (string level in PlaceholderDays.SelectMany(d => d))
        {
            engine.Scenes.Register(level, () => new SceneObject("Level").AddComponent<InLevelPlayerStats>());
        }
    }

    private static void BuildStart()
    {
        var managers = new SceneObject("Managers");
        managers.AddComponent<DontDestroy>();
        managers.AddComponent<PlayerProgress>();
        managers.AddComponent<ItemsManager>();
        var victory = new SceneObject("VictoryScreen");
        victory.Transform.SetParent(managers.Transform);
        victory.SetActive(false);
        var defeat = new SceneObject("DefeatScreen");
        defeat.Transform.SetParent(managers.Transform);
        defeat.SetActive(false);
        managers.AddComponent<WinLoseController>().Configure(victory, defeat);

        var analytics = new SceneObject("Analytics");
        analytics.AddComponent<DontDestroy>();
        analytics.AddComponent<Analitic>();

        var sequence = new SceneObject("LevelSequence");
        sequence.AddComponent<DontDestroy>();
        sequence.AddComponent<SceneLoader>().Configure(
            PlaceholderDays.Select(d => new LevelsDay { Levels = d.Select(n => new LevelInfo { LevelName = n, levelScores = 10 }).ToList() }).ToList());
    }
}
