using Drillway.Platform.Core;

namespace Drillway.Platform.Audio;

/// <summary>
/// Runs the play clocks of all playing sources on game time, at the start of each frame, and feeds
/// the backend. A one-shot stops once its clip has played through at its pitch; a looping one wraps.
/// Hosts add it: <c>engine.AddModule(new AudioModule(AudioDevice.TryOpen()))</c> on the desktop,
/// <c>new AudioModule()</c> (silent) headless.
/// </summary>
public sealed class AudioModule : EngineModule
{
    private readonly List<AudioSource> _playing = new(64);
    private bool _paused;

    /// <summary>Plays through <paramref name="backend"/>; none means silent.</summary>
    public AudioModule(AudioBackend? backend = null)
    {
        Backend = backend ?? new SilentAudioBackend();
    }

    public AudioBackend Backend { get; }

    /// <summary>Sources playing now.</summary>
    public int PlayingCount => _playing.Count;

    public override void BeginFrame()
    {
        Clock clock = Engine.Current.Clock;
        if (clock.Paused != _paused)
        {
            _paused = clock.Paused;
            Backend.SetPaused(_paused);
        }
        float dt = clock.FrameDeltaTime;
        // Backwards: a source that ends or is stopped leaves the list while we walk it.
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            AudioSource source = _playing[i];
            if (!source.IsAlive || !source.IsPlaying)
            {
                _playing.RemoveAt(i);
                continue;
            }
            if (!ReferenceEquals(source.PlayingClip, source.Clip))
            {
                // A new clip on a playing source stops the old sound; the new one waits for Play.
                source.Stop();
                continue;
            }
            if (!source.Advance(dt))
            {
                _playing.RemoveAt(i);
            }
        }
        Backend.Update();
    }

    internal void Started(AudioSource source)
    {
        _playing.Add(source);
        Backend.Start(source, source.PlayingClip!, source.Time);
    }

    internal void Stopped(AudioSource source)
    {
        int index = _playing.IndexOf(source);
        if (index >= 0)
        {
            _playing.RemoveAt(index);
        }
        Backend.Stop(source);
    }

    public override void Dispose()
    {
        _playing.Clear();
        Backend.Dispose();
        base.Dispose();
    }
}
