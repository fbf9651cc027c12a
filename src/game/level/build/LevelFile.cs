using Drillway.Platform.Core;

namespace Drillway.Level.Build;

// The records a level file is read into (levels/README.md describes the file). Nullable fields are
// keys a file may leave out; the level check says which are required.

/// <summary>One level file: its control scheme, speeds, look, track and items.</summary>
public sealed class LevelFile
{
    public int? Scheme;

    public string? Hint;

    /// <summary>Start speed, top speed (m/s) and speed gained per second.</summary>
    public float[]? Speed;

    public LevelLookData? Look;

    /// <summary>Metres from the start to the finish line.</summary>
    public float? Track;

    /// <summary>Soft blocks on the bonus stretch after the finish.</summary>
    public int? Bonus;

    public List<LevelItem?>? Items;
}

/// <summary>A level's sky, fog, light, ground colours and what stands beside the track.</summary>
public sealed class LevelLookData
{
    public Color? SkyTop;

    public Color? SkyHorizon;

    public Color? SkyBottom;

    public Color? Fog;

    public float? FogStart;

    public float? FogEnd;

    public Color? Ambient;

    public string? Palette;

    public string? Scenery;
}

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
