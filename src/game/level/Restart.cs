/*
 * Polls one key each frame and, on the press, loads the active scene again by name; Key.None, the
 * default, turns this off.
 */
using Drillway.Platform.Core;
using Drillway.Platform.Input;

namespace Drillway.Level;

/// <summary>Reloads the running level when its key goes down.</summary>
public sealed class Restart : Component
{
    [LevelData]
    private Key restartKey = Key.None;

    protected override void OnFrame()
    {
        if (restartKey != Key.None && Input.GetKeyDown(restartKey))
        {
            SceneManager scenes = Engine.Current.Scenes;
            scenes.Load(scenes.ActiveSceneName);
        }
    }
}
