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
    /// <summary>False when no active, usable control of that name is on screen.</summary>
    public static bool TryGetTapPoint(string name, out Vector2 screen)
    {
        screen = default;
        SceneObject? found = SceneObject.Find(name);
        RectTransform? rect = found?.GetComponent<RectTransform>();
        Selectable? control = found?.GetComponent<Selectable>();
        if (rect is null || control is null || !control.IsUsable)
        {
            return false;
        }
        screen = rect.ScreenRect.Center;
        return true;
    }
}
