namespace Drillway.Platform.Core;

/// <summary>
/// The one global random generator. Integers are drawn from [min, max), floats from [min, max]
/// inclusive. Seeding makes a run repeatable.
/// </summary>
public static class GameRandom
{
    private static RandomStream _random = new(Environment.TickCount);

    public static int Seed { get; private set; }

    public static void SetSeed(int seed)
    {
        Seed = seed;
        _random = new RandomStream(seed);
    }

    /// <summary>A random integer in [min, max); min when max is not above min.</summary>
    public static int Range(int min, int max) => _random.Next(min, max);

    /// <summary>A random float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => _random.Range(min, max);

    /// <summary>A random float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
