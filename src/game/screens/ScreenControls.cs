using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.UI;

namespace Drillway.Screens;

/// <summary>
/// Where to touch a control of the screens, for the autoplayer and tests that play through the
/// pointer: the centre, in screen pixels, of an active control that takes input.
/// </summary>
public static class ScreenControls
{
    /// <summary>The controls that move play on, in the order to try them: the key chests' close (it covers the rest), start, continue, retry.</summary>
    public static readonly string[] PlayControls = [ScreenNames.KeyChestCloseButton, ScreenNames.StartButton, ScreenNames.ContinueButton, ScreenNames.RetryButton];

    /// <summary>Adds the buttons of <see cref="PlayControls"/> in the loaded scenes, shown or not, in that order.</summary>
    public static void CollectPlayButtons(List<Component> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        List<Button> buttons = SceneObject.FindObjectsOfType<Button>(includeInactive: true);
        foreach (string name in PlayControls)
        {
            foreach (Button button in buttons)
            {
                if (button.Name == name)
                {
                    into.Add(button);
                }
            }
        }
    }

    /// <summary>False when no active, usable control of that name is on screen.</summary>
    public static bool TryGetTapPoint(string name, out Vector2 screen)
    {
        screen = default;
        SceneObject? found = SceneObject.Find(name);
        RectTransform? rect = found?.GetComponent<RectTransform>();
        Selectable? control = found?.GetComponent<Selectable>();
        // A control in a screen still fading in takes no pointer yet, so it is not there to tap.
        if (rect is null || control is null || !control.IsUsable || !CanvasGroup.TakesPointer(found!))
        {
            return false;
        }
        screen = rect.ScreenRect.Center;
        return true;
    }
}
