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
