using Drillway.Platform.Audio;

namespace Drillway.Services;

/// <summary>A named group of interchangeable clips; the name is matched ignoring letter case.</summary>
public sealed class SoundBank
{
    public string Name = "";

    public List<AudioClip> Clips = [];
}
