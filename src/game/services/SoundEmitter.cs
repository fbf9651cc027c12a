using Drillway.Platform.Audio;
using Drillway.Platform.Core;

namespace Drillway.Services;

/// <summary>One sound being played: the clip, the emitter object with its audio source, and when it goes.</summary>
public sealed class SoundEmitter
{
    public AudioClip? AC;

    public AudioSource? AS;

    /// <summary>Frames (sweeps) left to live; 0 or less means no limit.</summary>
    public int lifespan = -1;

    public bool KillOnSoundEnd;

    public SceneObject? GO;
}
