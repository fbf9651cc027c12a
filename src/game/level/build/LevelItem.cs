namespace Drillway.Level.Build;

/// <summary>
/// One thing on the track, <see cref="At"/> metres from the start. Exactly one of the kind keys
/// (wall, coins, gate, refill, key, barrel, decor) says what it is and, for most, its x across the
/// track; the other keys refine that kind.
/// </summary>
public sealed class LevelItem
{
    public float? At;

    /// <summary>Rows top to bottom, ten columns each: W wood, S stone, M metal, . open.</summary>
    public string[]? Wall;

    public float? Coins;

    public int? Count;

    public float? Gap;

    public int? Value;

    public float? Gate;

    public float? Reward;

    public float? Refill;

    public float? Health;

    public float? Key;

    public float? Barrel;

    public string? Decor;

    public float? X;
}
