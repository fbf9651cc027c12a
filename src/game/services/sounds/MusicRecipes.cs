using Drillway.Platform.Audio;
using Drillway.Platform.Core;

namespace Drillway.Services.Sounds;

/// <summary>
/// The game's music, synthesized by our own code: a calm loop for the menu and one loop per day of
/// runs. Every loop is 16 bars at 120 beats a minute (32 s, a beat of whole samples), so they share
/// one clock and a change of loop crossfades at the same place in the bar. A loop is two sections:
/// A states the day's chords and tune twice, B answers with other chords, a new tune and busier
/// drums, and each section ends on a drum fill, so a level does not hear the same 16 s again and
/// again. The days keep the key family and tempo and change the chords, the key, the lead's timbre
/// and the drums. The sound is kept bright: pads an octave up and band-passed, a short plucked bass
/// instead of a held drone, a glassy arpeggio, shakers and hats carrying the top.
/// </summary>
internal static class MusicRecipes
{
    public const string MenuLoop = "music-menu";

    /// <summary>Days of the campaign with a loop of their own; later days reuse them in turn.</summary>
    public const int DayLoops = 5;

    public const float LoopSeconds = Bars * BarSeconds;

    /// <summary>Bars of one section; a loop is two.</summary>
    private const int SectionBars = 8;
    private const int Bars = 2 * SectionBars;
    private const float Beat = 0.5f;
    private const float BarSeconds = 4 * Beat;

    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];

    /// <summary>One day's arrangement: key, the chords of each section (scale degrees, one a bar, played twice), lead and drums.</summary>
    private sealed record Style(int Root, bool IsMinor, int[] Chords, int[] BridgeChords, Wave Lead, float LeadCutoff, bool FourOnTheFloor, bool BusyHats, int Seed);

    private static readonly Style[] Days =
    [
        new(0, false, [0, 4, 5, 3], [3, 4, 2, 5], Wave.Triangle, 6500f, false, false, 11),   // C: I V vi IV, then IV V iii vi
        new(7, false, [0, 5, 3, 4], [5, 3, 0, 4], Wave.Square, 4000f, false, true, 23),      // G: I vi IV V, then vi IV I V
        new(9, true, [0, 5, 2, 6], [3, 0, 5, 4], Wave.Saw, 3200f, true, false, 37),          // A minor: i VI III VII, then iv i VI v
        new(5, false, [5, 3, 0, 4], [3, 0, 4, 5], Wave.Triangle, 7000f, true, true, 41),     // F: vi IV I V, then IV I V vi
        new(2, true, [0, 5, 2, 6], [5, 6, 0, 4], Wave.Square, 4200f, true, true, 53),        // D minor: the last push
    ];

    public static string DayLoop(int day) => "music-day-" + (1 + (((day % DayLoops) + DayLoops) % DayLoops));

    public static IEnumerable<(string Name, Func<string, AudioClip> Make)> All()
    {
        yield return (MenuLoop, Menu);
        for (int d = 0; d < DayLoops; d++)
        {
            Style style = Days[d];
            yield return (DayLoop(d), name => Day(name, style));
        }
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>The notes of the triad on a scale degree, as semitones above the key's root.</summary>
    private static int[] Triad(int[] scale, int degree) =>
        [Step(scale, degree), Step(scale, degree + 2), Step(scale, degree + 4)];

    private static int Step(int[] scale, int degree) => scale[degree % 7] + 12 * (degree / 7);

    private static AudioClip Day(string name, Style s)
    {
        int[] scale = s.IsMinor ? Minor : Major;
        // Keys above F sit a fourth lower, so every day shares one register.
        int root = s.Root > 5 ? s.Root - 12 : s.Root;
        var synth = new Synth(LoopSeconds + 2f, name);
        var rng = new RandomStream(s.Seed);
        int[] lead = [.. Melody(rng, scale, s.Chords, s.IsMinor), .. Melody(rng, scale, s.BridgeChords, s.IsMinor)];
        for (int bar = 0; bar < Bars; bar++)
        {
            float at = bar * BarSeconds;
            bool bridge = bar >= SectionBars;
            bool fill = bar % SectionBars == SectionBars - 1;
            int[] chords = bridge ? s.BridgeChords : s.Chords;
            int degree = chords[bar % chords.Length];
            int[] chord = Triad(scale, degree);
            foreach (int n in chord)
            {
                synth.Tone(at, BarSeconds + 0.1f, Hz(72 + root + n), Wave.Saw, 0.035f, new Envelope(0.2f, 0.8f, 0.6f, 0.3f), filter: Filter.Band(1800f, 0.45f));
            }
            int bass = 36 + root + chord[0];
            for (int e = 0; e < 8; e++)
            {
                // The bridge's bass walks up through the chord on the off-beats.
                int note = e % 4 == 3 ? bass + 12 : bridge && e % 2 == 1 ? bass + chord[1] - chord[0] + (e == 5 ? 12 : 0) : bass;
                synth.Tone(at + e * Beat / 2f, Beat / 2f, Hz(note), Wave.Triangle, 0.16f, Envelope.Pluck(0.06f))
                    .Tone(at + e * Beat / 2f, Beat / 4f, Hz(note), Wave.Saw, 0.12f, Envelope.Pluck(0.03f), filter: Filter.Band(1200f, 0.8f));
            }
            for (int b = 0; b < 4; b++)
            {
                float t = at + b * Beat;
                if (fill && b == 3)
                {
                    // The fill: four snare sixteenths rising in level into the next section.
                    for (int f = 0; f < 4; f++)
                    {
                        Snare(synth, t + f * Beat / 4f, 0.5f + 0.17f * f);
                    }
                    continue;
                }
                if (s.FourOnTheFloor || b % 2 == 0 || (bridge && b == 3))
                {
                    Kick(synth, t);
                }
                if (b % 2 == 1)
                {
                    Snare(synth, t, 1f);
                }
                int hats = s.BusyHats || bridge ? 4 : 2;
                for (int h = 0; h < hats; h++)
                {
                    synth.Noise(t + h * Beat / hats, 0.05f, Filter.High(7000f), h == 0 ? 0.18f : 0.11f, Envelope.Pluck(0.018f));
                }
                // A shaker on the off-eighths keeps the top moving under the bridge.
                if (bridge)
                {
                    synth.Noise(t + Beat / 2f, 0.08f, Filter.Band(6000f, 1.2f), 0.1f, new Envelope(0.02f, 0.03f, 0f, 0.02f));
                }
            }
            if (bar % SectionBars == 0)
            {
                Crash(synth, at);
            }
            // A glassy arpeggio of the chord two octaves up: the loop's sparkle, every other eighth
            // in the first section and every eighth in the second.
            for (int e = bridge ? 0 : 1; e < 8; e += bridge ? 1 : 2)
            {
                int note = chord[(e + bar) % 3] + (e % 4 == 3 ? 12 : 0);
                synth.Bell(at + e * Beat / 2f, 0.4f, Hz(84 + root + note), bridge ? 0.07f : 0.06f, 0.12f);
            }
            for (int e = 0; e < 8; e++)
            {
                int note = lead[bar * 8 + e];
                if (note >= 0)
                {
                    synth.Tone(at + e * Beat / 2f, Beat * 0.9f, Hz(72 + root + note), s.Lead, 0.15f, new Envelope(0.01f, 0.18f, 0.35f, 0.08f),
                        vibratoHz: 5f, vibratoDepth: 0.06f, filter: Filter.Low(s.LeadCutoff));
                }
            }
        }
        return synth.HighPass(60f).RepeatingLoop(name, LoopSeconds, 0.7f);
    }

    /// <summary>The menu: a soft pad, a slow bass and bell notes, which grow busier in the second half; no drums, a shaker in the second.</summary>
    private static AudioClip Menu(string name)
    {
        int[] chords = [0, 5, 3, 4];
        int[] bridgeChords = [3, 0, 5, 4];
        var synth = new Synth(LoopSeconds + 3f, name);
        var rng = new RandomStream(7);
        for (int bar = 0; bar < Bars; bar++)
        {
            float at = bar * BarSeconds;
            bool bridge = bar >= SectionBars;
            int[] chord = Triad(Major, (bridge ? bridgeChords : chords)[bar % chords.Length]);
            foreach (int n in chord)
            {
                synth.Tone(at, BarSeconds + 0.4f, Hz(72 + n), Wave.Triangle, 0.06f, new Envelope(0.5f, 1.5f, 0.7f, 0.5f), vibratoHz: 4.5f, vibratoDepth: 0.04f);
            }
            synth.Tone(at, BarSeconds, Hz(48 + chord[0]), Wave.Triangle, 0.14f, new Envelope(0.05f, 0.8f, 0.3f, 0.3f));
            int bells = bridge ? 8 : 4;
            for (int b = 0; b < bells; b++)
            {
                if (rng.NextDouble() < 0.55)
                {
                    int note = chord[rng.Next(3)] + 12 * rng.Next(1, 3);
                    synth.Bell(at + b * BarSeconds / bells, 1.2f, Hz(60 + note), 0.12f, 0.5f);
                }
                if (bridge)
                {
                    synth.Noise(at + b * BarSeconds / bells, 0.07f, Filter.Band(7000f, 1.2f), 0.05f, new Envelope(0.015f, 0.03f, 0f, 0.02f));
                }
            }
        }
        return synth.HighPass(60f).RepeatingLoop(name, LoopSeconds, 0.7f);
    }

    /// <summary>
    /// Eight eighths a bar (-1 a rest): a two-bar phrase on the pentatonic scale, leaning on chord
    /// tones on the beat, answered by a varied copy, so the tune repeats enough to be remembered.
    /// </summary>
    private static int[] Melody(RandomStream rng, int[] scale, int[] chords, bool minor)
    {
        int[] penta = minor ? [0, 3, 5, 7, 10] : [0, 2, 4, 7, 9];
        var notes = new int[SectionBars * 8];
        int last = 2;
        for (int bar = 0; bar < SectionBars; bar++)
        {
            int[] chord = Triad(scale, chords[bar % chords.Length]);
            for (int e = 0; e < 8; e++)
            {
                int i = bar * 8 + e;
                // Bars 3-4 echo 1-2; bars 7-8 echo 5-6 with the last beat changed.
                if (bar % 4 >= 2 && !(bar % 4 == 3 && e >= 6))
                {
                    notes[i] = notes[i - 16];
                    continue;
                }
                if (e % 2 == 1 && rng.NextDouble() < 0.35)
                {
                    notes[i] = -1;
                    continue;
                }
                int pitch;
                if (e % 2 == 0)
                {
                    pitch = chord[rng.Next(3)] % 12;
                }
                else
                {
                    last = Math.Clamp(last + rng.Next(-1, 2), 0, penta.Length - 1);
                    pitch = penta[last];
                }
                notes[i] = pitch;
            }
        }
        return notes;
    }

    private static void Kick(Synth s, float at) => s
        .Tone(at, 0.2f, 160f, Wave.Sine, 0.35f, Envelope.Pluck(0.06f), toHz: 55f)
        // The beater's click, so the kick is heard on small speakers too.
        .Noise(at, 0.012f, Filter.Band(3500f, 1f), 0.3f, Envelope.Pluck(0.003f));

    private static void Snare(Synth s, float at, float level) => s
        .Noise(at, 0.15f, Filter.Band(2600f, 0.7f), 0.35f * level, Envelope.Pluck(0.06f))
        .Noise(at, 0.1f, Filter.High(6000f), 0.12f * level, Envelope.Pluck(0.04f))
        .Tone(at, 0.1f, 200f, Wave.Sine, 0.2f * level, Envelope.Pluck(0.04f));

    /// <summary>A soft cymbal at the top of a section.</summary>
    private static void Crash(Synth s, float at) =>
        s.Noise(at, 1.6f, Filter.High(5000f), 0.12f, Envelope.Pluck(0.5f));
}
