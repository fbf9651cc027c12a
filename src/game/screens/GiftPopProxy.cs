using Drillway.Platform.Core;
using Drillway.Services;

namespace Drillway.Screens;

/// <summary>Sits on the gift's animated object; the pop moment of its animation calls <see cref="Pop"/>.</summary>
public sealed class GiftPopProxy : Component
{
    public ui_WinWindow? WinWindow;

    public void Pop()
    {
        WinWindow?.StartShowGift();
        SoundsManager.PlayOnMainCamera("gift");
    }
}
