namespace Drillway.Platform.Audio;

/// <summary>
/// A small synthesizer: writes tones, bells, filtered noise and crackle into one buffer, then makes a
/// clip of it: a one-shot that starts and ends at silence, or a loop whose end runs into its start.
/// Noise is seeded from the clip's name, so a recipe sounds the same in every run.
/// </summary>
public sealed class Synth
{
    public const int Rate = 44100;

    private readonly float[] _buffer;
    private uint _noise;

    /// <param name="seconds">Length of the buffer.</param>
    /// <param name="seed">Any text; the noise of the sound follows from it.</param>
    public Synth(float seconds, string seed)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        _buffer = new float[(int)MathF.Ceiling(seconds * Rate)];
        // FNV-1a: stable across processes, unlike string hash codes.
        uint h = 2166136261;
        foreach (char c in seed)
        {
            h = (h ^ c) * 16777619;
        }
        _noise = h == 0 ? 1u : h;
    }

    public float Seconds => _buffer.Length / (float)Rate;

    /// <summary>The frequency of a note name such as "A4" (440 Hz), "C#5" or "Eb3".</summary>
    public static float Hz(string note)
    {
        ArgumentNullException.ThrowIfNull(note);
        if (note.Length == 0)
        {
            throw new FormatException("An empty text is not a note name.");
        }
        int semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2,
            _ => throw new FormatException($"'{note}' is not a note name."),
        };
        int i = 1;
        if (i < note.Length && (note[i] == '#' || note[i] == 'b'))
        {
            semitone += note[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(note.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave))
        {
            throw new FormatException($"'{note}' has no octave number.");
        }
        return 440f * MathF.Pow(2f, (semitone + 12 * (octave - 4)) / 12f);
    }

    /// <summary>
    /// A tone from <paramref name="at"/> for <paramref name="length"/> seconds. Its pitch glides
    /// exponentially from <paramref name="hz"/> to <paramref name="toHz"/> (0: stays) and wobbles by
    /// <paramref name="vibratoDepth"/> semitones at <paramref name="vibratoHz"/>.
    /// </summary>
    public Synth Tone(float at, float length, float hz, Wave wave = Wave.Sine, float gain = 0.5f, Envelope? envelope = null,
        float toHz = 0f, float vibratoHz = 0f, float vibratoDepth = 0f, Filter? filter = null, float tremoloHz = 0f, float tremoloDepth = 0f)
    {
        Envelope env = envelope ?? Envelope.Pluck(length / 3f);
        float endHz = toHz > 0f ? toHz : hz;
        var svf = filter is { } f ? new Svf(f) : (Svf?)null;
        double phase = 0;
        Write(at, length, (t, u) =>
        {
            float freq = endHz == hz ? hz : hz * MathF.Pow(endHz / hz, u);
            if (vibratoDepth > 0f)
            {
                freq *= MathF.Pow(2f, vibratoDepth / 12f * MathF.Sin(2f * MathF.PI * vibratoHz * t));
            }
            double dt = Math.Min(freq / (double)Rate, 0.5);
            float s = Oscillator(wave, phase, dt);
            phase += dt;
            phase -= Math.Floor(phase);
            if (svf is not null)
            {
                s = svf.Process(s, u);
            }
            return s * gain * env.At(t, length) * Tremolo(t, tremoloHz, tremoloDepth);
        });
        return this;
    }

    /// <summary>A struck metal bar: a fundamental with inharmonic partials that die away faster.</summary>
    public Synth Bell(float at, float length, float hz, float gain = 0.4f, float decay = 0.3f)
    {
        ReadOnlySpan<float> ratios = [1f, 2.76f, 5.40f, 8.93f];
        ReadOnlySpan<float> levels = [1f, 0.45f, 0.22f, 0.1f];
        for (int p = 0; p < ratios.Length; p++)
        {
            float partialHz = hz * ratios[p];
            if (partialHz < Rate * 0.45f)
            {
                Tone(at, length, partialHz, Wave.Sine, gain * levels[p], Envelope.Pluck(decay / (1f + p)));
            }
        }
        return this;
    }

    /// <summary>White noise through a filter whose cutoff may glide over the note.</summary>
    public Synth Noise(float at, float length, Filter filter, float gain = 0.5f, Envelope? envelope = null, float tremoloHz = 0f, float tremoloDepth = 0f)
    {
        Envelope env = envelope ?? Envelope.Pluck(length / 3f);
        var svf = new Svf(filter);
        Write(at, length, (t, u) => svf.Process(NextNoise(), u) * gain * env.At(t, length) * Tremolo(t, tremoloHz, tremoloDepth));
        return this;
    }

    /// <summary>Sparse random ticks, <paramref name="perSecond"/> on average, through a filter: grit, sparks, crackle.</summary>
    public Synth Crackle(float at, float length, float perSecond, Filter filter, float gain = 0.5f)
    {
        var svf = new Svf(filter);
        float chance = perSecond / Rate;
        Write(at, length, (t, u) =>
        {
            float impulse = (NextNoise() * 0.5f + 0.5f) < chance ? NextNoise() : 0f;
            return svf.Process(impulse, u) * gain;
        });
        return this;
    }

    /// <summary>
    /// Takes the lows out of everything written so far with a two-pole high-pass at <paramref name="hz"/>:
    /// a chime or a click needs no bass, and without its rumble the mix stays clear.
    /// </summary>
    public Synth HighPass(float hz)
    {
        var svf = new Svf(Filter.High(hz));
        for (int i = 0; i < _buffer.Length; i++)
        {
            _buffer[i] = svf.Process(_buffer[i], 0f);
        }
        return this;
    }

    /// <summary>A one-shot: scaled so its loudest sample is <paramref name="peak"/>, with short fades so it starts and ends at silence.</summary>
    public AudioClip OneShot(string name, float peak = 0.8f)
    {
        float[] samples = (float[])_buffer.Clone();
        int fadeIn = Math.Min(samples.Length / 2, Rate / 1000);
        int fadeOut = Math.Min(samples.Length / 2, Rate / 200);
        for (int i = 0; i < fadeIn; i++)
        {
            samples[i] *= i / (float)fadeIn;
        }
        for (int i = 0; i < fadeOut; i++)
        {
            samples[samples.Length - 1 - i] *= i / (float)fadeOut;
        }
        Normalize(samples, peak);
        return new AudioClip(name, samples, Rate);
    }

    /// <summary>
    /// A loop of <paramref name="seconds"/>: what was written past that length is blended into the
    /// start over <paramref name="crossfade"/> seconds, so the last sample runs on into the first.
    /// Write at least <paramref name="seconds"/> + <paramref name="crossfade"/> of sound.
    /// </summary>
    public AudioClip Loop(string name, float seconds, float crossfade, float peak = 0.7f)
    {
        int length = (int)MathF.Round(seconds * Rate);
        int fade = (int)MathF.Round(crossfade * Rate);
        if (length <= 0 || fade <= 0 || fade > length || length + fade > _buffer.Length)
        {
            throw new ArgumentException($"Loop '{name}': {seconds} s with a {crossfade} s blend needs {seconds + crossfade} s of sound; the buffer holds {Seconds} s.");
        }
        float[] samples = _buffer.AsSpan(0, length).ToArray();
        for (int i = 0; i < fade; i++)
        {
            // Equal power: the blended noise keeps its loudness through the seam.
            float x = i / (float)fade * MathF.PI / 2f;
            samples[i] = samples[i] * MathF.Sin(x) + _buffer[length + i] * MathF.Cos(x);
        }
        Normalize(samples, peak);
        return new AudioClip(name, samples, Rate);
    }

    /// <summary>
    /// A loop of <paramref name="seconds"/> as it sounds when repeated: whatever was written past its
    /// end (notes ringing over the bar line) is added onto its start, so nothing is cut at the seam.
    /// </summary>
    public AudioClip RepeatingLoop(string name, float seconds, float peak = 0.7f)
    {
        int length = (int)MathF.Round(seconds * Rate);
        if (length <= 0 || length > _buffer.Length)
        {
            throw new ArgumentException($"Loop '{name}': {seconds} s is not within the {Seconds} s written.");
        }
        float[] samples = _buffer.AsSpan(0, length).ToArray();
        for (int i = length; i < _buffer.Length; i++)
        {
            samples[(i - length) % length] += _buffer[i];
        }
        Normalize(samples, peak);
        return new AudioClip(name, samples, Rate);
    }

    private void Write(float at, float length, Func<float, float, float> sample)
    {
        int start = Math.Max(0, (int)(at * Rate));
        int count = (int)(length * Rate);
        int end = Math.Min(_buffer.Length, start + count);
        for (int i = start; i < end; i++)
        {
            float t = (i - start) / (float)Rate;
            _buffer[i] += sample(t, count > 1 ? (i - start) / (float)(count - 1) : 0f);
        }
    }

    private float NextNoise()
    {
        // xorshift32
        uint x = _noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noise = x;
        return x / (float)uint.MaxValue * 2f - 1f;
    }

    private static float Tremolo(float t, float hz, float depth) =>
        depth <= 0f ? 1f : 1f - depth * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * hz * t));

    private static float Oscillator(Wave wave, double phase, double dt)
    {
        float p = (float)phase;
        return wave switch
        {
            Wave.Sine => MathF.Sin(2f * MathF.PI * p),
            Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
            // Band-limited steps (polyBLEP) keep square and saw from sounding harsh.
            Wave.Square => (p < 0.5f ? 1f : -1f) + Blep(phase, dt) - Blep((phase + 0.5) % 1.0, dt),
            _ => 2f * p - 1f - Blep(phase, dt),
        };
    }

    private static float Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return (float)(t + t - t * t - 1.0);
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return (float)(t * t + t + t + 1.0);
        }
        return 0f;
    }

    private static void Normalize(float[] samples, float peak)
    {
        float max = 0f;
        foreach (float s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max < 1e-6f)
        {
            return;
        }
        float scale = Math.Clamp(peak, 0f, 1f) / max;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= scale;
        }
    }

    /// <summary>A state-variable filter (trapezoidal form: stable under fast cutoff sweeps).</summary>
    private sealed class Svf(Filter filter)
    {
        private readonly float _from = MathF.Max(filter.From, 10f);
        private readonly float _to = MathF.Max(filter.To, 10f);
        private float _ic1;
        private float _ic2;
        private float _fixedG = -1f;

        public float Process(float input, float u)
        {
            float g;
            if (_from == _to)
            {
                // A steady cutoff: its coefficient once, not per sample.
                g = _fixedG >= 0f ? _fixedG : _fixedG = Coefficient(_from);
            }
            else
            {
                g = Coefficient(_from * MathF.Pow(_to / _from, u));
            }
            float k = 1f / MathF.Max(filter.Q, 0.05f);
            float a1 = 1f / (1f + g * (g + k));
            float a2 = g * a1;
            float a3 = g * a2;
            float v3 = input - _ic2;
            float v1 = a1 * _ic1 + a2 * v3;
            float v2 = _ic2 + a2 * _ic1 + a3 * v3;
            _ic1 = 2f * v1 - _ic1;
            _ic2 = 2f * v2 - _ic2;
            return filter.Kind switch
            {
                FilterKind.LowPass => v2,
                // Scaled so the centre frequency passes at unit gain whatever the Q.
                FilterKind.BandPass => k * v1,
                _ => input - k * v1 - v2,
            };
        }

        private static float Coefficient(float hz) => MathF.Tan(MathF.PI * Math.Clamp(hz, 10f, Rate * 0.45f) / Rate);
    }
}
