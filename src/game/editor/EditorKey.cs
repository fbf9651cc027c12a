using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Input;
using Drillway.Progress;
using Drillway.Run;

namespace Drillway.Editor;

/// <summary>
/// With the developer keys on, E on a level's menu (before the run starts) leaves the game for the
/// level editor on that level: progress is saved, the game's long-lived objects go, and the
/// editor opens as --edit opens it.
/// </summary>
public sealed class EditorKey : Component
{
    public static void Attach()
    {
        var o = new SceneObject("Editor Key");
        SceneObject.DontDestroyOnLoad(o);
        o.AddComponent<EditorKey>();
    }

    protected override void OnFrame()
    {
        if (!CharController.DebugKeys || !Input.GetKeyDown(Key.E) || GameContent.Levels is not { } levels || GameContent.Library is not { } library)
        {
            return;
        }
        string level = Engine.Current.Scenes.ActiveSceneName;
        if (!levels.HasScene(level) || SceneObject.FindObjectOfType<CharController>() is { HasStarted: true })
        {
            return;
        }
        SceneObject.FindObjectOfType<PlayerProgress>()?.SaveProgress();
        foreach (SceneObject root in Engine.Current.Scenes.Survivors.RootObjects.ToList())
        {
            SceneObject.Destroy(root);
        }
        try
        {
            LevelEditor.Open(Engine.Current, levels, library, level, loadNow: false);
        }
        catch (ContentException e)
        {
            Log.Error($"The level '{level}' cannot be edited: {e.Message}");
        }
    }
}
