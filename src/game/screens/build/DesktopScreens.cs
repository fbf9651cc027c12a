/*
 * Makes three canvases under one root and gives a single DesktopControls component the references
 * to them. Build runs SettingsWindow, QuitPrompt and PauseScreen in turn; the settings window has
 * to come before the pause screen, which keeps a reference to it. SwitchRow and VolumeRow each lay
 * out one setting and add its widgets to lists on the window under the setting's key. The settings
 * and quit canvases start inactive, while the pause canvas stays active with its button and panel
 * hidden. Widgets in a column are placed from the centre of a 1080 by 1920 area, with y pointing
 * up.
 */
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Platform.UI;
using Drillway.Screens.Hud;
using Drillway.Screens.Layout;
using Color = Drillway.Platform.Core.Color;

namespace Drillway.Screens.Build;

/// <summary>
/// Builds the screens a desktop player reaches from anywhere and that outlive levels: the settings
/// window, the pause screen with its on-screen pause button, and the quit prompt; and the key
/// controls that drive them.
/// </summary>
public static class DesktopScreens
{
    /// <summary>
    /// A higher order sorts above a lower one, and the three must keep this sequence: settings
    /// opened from the pause screen has to cover it (50 over 45), and the quit prompt has to cover
    /// both (60).
    /// </summary>
    public const int PauseOrder = 45;
    public const int SettingsOrder = 50;
    public const int QuitOrder = 60;

    /// <summary>
    /// The controls go on the root's own object, apart from the screens that get hidden. Nothing
    /// here looks for an earlier set, so a second call on the same root would build another one.
    /// </summary>
    public static DesktopControls Build(Transform root)
    {
        ui_SettingsWindow settings = SettingsWindow(root);
        ui_QuitPrompt quit = QuitPrompt(root);
        ui_PauseMenu pause = PauseScreen(root, settings);
        DesktopControls controls = root.SceneObject.AddComponent<DesktopControls>();
        controls.Pause = pause;
        controls.Settings = settings;
        controls.Quit = quit;
        return controls;
    }

    // ----- settings -----

    private static ui_SettingsWindow SettingsWindow(Transform root)
    {
        SceneObject screen = UiKit.Canvas(ScreenNames.SettingsWindow, SettingsOrder, root);
        ui_SettingsWindow window = screen.AddComponent<ui_SettingsWindow>();
        UiKit.Panel(screen, "Shade", Place.Fill(), new Color(0.06f, 0.08f, 0.16f, 0.85f), 0f);
        SceneObject column = UiKit.Group(screen, "Column", Place.Center(0f, 0f, 1080f, 1920f));
        // Opaque, so whatever opened it (the pause screen's buttons) does not show through the sliders.
        UiKit.Panel(column, "Card", Place.Center(0f, 0f, 1040f, 1860f), new Color(0.1f, 0.12f, 0.21f), 56f);
        UiKit.Label(column, "Title", Place.Center(0f, 800f, 1000f, 150f), "SETTINGS", 110f, UiKit.Gold);

        // The number in each call is the row's centre, going down from 620 to -120. Nothing spaces
        // the rows automatically, so adding one means moving those beneath it by hand.
        SwitchRow(column, ScreenNames.SoundSwitch, "Sound", GameSettings.SoundKey, 620f, window);
        SwitchRow(column, ScreenNames.VibrationSwitch, "Vibration", GameSettings.VibrationKey, 480f, window);
        VolumeRow(column, ScreenNames.MasterVolumeSlider, "Master", GameSettings.MasterVolumeKey, 320f, window);
        VolumeRow(column, ScreenNames.MusicVolumeSlider, "Music", GameSettings.MusicVolumeKey, 180f, window);
        VolumeRow(column, ScreenNames.EffectsVolumeSlider, "Effects", GameSettings.EffectsVolumeKey, 40f, window);
        SwitchRow(column, ScreenNames.FullScreenSwitch, "Full screen", GameSettings.FullScreenKey, -120f, window);

        UiKit.Label(column, "GraphicsLabel", Place.Center(0f, -270f, 900f, 100f), "Graphics", 60f, Color.White, align: TextAlignment.MiddleLeft);
        GraphicsQuality[] choices = [GraphicsQuality.Low, GraphicsQuality.Medium, GraphicsQuality.High, GraphicsQuality.Auto];
        for (int i = 0; i < choices.Length; i++)
        {
            // A copy made inside the loop gives each button's handler its own value. Reading
            // choices[i] in the handler would use i as it stands after the loop, 4, which is past
            // the end of the array.
            GraphicsQuality quality = choices[i];
            string label = quality.ToString().ToUpperInvariant();
            // Buttons 210 wide at steps of 230 leave gaps of 20 and sit centred: i from 0 to 3
            // gives x = -345, -115, 115 and 345. A fifth choice would need a new start and step.
            Button button = UiKit.Button(column, ScreenNames.QualityPrefix + quality, Place.Center(-345f + i * 230f, -390f, 210f, 120f), UiKit.Slate, label, 46f,
                () => window.ChooseQuality(quality));
            window.QualityButtons.Add((quality, button.GetComponent<Image>()!));
        }
        window.QualityCaption = UiKit.Label(column, "QualityHint", Place.Center(0f, -500f, 900f, 80f), ui_SettingsWindow.CaptionFor(GraphicsQuality.Auto), 40f, new Color(1f, 1f, 1f, 0.7f), bold: false);

        UiKit.Button(column, ScreenNames.SettingsBackButton, Place.Center(0f, -720f, 560f, 170f), UiKit.Blue, "BACK", 72f, window.Close);
        // Which build this is, for a player's report of a problem.
        UiKit.Label(column, "Version", Place.Center(0f, -870f, 900f, 60f), "Drillway " + Application.Version, 34f, new Color(1f, 1f, 1f, 0.5f), bold: false);
        // Hidden last, once the rows have filled the window's lists. A search for the window must
        // therefore include inactive objects, as the main menu's gear does.
        screen.SetActive(false);
        return window;
    }

    /// <summary>
    /// The track is the button and the lane inside it holds the slider. A press makes Switch, on
    /// the track, flip its state, run the slider towards 0 or 1 and then swap the knob's picture.
    /// </summary>
    private static void SwitchRow(SceneObject column, string name, string label, string key, float y, ui_SettingsWindow window)
    {
        UiKit.Label(column, name + "Label", Place.Center(-150f, y, 600f, 110f), label, 60f, Color.White, align: TextAlignment.MiddleLeft);
        Image track = UiKit.Panel(column, name, Place.Center(330f, y, 190f, 96f), new Color(0.3f, 0.34f, 0.42f), 48f);
        track.SceneObject.AddComponent<Button>();
        // Must stay the track's first child: Switch looks for its slider on child 0 and, finding
        // none, would flip without moving anything. Insets of 48 leave 94 of the track's 190 for
        // the knob's centre to travel.
        RectTransform lane = UiKit.Rect(track.SceneObject, "Lane", Place.Fill(48f, 0f, 48f, 0f));
        Slider slider = lane.SceneObject.AddComponent<Slider>();
        // Presses belong to the button on the track, so the slider takes none itself. Its range is
        // left alone because Switch steps the value until it equals exactly 0 or 1.
        slider.Interactable = false;
        // The slider moves an empty spot; the knob people see glides after the switch's state.
        RectTransform spot = UiKit.Rect(lane.SceneObject, "KnobSpot", Place.Center(0f, 0f, 86f, 86f));
        slider.HandleRect = spot;
        Image knob = UiKit.Picture(lane.SceneObject, "Knob", Place.Center(0f, 0f, 86f, 86f), null, Color.White);
        // Matches the switch's own state, which is off until SetStateImmediately or a press
        // changes it.
        knob.Sprite = SwitchSprites.Off;
        Switch toggle = track.SceneObject.AddComponent<Switch>();
        toggle.SetLooks(knob, SwitchSprites.On, SwitchSprites.Off);
        ui_KnobGlide glide = track.SceneObject.AddComponent<ui_KnobGlide>();
        glide.Switch = toggle;
        glide.Knob = knob.SceneObject.GetComponent<RectTransform>();
        glide.Track = track;
        // The same key goes to this component and to the window's list below; the two must agree
        // on which setting the row stands for.
        track.SceneObject.AddComponent<ui_SettingsSwitch>().Setting = key;
        window.Switches.Add((key, toggle));
    }

    /// <summary>
    /// Lays out label, track and percentage side by side: x from -450 to -210, -170 to 290 and 335
    /// to 485. The slider works in whole percents from 0 to 100, not in fractions.
    /// </summary>
    private static void VolumeRow(SceneObject column, string name, string label, string key, float y, ui_SettingsWindow window)
    {
        UiKit.Label(column, name + "Label", Place.Center(-330f, y, 240f, 110f), label, 56f, Color.White, align: TextAlignment.MiddleLeft);
        Text value = UiKit.Label(column, name + "Value", Place.Center(410f, y, 150f, 110f), "100%", 50f, Color.White, bold: false, align: TextAlignment.MiddleRight);
        // The track is tall enough to grab; the bar drawn inside it is thin.
        Image track = UiKit.Panel(column, name, Place.Center(60f, y, 460f, 100f), new Color(1f, 1f, 1f, 0f), 0f);
        // Insets of 38 above and below cut the 100 high track to a bar of 24. The bar, fill and
        // knob ignore the pointer, so a drag lands on the track, which carries the slider.
        Image bar = UiKit.Panel(track.SceneObject, "Bar", Place.Fill(0f, 38f, 0f, 38f), new Color(0.3f, 0.34f, 0.42f), 12f, raycast: false);
        RectTransform fillArea = UiKit.Rect(bar.SceneObject, "FillArea", Place.Fill());
        Image fill = UiKit.Panel(fillArea.SceneObject, "Fill", Place.Fill(), UiKit.Orange, 12f, raycast: false);
        Image knob = UiKit.Panel(track.SceneObject, "Knob", Place.Center(0f, 0f, 70f, 70f), Color.White, 35f, raycast: false);
        Slider slider = track.SceneObject.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 100f;
        slider.WholeNumbers = true;
        slider.FillRect = fill.SceneObject.GetComponent<RectTransform>();
        slider.HandleRect = knob.SceneObject.GetComponent<RectTransform>();
        slider.TargetGraphic = knob;
        // Subscribed after the range is set, so nothing raised during setup reaches the window.
        // The handler carries the key and the percentage label, which lets one window method serve
        // all the volume rows.
        slider.ValueChanged += percent => window.VolumeChanged(key, value, percent);
        window.Volumes.Add((key, slider, value));
    }

    // ----- pause -----

    private static ui_PauseMenu PauseScreen(Transform root, ui_SettingsWindow settings)
    {
        // This canvas is not deactivated like the other two, because the pause button and the
        // panel beneath it are shown and hidden separately.
        SceneObject canvas = UiKit.Canvas(ScreenNames.PauseScreen, PauseOrder, root);
        ui_PauseMenu pause = canvas.AddComponent<ui_PauseMenu>();
        pause.Settings = settings;

        // Top left, where a player looks for it, clear of the money counter at the top right.
        Button button = UiKit.Button(canvas, ScreenNames.PauseButton, Place.At(0f, 1f, 100f, -90f, 120f, 120f), new Color(0.1f, 0.12f, 0.2f, 0.75f), "", 60f, pause.PauseRun);
        // The button has no caption; two bars 20 wide at -18 and 18 draw the pause sign with a gap
        // of 16. They ignore the pointer so that presses reach the button.
        UiKit.Panel(button.SceneObject, "BarLeft", Place.Center(-18f, 0f, 20f, 60f), Color.White, 4f, raycast: false);
        UiKit.Panel(button.SceneObject, "BarRight", Place.Center(18f, 0f, 20f, 60f), Color.White, 4f, raycast: false);
        pause.PauseButton = button.SceneObject;
        button.SceneObject.SetActive(false);

        SceneObject panel = UiKit.Group(canvas, "Paused", Place.Fill());
        UiKit.Panel(panel, "Shade", Place.Fill(), new Color(0.05f, 0.06f, 0.1f, 0.8f), 0f);
        SceneObject column = UiKit.Group(panel, "Column", Place.Center(0f, 0f, 1080f, 1920f));
        UiKit.Label(column, "Title", Place.Center(0f, 480f, 1000f, 170f), "PAUSED", 130f, UiKit.Gold);
        UiKit.Button(column, ScreenNames.ResumeButton, Place.Center(0f, 240f, 620f, 180f), UiKit.Green, "RESUME", 72f, pause.Resume);
        UiKit.Button(column, ScreenNames.RestartButton, Place.Center(0f, 30f, 620f, 160f), UiKit.Orange, "RESTART", 64f, pause.Restart);
        UiKit.Button(column, ScreenNames.PauseMenuButton, Place.Center(0f, -160f, 620f, 160f), UiKit.Slate, "MENU", 64f, pause.BackToMenu);
        UiKit.Button(column, ScreenNames.PauseSettingsButton, Place.Center(0f, -350f, 620f, 160f), UiKit.Blue, "SETTINGS", 64f, pause.OpenSettings);
        pause.Panel = panel;
        panel.SetActive(false);
        return pause;
    }

    // ----- quit -----

    private static ui_QuitPrompt QuitPrompt(Transform root)
    {
        SceneObject screen = UiKit.Canvas(ScreenNames.QuitPrompt, QuitOrder, root);
        ui_QuitPrompt prompt = screen.AddComponent<ui_QuitPrompt>();
        UiKit.Panel(screen, "Shade", Place.Fill(), new Color(0.05f, 0.06f, 0.1f, 0.85f), 0f);
        SceneObject column = UiKit.Group(screen, "Column", Place.Center(0f, 0f, 1080f, 1920f));
        // The question and both buttons are children of the box, so their positions count from its
        // centre. Buttons 360 wide at -200 and 200 leave 40 between them.
        Image box = UiKit.Panel(column, "Box", Place.Center(0f, 0f, 900f, 560f), new Color(0.12f, 0.14f, 0.24f), 50f);
        UiKit.Label(box.SceneObject, "Question", Place.Center(0f, 150f, 820f, 140f), "Quit the game?", 84f, Color.White);
        UiKit.Button(box.SceneObject, ScreenNames.QuitYesButton, Place.Center(-200f, -110f, 360f, 170f), UiKit.Red, "QUIT", 68f, prompt.Confirm);
        UiKit.Button(box.SceneObject, ScreenNames.QuitNoButton, Place.Center(200f, -110f, 360f, 170f), UiKit.Green, "STAY", 68f, prompt.Close);
        screen.SetActive(false);
        return prompt;
    }
}
