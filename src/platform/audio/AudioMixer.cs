namespace Drillway.Platform.Audio;

/// <summary>
/// Mixes the voices of playing sources into interleaved stereo float blocks at one output rate.
/// Each voice reads its clip with linear interpolation at its source's pitch, is panned with a
/// constant-power law and lands on a bus (effects, loop, music) with its own volume, trim and ducking;
/// the buses' sum passes a master gain that fades on mute and a look-ahead limiter, so loud moments
/// are turned down smoothly instead of clipping. Every level change is ramped, so nothing clicks.
/// Each bus's last block is kept (<see cref="BusBlock"/>), so a capture can write the stems.
/// Voices, buffers and the limiter are allocated up front: a block allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Voices mixed at once; a new sound past this takes the place of the oldest effect. Sources may set a smaller limit for their own group.</summary>
    public const int MaxVoices = 64;

    /// <summary>Peak ceiling of the output's samples: at -2 dBFS, the peaks between samples stay under -1 dBFS too.</summary>
    public const float Ceiling = 0.7943f;

    private const float StartRampSeconds = 0.002f;
    private const float StopRampSeconds = 0.010f;
    private const float LoopStopRampSeconds = 0.030f;
    private const float MuteFadeSeconds = 0.030f;
    private const int BusCount = 3;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private int _count;
    private readonly Bus[] _buses = new Bus[BusCount];
    private readonly float[] _duckTargets = new float[BusCount];
    private readonly float[] _trims = [1f, 1f, 1f];
    private float[][] _busBlocks = [[], [], []];
    private int _blockLength;
    private readonly int _loopStopRamp;
    private readonly Limiter _limiter;
    private readonly int _startRamp;
    private readonly int _stopRamp;
    private readonly float _masterStep;
    private float _master;
    private long _order;

    public AudioMixer(int outputRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(outputRate);
        OutputRate = outputRate;
        for (int i = 0; i < MaxVoices; i++)
        {
            _voices[i] = new Voice();
        }
        // The bed dips quickly under a pickup and comes back soon after; music moves slowly.
        _buses[(int)AudioBus.Effects] = new Bus(0.01f, 0.1f, 0.2f);
        _buses[(int)AudioBus.Loop] = new Bus(0.008f, 0.15f, 0.25f);
        _buses[(int)AudioBus.Music] = new Bus(0.06f, 0.3f, 0.45f);
        _limiter = new Limiter(outputRate, Ceiling);
        _startRamp = Math.Max(1, (int)(StartRampSeconds * outputRate));
        _stopRamp = Math.Max(1, (int)(StopRampSeconds * outputRate));
        _loopStopRamp = Math.Max(1, (int)(LoopStopRampSeconds * outputRate));
        _masterStep = 1f / Math.Max(1f, MuteFadeSeconds * outputRate);
        _master = AudioSettings.Gain;
        MasterGain = _master;
    }

    public int OutputRate { get; }

    /// <summary>Voices playing, not counting those fading out after a stop.</summary>
    public int VoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
            {
                n += _voices[i].Stopping ? 0 : 1;
            }
            return n;
        }
    }

    /// <summary>Stereo frames mixed so far: the sample clock of the output.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>The master gain the output moves toward (a mute is 0), reached over 30 ms.</summary>
    public float MasterGain { get; set; }

    /// <summary>
    /// The game is paused: the beds of the loop bus fade out within a block and then keep their
    /// place, silent, until the hold ends and they fade back in where they stopped.
    /// </summary>
    public bool Holding { get; set; }

    /// <summary>Volume of the effects and loop buses.</summary>
    public float EffectsGain { get; set; } = 1f;

    /// <summary>Volume of the music bus.</summary>
    public float MusicGain { get; set; } = 1f;

    /// <summary>The deepest turn-down the limiter made in the last block, in decibels (0: untouched).</summary>
    public float LimiterReductionDecibels => _limiter.LastReductionDecibels;

    /// <summary>Frames the master output lags the buses' blocks: the limiter's look-ahead (about 5 ms).</summary>
    public int LatencyFrames => _limiter.LatencyFrames;

    /// <summary>How far a bus is ducked now, in decibels.</summary>
    public float DuckDecibels(AudioBus bus) => _buses[(int)bus].Depth;

    /// <summary>
    /// A fixed gain of a bus in decibels (0: none), under its volume and ducks: where the game sets
    /// how its effects, beds and music sit, and how loud the whole mix runs into the limiter.
    /// </summary>
    public void SetTrim(AudioBus bus, float decibels)
    {
        if ((uint)bus >= BusCount)
        {
            throw new ArgumentOutOfRangeException(nameof(bus), bus, "Not a bus of the mix.");
        }
        _trims[(int)bus] = float.IsFinite(decibels) ? MathF.Pow(10f, Math.Clamp(decibels, -60f, 24f) / 20f) : 1f;
    }

    /// <summary>The last block mixed on one bus (interleaved stereo, before the master gain and the limiter): a stem.</summary>
    public ReadOnlySpan<float> BusBlock(AudioBus bus) => _busBlocks[(int)bus].AsSpan(0, _blockLength);

    /// <summary>
    /// The source began playing <paramref name="clip"/> at <paramref name="seconds"/> into it; a voice it
    /// already had fades out. False when no voice was started: a one-shot of a group that another
    /// source started within its <see cref="AudioSource.MergeSeconds"/> is heard as that one.
    /// </summary>
    public bool Start(AudioSource source, AudioClip clip, float seconds)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(clip);
        Stop(source);
        if (IsRepeat(source, clip))
        {
            return false;
        }
        LimitGroup(source, clip);
        if (_count == MaxVoices)
        {
            Steal();
        }
        Voice v = _voices[_count++];
        v.Source = source;
        v.Clip = clip;
        v.Position = Math.Max(0.0, seconds * (double)clip.SampleRate);
        v.Fresh = true;
        v.Stopping = false;
        v.Left = 0f;
        v.Right = 0f;
        v.Order = _order++;
        v.Group = source.VoiceGroup ?? clip.Name;
        v.SpentDucks = 0;
        v.Age = 0;
        if (source.CutsThroughDucks && (uint)source.Bus < BusCount)
        {
            int bus = (int)source.Bus;
            for (int i = 0; i < _count - 1; i++)
            {
                _voices[i].SpentDucks |= 1 << bus;
            }
            _buses[bus].Release();
        }
        return true;
    }

    /// <summary>Whether another source's one-shot of the same group began less than the source's merge time ago.</summary>
    private bool IsRepeat(AudioSource source, AudioClip clip)
    {
        float merge = source.MergeSeconds;
        if (source.Loop || !(merge > 0f))
        {
            return false;
        }
        string group = source.VoiceGroup ?? clip.Name;
        long within = (long)(merge * OutputRate);
        for (int i = 0; i < _count; i++)
        {
            Voice v = _voices[i];
            if (!v.Stopping && v.Age < within && !ReferenceEquals(v.Source, source) && !v.Source!.Loop &&
                string.Equals(v.Group, group, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The source is going away (its object destroyed, as at a scene change) while it plays: a one-shot
    /// plays on to its end, so a tap made just before a level load is heard whole; a loop fades out as on a stop.
    /// </summary>
    public void Release(AudioSource source)
    {
        if (source.Loop)
        {
            Stop(source);
        }
    }

    /// <summary>Makes room in the source's voice group for one more: the oldest voices beyond its limit fade out over 10 ms.</summary>
    private void LimitGroup(AudioSource source, AudioClip clip)
    {
        int limit = source.VoiceLimit;
        if (limit <= 0)
        {
            return;
        }
        string group = source.VoiceGroup ?? clip.Name;
        while (true)
        {
            int playing = 0;
            Voice? oldest = null;
            for (int i = 0; i < _count; i++)
            {
                Voice v = _voices[i];
                if (!v.Stopping && string.Equals(v.Group, group, StringComparison.Ordinal))
                {
                    playing++;
                    if (oldest is null || v.Order < oldest.Order)
                    {
                        oldest = v;
                    }
                }
            }
            if (playing < limit || oldest is null)
            {
                return;
            }
            oldest.Stopping = true;
            oldest.Ramp = 0;
        }
    }

    /// <summary>The source's voice fades out: over 10 ms, or 30 ms for a loop, whose bed would otherwise stop with a thud.</summary>
    public void Stop(AudioSource source)
    {
        for (int i = 0; i < _count; i++)
        {
            Voice v = _voices[i];
            if (ReferenceEquals(v.Source, source) && !v.Stopping)
            {
                v.Stopping = true;
                v.Ramp = source.Loop ? _loopStopRamp : 0;
            }
        }
    }

    public void Seek(AudioSource source, float seconds)
    {
        for (int i = 0; i < _count; i++)
        {
            Voice v = _voices[i];
            if (ReferenceEquals(v.Source, source) && !v.Stopping)
            {
                v.Position = Math.Max(0.0, seconds * (double)v.Clip!.SampleRate);
            }
        }
    }

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, ...) with the next block of the master mix.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        PrepareBusBlocks(stereo.Length);
        if (frames == 0)
        {
            return;
        }
        float seconds = frames / (float)OutputRate;
        UpdateBuses(seconds);
        for (int i = _count - 1; i >= 0; i--)
        {
            Voice v = _voices[i];
            int bus = (uint)v.Source!.Bus < BusCount ? (int)v.Source.Bus : (int)AudioBus.Effects;
            if (!MixVoice(v, _busBlocks[bus].AsSpan(0, stereo.Length), frames))
            {
                Free(i);
            }
        }
        for (int b = 0; b < BusCount; b++)
        {
            float[] block = _busBlocks[b];
            for (int i = 0; i < stereo.Length; i++)
            {
                stereo[i] += block[i];
            }
        }
        ApplyMaster(stereo, frames);
        _limiter.Process(stereo, frames);
        FramesMixed += frames;
    }

    /// <summary>Clears the buses' blocks for a block of <paramref name="length"/> floats; grows them only when a longer block than ever before is asked.</summary>
    private void PrepareBusBlocks(int length)
    {
        if (_busBlocks[0].Length < length)
        {
            _busBlocks = [new float[length], new float[length], new float[length]];
        }
        for (int b = 0; b < BusCount; b++)
        {
            Array.Clear(_busBlocks[b], 0, length);
        }
        _blockLength = length;
    }

    /// <summary>Ducks follow what is playing: each bus sinks to the deepest duck asked of it (never the sum), holds, then returns.</summary>
    private void UpdateBuses(float seconds)
    {
        Array.Clear(_duckTargets);
        for (int i = 0; i < _count; i++)
        {
            Voice v = _voices[i];
            if (v.Stopping || IsHeld(v))
            {
                continue;
            }
            for (int b = 0; b < BusCount; b++)
            {
                if ((v.SpentDucks & (1 << b)) == 0)
                {
                    _duckTargets[b] = MathF.Max(_duckTargets[b], v.Source!.EffectiveDuck((AudioBus)b));
                }
            }
        }
        for (int b = 0; b < BusCount; b++)
        {
            float volume = b == (int)AudioBus.Music ? MusicGain : EffectsGain;
            _buses[b].Update(_duckTargets[b], seconds, Unit(volume) * _trims[b]);
        }
    }

    private bool IsHeld(Voice v) => Holding && v.Source!.Bus == AudioBus.Loop;

    private bool MixVoice(Voice v, Span<float> stereo, int frames)
    {
        AudioClip clip = v.Clip!;
        AudioSource source = v.Source!;
        float[] samples = clip.Samples;
        if (samples.Length == 0)
        {
            return false;
        }
        double step = source.EffectivePitch * (double)clip.SampleRate / OutputRate;
        bool loop = source.Loop && !v.Stopping;
        float targetL = 0f;
        float targetR = 0f;
        int ramp;
        if (v.Stopping)
        {
            // Counts down across blocks, so a fade longer than one block still ends on time.
            ramp = v.Ramp == 0 ? _stopRamp : v.Ramp;
        }
        else if (IsHeld(v) && v.Left == 0f && v.Right == 0f && !v.Fresh)
        {
            // Held silent: neither heard nor moved on.
            return true;
        }
        else
        {
            int bus = (int)source.Bus;
            float gain = IsHeld(v) ? 0f : source.EffectiveVolume * ((uint)bus < BusCount ? _buses[bus].Gain : 1f) * source.OnsetGain(v.Age / (float)OutputRate);
            // Constant power: -3 dB per side at the centre.
            float angle = (source.EffectivePan + 1f) * MathF.PI / 4f;
            targetL = gain * MathF.Cos(angle);
            targetR = gain * MathF.Sin(angle);
            ramp = v.Fresh ? _startRamp : frames;
            v.Fresh = false;
        }
        int rampFrames = Math.Min(ramp, frames);
        float dl = (targetL - v.Left) / ramp;
        float dr = (targetR - v.Right) / ramp;
        float left = v.Left;
        float right = v.Right;
        double position = v.Position;
        bool alive = Run(samples, ref position, step, loop, stereo, 0, rampFrames, ref left, ref right, dl, dr);
        if (v.Stopping)
        {
            v.Ramp = ramp - rampFrames;
            if (v.Ramp <= 0)
            {
                return false;
            }
        }
        else
        {
            // Land exactly on the target, free of rounding drift.
            if (rampFrames == ramp)
            {
                left = targetL;
                right = targetR;
            }
        }
        if (alive && rampFrames < frames)
        {
            alive = Run(samples, ref position, step, loop, stereo, rampFrames, frames - rampFrames, ref left, ref right, 0f, 0f);
        }
        v.Left = left;
        v.Right = right;
        v.Position = position;
        v.Age += frames;
        return alive;
    }

    /// <summary>Adds <paramref name="count"/> frames of one voice from frame <paramref name="from"/>; false once a one-shot has ended.</summary>
    private static bool Run(float[] samples, ref double position, double step, bool loop, Span<float> stereo, int from, int count,
        ref float left, ref float right, float dl, float dr)
    {
        int n = samples.Length;
        float gl = left;
        float gr = right;
        double pos = position;
        int end = from + count;
        for (int i = from; i < end; i++)
        {
            if (pos >= n)
            {
                if (!loop)
                {
                    left = gl;
                    right = gr;
                    position = pos;
                    return false;
                }
                pos %= n;
            }
            int index = (int)pos;
            float frac = (float)(pos - index);
            int next = index + 1;
            // The sample after the last is the first when looping, silence otherwise.
            float b = next < n ? samples[next] : loop ? samples[0] : 0f;
            float a = samples[index];
            float s = a + (b - a) * frac;
            gl += dl;
            gr += dr;
            stereo[2 * i] += s * gl;
            stereo[2 * i + 1] += s * gr;
            pos += step;
        }
        left = gl;
        right = gr;
        position = pos;
        return true;
    }

    private void ApplyMaster(Span<float> stereo, int frames)
    {
        float target = Unit(MasterGain);
        float m = _master;
        if (m == target)
        {
            if (m != 1f)
            {
                for (int i = 0; i < stereo.Length; i++)
                {
                    stereo[i] *= m;
                }
            }
            return;
        }
        for (int i = 0; i < frames; i++)
        {
            m = m < target ? MathF.Min(target, m + _masterStep) : MathF.Max(target, m - _masterStep);
            stereo[2 * i] *= m;
            stereo[2 * i + 1] *= m;
        }
        _master = m;
    }

    /// <summary>Frees a slot for a new voice: the oldest voice fading out, else the oldest that is not music.</summary>
    private void Steal()
    {
        int pick = -1;
        for (int i = 0; i < _count; i++)
        {
            Voice v = _voices[i];
            bool better = pick < 0 || (v.Stopping && !_voices[pick].Stopping) ||
                (v.Stopping == _voices[pick].Stopping && (v.Source!.Bus != AudioBus.Music) && (_voices[pick].Source!.Bus == AudioBus.Music || v.Order < _voices[pick].Order));
            if (better)
            {
                pick = i;
            }
        }
        Free(pick);
    }

    private void Free(int index)
    {
        Voice v = _voices[index];
        v.Source = null;
        v.Clip = null;
        v.Group = null;
        _count--;
        // Keep the live voices packed at the front; the freed one waits at the end for reuse.
        _voices[index] = _voices[_count];
        _voices[_count] = v;
    }

    private static float Unit(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;

    private sealed class Voice
    {
        public AudioSource? Source;
        public AudioClip? Clip;
        public double Position;
        public float Left;
        public float Right;
        public bool Fresh;
        public bool Stopping;
        public int Ramp;
        public long Order;
        public string? Group;

        /// <summary>Buses (one bit each) this voice no longer ducks: a sound that cuts through started on them after it.</summary>
        public int SpentDucks;

        /// <summary>Output frames mixed since the start.</summary>
        public long Age;
    }

    /// <summary>A bus's volume and duck: the duck in decibels moves toward its target, holds after it is released, then recovers.</summary>
    private struct Bus(float attack, float hold, float release)
    {
        private float _held;

        public float Depth;

        public float Gain = 1f;

        private bool _released;

        /// <summary>The next update drops the duck to its target at once, skipping the hold and the slow release.</summary>
        public void Release() => _released = true;

        public void Update(float target, float seconds, float volume)
        {
            if (_released)
            {
                _released = false;
                Depth = MathF.Min(Depth, target);
            }
            if (target >= Depth)
            {
                Depth += (target - Depth) * (1f - MathF.Exp(-seconds / attack));
                _held = 0f;
            }
            else if (_held < hold)
            {
                _held += seconds;
            }
            else
            {
                Depth += (target - Depth) * (1f - MathF.Exp(-seconds / release));
            }
            if (Depth < 0.01f && target == 0f)
            {
                Depth = 0f;
            }
            Gain = volume * MathF.Pow(10f, -Depth / 20f);
        }
    }
}
