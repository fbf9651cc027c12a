using System.Numerics;
using Drillway.Platform.Audio;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Platform.UI;
using Drillway.Services.Sounds;

namespace Drillway.Services;

/// <summary>
/// Plays every sound effect: a random clip of a named bank on a short-lived emitter, a copy of the
/// emitter template, attached to an object or standing at a position. Each frame it removes the
/// emitters whose frames are used up, whose one-shot sound has ended, or whose object is gone.
/// </summary>
public sealed class SoundsManager : Component
{
    public List<SoundBank> SoundBanks = [];

    /// <summary>The live emitters of the whole game.</summary>
#pragma warning disable CA2211 // One list for the process, replaced when the manager's scene starts.
    public static List<SoundEmitter> Sounds = [];
#pragma warning restore CA2211

    /// <summary>Copied for every emitter; its audio source's settings (volume and the like) apply to every sound.</summary>
    public SceneObject? EmitterTemplate;

    private static WorldRef<SoundsManager> _instance;

    // Its own generator, so the stereo spread of the sounds leaves the game's random sequence alone.
    private static RandomStream _variation = new(VariationSeed);
    private static readonly Dictionary<SoundBank, List<AudioClip>> _recentOfBank = [];

    /// <summary>Most clips of a bank that are kept from coming again soon after they played (one fewer than the bank holds).</summary>
    private const int RecentKept = 3;
    private const int VariationSeed = 0x50D;

    /// <summary>The manager of the loaded scenes, or null; never made here.</summary>
    public static SoundsManager? Instance
        => _instance.GetOrFind();

    /// <summary>Frame in which a one-shot was last played; a button's tap gives way to a sound its click already made.</summary>
    private static long _lastPlayFrame = -1;

    protected override void OnEnable()
    {
        if (Engine.Current.GetModule<UIModule>() is { } ui)
        {
            ui.ControlClicked += Tap;
        }
    }

    protected override void OnDisable()
    {
        if (Engine.Current.GetModule<UIModule>() is { } ui)
        {
            ui.ControlClicked -= Tap;
        }
    }

    /// <summary>Every button and tab answers a touch with a tap, unless its click made a sound of its own.</summary>
    private void Tap(Selectable control)
    {
        if (Instance == this && _lastPlayFrame != Time.FrameCount)
        {
            PlayOnMainCamera("tap");
        }
    }

    protected override void OnStart()
    {
        Sounds = [];
        _variation = new RandomStream(VariationSeed);
        _recentOfBank.Clear();
    }

    protected override void OnFrame()
    {
        if (Instance == this)
        {
            Sweep();
        }
    }

    /// <summary>A random clip of the first bank of that name (letter case ignored), or null.</summary>
    public static AudioClip? RandomClipFromBank(string bak)
    {
        SoundsManager? manager = Instance;
        if (manager is null || bak is null)
        {
            return null;
        }
        string wanted = bak.ToLowerInvariant();
        foreach (SoundBank bank in manager.SoundBanks)
        {
            if ((bank.Name ?? "").ToLowerInvariant() == wanted)
            {
                return NotTheLast(bank, RandomClipFromList(bank.Clips));
            }
        }
        return null;
    }

    /// <summary>
    /// The drawn clip, or the next in the bank that is not one of the last few it gave (up to three,
    /// and always one fewer than it holds): a sound repeated soon is heard as a machine, repeated at
    /// once it blurs into its own tail. One draw either way, so the game's random sequence is kept.
    /// </summary>
    private static AudioClip? NotTheLast(SoundBank bank, AudioClip? drawn)
    {
        if (drawn is null)
        {
            return null;
        }
        List<AudioClip> clips = bank.Clips;
        if (!_recentOfBank.TryGetValue(bank, out List<AudioClip>? recent))
        {
            _recentOfBank[bank] = recent = [];
        }
        int kept = Math.Min(RecentKept, clips.Count - 1);
        while (recent.Count > kept)
        {
            recent.RemoveAt(0);
        }
        int at = clips.IndexOf(drawn);
        for (int tries = 0; tries < clips.Count && IsRecent(recent, clips[at]); tries++)
        {
            at = (at + 1) % clips.Count;
        }
        drawn = clips[at];
        if (kept > 0)
        {
            if (recent.Count == kept)
            {
                recent.RemoveAt(0);
            }
            recent.Add(drawn);
        }
        return drawn;
    }

    private static bool IsRecent(List<AudioClip> recent, AudioClip clip)
    {
        foreach (AudioClip c in recent)
        {
            if (ReferenceEquals(c, clip))
            {
                return true;
            }
        }
        return false;
    }

    public static AudioClip? RandomClipFromList(List<AudioClip> Arr) => Arr.GetRandomItem();

    /// <summary>An emitter that follows <paramref name="Obj"/>, playing at once unless <paramref name="startOnSpawn"/> is false.</summary>
    public static SoundEmitter? CreateSpatialSoundOnObject(AudioClip? AC, int Lifespan, bool KillOnSoundEnd, SceneObject? Obj, bool startOnSpawn = true)
    {
        if (AC is null || Obj is null || !Obj.IsAlive)
        {
            return null;
        }
        (SceneObject copy, AudioSource source)? made = MakeEmitter();
        if (made is not { } e)
        {
            return null;
        }
        e.copy.Transform.Position = Obj.Transform.Position;
        e.copy.Transform.SetParent(Obj.Transform, keepWorldPose: true);
        e.source.Clip = AC;
        SoundMix.Place(e.source, SoundMix.RoleOf(AC), _variation);
        if (startOnSpawn)
        {
            e.source.Play();
        }
        return Keep(AC, Lifespan, KillOnSoundEnd, e.copy, e.source);
    }

    /// <summary>An emitter standing at <paramref name="Pos"/>, at a pitch drawn from the range, playing at once.</summary>
    public static SoundEmitter? CreateSpatialSoundOnPos(AudioClip? AC, int Lifespan, bool KillOnSoundEnd, Vector3 Pos, Vector2 PitchRandom)
    {
        if (AC is null)
        {
            return null;
        }
        (SceneObject copy, AudioSource source)? made = MakeEmitter();
        if (made is not { } e)
        {
            return null;
        }
        e.copy.Transform.Position = Pos;
        e.source.Clip = AC;
        SoundMix.Place(e.source, SoundMix.RoleOf(AC), _variation);
        e.source.Pitch = GameRandom.Range(PitchRandom.X, PitchRandom.Y);
        e.source.Play();
        return Keep(AC, Lifespan, KillOnSoundEnd, e.copy, e.source);
    }

    /// <summary>
    /// The usual way to play a sound effect: a random clip of <paramref name="bank"/> as a one-shot on
    /// the main camera. Null when there is no clip or no main camera; then nothing plays.
    /// </summary>
    public static SoundEmitter? PlayOnMainCamera(string bank) =>
        CreateSpatialSoundOnObject(RandomClipFromBank(bank), -1, true, Camera.Main?.SceneObject);

    private static (SceneObject, AudioSource)? MakeEmitter()
    {
        SoundsManager? manager = Instance;
        if (manager?.EmitterTemplate is not SceneObject template)
        {
            if (manager is not null)
            {
                Log.Warning($"The sound manager on '{manager.Name}' has no emitter template; the sound is not played.");
            }
            return null;
        }
        SceneObject copy = SceneObject.Instantiate(template);
        AudioSource? source = copy.GetComponent<AudioSource>();
        if (source is null)
        {
            SceneObject.Destroy(copy);
            Log.Warning($"The sound emitter template '{template.Name}' has no audio source; the sound is not played.");
            return null;
        }
        return (copy, source);
    }

    private static SoundEmitter Keep(AudioClip clip, int lifespan, bool killOnSoundEnd, SceneObject copy, AudioSource source)
    {
        if (killOnSoundEnd)
        {
            _lastPlayFrame = Time.FrameCount;
        }
        var emitter = new SoundEmitter { AC = clip, lifespan = lifespan, KillOnSoundEnd = killOnSoundEnd, GO = copy, AS = source };
        Sounds.Add(emitter);
        return emitter;
    }

    private static void Sweep()
    {
        List<SoundEmitter>? removal = null;
        foreach (SoundEmitter e in Sounds)
        {
            if (e.GO is null || !e.GO.IsAlive)
            {
                (removal ??= []).Add(e);
                continue;
            }
            if (e.lifespan > 0)
            {
                e.lifespan--;
                if (e.lifespan == 0)
                {
                    SceneObject.Destroy(e.GO);
                    (removal ??= []).Add(e);
                }
            }
            if (e.GO.IsAlive && e.KillOnSoundEnd && (e.AS is null || !e.AS.IsPlaying || (e.AC is not null && e.AS.Time >= e.AC.Length)))
            {
                SceneObject.Destroy(e.GO);
                (removal ??= []).Add(e);
            }
        }
        if (removal is not null)
        {
            foreach (SoundEmitter e in removal)
            {
                Sounds.Remove(e);
            }
        }
    }
}
