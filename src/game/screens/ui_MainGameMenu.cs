using Drillway.Platform.Core;
using Drillway.Run;
using Drillway.Store;

namespace Drillway.Screens;

/// <summary>The menu shown before a run: start, store, settings and the key chest button.</summary>
public sealed class ui_MainGameMenu : Component
{
    /// <summary>The settings controls; hidden once the run starts.</summary>
    public SceneObject? SettingsButtons;

    /// <summary>The start control, pressed by itself when the run is to start at once (a restart).</summary>
    [NotLevelData]
    public Platform.UI.Button? StartControl;

    /// <summary>Press <see cref="StartControl"/> on the first frame, once everything in the level has started.</summary>
    public bool StartAtOnce;

    protected override void OnEnable() => SettingsButtons?.SetActive(true);

    protected override void OnFrame()
    {
        if (StartAtOnce)
        {
            StartAtOnce = false;
            StartControl?.Click();
        }
    }

    public void ClickStart()
    {
        SettingsButtons?.SetActive(false);
        CharController.StartGame();
    }

    public void ClickOnStore()
    {
        StoreWindow? store = StoreWindow.Instance;
        if (store is null)
        {
            return;
        }
        store.Show();
        SceneObject menu = SceneObject;
        store.OnCloseAction = () =>
        {
            if (menu.IsAlive)
            {
                menu.SetActive(true);
            }
        };
        SceneObject.SetActive(false);
    }
}
