using Drillway.Platform.Core;
using Drillway.Progress;
using Drillway.Run;
using Drillway.Screens.Build;
using Drillway.Screens.Hud;
using Drillway.Store;

namespace Drillway.Screens;

/// <summary>
/// Puts the game's screens in place. In the first scene it fills the item catalogue from content,
/// builds the screens kept across levels (store, victory with its showcase,
/// defeat) and hands the outcome screens to the outcome controller; then, on every level load, it
/// builds that level's own screens (menu, money counter, tally, key chests).
/// </summary>
public sealed class GameScreens : Component
{
    public StoreWindow? Store;

    public ui_WinWindow? WinWindow;

    public SceneObject? VictoryScreen;

    public SceneObject? DefeatScreen;

    /// <summary>Keys, pause, settings and quit.</summary>
    public DesktopControls? Controls;

    /// <summary>Scenes that are not levels (the first scene): they get no level screens.</summary>
    public List<string> NonLevelScenes = [GameLauncher.FirstScene];

    private bool _listening;
    private ui_Curtain? _curtain;

    protected override void OnCreate()
    {
        // It builds every level's screens, so it outlives the first scene.
        SceneObject.DontDestroyOnLoad(SceneObject);
        GameSettings.Apply();
        ItemsManager? items = ItemsManager.Instance;
        if (items is not null)
        {
            GameCatalogue.Fill(items);
        }
        var root = new SceneObject("Screens");
        SceneObject.DontDestroyOnLoad(root);
        Store = StoreScreen.Build(root.Transform);
        VictoryScreen = OutcomeScreens.BuildVictory(root.Transform, out ui_WinWindow window);
        WinWindow = window;
        DefeatScreen = OutcomeScreens.BuildDefeat(root.Transform);
        Controls = DesktopScreens.Build(root.Transform);
        WinLoseController.Instance?.Configure(VictoryScreen, DefeatScreen);
        ui_ScreenMotion.AddTo(VictoryScreen);
        ui_ScreenMotion.AddTo(DefeatScreen);
        ui_ScreenMotion.AddTo(Store.RootObject);
        ui_ScreenMotion.AddTo(Controls.Settings?.SceneObject);
        ui_ScreenMotion.AddTo(Controls.Pause?.SceneObject);
        ui_ButtonMotion.AddToButtons(root);
        _curtain = ui_Curtain.Build(root.Transform);
        Engine.Current.Scenes.SceneLoaded += OnSceneLoaded;
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening && Engine.IsRunning)
        {
            Engine.Current.Scenes.SceneLoaded -= OnSceneLoaded;
        }
        _listening = false;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (!IsAlive || NonLevelScenes.Contains(scene.Name))
        {
            return;
        }
        RunFeel.Build(LevelScreens.Build());
        // The main menu starts the run: a level's own start panel gives way to it.
        foreach (Run.StartButton start in SceneObject.FindObjectsOfType<Run.StartButton>())
        {
            (start.Panel ?? start.SceneObject).SetActive(false);
        }
        CharacterWardrobe.DressLevelCharacters();
        foreach (SceneObject o in scene.RootObjects)
        {
            ui_ButtonMotion.AddToButtons(o);
        }
        ui_ScreenMotion.AddTo(SceneObject.Find(ScreenNames.MainMenu));
        ui_ScreenMotion.AddTo(SceneObject.FindObjectOfType<ui_KeyChestScreen>()?.Window);
        _curtain?.Lift();
    }
}
