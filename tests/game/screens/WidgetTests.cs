/*
 * Checks the menu widgets: the sliding switch, the settings switch on the same object, the help
 * message, and the store window with the main menu. Each test builds bare scene objects over a
 * ScreensFixture, calls the handlers directly, and steps frames by hand where an effect needs one.
 * The mute flags and the Java bridge are static and outlive a test, so they are put back after
 * use.
 */
using Drillway.Platform.Audio;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Platform.Storage;
using Drillway.Platform.UI;
using Drillway.Screens;
using Drillway.Services;
using Drillway.Store;

namespace Drillway.Tests.Screens;

public sealed class WidgetTests : IDisposable
{
    private readonly ScreensFixture _f = new();
    private readonly Sprite _on = new("on", new Texture("on", 1, 1, new byte[4]));
    private readonly Sprite _off = new("off", new Texture("off", 1, 1, new byte[4]));

    /// <summary>
    /// The button and slider are not handed to the Switch, which has to find them on its own object
    /// and the child track, so both are in place before it is added. The slider value decides at
    /// which end the knob starts.
    /// </summary>
    private (Switch Switch, Button Button, Slider Slider, Image Knob) MakeSwitch(float sliderValue = 0f)
    {
        var o = new SceneObject("Switch");
        Button button = o.AddComponent<Button>();
        var track = new SceneObject("Track");
        track.Transform.SetParent(o.Transform);
        Slider slider = track.AddComponent<Slider>();
        slider.Value = sliderValue;
        Image knob = track.AddComponent<Image>();
        Switch s = o.AddComponent<Switch>();
        s.SetLooks(knob, _on, _off);
        _f.Step();
        return (s, button, slider, knob);
    }

    [Fact]
    public void The_knob_crosses_in_about_six_frames_and_a_second_touch_meanwhile_is_ignored()
    {
        (Switch s, Button button, Slider slider, Image knob) = MakeSwitch();
        s.OnClickSwitchButton();
        Assert.False(button.Enabled);
        int frames = 0;
        // The 60-step limit turns a knob that never arrives into a failed range check instead of
        // an endless loop.
        while (slider.Value < 1f && frames < 60)
        {
            _f.Step();
            frames++;
        }
        Assert.InRange(frames, 5, 7);
        Assert.True(s.IsOn);
        // Reaching 1 does not finish the move: the new picture and the freed button are expected
        // one frame later.
        _f.Step();
        Assert.Same(_on, knob.Sprite);
        Assert.True(button.Enabled);
    }

    /// <summary>
    /// The switch is off but its slider already stands at 1, so turning it on leaves no distance to
    /// cover: the picture changes inside the click, while the button waits for the next step.
    /// </summary>
    [Fact]
    public void A_knob_already_at_its_end_changes_the_picture_at_once_and_frees_the_button_at_the_end_of_the_frame()
    {
        (Switch s, Button button, _, Image knob) = MakeSwitch(sliderValue: 1f);
        s.OnClickSwitchButton();
        Assert.Same(_on, knob.Sprite);
        Assert.False(button.Enabled);
        _f.Step();
        Assert.True(button.Enabled);
    }

    [Theory]
    [InlineData(GameSettings.SoundKey)]
    [InlineData(GameSettings.VibrationKey)]
    public void A_settings_switch_restores_and_stores_its_setting(string key)
    {
        SettingsStore.Current.SetInt(key, 0);
        (Switch s, _, Slider slider, _) = MakeSwitch();
        s.SceneObject.AddComponent<ui_SettingsSwitch>().Setting = key;
        _f.Step();
        Assert.False(s.IsOn);
        Assert.Equal(0f, slider.Value);
        // A stored 0 mutes audio for SoundKey alone; under VibrationKey this must stay false.
        Assert.Equal(key == GameSettings.SoundKey, AudioSettings.Muted);
        s.OnClickSwitchButton();
        // The fallback of -1 tells a missing key apart from a stored 0.
        Assert.Equal(1, SettingsStore.Current.GetInt(key, -1));
        Assert.False(AudioSettings.Muted);
        Assert.False(VibrationTool.Muted);
    }

    [Fact]
    public void Vibration_switched_off_makes_no_pulse_on_the_device()
    {
        var device = new Platform.Services.Android.SimulatedAndroidDevice(30, true, true, true);
        Platform.Services.Android.JavaBridge.Runtime = device;
        VibrationTool.Reset();
        (Switch s, _, _, _) = MakeSwitch(sliderValue: 1f);
        s.SceneObject.AddComponent<ui_SettingsSwitch>().Setting = GameSettings.VibrationKey;
        _f.Step();
        VibrationTool.Vibrate(25, 3);
        Assert.Single(device.VibratorCalls);
        s.OnClickSwitchButton();
        VibrationTool.Vibrate(25, 3);
        // Still the one call recorded before the click; a pulse let through afterwards would make
        // two.
        Assert.Single(device.VibratorCalls);
        Platform.Services.Android.JavaBridge.Runtime = null;
        VibrationTool.Reset();
    }

    [Fact]
    public void The_help_message_shows_when_enabled_and_stays_hidden_once_used()
    {
        var message = new SceneObject("Hint");
        ui_HelpMessage help = new SceneObject("Help").AddComponent<ui_HelpMessage>();
        help.HelpMessage = message;
        message.SetActive(false);
        // The message was hidden by hand, so this shows that enabling the component brings it back
        // at once, with no frame run.
        help.Enabled = false;
        help.Enabled = true;
        Assert.True(message.ActiveSelf);
        help.UseMessage();
        Assert.False(message.ActiveSelf);
        Assert.False(help.Enabled);
    }

    [Fact]
    public void Opening_and_closing_the_store_returns_to_the_menu_with_its_settings()
    {
        var store = new SceneObject("Store").AddComponent<StoreWindow>();
        store.RootObject = new SceneObject("StoreRoot");
        var settings = new SceneObject("Settings");
        var menuObject = new SceneObject("Menu");
        ui_MainGameMenu menu = menuObject.AddComponent<ui_MainGameMenu>();
        menu.SettingsButtons = settings;
        _f.Step();
        // Hides the settings first, so finding them active after Close shows that the return to
        // the menu restores them.
        menu.ClickStart();
        Assert.False(settings.ActiveSelf);
        menu.ClickOnStore();
        Assert.False(menuObject.ActiveSelf);
        Assert.True(store.RootObject.ActiveSelf);
        store.Close();
        Assert.True(menuObject.ActiveSelf);
        Assert.True(settings.ActiveSelf);
    }

    public void Dispose()
    {
        AudioSettings.Muted = false;
        VibrationTool.Muted = false;
        _f.Dispose();
    }
}
