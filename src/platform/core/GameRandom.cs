namespace Drillway.Platform.Core;

/// <summary>
/// The one global random generator. Integers are drawn from [min, max), floats from [min, max]
/// inclusive. Seeding makes a run repeatable.
/// </summary>
public static class GameRandom
{
    private static Random _random = new(Environment.TickCount);

    public static int Seed { get; private set; }

    public static void SetSeed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>A random integer in [min, max); min when max is not above min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A random float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        // 2^24 + 1 steps over a 24-bit mantissa reach both ends exactly.
        const int Steps = 1 << 24;
        double t = _random.Next(Steps + 1) / (double)Steps;
        return (float)(min + ((double)max - min) * t);
    }

    /// <summary>A random float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
