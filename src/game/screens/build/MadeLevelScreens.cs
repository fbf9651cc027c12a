using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Screens.Hud;
using Drillway.Screens.Layout;
using Color = Drillway.Platform.Core.Color;

namespace Drillway.Screens.Build;

/// <summary>Builds the menu's ENDLESS and DAILY LEVEL buttons and the screen that waits for a made level to be proven.</summary>
public static class MadeLevelScreens
{
    /// <summary>Above the menu and the key chests, below the money counter.</summary>
    public const int WaitOrder = 30;

    /// <summary>Beside the hero, left and right, under the hint.</summary>
    public static void MenuButtons(SceneObject column)
    {
        SceneObject holder = UiKit.Group(column, "MadeLevels", Place.Fill());
        ui_MadeLevelButtons buttons = holder.AddComponent<ui_MadeLevelButtons>();
        (buttons.Endless, buttons.EndlessName, buttons.EndlessLine) = TwoLineButton(holder, ScreenNames.EndlessButton, -360f, UiKit.Green);
        UiKit.Bind(buttons.Endless, buttons, nameof(ui_MadeLevelButtons.ClickEndless));
        (buttons.Daily, buttons.DailyName, buttons.DailyLine) = TwoLineButton(holder, ScreenNames.DailyButton, 360f, UiKit.Blue);
        UiKit.Bind(buttons.Daily, buttons, nameof(ui_MadeLevelButtons.ClickDaily));
    }

    private static (Button, Text, Text) TwoLineButton(SceneObject parent, string name, float x, Color color)
    {
        Button button = UiKit.Button(parent, name, Place.Center(x, 60f, 290f, 150f), color, "");
        Text title = UiKit.Label(button.SceneObject, "Name", Place.Fill(16f, 62f, 16f, 10f), "", 50f, Color.White);
        Text line = UiKit.Label(button.SceneObject, "Line", Place.Fill(16f, 12f, 16f, 86f), "", 34f, UiKit.Paper, bold: false);
        return (button, title, line);
    }

    /// <summary>The waiting screen, closed; its holder stays active so the proofs' lines reach the log.</summary>
    public static ui_MadeLevelWait WaitScreen()
    {
        SceneObject screen = UiKit.Canvas(ScreenNames.MadeLevelWait, WaitOrder);
        ui_MadeLevelWait wait = screen.AddComponent<ui_MadeLevelWait>();
        SceneObject window = UiKit.Group(screen, "Window", Place.Fill());
        wait.Window = window;
        UiKit.Panel(window, "Shade", Place.Fill(), new Color(0.06f, 0.08f, 0.16f, 0.93f), 0f, raycast: true);
        SceneObject column = UiKit.Group(window, "Column", Place.Center(0f, 0f, 1080f, 1920f));
        wait.Title = UiKit.Label(column, "Title", Place.Center(0f, 420f, 1000f, 150f), ui_MadeLevelWait.MakingTitle, 96f, UiKit.Gold);
        wait.Line = UiKit.Label(column, "Line", Place.Center(0f, 250f, 900f, 160f), ui_MadeLevelWait.MakingLine, 46f, Color.White, bold: false);
        wait.Spinner = UiKit.Picture(column, "Spinner", Place.Center(0f, -20f, 220f, 220f), "Ring", UiKit.Gold).SceneObject.GetComponent<RectTransform>();
        UiKit.Picture(wait.Spinner!.SceneObject, "Mark", Place.At(0.5f, 1f, 0f, -14f, 44f, 44f), "Circle", Color.White);
        wait.Progress = UiKit.Label(column, "Progress", Place.Center(0f, -230f, 900f, 80f), "", 46f, UiKit.Paper, bold: false);
        Button back = UiKit.Button(column, ScreenNames.MadeLevelBack, Place.Center(0f, -620f, 520f, 160f), UiKit.Slate, "BACK", 68f);
        UiKit.Bind(back, wait, nameof(ui_MadeLevelWait.Back));
        // It fades in as the other screens do, taking no touch meanwhile: a tap meant for the win's
        // CONTINUE, under whose finger it opens, is not taken for BACK.
        ui_ScreenMotion.AddTo(window);
        window.SetActive(false);
        return wait;
    }
}
