namespace Drillway.Platform.Audio;

/// <summary>No output at all: the headless host, and the desktop when no audio device opens. The mix is still made (and can be captured).</summary>
public sealed class SilentAudioBackend : AudioBackend
{
    public override bool IsAudible => false;

    public override void Write(ReadOnlySpan<float> stereo) { }

    public override void Update() { }
}
