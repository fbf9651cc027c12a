using Drillway.Platform.Audio;
using static Drillway.Platform.Audio.Synth;

namespace Drillway.Services.Sounds;

/// <summary>
/// The game's sound effects, synthesized by our own code. Names ending in "-2" or "-3" are the same
/// sound at another pitch, so a bank can hold a few interchangeable clips. Loops ("drill-...",
/// "motor") run seamlessly into their start. Each clip is levelled to the loudness of its role
/// (<see cref="SoundMix"/>), so the effects sit together and the beds sit under them.
/// </summary>
internal static class EffectRecipes
{
    public static readonly IReadOnlyList<(string Name, SoundRole Role, Func<string, AudioClip> Make)> All =
    [
        ("coin", SoundRole.Pickup, n => Coin(n, 1f)),
        ("coin-2", SoundRole.Pickup, n => Coin(n, Semitones(2))),
        ("coin-3", SoundRole.Pickup, n => Coin(n, Semitones(4))),
        ("key", SoundRole.Pickup, n => Key(n, 1f)),
        ("key-2", SoundRole.Pickup, n => Key(n, Semitones(3))),
        ("whoosh", SoundRole.Pickup, n => Whoosh(n, 1f)),
        ("whoosh-2", SoundRole.Pickup, n => Whoosh(n, Semitones(-3))),
        ("boom", SoundRole.Impact, n => Boom(n, 1f)),
        ("boom-2", SoundRole.Impact, n => Boom(n, Semitones(-2))),
        ("powerup", SoundRole.Pickup, n => PowerUp(n, 1f)),
        ("powerup-2", SoundRole.Interface, n => PowerUp(n, Semitones(2))),
        ("fanfare", SoundRole.Stinger, Fanfare),
        ("fall", SoundRole.Stinger, Fall),
        ("rise", SoundRole.Pickup, n => Rise(n, 1f)),
        ("rise-2", SoundRole.Pickup, n => Rise(n, Semitones(3))),
        ("pop", SoundRole.Pickup, n => Pop(n, 1f)),
        ("pop-2", SoundRole.Pickup, n => Pop(n, Semitones(3))),
        ("pop-3", SoundRole.Pickup, n => Pop(n, Semitones(-3))),
        ("click", SoundRole.Interface, n => Click(n, 1f)),
        ("click-2", SoundRole.Interface, n => Click(n, Semitones(2))),
        ("clack", SoundRole.Interface, n => Clack(n, 1f)),
        ("clack-2", SoundRole.Interface, n => Clack(n, Semitones(-2))),
        ("tap", SoundRole.Interface, n => Tap(n, 1f)),
        ("tap-2", SoundRole.Interface, n => Tap(n, Semitones(1))),
        ("toggle-on", SoundRole.Interface, n => Toggle(n, 1f)),
        ("toggle-off", SoundRole.Interface, n => Toggle(n, Semitones(-5))),
        ("open", SoundRole.Interface, n => Swish(n, up: true)),
        ("close", SoundRole.Interface, n => Swish(n, up: false)),
        ("register", SoundRole.Pickup, Register),
        ("chest", SoundRole.Pickup, ChestOpen),
        ("motor", SoundRole.Hum, Motor),
        ("drill-wood", SoundRole.Loop, DrillWood),
        ("drill-stone", SoundRole.Loop, DrillStone),
        ("drill-metal", SoundRole.Loop, DrillMetal),
    ];

    private static float Semitones(float n) => MathF.Pow(2f, n / 12f);


    // ----- one-shots; p scales every pitch -----

    /// <summary>Two bright notes, the second ringing: the classic pickup chime.</summary>
    private static AudioClip Coin(string name, float p) => new Synth(0.5f, name)
        .Tone(0.00f, 0.08f, Hz("B5") * p, Wave.Triangle, 0.5f, Envelope.Pluck(0.05f))
        .Tone(0.07f, 0.42f, Hz("E6") * p, Wave.Triangle, 0.5f, Envelope.Pluck(0.16f))
        .Tone(0.07f, 0.42f, Hz("E7") * p, Wave.Sine, 0.12f, Envelope.Pluck(0.08f))
        .OneShot(name, 0.7f);

    /// <summary>Four quick metal rings over a little shimmer.</summary>
    private static AudioClip Key(string name, float p) => new Synth(0.55f, name)
        .Bell(0.00f, 0.30f, Hz("C7") * p, 0.35f, 0.12f)
        .Bell(0.07f, 0.30f, Hz("E7") * p, 0.30f, 0.12f)
        .Bell(0.13f, 0.30f, Hz("D7") * p, 0.30f, 0.12f)
        .Bell(0.21f, 0.34f, Hz("G7") * p, 0.32f, 0.16f)
        .Noise(0.00f, 0.40f, Filter.High(7000f * p), 0.06f, Envelope.Pluck(0.1f))
        .OneShot(name, 0.65f);

    /// <summary>Air rushing past: band-passed noise that swells and sweeps up.</summary>
    private static AudioClip Whoosh(string name, float p) => new Synth(0.5f, name)
        // A quick swell, so the rush is heard as the line is crossed, not a moment after.
        .Noise(0f, 0.5f, new Filter(FilterKind.BandPass, 300f * p, 2600f * p, 1.2f), 0.8f, new Envelope(0.04f, 0.3f, 0f, 0.16f))
        .OneShot(name, 0.6f);

    /// <summary>A thump that drops in pitch under a rumble dying into the lows.</summary>
    private static AudioClip Boom(string name, float p) => new Synth(1.1f, name)
        .Tone(0f, 0.9f, 110f * p, Wave.Sine, 0.9f, new Envelope(0.003f, 0.35f, 0f, 0.2f), toHz: 38f * p)
        .Noise(0f, 1.1f, new Filter(FilterKind.LowPass, 3000f * p, 150f * p, 0.8f), 0.9f, new Envelope(0.002f, 0.25f, 0f, 0.3f))
        .Noise(0f, 0.06f, Filter.Band(1800f * p, 0.8f), 0.4f, Envelope.Pluck(0.015f))
        .OneShot(name, 0.9f);

    /// <summary>A quick rising arpeggio ending on a shimmering note.</summary>
    private static AudioClip PowerUp(string name, float p)
    {
        var s = new Synth(0.75f, name);
        string[] notes = ["C5", "E5", "G5", "C6", "E6"];
        for (int i = 0; i < notes.Length; i++)
        {
            s.Tone(i * 0.06f, 0.12f, Hz(notes[i]) * p, Wave.Square, 0.22f, Envelope.Pluck(0.06f), filter: Filter.Low(3500f * p));
        }
        return s.Tone(0.3f, 0.45f, Hz("G6") * p, Wave.Triangle, 0.4f, new Envelope(0.01f, 0.2f, 0.3f, 0.15f), vibratoHz: 9f, vibratoDepth: 0.3f)
            .OneShot(name, 0.7f);
    }

    /// <summary>A brass call: three short notes up to a held major chord.</summary>
    private static AudioClip Fanfare(string name)
    {
        var s = new Synth(1.5f, name);
        // The call is as loud as the chord it leads to, so the win is heard from its first note.
        Envelope brass = new(0.01f, 0.15f, 0.6f, 0.05f);
        (string Note, float At, float Length)[] call = [("G4", 0f, 0.14f), ("C5", 0.15f, 0.14f), ("E5", 0.3f, 0.14f)];
        foreach ((string note, float at, float length) in call)
        {
            s.Tone(at, length, Hz(note), Wave.Saw, 0.55f, brass, filter: Filter.Low(2200f));
        }
        Envelope chord = new(0.03f, 0.4f, 0.5f, 0.45f);
        foreach (string note in (string[])["C5", "E5", "G5", "C6"])
        {
            s.Tone(0.45f, 1.05f, Hz(note), Wave.Saw, 0.2f, chord, vibratoHz: 5.5f, vibratoDepth: 0.08f, filter: new Filter(FilterKind.LowPass, 3000f, 1200f));
        }
        return s.OneShot(name, 0.75f);
    }

    /// <summary>A sad slide down.</summary>
    private static AudioClip Fall(string name) => new Synth(0.9f, name)
        .Tone(0f, 0.9f, Hz("A5"), Wave.Triangle, 0.5f, new Envelope(0.01f, 0.5f, 0.4f, 0.25f), toHz: Hz("A3"), vibratoHz: 6f, vibratoDepth: 0.25f)
        .Tone(0f, 0.9f, Hz("A4"), Wave.Sine, 0.25f, new Envelope(0.01f, 0.5f, 0.4f, 0.25f), toHz: Hz("A2"))
        .OneShot(name, 0.7f);

    /// <summary>A bright slide up.</summary>
    private static AudioClip Rise(string name, float p) => new Synth(0.6f, name)
        .Tone(0f, 0.6f, Hz("C4") * p, Wave.Triangle, 0.5f, new Envelope(0.05f, 0.3f, 0.6f, 0.15f), toHz: Hz("C6") * p)
        .Tone(0f, 0.6f, Hz("C5") * p, Wave.Sine, 0.2f, new Envelope(0.05f, 0.3f, 0.6f, 0.15f), toHz: Hz("C7") * p)
        .OneShot(name, 0.65f);

    /// <summary>A cork-like pop: a short sine that falls fast.</summary>
    private static AudioClip Pop(string name, float p) => new Synth(0.14f, name)
        .Tone(0f, 0.12f, 900f * p, Wave.Sine, 0.8f, Envelope.Pluck(0.035f), toHz: 280f * p)
        .Noise(0f, 0.02f, Filter.Band(2500f * p), 0.3f, Envelope.Pluck(0.005f))
        .OneShot(name, 0.7f);

    /// <summary>A short bright tick.</summary>
    private static AudioClip Click(string name, float p) => new Synth(0.16f, name)
        .Noise(0f, 0.03f, Filter.Band(3200f * p, 1.5f), 0.6f, Envelope.Pluck(0.006f))
        .Tone(0f, 0.15f, 2000f * p, Wave.Sine, 0.4f, Envelope.Pluck(0.035f))
        .Tone(0f, 0.15f, 3010f * p, Wave.Sine, 0.15f, Envelope.Pluck(0.025f))
        .OneShot(name, 0.55f);

    /// <summary>A hollow wooden knock.</summary>
    private static AudioClip Clack(string name, float p) => new Synth(0.32f, name)
        .Tone(0f, 0.3f, 720f * p, Wave.Sine, 0.6f, Envelope.Pluck(0.09f))
        .Tone(0f, 0.16f, 1130f * p, Wave.Sine, 0.3f, Envelope.Pluck(0.035f))
        .Noise(0f, 0.03f, Filter.Band(1500f * p, 1.2f), 0.5f, Envelope.Pluck(0.008f))
        .OneShot(name, 0.65f);

    /// <summary>A soft, rounded tap of a finger on glass.</summary>
    private static AudioClip Tap(string name, float p) => new Synth(0.16f, name)
        .Tone(0f, 0.15f, 1250f * p, Wave.Sine, 0.6f, Envelope.Pluck(0.04f), toHz: 900f * p)
        .Noise(0f, 0.012f, Filter.Band(4000f * p, 1.2f), 0.25f, Envelope.Pluck(0.003f))
        .OneShot(name, 0.7f);

    /// <summary>A switch: a tick, then a short note that rises (on) or falls (off with the lower pitch).</summary>
    private static AudioClip Toggle(string name, float p) => new Synth(0.16f, name)
        .Noise(0f, 0.015f, Filter.Band(2800f, 1.5f), 0.4f, Envelope.Pluck(0.004f))
        .Tone(0.02f, 0.12f, 660f * p, Wave.Triangle, 0.5f, Envelope.Pluck(0.05f), toHz: 990f * p)
        .OneShot(name, 0.7f);

    /// <summary>A panel sliding in (rising) or away (falling): a quick filtered sweep with a soft tone under it.</summary>
    private static AudioClip Swish(string name, bool up)
    {
        float from = up ? 500f : 2400f;
        float to = up ? 2400f : 500f;
        return new Synth(0.22f, name)
            .Noise(0f, 0.2f, new Filter(FilterKind.BandPass, from, to, 1.4f), 0.8f, new Envelope(0.05f, 0.08f, 0f, 0.05f))
            .Tone(0f, 0.16f, up ? 520f : 700f, Wave.Sine, 0.3f, Envelope.Pluck(0.06f), toHz: up ? 700f : 520f)
            .OneShot(name, 0.7f);
    }

    /// <summary>A till: a bell pair over a drawer's rattle.</summary>
    private static AudioClip Register(string name) => new Synth(0.7f, name)
        .Crackle(0f, 0.08f, 900f, Filter.Band(3000f, 1.5f), 3f)
        // The first ring comes on the drawer's clack, so the sale is heard the moment it is made.
        .Bell(0.02f, 0.55f, Hz("E6"), 0.4f, 0.25f)
        .Bell(0.12f, 0.5f, Hz("B6"), 0.35f, 0.3f)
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

    // ----- loops: 1 s each, blended over 0.15 s at the seam -----

    private const float LoopSeconds = 1f;
    private const float LoopBlend = 0.15f;
    private const float LoopWritten = LoopSeconds + LoopBlend;

    /// <summary>The drill spinning free: a soft electric whine over a low hum.</summary>
    private static AudioClip Motor(string name) => new Synth(LoopWritten, name)
        .Tone(0f, LoopWritten, 100f, Wave.Saw, 0.2f, Envelope.Hold(0f, 0f), filter: Filter.Low(400f))
        .Tone(0f, LoopWritten, 800f, Wave.Sine, 0.06f, Envelope.Hold(0f, 0f), vibratoHz: 4f, vibratoDepth: 0.05f)
        .Noise(0f, LoopWritten, Filter.Band(2000f, 2f), 0.08f, Envelope.Hold(0f, 0f))
        .Loop(name, LoopSeconds, LoopBlend);

    /// <summary>A warm motor under a rasping chew.</summary>
    private static AudioClip DrillWood(string name) => new Synth(LoopWritten, name)
        .Tone(0f, LoopWritten, 110f, Wave.Saw, 0.25f, Envelope.Hold(0f, 0f), filter: Filter.Low(700f))
        .Noise(0f, LoopWritten, Filter.Band(1200f, 1.5f), 0.6f, Envelope.Hold(0f, 0f), tremoloHz: 22f, tremoloDepth: 0.6f)
        .Noise(0f, LoopWritten, Filter.Low(400f), 0.3f, Envelope.Hold(0f, 0f))
        .Loop(name, LoopSeconds, LoopBlend);

    /// <summary>A lower motor, a rough grind and grit.</summary>
    private static AudioClip DrillStone(string name) => new Synth(LoopWritten, name)
        .Tone(0f, LoopWritten, 92f, Wave.Saw, 0.25f, Envelope.Hold(0f, 0f), filter: Filter.Low(600f))
        .Noise(0f, LoopWritten, Filter.Band(650f, 0.9f), 0.6f, Envelope.Hold(0f, 0f), tremoloHz: 30f, tremoloDepth: 0.5f)
        .Crackle(0f, LoopWritten, 180f, Filter.Band(2600f, 2f), 2.5f)
        .Loop(name, LoopSeconds, LoopBlend);

    /// <summary>A higher motor under a singing screech.</summary>
    private static AudioClip DrillMetal(string name) => new Synth(LoopWritten, name)
        .Tone(0f, LoopWritten, 130f, Wave.Saw, 0.22f, Envelope.Hold(0f, 0f), filter: Filter.Low(900f))
        .Noise(0f, LoopWritten, Filter.Band(4000f, 5f), 0.5f, Envelope.Hold(0f, 0f), tremoloHz: 40f, tremoloDepth: 0.4f)
        .Tone(0f, LoopWritten, 2960f, Wave.Sine, 0.1f, Envelope.Hold(0f, 0f), vibratoHz: 7f, vibratoDepth: 0.3f)
        .Tone(0f, LoopWritten, 4410f, Wave.Sine, 0.05f, Envelope.Hold(0f, 0f), vibratoHz: 5f, vibratoDepth: 0.2f)
        .Loop(name, LoopSeconds, LoopBlend);
}
