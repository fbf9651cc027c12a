namespace Drillway.Platform.Audio;

/// <summary>Master, music and effects volumes and mute for all sound.</summary>
public static class AudioSettings
{
    private static float _masterVolume = 1f;
    private static float _musicVolume = 1f;
    private static float _effectsVolume = 1f;

    /// <summary>0 to 1; values outside are clamped.</summary>
    public static float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Unit(value);
    }

    /// <summary>Gain of the music bus, 0 to 1, under the master volume.</summary>
    public static float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Unit(value);
    }

    /// <summary>Gain of the effects bus (every sound that is not music), 0 to 1, under the master volume.</summary>
    public static float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Unit(value);
    }

    private static float Unit(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;

    /// <summary>Silences all sound; the mix fades out and back in over a few milliseconds, so it never clicks.</summary>
    public static bool Muted { get; set; }

    /// <summary>The master gain the mix moves toward.</summary>
    public static float Gain => Muted ? 0f : _masterVolume;
}
