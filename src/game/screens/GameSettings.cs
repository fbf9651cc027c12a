using Drillway.Platform.Audio;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Platform.Storage;
using Drillway.Services;

namespace Drillway.Screens;

/// <summary>
/// The player's sound and vibration choices, kept in the settings store (1 on, 0 off; absent means on)
/// and applied to the audio layer and the haptics gate.
/// </summary>
public static class GameSettings
{
    public const string SoundKey = "sound";

    public const string VibrationKey = "vibration";

    /// <summary>Volume settings, stored as whole percentages 0 to 100 (absent means 100).</summary>
    public const string MasterVolumeKey = "volume_master";

    public const string MusicVolumeKey = "volume_music";

    public const string EffectsVolumeKey = "volume_effects";

    /// <summary>A stored volume, 0 to 100.</summary>
    /// <exception cref="ArgumentException">The key is not one of the three volumes.</exception>
    public static int GetVolume(string key) => Math.Clamp(SettingsStore.Current.GetInt(CheckVolumeKey(key), 100), 0, 100);

    /// <summary>Stores a volume (clamped to 0..100) and applies it.</summary>
    /// <exception cref="ArgumentException">The key is not one of the three volumes.</exception>
    public static void SetVolume(string key, int percent)
    {
        SettingsStore.Current.SetInt(CheckVolumeKey(key), Math.Clamp(percent, 0, 100));
        Apply();
    }

    private static string CheckVolumeKey(string key) => key is MasterVolumeKey or MusicVolumeKey or EffectsVolumeKey
        ? key
        : throw new ArgumentException($"'{key}' is not a volume; expected '{MasterVolumeKey}', '{MusicVolumeKey}' or '{EffectsVolumeKey}'.", nameof(key));

    /// <summary>Full screen: 1 on, 0 or absent off.</summary>
    public const string FullScreenKey = "fullscreen";

    /// <summary>Graphics quality: "low", "medium", "high" or "auto" (absent or unknown means auto).</summary>
    public const string QualityKey = "graphics_quality";

    public static bool FullScreen => SettingsStore.Current.GetInt(FullScreenKey, 0) != 0;

    /// <summary>Stores the window mode and switches the window to it.</summary>
    public static void SetFullScreen(bool on)
    {
        SettingsStore.Current.SetInt(FullScreenKey, on ? 1 : 0);
        Application.FullScreen = on;
    }

    /// <summary>The quality in use: this run's choice from the command line, else the stored one.</summary>
    public static GraphicsQuality Quality => QualityOverride ?? ParseQuality(SettingsStore.Current.GetString(QualityKey, "auto")) ?? GraphicsQuality.Auto;

    /// <summary>A quality asked for on the command line, for this run only: the stored choice is kept until the player picks one.</summary>
    public static GraphicsQuality? QualityOverride { get; set; }

    /// <summary>"low", "medium", "high" or "auto" (any case); null for anything else.</summary>
    public static GraphicsQuality? ParseQuality(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "low" => GraphicsQuality.Low,
        "medium" => GraphicsQuality.Medium,
        "high" => GraphicsQuality.High,
        "auto" => GraphicsQuality.Auto,
        _ => null,
    };

    /// <summary>Stores the graphics quality and applies it from the next frame.</summary>
    public static void SetQuality(GraphicsQuality quality)
    {
        QualityOverride = null;
        SettingsStore.Current.SetString(QualityKey, quality.ToString().ToLowerInvariant());
        RenderSettings.Quality = quality;
    }

    public static bool SoundOn => SettingsStore.Current.GetInt(SoundKey, 1) != 0;

    public static bool VibrationOn => SettingsStore.Current.GetInt(VibrationKey, 1) != 0;

    /// <summary>Stores a setting by key and applies it.</summary>
    /// <exception cref="ArgumentException">The key is not one of the two settings.</exception>
    public static void Set(string key, bool on)
    {
        if (key == FullScreenKey)
        {
            SetFullScreen(on);
            return;
        }
        if (key != SoundKey && key != VibrationKey)
        {
            throw new ArgumentException($"'{key}' is not a setting; expected '{SoundKey}', '{VibrationKey}' or '{FullScreenKey}'.", nameof(key));
        }
        SettingsStore.Current.SetInt(key, on ? 1 : 0);
        Apply();
    }

    public static bool Get(string key) => key switch
    {
        SoundKey => SoundOn,
        VibrationKey => VibrationOn,
        // The window's own state: F11 and the window manager can change it too.
        FullScreenKey => Application.FullScreen,
        _ => throw new ArgumentException($"'{key}' is not a setting; expected '{SoundKey}', '{VibrationKey}' or '{FullScreenKey}'.", nameof(key)),
    };

    /// <summary>Applies the stored choices: mutes all sound, and stops haptic pulses.</summary>
    public static void Apply()
    {
        AudioSettings.Muted = !SoundOn;
        AudioSettings.MasterVolume = GetVolume(MasterVolumeKey) / 100f;
        AudioSettings.MusicVolume = GetVolume(MusicVolumeKey) / 100f;
        AudioSettings.EffectsVolume = GetVolume(EffectsVolumeKey) / 100f;
        VibrationTool.Muted = !VibrationOn;
        RenderSettings.Quality = Quality;
    }
}
