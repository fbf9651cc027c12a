using Drillway.Platform.Core;
using Drillway.Progress;

namespace Drillway.Screens.Preview;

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
    public const string Pause = "pause";
    public const string PauseSettings = "pause-settings";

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
        if (Show is Win or Gift or Defeat or KeyChests or Pause or PauseSettings)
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
                Settle();
                stats.CurrentOpeningGiftChest = 0;
                stats.currentScores = 13;
                screens.VictoryScreen!.SetActive(true);
                break;
            case Gift:
                Settle();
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
            case Pause:
            case PauseSettings:
                Run.CharController.StartGame();
                screens.Controls!.Pause!.PauseRun();
                if (Show == PauseSettings)
                {
                    screens.Controls.Pause.OpenSettings();
                }
                break;
            default:
                break;
        }
    }

    /// <summary>A level's money and multiplier paid out, for the win window to count up.</summary>
    private static void Settle()
    {
        Run.InLevelPlayerStats.CurrentMoney = 85;
        Run.InLevelPlayerStats.CurrentMultiplier = 3f;
        Run.InLevelPlayerStats.ApplyStats();
    }
}
