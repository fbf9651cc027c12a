using Drillway.Platform.Core;
using Drillway.Run;

namespace Drillway.Screens;

/// <summary>
/// The pause: the on-screen pause button shown during a run, and the pause screen with resume,
/// settings and quit. While paused, game time stands still (physics, timed sequences, sound).
/// </summary>
public sealed class ui_PauseMenu : Component
{
    public SceneObject? PauseButton;

    public SceneObject? Panel;

    public ui_SettingsWindow? Settings;

    public ui_QuitPrompt? Quit;

    public bool IsPaused => Panel is not null && Panel.ActiveSelf;

    /// <summary>A run is under way: started, not lost, not yet at its bonus end.</summary>
    public static bool RunInProgress =>
        SceneObject.FindObjectOfType<CharController>() is { HasStarted: true, IsDead: false, bonusFinished: false };

    public void PauseRun()
    {
        if (IsPaused || !RunInProgress)
        {
            return;
        }
        Time.Paused = true;
        Panel?.SetActive(true);
        PauseButton?.SetActive(false);
    }

    public void Resume()
    {
        Settings?.Close();
        Quit?.Close();
        Panel?.SetActive(false);
        Time.Paused = false;
    }

    public void OpenSettings() => Settings?.Open();

    protected override void OnFrame()
    {
        // A pause outlives nothing: a level load (a restart from the store's tools, tests) ends it.
        if (IsPaused && !RunInProgress)
        {
            Resume();
        }
        bool show = RunInProgress && !IsPaused;
        if (PauseButton is not null && PauseButton.ActiveSelf != show)
        {
            PauseButton.SetActive(show);
        }
    }
}
