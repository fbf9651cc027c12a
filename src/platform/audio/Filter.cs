namespace Drillway.Platform.Audio;

/// <summary>A resonant filter whose cutoff glides exponentially from <see cref="From"/> to <see cref="To"/> Hz over the note.</summary>
public readonly record struct Filter(FilterKind Kind, float From, float To, float Q = 0.707f)
{
    public static Filter Low(float hz, float q = 0.707f) => new(FilterKind.LowPass, hz, hz, q);

    public static Filter Band(float hz, float q = 1f) => new(FilterKind.BandPass, hz, hz, q);

    public static Filter High(float hz, float q = 0.707f) => new(FilterKind.HighPass, hz, hz, q);
}
