namespace Drillway.Level.Make;

/// <summary>The columns of a wall a way runs through: <see cref="Start"/> and the <see cref="Width"/> columns from it.</summary>
internal readonly record struct Way(int Start, int Width)
{
    public const int Columns = 10;

    /// <summary>
    /// The first column a way of <paramref name="width"/> may start at. A two-column way keeps off the
    /// outermost columns: there the builder must stand at the very end of his reach, which a casual hand
    /// seldom finds in time (at difficulty 7 such walls stopped five casual tries in six).
    /// </summary>
    public static int FirstStart(int width) => width <= 2 ? 1 : 0;

    /// <summary>The last column a way of <paramref name="width"/> may start at.</summary>
    public static int LastStart(int width) => Columns - width - FirstStart(width);

    /// <summary>The middle two columns, where a builder who never steers runs.</summary>
    public bool CoversMiddle => Start <= 5 && Start + Width - 1 >= 4;

    public int End => Start + Width - 1;

    /// <summary>The way's middle across the track (columns are 0.7 m wide, from x = -3.15).</summary>
    public float X() => MadePlan.Round(-3.15f + 0.7f * (Start + (Width - 1) / 2f));

    public bool Overlaps(Way other, int margin) => Start - margin <= other.End && other.Start - margin <= End;
}
