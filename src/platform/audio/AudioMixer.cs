namespace Drillway.Platform.Audio;

/// <summary>
/// Mixes the voices of playing sources into mono float blocks at one output rate: each voice reads
/// its clip with linear interpolation at its source's pitch and volume, looping where the source
/// loops. The mix runs ahead of what is heard, so it keeps its own read positions.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<Voice> _voices = new(64);

    public AudioMixer(int outputRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(outputRate);
        OutputRate = outputRate;
    }

    public int OutputRate { get; }

    public int VoiceCount => _voices.Count;

    public void Start(AudioSource source, AudioClip clip, float seconds)
    {
        Stop(source);
        _voices.Add(new Voice { Source = source, Clip = clip, Position = seconds * (double)clip.SampleRate });
    }

    public void Stop(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_voices[i].Source, source))
            {
                _voices.RemoveAt(i);
            }
        }
    }

    public void Seek(AudioSource source, float seconds)
    {
        foreach (Voice v in _voices)
        {
            if (ReferenceEquals(v.Source, source))
            {
                v.Position = seconds * (double)v.Clip.SampleRate;
            }
        }
    }

    /// <summary>Fills <paramref name="output"/> with the next block of the mix, times <paramref name="gain"/>, clamped to [-1, 1].</summary>
    public void Mix(Span<float> output, float gain)
    {
        output.Clear();
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (!MixVoice(_voices[i], output, gain))
            {
                _voices.RemoveAt(i);
            }
        }
        for (int i = 0; i < output.Length; i++)
        {
            output[i] = Math.Clamp(output[i], -1f, 1f);
        }
    }

    /// <summary>Adds one voice; false once it has played to its end.</summary>
    private bool MixVoice(Voice v, Span<float> output, float gain)
    {
        float[] samples = v.Clip.Samples;
        int count = samples.Length;
        if (count == 0)
        {
            return false;
        }
        AudioSource source = v.Source;
        float volume = source.EffectiveVolume * gain;
        double step = source.EffectivePitch * (double)v.Clip.SampleRate / OutputRate;
        bool loop = source.Loop;
        double position = v.Position;
        for (int i = 0; i < output.Length; i++)
        {
            if (position >= count)
            {
                if (!loop)
                {
                    v.Position = position;
                    return false;
                }
                position %= count;
            }
            int index = (int)position;
            float frac = (float)(position - index);
            // The sample after the last is the first when looping, silence otherwise.
            int next = index + 1;
            float b = next < count ? samples[next] : loop ? samples[0] : 0f;
            float a = samples[index];
            output[i] += (a + (b - a) * frac) * volume;
            position += step;
        }
        v.Position = position;
        return true;
    }

    private sealed class Voice
    {
        public required AudioSource Source;
        public required AudioClip Clip;
        public double Position;
    }
}
