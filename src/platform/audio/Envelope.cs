namespace Drillway.Platform.Audio;

/// <summary>
/// Loudness over a note: a linear rise over <see cref="Attack"/>, an exponential fall toward
/// <see cref="Sustain"/> with time constant <see cref="Decay"/>, and a linear fade to silence over the
/// last <see cref="Release"/> seconds of the note.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A struck sound: instant rise, dies away with <paramref name="decay"/>.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay, 0f, 0.01f);

    /// <summary>A held sound: rises over <paramref name="attack"/>, holds, fades over <paramref name="release"/>.</summary>
    public static Envelope Hold(float attack, float release) => new(attack, 1f, 1f, release);

    public float At(float t, float length)
    {
        float level = t < Attack ? t / Attack : Sustain + (1f - Sustain) * MathF.Exp(-(t - Attack) / MathF.Max(Decay, 1e-4f));
        float left = length - t;
        if (left < Release)
        {
            level *= MathF.Max(0f, left / Release);
        }
        return level;
    }
}
