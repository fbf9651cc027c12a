using Drillway.Platform.Audio;
using Drillway.Platform.Core;

namespace Drillway.Services.Sounds;

/// <summary>
/// The game's music, synthesized by our own code: a calm loop for the menu and one loop per day of
/// runs. Every loop is 8 bars at 120 beats a minute (16 s, a beat of whole samples), so they share
/// one clock and a change of loop crossfades at the same place in the bar. The days keep the key
/// family and tempo and change the chords, the key, the lead's timbre and the drums.
/// </summary>
internal static class MusicRecipes
{
    public const string MenuLoop = "music-menu";

    /// <summary>Days of the campaign with a loop of their own; later days reuse them in turn.</summary>
    public const int DayLoops = 5;

    public const float LoopSeconds = Bars * BarSeconds;

    private const int Bars = 8;
    private const float Beat = 0.5f;
    private const float BarSeconds = 4 * Beat;

    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];

    /// <summary>One day's arrangement: key, chords (scale degrees, one a bar, played twice), lead and drums.</summary>
    private sealed record Style(int Root, bool IsMinor, int[] Chords, Wave Lead, float LeadCutoff, bool FourOnTheFloor, bool BusyHats, int Seed);

    private static readonly Style[] Days =
    [
        new(0, false, [0, 4, 5, 3], Wave.Triangle, 5000f, false, false, 11),   // C: I V vi IV, bright and light
        new(7, false, [0, 5, 3, 4], Wave.Square, 2200f, false, true, 23),      // G: I vi IV V, a reedy lead
        new(9, true, [0, 5, 2, 6], Wave.Saw, 1800f, true, false, 37),          // A minor: i VI III VII, driving
        new(5, false, [5, 3, 0, 4], Wave.Triangle, 6000f, true, true, 41),     // F: vi IV I V, busy
        new(2, true, [0, 5, 2, 6], Wave.Square, 2600f, true, true, 53),        // D minor: the last push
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
        int[] lead = Melody(rng, scale, s.Chords, s.IsMinor);
        for (int bar = 0; bar < Bars; bar++)
        {
            float at = bar * BarSeconds;
            int degree = s.Chords[bar % s.Chords.Length];
            int[] chord = Triad(scale, degree);
            foreach (int n in chord)
            {
                synth.Tone(at, BarSeconds + 0.1f, Hz(60 + root + n), Wave.Saw, 0.05f, new Envelope(0.25f, 0.8f, 0.6f, 0.3f), filter: Filter.Low(1500f));
            }
            int bass = 36 + root + chord[0];
            for (int e = 0; e < 8; e++)
            {
                int note = e % 4 == 3 ? bass + 12 : bass;
                synth.Tone(at + e * Beat / 2f, Beat / 2f, Hz(note), Wave.Saw, 0.3f, Envelope.Pluck(0.12f), filter: Filter.Low(450f));
            }
            for (int b = 0; b < 4; b++)
            {
                float t = at + b * Beat;
                if (s.FourOnTheFloor || b % 2 == 0)
                {
                    Kick(synth, t);
                }
                if (b % 2 == 1)
                {
                    Snare(synth, t);
                }
                int hats = s.BusyHats ? 4 : 2;
                for (int h = 0; h < hats; h++)
                {
                    synth.Noise(t + h * Beat / hats, 0.05f, Filter.High(7500f), h == 0 ? 0.12f : 0.07f, Envelope.Pluck(0.015f));
                }
            }
            for (int e = 0; e < 8; e++)
            {
                int note = lead[bar * 8 + e];
                if (note >= 0)
                {
                    synth.Tone(at + e * Beat / 2f, Beat * 0.9f, Hz(72 + root + note), s.Lead, 0.16f, new Envelope(0.01f, 0.18f, 0.35f, 0.08f),
                        vibratoHz: 5f, vibratoDepth: 0.06f, filter: Filter.Low(s.LeadCutoff));
                }
            }
        }
        return synth.RepeatingLoop(name, LoopSeconds, 0.7f);
    }

    /// <summary>The menu: a soft pad, a slow bass and a few bell notes; no drums.</summary>
    private static AudioClip Menu(string name)
    {
        int[] chords = [0, 5, 3, 4];
        var synth = new Synth(LoopSeconds + 3f, name);
        var rng = new RandomStream(7);
        for (int bar = 0; bar < Bars; bar++)
        {
            float at = bar * BarSeconds;
            int[] chord = Triad(Major, chords[bar % chords.Length]);
            foreach (int n in chord)
            {
                synth.Tone(at, BarSeconds + 0.4f, Hz(60 + n), Wave.Triangle, 0.09f, new Envelope(0.5f, 1.5f, 0.7f, 0.5f), vibratoHz: 4.5f, vibratoDepth: 0.04f);
            }
            synth.Tone(at, BarSeconds, Hz(36 + chord[0]), Wave.Triangle, 0.3f, new Envelope(0.05f, 1.2f, 0.4f, 0.3f));
            for (int b = 0; b < 4; b++)
            {
                if (rng.NextDouble() < 0.55)
                {
                    int note = chord[rng.Next(3)] + 12 * rng.Next(1, 3);
                    synth.Bell(at + b * Beat, 1.2f, Hz(60 + note), 0.12f, 0.5f);
                }
            }
        }
        return synth.RepeatingLoop(name, LoopSeconds, 0.7f);
    }

    /// <summary>
    /// Eight eighths a bar (-1 a rest): a two-bar phrase on the pentatonic scale, leaning on chord
    /// tones on the beat, answered by a varied copy, so the tune repeats enough to be remembered.
    /// </summary>
    private static int[] Melody(RandomStream rng, int[] scale, int[] chords, bool minor)
    {
        int[] penta = minor ? [0, 3, 5, 7, 10] : [0, 2, 4, 7, 9];
        var notes = new int[Bars * 8];
        int last = 2;
        for (int bar = 0; bar < Bars; bar++)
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

    private static void Kick(Synth s, float at) =>
        s.Tone(at, 0.25f, 140f, Wave.Sine, 0.7f, Envelope.Pluck(0.1f), toHz: 45f);

    private static void Snare(Synth s, float at) => s
        .Noise(at, 0.15f, Filter.Band(1900f, 0.7f), 0.35f, Envelope.Pluck(0.06f))
        .Tone(at, 0.1f, 190f, Wave.Sine, 0.25f, Envelope.Pluck(0.04f));
}
