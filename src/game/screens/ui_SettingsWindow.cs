using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Platform.UI;
using Drillway.Screens.Layout;

namespace Drillway.Screens;

/// <summary>
/// The settings window: sound, vibration and full screen switches, the three volume sliders and the
/// graphics quality, all kept in the settings store. Opened from the menu's gear and the pause screen;
/// closing it returns to whichever opened it.
/// </summary>
public sealed class ui_SettingsWindow : Component
{
    [NotLevelData]
    public List<(string Key, Switch Switch)> Switches = [];

    [NotLevelData]
    public List<(string Key, Slider Slider, Text Value)> Volumes = [];

    [NotLevelData]
    public List<(GraphicsQuality Quality, Image Background)> QualityButtons = [];

    /// <summary>Says what the chosen graphics quality does.</summary>
    public Text? QualityCaption;

    private Action? _onClose;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>Shows the window; <paramref name="onClose"/> runs when it closes.</summary>
    public void Open(Action? onClose = null)
    {
        _onClose = onClose;
        SceneObject.SetActive(true);
    }

    public void Close()
    {
        if (!SceneObject.ActiveSelf)
        {
            return;
        }
        SceneObject.SetActive(false);
        Action? then = _onClose;
        _onClose = null;
        then?.Invoke();
    }

    protected override void OnEnable() => Refresh();

    /// <summary>A volume slider moved: store and apply it.</summary>
    public void VolumeChanged(string key, Text value, float percent)
    {
        GameSettings.SetVolume(key, (int)percent);
        value.Value = $"{(int)percent}%";
    }

    /// <summary>Shows the stored values (full screen may have changed through F11 since).</summary>
    public void Refresh()
    {
        foreach ((string key, Switch toggle) in Switches)
        {
            toggle.SetStateImmediately(GameSettings.Get(key));
        }
        foreach ((string key, Slider slider, Text value) in Volumes)
        {
            int percent = GameSettings.GetVolume(key);
            slider.SetValueWithoutNotify(percent);
            value.Value = $"{percent}%";
        }
        ShowQuality(GameSettings.Quality);
    }

    public void ChooseQuality(GraphicsQuality quality)
    {
        GameSettings.SetQuality(quality);
        ShowQuality(quality);
    }

    /// <summary>The line under the quality buttons for <paramref name="quality"/>.</summary>
    public static string CaptionFor(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.Low => "Low: the lightest work, for slower computers",
        GraphicsQuality.Medium => "Medium: shadows, a little less work",
        GraphicsQuality.High => "High: the sharpest shadows, smooth edges",
        _ => "Auto keeps the game smooth on this computer",
    };

    private void ShowQuality(GraphicsQuality chosen)
    {
        if (QualityCaption is not null)
        {
            QualityCaption.Value = CaptionFor(chosen);
        }
        foreach ((GraphicsQuality quality, Image background) in QualityButtons)
        {
            background.Color = quality == chosen ? UiKit.Orange : UiKit.Slate;
        }
    }
}
