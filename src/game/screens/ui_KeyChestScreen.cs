using Drillway.Platform.Core;
using Drillway.Services;

namespace Drillway.Screens;

/// <summary>Opens and closes the key chest window (the menu's key button, the win prompt and the close control).</summary>
public sealed class ui_KeyChestScreen : Component
{
    /// <summary>The window's root, shown while it is open.</summary>
    public SceneObject? Window;

    public bool IsOpen => Window is not null && Window.ActiveSelf;

    public void Open()
    {
        SoundsManager.PlayOnMainCamera("open");
        Window?.SetActive(true);
    }

    /// <summary>The window's own bill burst; its bills still in flight go with the window.</summary>
    public ui_MoneyShower? Shower;

    public void Close()
    {
        SoundsManager.PlayOnMainCamera("close");
        Window?.SetActive(false);
        if (Shower is not null)
        {
            foreach (SceneObject bill in Shower.SpawnedMoney)
            {
                if (bill.IsAlive)
                {
                    SceneObject.Destroy(bill);
                }
            }
            Shower.SpawnedMoney.Clear();
        }
    }
}
