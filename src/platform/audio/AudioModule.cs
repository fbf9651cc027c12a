using Drillway.Platform.Core;

namespace Drillway.Platform.Audio;

/// <summary>
/// Runs the play clocks of all playing sources on game time, at the start of each frame, and mixes
/// the frame's stretch of sound on the same clock: the backend plays it, a capture records it. A
/// one-shot stops once its clip has played through at its pitch; a looping one wraps. While the game
/// is paused the music and the effects play on, on the frame's real time (the screen's taps are heard,
/// a coin rings out), and the beds of the loop bus hold their place in silence
/// (<see cref="AudioMixer.Holding"/>), so a pause screen is never dead air.
/// Hosts add it: <c>engine.AddModule(new AudioModule(AudioDevice.TryOpen()))</c> on the desktop,
/// <c>new AudioModule()</c> (silent, still mixing) headless.
/// </summary>
public sealed class AudioModule : EngineModule
{
    /// <summary>Sample rate of the mix, the device stream and captures.</summary>
    public const int OutputRate = 48000;

    /// <summary>The mix is made in blocks of at most this many frames (about 11 ms).</summary>
    private const int BlockFrames = 512;

    private readonly List<AudioSource> _playing = new(64);
    private readonly float[] _block = new float[BlockFrames * 2];
    private double _owedFrames;
    private AudioCapture? _capture;

    /// <summary>Plays through <paramref name="backend"/>; none means silent.</summary>
    public AudioModule(AudioBackend? backend = null)
    {
        Backend = backend ?? new SilentAudioBackend();
    }

    public AudioBackend Backend { get; }

    public AudioMixer Mixer { get; } = new(OutputRate);

    /// <summary>Sources playing now.</summary>
    public int PlayingCount => _playing.Count;

    /// <summary>The capture running, if any.</summary>
    public AudioCapture? Capture => _capture;

    /// <summary>
    /// From now on, writes the master mix to the WAV file at <paramref name="path"/> and its cue list
    /// beside it, with each bus's stem too if <paramref name="stems"/>; the module closes it.
    /// </summary>
    /// <exception cref="IOException">A file cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">A file cannot be created.</exception>
    public AudioCapture StartCapture(string path, bool stems = false)
    {
        _capture?.Dispose();
        _capture = null;
        _capture = new AudioCapture(path, OutputRate, stems);
        return _capture;
    }

    public override void BeginFrame()
    {
        Clock clock = Engine.Current.Clock;
        bool paused = clock.Paused;
        float dt = clock.FrameDeltaTime;
        float real = clock.UnscaledDeltaTime;
        Mixer.Holding = paused;
        // Backwards: a source that ends or is stopped leaves the list while we walk it.
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            AudioSource source = _playing[i];
            if (!source.IsAlive || !source.IsPlaying)
            {
                // Destroyed with its object: its sound fades out with it.
                _playing.RemoveAt(i);
                Mixer.Stop(source);
                continue;
            }
            if (!ReferenceEquals(source.PlayingClip, source.Clip))
            {
                // A new clip on a playing source stops the old sound; the new one waits for Play.
                source.Stop();
                continue;
            }
            if (!source.Advance(paused && source.Bus != AudioBus.Loop ? real : dt))
            {
                _playing.RemoveAt(i);
            }
        }
        MixFrame(paused ? real : dt);
        Backend.Update();
    }

    /// <summary>Mixes the frame's share of sound: as many frames as game time has moved on.</summary>
    private void MixFrame(float dt)
    {
        if (!float.IsFinite(dt) || dt <= 0f)
        {
            return;
        }
        Mixer.MasterGain = AudioSettings.Gain;
        Mixer.EffectsGain = AudioSettings.EffectsVolume;
        Mixer.MusicGain = AudioSettings.MusicVolume;
        _owedFrames += dt * (double)OutputRate;
        long frames = (long)_owedFrames;
        _owedFrames -= frames;
        while (frames > 0)
        {
            int n = (int)Math.Min(frames, BlockFrames);
            Span<float> block = _block.AsSpan(0, n * 2);
            Mixer.Mix(block);
            Backend.Write(block);
            _capture?.Write(block, Mixer);
            frames -= n;
        }
    }

    internal void Started(AudioSource source)
    {
        _playing.Add(source);
        AudioClip clip = source.PlayingClip!;
        if (Mixer.Start(source, clip, source.Time))
        {
            _capture?.Cue(new PlayedSound(Mixer.FramesMixed, clip.Name, source.Bus));
        }
    }

    /// <summary>A playing source is being destroyed: it leaves the clock, and the mixer lets its sound end on its own.</summary>
    internal void Released(AudioSource source)
    {
        int index = _playing.IndexOf(source);
        if (index >= 0)
        {
            _playing.RemoveAt(index);
        }
        Mixer.Release(source);
    }

    internal void Stopped(AudioSource source)
    {
        int index = _playing.IndexOf(source);
        if (index >= 0)
        {
            _playing.RemoveAt(index);
        }
        Mixer.Stop(source);
    }

    internal void Seeked(AudioSource source, float seconds) => Mixer.Seek(source, seconds);

    public override void Dispose()
    {
        _playing.Clear();
        _capture?.Dispose();
        _capture = null;
        Backend.Dispose();
        base.Dispose();
    }
}
