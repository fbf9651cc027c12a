namespace Drillway.Platform.Core;

/// <summary>
/// A seeded generator of its own, for draws that must not move <see cref="GameRandom"/>'s sequence
/// (a sound's pan, a made-up melody, a test player's hand): the same seed gives the same stream.
/// </summary>
public sealed class RandomStream(int seed)
{
    private readonly Random _random = new(seed);

    public int Seed { get; } = seed;

    /// <summary>A random integer in [0, max); 0 when max is not above 0.</summary>
    public int Next(int max) => max <= 0 ? 0 : _random.Next(max);

    /// <summary>A random integer in [min, max); min when max is not above min.</summary>
    public int Next(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A random double in [0, 1).</summary>
    public double NextDouble() => _random.NextDouble();

    /// <summary>A random float in [0, 1).</summary>
    public float NextSingle() => _random.NextSingle();

    /// <summary>A random float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 steps over a 24-bit mantissa reach both ends exactly.
        const int Steps = 1 << 24;
        double t = _random.Next(Steps + 1) / (double)Steps;
        return (float)(min + ((double)max - min) * t);
    }
}
