using Drillway.Level.Build;
using Drillway.Platform.Core;

namespace Drillway.Level.Make;

/// <summary>
/// The layout of a made level: its speeds and length, then wall after wall, each from a pattern, with
/// the way through it shifted from the last by what the difficulty allows, and the pickups the
/// pattern puts along that way. <paramref name="hard"/> runs from 0 (gentlest) to 1 (hardest).
/// </summary>
internal sealed class MadePlan(RandomStream random, float hard)
{
    private const float FirstWall = 34f;
    private const float FinishRoom = 14f;

    public int Scheme { get; private set; }

    public float[] Speed { get; private set; } = [];

    public int Track { get; private set; }

    public int Bonus { get; private set; }

    public List<LevelItem> Items { get; } = [];

    /// <summary>Which pattern each wall is, in order, for the file's comment.</summary>
    public List<WallPattern> Patterns { get; } = [];

    public void Lay()
    {
        // Made levels steer (scheme 0): their ways move across the track, which the aiming schemes'
        // body, following the hole the drill opens, does not chase at these speeds.
        Scheme = 0;
        float start = Round(5f + 2f * hard);
        float top = Round(9f + 2.5f * hard);
        float gain = Round(1.5f + hard);
        int seconds = random.Next(25, 46);
        float accelerating = (top - start) / gain;
        float metres = (start + top) / 2f * accelerating + top * (seconds - accelerating);
        Speed = [start, top, gain];
        Track = (int)(MathF.Round(metres / 10f) * 10f);
        Bonus = 8 + (int)MathF.Round(3f * hard);

        float spacing = 32f - 6f * hard;
        var patterns = new WallPatterns(random, hard);
        Way way = patterns.FirstWay();
        int metalMiddles = 0;
        int walls = 0;
        int stoneRun = 0;
        for (float at = FirstWall; at <= Track - FinishRoom; at = MathF.Round(at + spacing))
        {
            WallPattern pattern = walls == 0 ? WallPattern.WoodWay : patterns.Choose(stoneRun);
            // The middle stays shut often enough that a player who never steers is stopped.
            bool middleMustShut = walls == 0 || metalMiddles * 5 < (walls + 1) * 2;
            Way next = walls == 0 ? way : patterns.NextWay(way, middleMustShut);
            MadeWall wall = patterns.Wall(pattern, next, middleMustShut);
            if (walls > 0)
            {
                LeadIn(at - spacing, at, way, next, pattern);
                // The drill wears on every wall; a refill on the line now and then keeps a steady hand going.
                if (walls % (hard < 0.5f ? 2 : 3) == 0 && !wall.GivesRefill)
                {
                    Items.Add(new LevelItem { At = MathF.Round(at - spacing * 0.25f), Refill = next.X() });
                }
            }
            Items.Add(new LevelItem { At = at, Wall = wall.Rows });
            Items.AddRange(wall.After(at));
            Patterns.Add(pattern);
            metalMiddles += wall.MiddleShut ? 1 : 0;
            stoneRun = wall.CostsDrill ? stoneRun + 1 : 0;
            way = next;
            walls++;
        }
        Items.Insert(0, new LevelItem { At = 12f, Coins = way.X(), Count = 3 });
        Items.Sort((a, b) => a.At!.Value.CompareTo(b.At!.Value));
    }

    // Between two walls: coins toward the next way, now and then a key off the line, and barrels on
    // a barrel line kept clear of both ways and the ground between them.
    private void LeadIn(float from, float to, Way last, Way next, WallPattern pattern)
    {
        float gap = to - from;
        Items.Add(new LevelItem { At = MathF.Round(from + gap * 0.55f), Coins = next.X(), Count = hard < 0.5f ? 3 : 2 });
        if (random.Next(7) == 0)
        {
            float side = next.X() > 0f ? -1.4f : 1.4f;
            Items.Add(new LevelItem { At = MathF.Round(from + gap * 0.75f), Key = Clamp(next.X() + side * hard) });
        }
        bool barrels = pattern == WallPattern.BarrelLine || random.NextDouble() < 0.15 + 0.35 * hard;
        if (!barrels)
        {
            return;
        }
        float lo = MathF.Min(last.X(), next.X()) - 1.3f;
        float hi = MathF.Max(last.X(), next.X()) + 1.3f;
        float at = MathF.Round(from + gap * 0.4f);
        for (float x = -2.8f; x <= 2.8f; x += 1.4f)
        {
            if ((x < lo || x > hi) && random.NextDouble() < 0.45 + 0.4 * hard)
            {
                Items.Add(new LevelItem { At = at, Barrel = Round(x) });
            }
        }
    }

    private static float Clamp(float x) => Round(Math.Clamp(x, -3f, 3f));

    public static float Round(float v) => MathF.Round(v * 10f) / 10f;
}
