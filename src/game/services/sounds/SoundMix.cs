using Drillway.Platform.Audio;
using Drillway.Platform.Core;

namespace Drillway.Sounds;

/// <summary>What a sound is for, which decides its loudness, bus, ducking and stereo place.</summary>
internal enum SoundRole
{
    Pickup,
    Impact,
    Interface,
    Stinger,
    Loop,
    Music,
}

/// <summary>
/// How the game's sounds sit together. Every clip is levelled when it is made to the loudness of its
/// role (the loudest 400 ms, K-weighted), so effects match one another within 3 LU (over 400 ms and
/// over 3 s), the drill's
/// loops sit 7 LU under them and the music under that. Playing a sound puts it on its bus, lets
/// pickups duck the drill and stingers duck the music, and gives effects a little random pan.
/// </summary>
internal static class SoundMix
{
    /// <summary>Loudest peak a clip may have at unit gain, leaving headroom for sounds together.</summary>
    public const float MaxPeak = 0.9f;

    /// <summary>Widest random pan of an effect: a little width, while the sound stays at the camera.</summary>
    public const float PanSpread = 0.15f;

    private static readonly Dictionary<string, SoundRole> Roles = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    /// <summary>Target loudness (max momentary, LUFS) of a clip of the role at unit gain.</summary>
    public static float LoudnessOf(SoundRole role) => role switch
    {
        // A long stinger carries more energy per second than a tap: set so that both the loudest
        // 400 ms and the loudest 3 s of every effect stay within 3 LU of the others.
        SoundRole.Impact => -18f,
        SoundRole.Interface => -19f,
        SoundRole.Stinger => -19.5f,
        SoundRole.Loop => -25.5f,
        SoundRole.Music => -27f,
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
            Roles[name] = role;
        }
        SoundRecipes.Add(name, n => Leveled(make(n), LoudnessOf(role)));
    }

    /// <summary>The role of a clip made by one of our recipes; other clips count as pickups.</summary>
    public static SoundRole RoleOf(AudioClip clip)
    {
        lock (Gate)
        {
            return Roles.TryGetValue(clip.Name, out SoundRole role) ? role : SoundRole.Pickup;
        }
    }

    /// <summary>Sets a source up for a clip of the given role: bus, ducking and a random pan from <paramref name="variation"/>.</summary>
    public static void Place(AudioSource source, SoundRole role, RandomStream variation)
    {
        source.Bus = role switch
        {
            SoundRole.Loop => AudioBus.Loop,
            SoundRole.Music => AudioBus.Music,
            _ => AudioBus.Effects,
        };
        (source.DuckBus, source.DuckDecibels) = role switch
        {
            SoundRole.Pickup => (AudioBus.Loop, 5f),
            SoundRole.Impact => (AudioBus.Loop, 6f),
            SoundRole.Interface => (AudioBus.Loop, 3f),
            SoundRole.Stinger => (AudioBus.Music, 10f),
            _ => (AudioBus.Loop, 0f),
        };
        source.Pan = role is SoundRole.Pickup or SoundRole.Impact or SoundRole.Interface
            ? (float)(variation.NextDouble() * 2.0 - 1.0) * PanSpread
            : 0f;
    }

    /// <summary>The clip scaled to <paramref name="lufs"/> (loudest 400 ms), no louder than <see cref="MaxPeak"/> at its peak.</summary>
    public static AudioClip Leveled(AudioClip clip, float lufs)
    {
        float loudness = Loudness.MaxOver(clip);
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
