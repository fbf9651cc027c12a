namespace Drillway.Platform.Audio;

/// <summary>
/// Where the master mix goes. The audio module keeps every source's play clock and mixes on game
/// time; a backend only makes the mix heard, so game logic behaves the same whichever backend runs.
/// </summary>
public abstract class AudioBackend : IDisposable
{
    /// <summary>True when sound reaches a real output device.</summary>
    public abstract bool IsAudible { get; }

    /// <summary>The next stretch of the master mix: interleaved stereo at <see cref="AudioModule.OutputRate"/>.</summary>
    public abstract void Write(ReadOnlySpan<float> stereo);

    /// <summary>Once a frame, after the frame's mix was written: keep the output fed.</summary>
    public abstract void Update();

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
