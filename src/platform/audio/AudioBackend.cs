namespace Drillway.Platform.Audio;

/// <summary>
/// Where the sound of playing sources goes. The audio module keeps every source's play clock; a
/// backend only makes it heard, so game logic behaves the same whichever backend runs.
/// </summary>
public abstract class AudioBackend : IDisposable
{
    /// <summary>True when sound reaches a real output device.</summary>
    public abstract bool IsAudible { get; }

    /// <summary>The source began playing its clip at <paramref name="seconds"/>.</summary>
    public abstract void Start(AudioSource source, AudioClip clip, float seconds);

    /// <summary>The source was stopped before its sound ended.</summary>
    public abstract void Stop(AudioSource source);

    /// <summary>The playing source jumped to <paramref name="seconds"/>.</summary>
    public abstract void Seek(AudioSource source, float seconds);

    /// <summary>Once a frame: keep the output fed.</summary>
    public abstract void Update();

    /// <summary>Holds every sound where it is (the game is paused), or lets them go on.</summary>
    public virtual void SetPaused(bool paused) { }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}

/// <summary>No output at all: the headless host, and the desktop when no audio device opens.</summary>
public sealed class SilentAudioBackend : AudioBackend
{
    public override bool IsAudible => false;

    public override void Start(AudioSource source, AudioClip clip, float seconds) { }

    public override void Stop(AudioSource source) { }

    public override void Seek(AudioSource source, float seconds) { }

    public override void Update() { }
}
