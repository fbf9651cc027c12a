using Drillway.Level.Build;

namespace Drillway.Level.Make;

/// <summary>One made wall: its rows and what stands behind it.</summary>
internal sealed class MadeWall
{
    public required string[] Rows { get; init; }

    public bool MiddleShut { get; init; }

    public bool CostsDrill { get; init; }

    public bool GivesRefill { get; init; }

    /// <summary>The pickups behind the wall, as (metres past the wall, item without its place).</summary>
    public List<(float Past, LevelItem Item)> Behind { get; } = [];

    public IEnumerable<LevelItem> After(float at)
    {
        foreach ((float past, LevelItem item) in Behind)
        {
            item.At = at + past;
            yield return item;
        }
    }
}
