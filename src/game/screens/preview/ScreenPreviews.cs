using System.Numerics;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Progress;
using Drillway.Run;

namespace Drillway.Screens.Preview;

/// <summary>
/// Scenes that open one screen in a known state, to look at the screens without playing up to them
/// (<c>--level Preview_Store</c> and so on) and to test them whole.
/// </summary>
public static class ScreenPreviews
{
    public static readonly IReadOnlyDictionary<string, string> Scenes = new Dictionary<string, string>
    {
        ["Preview_Menu"] = ui_PreviewDirector.Menu,
        ["Preview_Store"] = ui_PreviewDirector.StoreSkins,
        ["Preview_Store_Drills"] = ui_PreviewDirector.StoreDrills,
        ["Preview_Store_Extras"] = ui_PreviewDirector.StoreAccessories,
        ["Preview_Win"] = ui_PreviewDirector.Win,
        ["Preview_Gift"] = ui_PreviewDirector.Gift,
        ["Preview_KeyChests"] = ui_PreviewDirector.KeyChests,
        ["Preview_Defeat"] = ui_PreviewDirector.Defeat,
        ["Preview_Pause"] = ui_PreviewDirector.Pause,
        ["Preview_PauseSettings"] = ui_PreviewDirector.PauseSettings,
    };

    public static void Register(Engine engine)
    {
        foreach ((string scene, string show) in Scenes)
        {
            engine.Scenes.Register(scene, () => Build(show));
        }
    }

    public static void Build(string show)
    {
        Meshes.Install();
        Materials.Install();
        Backdrop();
        var managers = new SceneObject("Managers");
        managers.AddComponent<PlayerProgress>();
        managers.AddComponent<ItemsManager>();
        managers.AddComponent<WinLoseController>();
        // Two gifts, enough to show progress toward money and the grant of an item. The sequence is
        // off: a preview plays no levels.
        SceneLoader loader = managers.AddComponent<SceneLoader>();
        loader.ChestTable =
        [
            new ProgressChestReward { ScoreToOpen = 20, MoneyReward = 150 },
            new ProgressChestReward { ScoreToOpen = 30, SkinToUnlock = 1, SkinType = StoredItemType.Skin },
        ];
        loader.Enabled = false;
        // The preview counts as a level: its load builds the level's screens.
        GameScreens screens = managers.AddComponent<GameScreens>();
        screens.NonLevelScenes.Clear();
        managers.AddComponent<ui_PreviewDirector>().Show = show;
        if (show is ui_PreviewDirector.Pause or ui_PreviewDirector.PauseSettings)
        {
            // A builder standing still off the stage: the pause belongs to a run under way.
            var runner = new SceneObject("Runner");
            runner.Transform.Position = new Vector3(0f, -50f, 0f);
            runner.AddComponent<CharController>().XBounds = new Vector2(-3f, 3f);
        }
    }

    /// <summary>A camera over a stretch of ground, so the screens sit over a world as in play.</summary>
    private static void Backdrop()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        camera.Transform.Position = new Vector3(0f, 4.5f, -7f);
        camera.Transform.LookAt(new Vector3(0f, 1f, 6f));
        camera.AddComponent<Camera>().FieldOfView = 55f;
        var sun = new SceneObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>();
        Block("Ground", new Vector3(0f, -0.5f, 30f), new Vector3(8f, 1f, 80f), "#8fa3b8");
        for (int i = 0; i < 5; i++)
        {
            Block("Wall" + i, new Vector3(-3f + i * 1.5f, 1f, 14f), new Vector3(1.4f, 2f, 0.6f), i % 2 == 0 ? "#c08552" : "#9aa5b1");
        }
    }

    private static void Block(string name, Vector3 position, Vector3 scale, string color)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = Assets.Get<Mesh>("RoundedBox");
        r.SharedMaterial = Assets.Get<Material>(color);
    }
}
