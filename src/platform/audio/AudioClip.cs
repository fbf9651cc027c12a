namespace Drillway.Platform.Audio;

/// <summary>Mono sample data at a sample rate, synthesized by our own code or read from a WAV file.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Samples in [-1, 1]; shared, never changed after the clip is made.</summary>
    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>A clip from the bytes of a WAV file (PCM 8/16/24/32-bit or 32-bit float; channels are mixed to mono).</summary>
    /// <exception cref="InvalidDataException">The bytes are not a WAV file this reader understands; the message says why.</exception>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> wav) => WavReader.Read(name, wav);

    /// <summary>A clip from a WAV file on disk, named after the file.</summary>
    /// <exception cref="InvalidDataException">The file is not a WAV file this reader understands, or is too large.</exception>
    public static AudioClip LoadWav(string path) => WavReader.ReadFile(path);

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
