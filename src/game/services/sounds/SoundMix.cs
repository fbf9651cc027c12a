using Drillway.Platform.Audio;
using Drillway.Platform.Core;

namespace Drillway.Services.Sounds;

/// <summary>What a sound is for, which decides its loudness, bus, ducking and stereo place.</summary>
internal enum SoundRole
{
    Pickup,
    Impact,
    Interface,
    Stinger,
    Loop,

    /// <summary>The drill meeting a wall: a short crunch of the material on top of its grinding loop.</summary>
    Bite,

    /// <summary>The drill's idle motor: a bed well under the grinding, so a grind starting stands out.</summary>
    Hum,
    Music,
}

/// <summary>
/// How the game's sounds sit together. Every clip is levelled when it is made to the loudness of its
/// role (K-weighted: an effect by its loudest 400 ms, music over its whole loop), so effects match
/// one another within 3 LU (over 400 ms and over 3 s), the drill's loops sit 7 LU under them and
/// every day's music, busy or sparse, the same 5 LU under the grinding. Playing a sound puts it on
/// its bus, lets pickups duck the drill and the music, stingers duck the music, and gives effects a
/// little random pan. The levels lay coins right before walls, so a grind often starts under a
/// coin's ring: it cuts through the coin's duck and bites in louder for a moment, to be heard.
/// </summary>
internal static class SoundMix
{
    /// <summary>Loudest peak a clip may have at unit gain, leaving headroom for sounds together.</summary>
    public const float MaxPeak = 0.9f;

    /// <summary>Widest random pan of an effect: a little width, while the sound stays at the camera.</summary>
    public const float PanSpread = 0.15f;

    /// <summary>
    /// How much louder a grind or a stinger starts, falling back over 100 ms: the bite of the drill
    /// meeting a wall, and the win or the fall hitting home over the last grind of the run.
    /// </summary>
    public const float EntranceDecibels = 4f;

    /// <summary>A one-shot asked for again within this time is heard once: one event, one sound.</summary>
    public const float MergeSeconds = 0.05f;

    /// <summary>
    /// The buses' trims in decibels: they set how loud the whole mix runs (about -18 LUFS over a
    /// session, a desktop game's level, with the limiter catching only the odd peak) and where the
    /// music sits under the effects during play (a few LU under; <see cref="MusicPlayer"/> lifts it
    /// on the menus and end screens).
    /// </summary>
    public static float TrimOf(AudioBus bus) => bus switch
    {
        AudioBus.Music => 12.4f,
        _ => 3.4f,
    };

    /// <summary>Sets the mixer's bus trims to the game's.</summary>
    public static void Apply(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        foreach (AudioBus bus in (AudioBus[])[AudioBus.Effects, AudioBus.Loop, AudioBus.Music])
        {
            mixer.SetTrim(bus, TrimOf(bus));
        }
    }

    private static readonly Dictionary<string, (SoundRole Role, string Family)> Roles = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    /// <summary>Target loudness (max momentary, LUFS) of a clip of the role at unit gain.</summary>
    public static float LoudnessOf(SoundRole role) => role switch
    {
        // A long stinger carries more energy per second than a tap: set so that both the loudest
        // 400 ms and the loudest 3 s of every effect stay within 3 LU of the others.
        SoundRole.Impact => -18f,
        SoundRole.Interface => -19f,
        SoundRole.Stinger => -20f,
        SoundRole.Loop => -25.5f,
        SoundRole.Bite => -21f,
        SoundRole.Hum => -31.5f,
        // Music by its integrated loudness, about 5 LU under the grinding.
        SoundRole.Music => -31f,
        _ => -18.5f,
    };

    /// <summary>Adds every effect and music recipe of the game to the platform's recipe registry; calling it again does nothing new.</summary>
    public static void Install()
    {
        foreach ((string name, SoundRole role, Func<string, AudioClip> make) in EffectRecipes.All)
        {
            Add(name, role, make);
        }
        foreach ((string name, Func<string, AudioClip> make) in MusicRecipes.All())
        {
            Add(name, SoundRole.Music, make);
        }
    }

    private static void Add(string name, SoundRole role, Func<string, AudioClip> make)
    {
        lock (Gate)
        {
            Roles[name] = (role, FamilyOf(name));
        }
        SoundRecipes.Add(name, n => Leveled(make(n), LoudnessOf(role), integrated: role == SoundRole.Music));
    }

    /// <summary>The role of a clip made by one of our recipes; other clips count as pickups.</summary>
    public static SoundRole RoleOf(AudioClip clip)
    {
        lock (Gate)
        {
            return Roles.TryGetValue(clip.Name, out var known) ? known.Role : SoundRole.Pickup;
        }
    }

    /// <summary>The sound a clip is a variant of: "coin-3" is "coin" at another pitch.</summary>
    public static string FamilyOf(string name)
    {
        int dash = name.LastIndexOf('-');
        return dash > 0 && dash < name.Length - 1 && name.AsSpan(dash + 1).IndexOfAnyExceptInRange('0', '9') < 0 ? name[..dash] : name;
    }

    /// <summary>How many copies of one sound (its variants counted together) may sound at once: a burst keeps its sparkle without stacking into a roar.</summary>
    public static int VoiceLimitOf(SoundRole role) => role switch
    {
        SoundRole.Pickup => 4,
        SoundRole.Impact => 3,
        SoundRole.Interface => 2,
        SoundRole.Bite => 2,
        SoundRole.Stinger => 1,
        _ => 0,
    };

    /// <summary>Sets a source up for its clip of the given role: bus, ducking, voice limit and a random pan from <paramref name="variation"/>.</summary>
    public static void Place(AudioSource source, SoundRole role, RandomStream variation)
    {
        Route(source, role);
        source.Pan = role is SoundRole.Pickup or SoundRole.Impact or SoundRole.Interface or SoundRole.Bite
            ? (float)(variation.NextDouble() * 2.0 - 1.0) * PanSpread
            : 0f;
    }

    /// <summary>
    /// Puts a source on the bus of its role with that role's ducks and voice limit. Effects dip the
    /// drill's bed and, a little, the music; a grind starting cuts through the dip a pickup just
    /// before it left, and keeps the music a little lower while it lasts. Grinds and stingers bite in.
    /// </summary>
    public static void Route(AudioSource source, SoundRole role)
    {
        source.VoiceLimit = VoiceLimitOf(role);
        source.VoiceGroup = source.Clip is null ? null : GroupOf(source.Clip);
        source.Bus = role switch
        {
            SoundRole.Loop or SoundRole.Hum => AudioBus.Loop,
            SoundRole.Music => AudioBus.Music,
            _ => AudioBus.Effects,
        };
        (source.LoopDuckDecibels, source.MusicDuckDecibels) = role switch
        {
            SoundRole.Pickup => (5f, 1.5f),
            SoundRole.Impact => (6f, 4f),
            SoundRole.Interface => (3f, 0f),
            SoundRole.Stinger => (6f, 10f),
            SoundRole.Loop => (0f, 3f),
            _ => (0f, 0f),
        };
        source.CutsThroughDucks = role == SoundRole.Loop;
        source.MergeSeconds = role is SoundRole.Pickup or SoundRole.Impact or SoundRole.Interface or SoundRole.Bite or SoundRole.Stinger ? MergeSeconds : 0f;
        source.OnsetDecibels = role is SoundRole.Loop or SoundRole.Stinger ? EntranceDecibels : 0f;
    }

    private static string GroupOf(AudioClip clip)
    {
        lock (Gate)
        {
            return Roles.TryGetValue(clip.Name, out var known) ? known.Family : clip.Name;
        }
    }

    /// <summary>
    /// The clip scaled to <paramref name="lufs"/>, no louder than <see cref="MaxPeak"/> at its peak: an
    /// effect by its loudest 400 ms, a piece of music (<paramref name="integrated"/>) by its loudness over
    /// the whole loop, so a busy loop and a sparse one sound equally loud under the play.
    /// </summary>
    public static AudioClip Leveled(AudioClip clip, float lufs, bool integrated = false)
    {
        float loudness = integrated ? Loudness.Integrated(clip) : Loudness.MaxOver(clip);
        if (loudness <= Loudness.Silence)
        {
            return clip;
        }
        float peak = 0f;
        foreach (float s in clip.Samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        float scale = MathF.Min(MathF.Pow(10f, (lufs - loudness) / 20f), MaxPeak / peak);
        float[] samples = new float[clip.Samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = clip.Samples[i] * scale;
        }
        return new AudioClip(clip.Name, samples, clip.SampleRate);
    }
}
