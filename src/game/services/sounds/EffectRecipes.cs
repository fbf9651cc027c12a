using Drillway.Platform.Audio;
using Drillway.Platform.Core;
using static Drillway.Platform.Audio.Synth;

namespace Drillway.Services.Sounds;

/// <summary>
/// The game's sound effects, synthesized by our own code. Names ending in "-2", "-3", ... are takes
/// of the same sound: another pitch, another spacing of its notes, another decay and noise, so a
/// bank of them never plays the same sound twice in a row (the frequent ones have six takes). Loops
/// ("drill-...", "motor") are several seconds of a drill that keeps changing a little, run
/// seamlessly into their start. Each clip is levelled to the loudness of its role
/// (<see cref="SoundMix"/>), so the effects sit together and the beds sit under them. Sounds that
/// need no bass are high-passed, so the mix keeps its lows for the explosions and the beat.
/// </summary>
internal static class EffectRecipes
{
    /// <summary>Takes of the sounds heard most often: taps, coins and the drill's bites.</summary>
    public const int FrequentTakes = 6;

    // Pitches within a semitone either way, spread so neighbours differ by at least a third of one;
    // timing and decay within 15 %. Declared before the list below, which reads them as it is made.
    private static readonly float[] TakeSemitones = [0f, 0.7f, -0.6f, 1.1f, -1.0f, 0.35f];
    private static readonly float[] TakeTimings = [1f, 0.86f, 1.12f, 0.93f, 1.07f, 1.15f];
    private static readonly float[] TakeDecays = [1f, 1.12f, 0.9f, 0.95f, 1.15f, 0.86f];

    public static readonly IReadOnlyList<(string Name, SoundRole Role, Func<string, AudioClip> Make)> All =
    [
        .. Takes("coin", SoundRole.Pickup, FrequentTakes, Coin),
        .. Takes("key", SoundRole.Pickup, 3, Key),
        .. Takes("whoosh", SoundRole.Pickup, 3, Whoosh),
        .. Takes("boom", SoundRole.Impact, 3, Boom),
        .. Takes("powerup", SoundRole.Pickup, 3, PowerUp),
        ("progress", SoundRole.Interface, Progress),
        ("fanfare", SoundRole.Stinger, Fanfare),
        ("fall", SoundRole.Stinger, Fall),
        .. Takes("rise", SoundRole.Pickup, 3, Rise),
        .. Takes("pop", SoundRole.Pickup, 3, Pop),
        .. Takes("click", SoundRole.Interface, 3, Click),
        .. Takes("clack", SoundRole.Interface, 3, Clack),
        .. Takes("tap", SoundRole.Interface, FrequentTakes, Tap),
        ("toggle-on", SoundRole.Interface, n => Toggle(n, 1f)),
        ("toggle-off", SoundRole.Interface, n => Toggle(n, Semitones(-5))),
        ("open", SoundRole.Interface, n => Swish(n, up: true)),
        ("close", SoundRole.Interface, n => Swish(n, up: false)),
        ("register", SoundRole.Pickup, Register),
        ("chest", SoundRole.Pickup, ChestOpen),
        .. Takes("bite-wood", SoundRole.Bite, FrequentTakes, BiteWood),
        .. Takes("bite-stone", SoundRole.Bite, FrequentTakes, BiteStone),
        .. Takes("bite-metal", SoundRole.Bite, FrequentTakes, BiteMetal),
        ("motor", SoundRole.Hum, Motor),
        ("drill-wood", SoundRole.Loop, DrillWood),
        ("drill-stone", SoundRole.Loop, DrillStone),
        ("drill-metal", SoundRole.Loop, DrillMetal),
    ];

    /// <summary>How take <c>i</c> of a sound differs from the first: pitch, the spacing of its notes and its decay.</summary>
    internal readonly record struct Take(float Pitch, float Timing, float Decay)
    {
        public static readonly Take First = new(1f, 1f, 1f);
    }

    internal static Take TakeOf(int index) =>
        index == 0 ? Take.First : new Take(Semitones(TakeSemitones[index % 6]), TakeTimings[index % 6], TakeDecays[index % 6]);

    /// <summary>The takes "name", "name-2", ... "name-N" of one sound.</summary>
    private static IEnumerable<(string, SoundRole, Func<string, AudioClip>)> Takes(string name, SoundRole role, int count, Func<string, Take, AudioClip> make)
    {
        for (int i = 0; i < count; i++)
        {
            Take take = TakeOf(i);
            yield return (i == 0 ? name : name + "-" + (i + 1), role, n => make(n, take));
        }
    }

    private static float Semitones(float n) => MathF.Pow(2f, n / 12f);

    // ----- one-shots -----

    /// <summary>Two bright notes, the second ringing over a glint: the classic pickup chime. A tick on each note keeps a quick run of coins apart.</summary>
    private static AudioClip Coin(string name, Take k)
    {
        float p = k.Pitch;
        float gap = 0.07f * k.Timing;
        return new Synth(0.5f, name)
            .Noise(0f, 0.015f, Filter.High(5000f), 0.12f, Envelope.Pluck(0.004f))
            .Tone(0.00f, gap + 0.01f, Hz("B5") * p, Wave.Triangle, 0.6f, Envelope.Pluck(0.05f))
            .Tone(gap, 0.42f, Hz("E6") * p, Wave.Triangle, 0.5f, Envelope.Pluck(0.13f * k.Decay))
            .Tone(gap, 0.42f, Hz("E7") * p, Wave.Sine, 0.14f, Envelope.Pluck(0.07f * k.Decay))
            .Noise(gap, 0.03f, Filter.High(6000f), 0.06f, Envelope.Pluck(0.008f))
            .HighPass(400f)
            .OneShot(name, 0.7f);
    }

    /// <summary>Four quick metal rings over a little shimmer.</summary>
    private static AudioClip Key(string name, Take k)
    {
        float p = k.Pitch;
        float t = k.Timing;
        return new Synth(0.6f, name)
            .Bell(0.00f, 0.30f, Hz("C7") * p, 0.35f, 0.12f * k.Decay)
            .Bell(0.07f * t, 0.30f, Hz("E7") * p, 0.30f, 0.12f * k.Decay)
            .Bell(0.13f * t, 0.30f, Hz("D7") * p, 0.30f, 0.12f * k.Decay)
            .Bell(0.21f * t, 0.34f, Hz("G7") * p, 0.32f, 0.16f * k.Decay)
            .Noise(0.00f, 0.40f, Filter.High(7000f * p), 0.06f, Envelope.Pluck(0.1f))
            .HighPass(600f)
            .OneShot(name, 0.65f);
    }

    /// <summary>Air rushing past: band-passed noise that swells and sweeps up.</summary>
    private static AudioClip Whoosh(string name, Take k)
    {
        float p = k.Pitch * k.Pitch;
        // A quick swell, so the rush is heard as the line is crossed, not a moment after.
        return new Synth(0.5f, name)
            .Noise(0f, 0.5f, new Filter(FilterKind.BandPass, 400f * p, 3400f * p, 1.2f), 0.8f, new Envelope(0.04f * k.Timing, 0.3f * k.Decay, 0f, 0.16f))
            .HighPass(250f)
            .OneShot(name, 0.6f);
    }

    /// <summary>A thump that drops in pitch under a rumble dying into the lows, with a crack on top.</summary>
    private static AudioClip Boom(string name, Take k)
    {
        float p = k.Pitch * k.Pitch;
        return new Synth(1.1f, name)
            .Tone(0f, 0.9f, 110f * p, Wave.Sine, 0.9f, new Envelope(0.003f, 0.35f * k.Decay, 0f, 0.2f), toHz: 38f * p)
            .Noise(0f, 1.1f, new Filter(FilterKind.LowPass, 4000f * p, 150f * p, 0.8f), 0.9f, new Envelope(0.002f, 0.25f * k.Decay, 0f, 0.3f))
            .Noise(0f, 0.08f, Filter.Band(2400f * p, 0.8f), 0.5f, Envelope.Pluck(0.02f))
            .Crackle(0.02f, 0.5f, 300f * k.Timing, Filter.Band(3500f, 1.2f), 1.2f)
            .OneShot(name, 0.9f);
    }

    /// <summary>A quick rising arpeggio ending on a shimmering note.</summary>
    private static AudioClip PowerUp(string name, Take k)
    {
        float p = k.Pitch;
        float step = 0.06f * k.Timing;
        var s = new Synth(0.8f, name)
            .Noise(0f, 0.02f, Filter.Band(5000f, 1f), 0.25f, Envelope.Pluck(0.006f));
        string[] notes = ["C5", "E5", "G5", "C6", "E6"];
        for (int i = 0; i < notes.Length; i++)
        {
            s.Tone(i * step, 0.12f, Hz(notes[i]) * p, Wave.Square, 0.22f, Envelope.Pluck(0.06f), filter: Filter.Low(5000f * p));
        }
        return s.Tone(5 * step, 0.45f, Hz("G6") * p, Wave.Triangle, 0.4f, new Envelope(0.01f, 0.2f * k.Decay, 0.3f, 0.15f), vibratoHz: 9f, vibratoDepth: 0.3f)
            .HighPass(300f)
            .OneShot(name, 0.7f);
    }

    /// <summary>The gift's bar filling on the win window: a soft rising sparkle, quieter than a pickup's chime.</summary>
    private static AudioClip Progress(string name)
    {
        var s = new Synth(0.8f, name);
        string[] notes = ["G5", "C6", "E6", "G6"];
        for (int i = 0; i < notes.Length; i++)
        {
            s.Bell(i * 0.08f, 0.45f, Hz(notes[i]), 0.25f, 0.18f);
        }
        return s.Noise(0f, 0.5f, new Filter(FilterKind.BandPass, 2000f, 7000f, 1.5f), 0.08f, new Envelope(0.1f, 0.2f, 0f, 0.2f))
            .HighPass(500f)
            .OneShot(name, 0.65f);
    }

    /// <summary>A brass call: three short notes up to a held major chord with a cymbal's sheen.</summary>
    private static AudioClip Fanfare(string name)
    {
        var s = new Synth(1.5f, name);
        // The call is as loud as the chord it leads to, so the win is heard from its first note.
        Envelope brass = new(0.01f, 0.15f, 0.6f, 0.05f);
        (string Note, float At, float Length)[] call = [("G4", 0f, 0.14f), ("C5", 0.15f, 0.14f), ("E5", 0.3f, 0.14f)];
        foreach ((string note, float at, float length) in call)
        {
            s.Tone(at, length, Hz(note), Wave.Saw, 0.55f, brass, filter: Filter.Low(3500f));
        }
        Envelope chord = new(0.03f, 0.4f, 0.5f, 0.45f);
        foreach (string note in (string[])["C5", "E5", "G5", "C6"])
        {
            s.Tone(0.45f, 1.05f, Hz(note), Wave.Saw, 0.2f, chord, vibratoHz: 5.5f, vibratoDepth: 0.08f, filter: new Filter(FilterKind.LowPass, 4500f, 1800f));
        }
        return s.Noise(0.45f, 1.0f, Filter.High(6000f), 0.12f, Envelope.Pluck(0.35f))
            .HighPass(180f)
            .OneShot(name, 0.75f);
    }

    /// <summary>A sad slide down.</summary>
    private static AudioClip Fall(string name) => new Synth(0.9f, name)
        .Tone(0f, 0.9f, Hz("A5"), Wave.Triangle, 0.5f, new Envelope(0.01f, 0.5f, 0.4f, 0.25f), toHz: Hz("A3"), vibratoHz: 6f, vibratoDepth: 0.25f)
        .Tone(0f, 0.9f, Hz("A4"), Wave.Sine, 0.25f, new Envelope(0.01f, 0.5f, 0.4f, 0.25f), toHz: Hz("A2"))
        .HighPass(120f)
        .OneShot(name, 0.7f);

    /// <summary>A bright slide up.</summary>
    private static AudioClip Rise(string name, Take k)
    {
        float p = k.Pitch;
        float length = 0.6f * k.Timing;
        return new Synth(0.7f, name)
            .Tone(0f, length, Hz("C4") * p, Wave.Triangle, 0.5f, new Envelope(0.05f, 0.3f, 0.6f, 0.15f), toHz: Hz("C6") * p)
            .Tone(0f, length, Hz("C5") * p, Wave.Sine, 0.25f, new Envelope(0.05f, 0.3f, 0.6f, 0.15f), toHz: Hz("C7") * p)
            .HighPass(300f)
            .OneShot(name, 0.65f);
    }

    /// <summary>A cork-like pop: a short sine that falls fast.</summary>
    private static AudioClip Pop(string name, Take k)
    {
        float p = k.Pitch * k.Pitch;
        return new Synth(0.14f, name)
            .Tone(0f, 0.12f, 900f * p, Wave.Sine, 0.8f, Envelope.Pluck(0.035f * k.Decay), toHz: 280f * p)
            .Noise(0f, 0.02f, Filter.Band(2500f * p), 0.3f, Envelope.Pluck(0.005f))
            .HighPass(200f)
            .OneShot(name, 0.7f);
    }

    /// <summary>A short bright tick.</summary>
    private static AudioClip Click(string name, Take k)
    {
        float p = k.Pitch;
        return new Synth(0.16f, name)
            .Noise(0f, 0.03f, Filter.Band(3200f * p, 1.5f), 0.4f, Envelope.Pluck(0.006f))
            .Tone(0f, 0.15f, 2000f * p, Wave.Sine, 0.4f, Envelope.Pluck(0.035f * k.Decay))
            .Tone(0f, 0.15f, 3010f * p, Wave.Sine, 0.15f, Envelope.Pluck(0.025f * k.Decay))
            .HighPass(500f)
            .OneShot(name, 0.55f);
    }

    /// <summary>A hollow wooden knock.</summary>
    private static AudioClip Clack(string name, Take k)
    {
        float p = k.Pitch;
        return new Synth(0.32f, name)
            .Tone(0f, 0.3f, 720f * p, Wave.Sine, 0.6f, Envelope.Pluck(0.09f * k.Decay))
            .Tone(0f, 0.16f, 1130f * p, Wave.Sine, 0.3f, Envelope.Pluck(0.035f * k.Decay))
            .Noise(0f, 0.03f, Filter.Band(1800f * p, 1.2f), 0.5f, Envelope.Pluck(0.008f))
            .HighPass(250f)
            .OneShot(name, 0.65f);
    }

    /// <summary>A soft, rounded tap of a finger on glass, with a glassy tick on top.</summary>
    private static AudioClip Tap(string name, Take k)
    {
        float p = k.Pitch;
        return new Synth(0.16f, name)
            .Tone(0f, 0.15f, 1250f * p, Wave.Sine, 0.6f, Envelope.Pluck(0.04f * k.Decay), toHz: 900f * p * k.Timing)
            .Tone(0f, 0.06f, 3400f * p * k.Timing, Wave.Sine, 0.12f, Envelope.Pluck(0.012f * k.Decay))
            .Noise(0f, 0.012f, Filter.Band(4500f * p, 1.2f), 0.3f, Envelope.Pluck(0.003f))
            .HighPass(350f)
            .OneShot(name, 0.7f);
    }

    /// <summary>A switch: a tick, then a short note that rises (on) or falls (off with the lower pitch).</summary>
    private static AudioClip Toggle(string name, float p) => new Synth(0.16f, name)
        .Noise(0f, 0.015f, Filter.Band(3200f, 1.5f), 0.4f, Envelope.Pluck(0.004f))
        .Tone(0.02f, 0.12f, 660f * p, Wave.Triangle, 0.5f, Envelope.Pluck(0.05f), toHz: 990f * p)
        .HighPass(300f)
        .OneShot(name, 0.7f);

    /// <summary>A panel sliding in (rising) or away (falling): a quick filtered sweep with a soft tone under it.</summary>
    private static AudioClip Swish(string name, bool up)
    {
        float from = up ? 600f : 3200f;
        float to = up ? 3200f : 600f;
        return new Synth(0.22f, name)
            .Noise(0f, 0.2f, new Filter(FilterKind.BandPass, from, to, 1.4f), 0.8f, new Envelope(0.05f, 0.08f, 0f, 0.05f))
            .Tone(0f, 0.16f, up ? 520f : 700f, Wave.Sine, 0.3f, Envelope.Pluck(0.06f), toHz: up ? 700f : 520f)
            .HighPass(250f)
            .OneShot(name, 0.7f);
    }

    /// <summary>A till: a bell pair over a drawer's rattle.</summary>
    private static AudioClip Register(string name) => new Synth(0.7f, name)
        .Crackle(0f, 0.08f, 900f, Filter.Band(3000f, 1.5f), 3f)
        // The first ring comes on the drawer's clack, so the sale is heard the moment it is made.
        .Bell(0.02f, 0.55f, Hz("E6"), 0.4f, 0.25f)
        .Bell(0.12f, 0.5f, Hz("B6"), 0.35f, 0.3f)
        .HighPass(300f)
        .OneShot(name, 0.7f);

    /// <summary>A lid thrown open: a wooden thud, then a sparkle running up.</summary>
    private static AudioClip ChestOpen(string name)
    {
        var s = new Synth(0.9f, name)
            .Tone(0f, 0.15f, 180f, Wave.Sine, 0.7f, Envelope.Pluck(0.05f), toHz: 110f)
            .Noise(0f, 0.05f, Filter.Band(900f, 1f), 0.4f, Envelope.Pluck(0.015f));
        string[] notes = ["G5", "B5", "D6", "G6", "B6"];
        for (int i = 0; i < notes.Length; i++)
        {
            s.Bell(0.12f + i * 0.06f, 0.5f, Hz(notes[i]), 0.25f, 0.2f);
        }
        return s.OneShot(name, 0.7f);
    }

    // ----- the drill meeting a wall: a short bite of the material, over which its grinding loop settles -----

    /// <summary>Wood: a splintering crunch, a knock and a burst of chips.</summary>
    private static AudioClip BiteWood(string name, Take k)
    {
        float p = k.Pitch * k.Pitch;
        return new Synth(0.22f, name)
            .Noise(0f, 0.16f * k.Timing, Filter.Band(1900f * p, 1.1f), 0.9f, Envelope.Pluck(0.045f * k.Decay))
            .Crackle(0f, 0.18f, 700f * k.Timing, Filter.Band(3800f * p, 1.5f), 2.5f)
            .Tone(0f, 0.08f, 420f * p, Wave.Sine, 0.35f, Envelope.Pluck(0.025f), toHz: 300f * p)
            .HighPass(220f)
            .OneShot(name, 0.7f);
    }

    /// <summary>Stone: a gritty scrape with a hard chip on top.</summary>
    private static AudioClip BiteStone(string name, Take k)
    {
        float p = k.Pitch * k.Pitch;
        return new Synth(0.24f, name)
            .Noise(0f, 0.2f * k.Timing, Filter.Band(1300f * p, 0.9f), 0.8f, Envelope.Pluck(0.06f * k.Decay))
            .Crackle(0f, 0.2f, 1100f * k.Timing, Filter.Band(2800f * p, 1.2f), 3f)
            .Noise(0f, 0.02f, Filter.Band(4200f * p, 1.5f), 0.5f, Envelope.Pluck(0.006f))
            .HighPass(250f)
            .OneShot(name, 0.7f);
    }

    /// <summary>Metal: a bright clang that rings for a moment over a scrape.</summary>
    private static AudioClip BiteMetal(string name, Take k)
    {
        float p = k.Pitch;
        return new Synth(0.3f, name)
            .Bell(0f, 0.28f, 1480f * p, 0.4f, 0.07f * k.Decay)
            .Noise(0f, 0.18f * k.Timing, Filter.Band(4200f * p, 3f), 0.5f, Envelope.Pluck(0.05f))
            .HighPass(400f)
            .OneShot(name, 0.7f);
    }

    // ----- loops: several seconds that keep changing, blended at the seam -----

    private const float LoopSeconds = 5f;
    private const float LoopBlend = 0.2f;
    private const float LoopWritten = LoopSeconds + LoopBlend;

    /// <summary>
    /// A grinding texture that wanders: overlapping stretches of band-passed noise whose centre,
    /// chatter rate and level drift from one to the next, so no two seconds of the loop are alike.
    /// </summary>
    private static void Wander(Synth s, string seed, float hz, float q, float gain, float chatterHz, float chatterDepth)
    {
        var rng = new RandomStream(Seed(seed));
        const float Stretch = 0.7f;
        const float Step = 0.35f;
        for (float at = -Step; at < LoopWritten; at += Step)
        {
            float centre = hz * (float)(0.8 + 0.45 * rng.NextDouble());
            float chatter = chatterHz * (float)(0.75 + 0.5 * rng.NextDouble());
            float level = gain * (float)(0.75 + 0.35 * rng.NextDouble());
            // Each stretch swells in and out over its whole length; neighbours overlap by half, so the sum stays level.
            float start = MathF.Max(0f, at);
            float length = at + Stretch - start;
            s.Noise(start, length, new Filter(FilterKind.BandPass, centre, centre * (float)(0.85 + 0.3 * rng.NextDouble()), q),
                level, new Envelope(MathF.Min(Stretch / 2f, length / 2f), 1f, 1f, MathF.Min(Stretch / 2f, length / 2f)), chatter, chatterDepth);
        }
    }

    private static int Seed(string text)
    {
        int h = 17;
        foreach (char c in text)
        {
            h = h * 31 + c;
        }
        return h;
    }

    /// <summary>The drill spinning free: an electric whine that breathes, over a light hum.</summary>
    private static AudioClip Motor(string name) => new Synth(LoopWritten, name)
        .Tone(0f, LoopWritten, 180f, Wave.Saw, 0.05f, Envelope.Hold(0f, 0f), filter: Filter.Low(900f), vibratoHz: 0.4f, vibratoDepth: 0.12f)
        .Tone(0f, LoopWritten, 1150f, Wave.Sine, 0.07f, Envelope.Hold(0f, 0f), vibratoHz: 0.6f, vibratoDepth: 0.15f, tremoloHz: 0.8f, tremoloDepth: 0.3f)
        .Tone(0f, LoopWritten, 2310f, Wave.Sine, 0.025f, Envelope.Hold(0f, 0f), vibratoHz: 0.6f, vibratoDepth: 0.15f)
        .Noise(0f, LoopWritten, Filter.Band(2600f, 2f), 0.07f, Envelope.Hold(0f, 0f), tremoloHz: 1.4f, tremoloDepth: 0.35f)
        .HighPass(140f)
        .Loop(name, LoopSeconds, LoopBlend);

    /// <summary>A warm motor under a rasping chew that keeps changing its bite.</summary>
    private static AudioClip DrillWood(string name)
    {
        var s = new Synth(LoopWritten, name)
            .Tone(0f, LoopWritten, 165f, Wave.Saw, 0.07f, Envelope.Hold(0f, 0f), filter: Filter.Low(1200f), vibratoHz: 0.5f, vibratoDepth: 0.2f);
        Wander(s, name, 2100f, 1.4f, 0.6f, 22f, 0.6f);
        return s.Crackle(0f, LoopWritten, 120f, Filter.Band(3600f, 1.5f), 1.5f)
            .HighPass(200f)
            .Loop(name, LoopSeconds, LoopBlend);
    }

    /// <summary>A lower motor, a rough grind and grit.</summary>
    private static AudioClip DrillStone(string name)
    {
        var s = new Synth(LoopWritten, name)
            .Tone(0f, LoopWritten, 140f, Wave.Saw, 0.07f, Envelope.Hold(0f, 0f), filter: Filter.Low(1000f), vibratoHz: 0.45f, vibratoDepth: 0.2f);
        Wander(s, name, 1500f, 1.0f, 0.6f, 30f, 0.5f);
        return s.Crackle(0f, LoopWritten, 260f, Filter.Band(2900f, 1.6f), 2.5f)
            .HighPass(200f)
            .Loop(name, LoopSeconds, LoopBlend);
    }

    /// <summary>A higher motor under a singing screech that slides about.</summary>
    private static AudioClip DrillMetal(string name)
    {
        var s = new Synth(LoopWritten, name)
            .Tone(0f, LoopWritten, 196f, Wave.Saw, 0.06f, Envelope.Hold(0f, 0f), filter: Filter.Low(1400f), vibratoHz: 0.55f, vibratoDepth: 0.2f)
            .Tone(0f, LoopWritten, 2960f, Wave.Sine, 0.1f, Envelope.Hold(0f, 0f), vibratoHz: 0.7f, vibratoDepth: 0.5f, tremoloHz: 0.9f, tremoloDepth: 0.4f)
            .Tone(0f, LoopWritten, 4410f, Wave.Sine, 0.05f, Envelope.Hold(0f, 0f), vibratoHz: 1.1f, vibratoDepth: 0.4f);
        Wander(s, name, 4000f, 4f, 0.5f, 40f, 0.4f);
        return s.HighPass(180f).Loop(name, LoopSeconds, LoopBlend);
    }
}
