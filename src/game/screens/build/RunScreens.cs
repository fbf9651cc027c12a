/*
 * Adds two independent groups of controls to the HUD object it is given: a display-only drill bar
 * and a start button. Build makes the bar first, then the full-size start panel. RunFeel later
 * finds the bar through its ui_Healthbar, so that component's Bar must be set before RunFeel.Build
 * runs.
 */
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Run;
using Drillway.Screens.Layout;
using Color = Drillway.Platform.Core.Color;

namespace Drillway.Screens.Build;

/// <summary>The run's own screens, made anew with each level: the drill's health bar and the start control.</summary>
public static class RunScreens
{
    /// <summary>
    /// Shared by the fill picture and the health component, so the bar's first colour matches its
    /// full-health colour.
    /// </summary>
    private static readonly Color Full = new(0.251f, 0.878f, 0.376f);

    public static void Build(SceneObject hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        HealthBar(hud);
        StartPanel(hud);
    }

    private static void HealthBar(SceneObject hud)
    {
        // RunFeel.DrillBar replaces this placement when it runs, so a change made only here is
        // then lost.
        RectTransform bar = UiKit.Rect(hud, "Health bar", Place.At(0.5f, 1f, 0f, -150f, 620f, 56f));
        UiKit.Picture(bar.SceneObject, "Back", Place.Fill(), "RoundedPanel", new Color(0f, 0f, 0f, 0.5f));
        // Insets the fill 6 units per side: a 620 by 56 bar leaves 608 by 44.
        RectTransform area = UiKit.Rect(bar.SceneObject, "Fill area", Place.Fill(6f, 6f, 6f, 6f));
        Image fill = UiKit.Picture(area.SceneObject, "Fill", Place.Fill(), "RoundedPanel", Full);
        UiKit.Label(bar.SceneObject, "Label", Place.Fill(), "DRILL", 36f, Color.White);
        Slider slider = bar.SceneObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.FillRect = fill.SceneObject.GetComponent<RectTransform>();
        slider.Value = 1f;
        ui_Healthbar health = hud.AddComponent<ui_Healthbar>();
        health.Bar = bar.SceneObject;
        health.FillImg = fill;
        health.Slider = slider;
        health.FullColor = Full;
        health.MidColor = new Color(1f, 0.816f, 0.188f);
        health.LowColor = new Color(1f, 0.251f, 0.188f);
    }

    private static void StartPanel(SceneObject hud)
    {
        RectTransform panel = UiKit.Rect(hud, "Start panel", Place.Fill());
        // The picture must take raycasts, or the Button on it gets no taps.
        Image button = UiKit.Picture(panel.SceneObject, "Start button", Place.At(0.5f, 0.2f, 0f, 0f, 640f, 180f), "RoundedPanel", new Color(1f, 0.604f, 0.063f), raycast: true);
        button.SceneObject.AddComponent<Button>();
        UiKit.Label(button.SceneObject, "Label", Place.Fill(), "TAP TO DRILL", 72f, Color.White);
        button.SceneObject.AddComponent<StartButton>().Panel = panel.SceneObject;
    }
}
