namespace Drillway.Level.Make;

/// <summary>The columns of a wall a way runs through: <see cref="Start"/> and the <see cref="Width"/> columns from it.</summary>
internal readonly record struct Way(int Start, int Width)
{
    public const int Columns = 10;

    /// <summary>The middle two columns, where a builder who never steers runs.</summary>
    public bool CoversMiddle => Start <= 5 && Start + Width - 1 >= 4;

    public int End => Start + Width - 1;

    /// <summary>The way's middle across the track (columns are 0.7 m wide, from x = -3.15).</summary>
    public float X() => MadePlan.Round(-3.15f + 0.7f * (Start + (Width - 1) / 2f));

    public bool Overlaps(Way other, int margin) => Start - margin <= other.End && other.Start - margin <= End;
}
