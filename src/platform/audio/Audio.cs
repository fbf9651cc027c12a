using Drillway.Platform.Core;

namespace Drillway.Platform.Audio;

/// <summary>Mono sample data at a sample rate, synthesized by our own code or read from a WAV file.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>Plays a clip. Without an audio device it keeps the same clock, silently.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;

    public bool Loop;

    public float Pitch = 1f;

    public float Volume = 1f;

    public bool PlayOnAwake;

    /// <summary>0 plays flat, 1 fully positioned in the world.</summary>
    public float SpatialBlend;

    public bool IsPlaying => throw new NotImplementedException();

    /// <summary>Play position in seconds into the clip.</summary>
    public float Time
    {
        get => throw new NotImplementedException();
        set => throw new NotImplementedException();
    }

    public void Play() => throw new NotImplementedException();

    public void Stop() => throw new NotImplementedException();
}

/// <summary>Master volume and mute for all sound.</summary>
public static class AudioSettings
{
    public static float MasterVolume { get; set; } = 1f;

    public static bool Muted { get; set; }
}
