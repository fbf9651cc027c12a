using System.Globalization;

namespace Drillway.Level.Make;

/// <summary>
/// A kind of made level the game wants proven: its name (the endless road's difficulty, a date's
/// daily level), how it is made, and the seed tried first (the next seeds follow when one is thrown
/// away). A lasting slot's proven level is kept for later launches (the day's level); the others
/// are made anew each time.
/// </summary>
public sealed record MadeSlot(string Key, int Difficulty, int LookDay, int FirstSeed, bool Lasting = false)
{
    /// <summary>The proven level's name for <paramref name="seed"/>, which is its file's name too.</summary>
    public string LevelName(int seed) => Key + "_" + seed.ToString(CultureInfo.InvariantCulture);

    public MakeRequest Request(int seed) => new(seed, Difficulty, LookDay);
}
