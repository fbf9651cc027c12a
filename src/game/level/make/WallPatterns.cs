using Drillway.Level.Build;
using Drillway.Platform.Core;

namespace Drillway.Level.Make;

/// <summary>Chooses the walls of a made level and the ways through them, harder as <paramref name="hard"/> rises from 0 to 1.</summary>
internal sealed class WallPatterns(RandomStream random, float hard)
{
    private const int Rows = 4;

    /// <summary>
    /// The first way keeps off the middle, so the first wall asks for a drag at once; it is three columns
    /// wide at every difficulty, as the builder comes to it from the track's edge before his hand is warm.
    /// </summary>
    public Way FirstWay()
    {
        const int width = 3;
        bool left = random.Next(2) == 0;
        int start = left ? random.Next(Math.Max(Way.FirstStart(width), 2 - width), 4 - width + 1) : random.Next(6, Way.LastStart(width) + 1);
        return new Way(start, width);
    }

    /// <summary>The next way, shifted from <paramref name="last"/> by up to what the difficulty allows.</summary>
    public Way NextWay(Way last, bool middleMustShut)
    {
        int width = Width();
        int reach = 2 + (int)MathF.Round(3f * hard);
        int shift = random.Next(-reach, reach + 1);
        if (shift == 0 && hard > 0.2f)
        {
            shift = random.Next(2) == 0 ? -1 : 1;
        }
        int start = Math.Clamp(last.Start + shift, Way.FirstStart(width), Way.LastStart(width));
        var way = new Way(start, width);
        if (middleMustShut && way.CoversMiddle)
        {
            // Out of the middle, to whichever side is nearer.
            way = way.Start + width / 2f < 5f ? new Way(Math.Max(0, 4 - width), width) : new Way(6, width);
        }
        return way;
    }

    public WallPattern Choose(int stoneRun)
    {
        var choices = new List<(WallPattern Pattern, int Weight)> { (WallPattern.WoodWay, 3) };
        if (hard >= 0.2f)
        {
            choices.Add((WallPattern.TwoGaps, 2));
            choices.Add((WallPattern.BarrelLine, 1));
        }
        if (stoneRun < (hard < 0.5f ? 1 : 2))
        {
            choices.Add((WallPattern.StoneWay, hard < 0.3f ? 1 : 2));
        }
        if (hard >= 0.3f)
        {
            choices.Add((WallPattern.GateChoice, 1));
        }
        int roll = random.Next(choices.Sum(c => c.Weight));
        foreach ((WallPattern pattern, int weight) in choices)
        {
            if (roll < weight)
            {
                return pattern;
            }
            roll -= weight;
        }
        return WallPattern.WoodWay;
    }

    public MadeWall Wall(WallPattern pattern, Way way, bool middleMustShut)
    {
        char[] row = new string('M', Way.Columns).ToCharArray();
        bool costsDrill = false;
        bool refill = false;
        var behind = new List<(float, LevelItem)>();
        switch (pattern)
        {
            case WallPattern.TwoGaps when Second(way, middleMustShut) is { } other:
                Paint(row, way, '.');
                Paint(row, other, '.');
                break;
            case WallPattern.StoneWay:
                Paint(row, way, 'S');
                costsDrill = true;
                refill = true;
                behind.Add((8f, new LevelItem { Refill = way.X() }));
                break;
            case WallPattern.GateChoice when Second(way, middleMustShut) is { } other:
                Paint(row, way, 'W');
                Paint(row, other, 'S');
                behind.Add((6f, new LevelItem { Gate = way.X(), Reward = 0.5f }));
                behind.Add((6f, new LevelItem { Gate = other.X(), Reward = hard < 0.6f ? 1f : 1.5f }));
                break;
            case WallPattern.BarrelLine:
                Paint(row, way, 'W');
                refill = true;
                behind.Add((8f, new LevelItem { Refill = way.X() }));
                break;
            default:
                Paint(row, way, 'W');
                break;
        }
        string line = new(row);
        var wall = new MadeWall
        {
            Rows = Enumerable.Repeat(line, Rows).ToArray(),
            MiddleShut = line[4] == 'M' && line[5] == 'M',
            CostsDrill = costsDrill,
            GivesRefill = refill,
        };
        wall.Behind.AddRange(behind);
        return wall;
    }

    // A second way of the same width, clear of the first by two columns (and of the middle when it must stay shut).
    private Way? Second(Way way, bool middleMustShut)
    {
        var room = new List<Way>();
        for (int start = Way.FirstStart(way.Width); start <= Way.LastStart(way.Width); start++)
        {
            var other = new Way(start, way.Width);
            if (!other.Overlaps(way, 2) && !(middleMustShut && other.CoversMiddle))
            {
                room.Add(other);
            }
        }
        return room.Count == 0 ? null : room[random.Next(room.Count)];
    }

    // Two-column ways come in from the middle difficulties, a few at first and four in five at the
    // hardest: they, more than speed, are what stops a casual hand (at 7, half of them narrow, the
    // casual player won a try in six).
    private int Width() => hard >= 0.5f && random.NextDouble() < 1.6 * (hard - 0.5f) ? 2 : 3;

    private static void Paint(char[] row, Way way, char piece)
    {
        for (int c = way.Start; c <= way.End; c++)
        {
            row[c] = piece;
        }
    }
}
