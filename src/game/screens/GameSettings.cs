using Drillway.Platform.Audio;
using Drillway.Platform.Storage;

namespace Drillway.Screens;

/// <summary>
/// The player's sound and vibration choices, kept in the settings store (1 on, 0 off; absent means on)
/// and applied to the audio layer and the haptics gate.
/// </summary>
public static class GameSettings
{
    public const string SoundKey = "sound";

    public const string VibrationKey = "vibration";

    public static bool SoundOn => SettingsStore.Current.GetInt(SoundKey, 1) != 0;

    public static bool VibrationOn => SettingsStore.Current.GetInt(VibrationKey, 1) != 0;

    /// <summary>Stores a setting by key and applies it.</summary>
    /// <exception cref="ArgumentException">The key is not one of the two settings.</exception>
    public static void Set(string key, bool on)
    {
        if (key != SoundKey && key != VibrationKey)
        {
            throw new ArgumentException($"'{key}' is not a setting; expected '{SoundKey}' or '{VibrationKey}'.", nameof(key));
        }
        SettingsStore.Current.SetInt(key, on ? 1 : 0);
        Apply();
    }

    public static bool Get(string key) => key switch
    {
        SoundKey => SoundOn,
        VibrationKey => VibrationOn,
        _ => throw new ArgumentException($"'{key}' is not a setting; expected '{SoundKey}' or '{VibrationKey}'.", nameof(key)),
    };

    /// <summary>Applies the stored choices: mutes all sound, and stops haptic pulses.</summary>
    public static void Apply()
    {
        AudioSettings.Muted = !SoundOn;
        VibrationTool.Muted = !VibrationOn;
    }
}
