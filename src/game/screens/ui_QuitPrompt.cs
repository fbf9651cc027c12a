using Drillway.Platform.Core;

namespace Drillway.Screens;

/// <summary>Asks whether to quit the game: QUIT ends it cleanly (the store is already saved), STAY closes the prompt.</summary>
public sealed class ui_QuitPrompt : Component
{
    public bool IsOpen => SceneObject.ActiveSelf;

    public void Open() => SceneObject.SetActive(true);

    public void Close() => SceneObject.SetActive(false);

    public void Confirm()
    {
        Log.Info("Quit");
        Application.Quit();
    }
}
