using Drillway.Platform.Core;
using Drillway.Progress;
using Drillway.Run;

namespace Drillway.Screens;

/// <summary>
/// The pause: the on-screen pause button shown during a run, and the pause screen with resume,
/// restart, the menu and settings (quitting is the menu's). While paused, game time stands still
/// (physics, timed sequences, sound).
/// </summary>
public sealed class ui_PauseMenu : Component
{
    public SceneObject? PauseButton;

    public SceneObject? Panel;

    public ui_SettingsWindow? Settings;

    /// <summary>Set by RESTART: the next level load starts its run at once instead of showing the menu.</summary>
    public static bool StartOnNextLoad { get; private set; }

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
        Panel?.SetActive(false);
        Time.Paused = false;
    }

    public void OpenSettings() => Settings?.Open();

    /// <summary>Gives up this run and plays the level again from its start.</summary>
    public void Restart() => LeaveRun(startAgain: true);

    /// <summary>Gives up this run and goes back to the level's menu.</summary>
    public void BackToMenu() => LeaveRun(startAgain: false);

    /// <summary>Whether a level load should start its run at once; asking clears it.</summary>
    public static bool TakeStartOnLoad()
    {
        bool start = StartOnNextLoad;
        StartOnNextLoad = false;
        return start;
    }

    private void LeaveRun(bool startAgain)
    {
        Resume();
        // What the run picked up stays the player's, as after a loss.
        PlayerProgress.Instance?.SaveProgress();
        StartOnNextLoad = startAgain;
        SceneLoader.Instance?.RestartCurrentScene();
    }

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
