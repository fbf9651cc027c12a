using Drillway.Platform.Core;

namespace Drillway.Level.Make;

/// <summary>
/// Makes a level file from a seed, a difficulty and a day's look: a run of walls, each one of the
/// patterns in <see cref="WallPatterns"/>, with pickups along the ways through them. The text is a
/// level file like the hand-written ones; the same request gives the same text, byte for byte.
/// </summary>
public static class LevelMaker
{
    public const int EasiestDifficulty = 1;
    public const int HardestDifficulty = 10;

    /// <summary>The level file's text for <paramref name="request"/>.</summary>
    public static string Make(MakeRequest request, MadeLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        if (request.Difficulty is < EasiestDifficulty or > HardestDifficulty)
        {
            throw new ArgumentOutOfRangeException(nameof(request), $"a difficulty runs from {EasiestDifficulty} to {HardestDifficulty}, not {request.Difficulty}");
        }
        var random = new RandomStream(Mix(request.Seed, request.Difficulty, request.LookDay));
        float hard = (request.Difficulty - EasiestDifficulty) / (float)(HardestDifficulty - EasiestDifficulty);
        var plan = new MadePlan(random, hard);
        plan.Lay();
        return MadeLevelText.Write(request, look, plan);
    }

    // One stream per request: neighbouring seeds and difficulties must not give neighbouring levels.
    private static int Mix(int seed, int difficulty, int day)
    {
        unchecked
        {
            uint h = 2166136261u;
            foreach (int part in new[] { seed, difficulty, day })
            {
                h = (h ^ (uint)part) * 16777619u;
                h ^= h >> 15;
            }
            return (int)(h & 0x7FFFFFFF);
        }
    }
}
