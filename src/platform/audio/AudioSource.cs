using Drillway.Platform.Core;

namespace Drillway.Platform.Audio;

/// <summary>
/// Plays a clip. The play clock runs on game time in every host, so whether a sound is still playing
/// does not depend on having an audio device; with a device the sound is also heard.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;

    public bool Loop;

    /// <summary>Playback rate: 2 plays twice as fast and an octave higher. Below 0 counts as 0 (held).</summary>
    public float Pitch = 1f;

    /// <summary>0 to 1, times the master volume.</summary>
    public float Volume = 1f;

    /// <summary>Starts playing whenever the component is enabled.</summary>
    public bool PlayOnAwake;

    /// <summary>0 plays flat, 1 fully positioned in the world. Sounds play at the listener; <see cref="Pan"/> places them left or right.</summary>
    public float SpatialBlend;

    /// <summary>-1 full left, 0 centre, 1 full right (constant power).</summary>
    public float Pan;

    /// <summary>Which bus the sound plays on: music follows the music volume, the others the effects volume.</summary>
    public AudioBus Bus = AudioBus.Effects;

    /// <summary>While this sound plays, the loop bus (the beds) is lowered by this many decibels (0: no ducking).</summary>
    public float LoopDuckDecibels;

    /// <summary>While this sound plays, the music bus is lowered by this many decibels (0: no ducking).</summary>
    public float MusicDuckDecibels;

    /// <summary>
    /// Each start of this sound is this many decibels louder at first, falling back to its volume over
    /// <see cref="OnsetSeconds"/>: the bite of a bed's entrance, heard over whatever sounds already.
    /// </summary>
    public float OnsetDecibels;

    public float OnsetSeconds = 0.1f;

    /// <summary>
    /// The sound is news over the ducks already on its bus: the sounds playing when it starts stop
    /// ducking that bus, which comes straight back up, so a bed starting under a pickup's tail is heard.
    /// </summary>
    public bool CutsThroughDucks;

    /// <summary>
    /// Most voices of this sound's <see cref="VoiceGroup"/> heard at once (0: no limit); starting one
    /// more fades out the oldest, so a burst of pickups does not stack into a roar.
    /// </summary>
    public int VoiceLimit;

    /// <summary>
    /// A one-shot started within this many seconds of another source's start of the same
    /// <see cref="VoiceGroup"/> is heard as that one (0: never merged): one event that asks for its
    /// sound twice, a frame apart, is not heard doubled.
    /// </summary>
    public float MergeSeconds;

    /// <summary>The sounds that count together against <see cref="VoiceLimit"/>, such as the variants of one pickup; null counts the clip alone.</summary>
    public string? VoiceGroup;

    private AudioClip? _playingClip;
    // Double, so a long loop or a slow pitch does not drift by whole frames.
    private double _time;
    private AudioModule? _module;

    public bool IsPlaying => _playingClip is not null;

    /// <summary>Play position in seconds into the clip, from 0 to the clip's length. Setting it while playing seeks.</summary>
    public float Time
    {
        get => (float)_time;
        set
        {
            float length = (_playingClip ?? Clip)?.Length ?? 0f;
            _time = float.IsFinite(value) ? Math.Clamp(value, 0f, length) : 0f;
            if (_playingClip is not null)
            {
                _module?.Seeked(this, (float)_time);
            }
        }
    }

    /// <summary>The pitch the clock and the mix use.</summary>
    internal float EffectivePitch => float.IsFinite(Pitch) ? Math.Max(0f, Pitch) : 0f;

    /// <summary>The volume the mix uses, before the master volume.</summary>
    internal float EffectiveVolume => float.IsFinite(Volume) ? Math.Clamp(Volume, 0f, 1f) : 0f;

    internal float EffectivePan => float.IsFinite(Pan) ? Math.Clamp(Pan, -1f, 1f) : 0f;

    /// <summary>The gain of the onset <paramref name="seconds"/> after a start: from <see cref="OnsetDecibels"/> down to 1, linear in decibels.</summary>
    internal float OnsetGain(float seconds)
    {
        if (!(OnsetDecibels > 0f) || !(seconds < OnsetSeconds) || !float.IsFinite(OnsetDecibels))
        {
            return 1f;
        }
        float db = Math.Min(OnsetDecibels, 24f) * (1f - seconds / OnsetSeconds);
        return MathF.Pow(10f, db / 20f);
    }

    /// <summary>How far this sound lowers <paramref name="bus"/> while it plays; never its own bus.</summary>
    internal float EffectiveDuck(AudioBus bus)
    {
        float db = bus == Bus ? 0f : bus switch
        {
            AudioBus.Loop => LoopDuckDecibels,
            AudioBus.Music => MusicDuckDecibels,
            _ => 0f,
        };
        return float.IsFinite(db) ? Math.Clamp(db, 0f, 60f) : 0f;
    }

    internal AudioClip? PlayingClip => _playingClip;

    /// <summary>Plays <see cref="Clip"/> from its start (again, if it was playing). Without a clip nothing plays.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"'{this}' cannot play: it is disabled or its object is inactive.");
            return;
        }
        Stop();
        if (Clip is null)
        {
            return;
        }
        AudioModule? module = Engine.Current.GetModule<AudioModule>();
        if (module is null)
        {
            Log.Warning($"'{this}' cannot play: the engine has no audio module.");
            return;
        }
        _module = module;
        _playingClip = Clip;
        _time = 0f;
        module.Started(this);
    }

    /// <summary>Stops and rewinds to the start.</summary>
    public void Stop()
    {
        if (_playingClip is not null)
        {
            _playingClip = null;
            _module?.Stopped(this);
        }
        _time = 0f;
    }

    /// <summary>Advances the play clock by <paramref name="dt"/> seconds of game time; false once the sound has ended.</summary>
    internal bool Advance(float dt)
    {
        AudioClip? clip = _playingClip;
        if (clip is null)
        {
            return false;
        }
        double length = clip.Samples.Length / (double)clip.SampleRate;
        _time += dt * (double)EffectivePitch;
        if (_time < length)
        {
            return true;
        }
        if (Loop && length > 0f)
        {
            _time %= length;
            return true;
        }
        _playingClip = null;
        _time = 0f;
        return false;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    /// <summary>Switched off, the sound stops; destroyed while playing (with its scene), a one-shot rings on to its end and a loop fades out.</summary>
    protected internal override void OnDisable()
    {
        if (Dying && _playingClip is not null)
        {
            _playingClip = null;
            _time = 0f;
            _module?.Released(this);
            return;
        }
        Stop();
    }
}
