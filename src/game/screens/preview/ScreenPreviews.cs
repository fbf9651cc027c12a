using System.Numerics;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Render;

namespace Drillway.Screens;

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

/// <summary>Puts a preview scene's screen in its state once everything has started.</summary>
public sealed class ui_PreviewDirector : Component
{
    public const string Menu = "menu";
    public const string StoreSkins = "store-skins";
    public const string StoreDrills = "store-drills";
    public const string StoreAccessories = "store-accessories";
    public const string Win = "win";
    public const string Gift = "gift";
    public const string KeyChests = "keychests";
    public const string Defeat = "defeat";

    public string Show = Menu;

    private int _frames;

    protected override void OnFrame()
    {
        _frames++;
        if (_frames == 5 && Show == KeyChests)
        {
            // One chest opened, to show a reward inside.
            SceneObject.Find(ScreenNames.ChestPrefix + "4")?.GetComponent<ui_RewardBlock>()?.Clicked();
        }
        // The second frame: every screen has started and the store has closed itself once.
        if (_frames != 2)
        {
            return;
        }
        PlayerStats stats = PlayerProgress.Instance!.PlayerStats;
        stats.money = Math.Max(stats.money, 1250);
        GameScreens screens = GetComponent<GameScreens>()!;
        ui_MainGameMenu? menu = SceneObject.FindObjectOfType<ui_MainGameMenu>();
        if (Show is Win or Gift or Defeat or KeyChests)
        {
            // These come up during or after a run, when the menu has gone.
            menu?.SceneObject.SetActive(false);
        }
        switch (Show)
        {
            case StoreSkins:
            case StoreDrills:
            case StoreAccessories:
                menu?.ClickOnStore();
                if (Show != StoreSkins)
                {
                    // Through the tab's toggle, as a touch would.
                    string tab = Show == StoreDrills ? ScreenNames.DrillsTab : ScreenNames.AccessoriesTab;
                    SceneObject.Find(tab)!.GetComponent<Platform.UI.Toggle>()!.IsOn = true;
                }
                break;
            case Win:
                stats.CurrentOpeningGiftChest = 0;
                stats.currentScores = 13;
                screens.VictoryScreen!.SetActive(true);
                break;
            case Gift:
                stats.CurrentOpeningGiftChest = 1;
                stats.currentScores = 45;
                screens.VictoryScreen!.SetActive(true);
                break;
            case KeyChests:
                stats.CurrentKeys = 3;
                SceneObject.FindObjectOfType<ui_KeyChestScreen>()?.Open();
                break;
            case Defeat:
                screens.DefeatScreen!.SetActive(true);
                break;
            default:
                break;
        }
    }
}
