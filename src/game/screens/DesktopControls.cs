using Drillway.Platform.Core;
using Drillway.Platform.Input;
using Drillway.Platform.UI;

namespace Drillway.Screens;

/// <summary>
/// The keyboard and gamepad of a desktop player. Esc closes the open window (quit prompt, settings,
/// store, key chests), pauses a run and resumes it, and on the menu asks whether to quit; P and the
/// gamepad's Start pause and resume; Enter, Space and the gamepad's A press the screen's main button
/// (start, continue, try again, resume, done); F11 and Alt+Enter switch full screen. Losing the
/// window's focus or minimising it pauses a run.
/// </summary>
public sealed class DesktopControls : Component
{
    public ui_PauseMenu? Pause;

    public ui_SettingsWindow? Settings;

    public ui_QuitPrompt? Quit;

    /// <summary>The main button of each screen, topmost screen first.</summary>
    private static readonly string[] ConfirmButtons =
    [
        ScreenNames.QuitYesButton,
        ScreenNames.SettingsBackButton,
        ScreenNames.ResumeButton,
        ScreenNames.KeyChestCloseButton,
        ScreenNames.ContinueButton,
        ScreenNames.RetryButton,
        ScreenNames.StartButton,
    ];

    /// <summary>The close buttons Esc presses, topmost screen first.</summary>
    private static readonly string[] CloseButtons =
    [
        ScreenNames.QuitNoButton,
        ScreenNames.SettingsBackButton,
        ScreenNames.MadeLevelBack,
        ScreenNames.ResumeButton,
        ScreenNames.StoreCloseButton,
        ScreenNames.KeyChestCloseButton,
    ];

    private bool _hadFocus;

    protected override void OnFrame()
    {
        // Only a loss counts: a window that never had the focus (a virtual display) is not paused.
        bool focus = Application.HasFocus;
        if (_hadFocus && !focus)
        {
            Pause?.PauseRun();
        }
        _hadFocus = focus;

        bool alt = Input.GetKey(Key.Alt);
        if (Input.GetKeyDown(Key.F11) || (alt && Input.GetKeyDown(Key.Enter)))
        {
            Drillway.Screens.GameSettings.SetFullScreen(!Application.FullScreen);
            Settings?.Refresh();
            return;
        }
        if (Input.GetKeyDown(Key.Escape))
        {
            Back();
        }
        else if (Input.GetKeyDown(Key.P) || Input.GetKeyDown(Key.GamepadStart))
        {
            TogglePause();
        }
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.GamepadA) || (Input.GetKeyDown(Key.Space) && !ui_PauseMenu.RunInProgress))
        {
            PressFirst(ConfirmButtons);
        }
    }

    private void Back()
    {
        if (PressFirst(CloseButtons))
        {
            return;
        }
        if (ui_PauseMenu.RunInProgress)
        {
            Pause?.PauseRun();
            return;
        }
        // The menu's settings panel, then the menu itself: nothing is left to close, so offer to quit.
        Quit?.Open();
    }

    private void TogglePause()
    {
        if (Pause is null || (Quit?.IsOpen ?? false) || (Settings?.IsOpen ?? false))
        {
            return;
        }
        if (Pause.IsPaused)
        {
            Pause.Resume();
        }
        else
        {
            Pause.PauseRun();
        }
    }

    /// <summary>Clicks the first of <paramref name="names"/> that is on screen and usable; whether one was.</summary>
    private static bool PressFirst(string[] names)
    {
        foreach (string name in names)
        {
            if (SceneObject.Find(name)?.GetComponent<Button>() is { IsUsable: true } button)
            {
                button.Click();
                return true;
            }
        }
        return false;
    }
}
