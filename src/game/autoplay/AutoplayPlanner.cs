namespace Drillway.Autoplay;

/// <summary>An unbroken wall piece as the autoplayer sees it: its extent across the track and up, and its hardness.</summary>
internal readonly record struct PieceView(float MinX, float MaxX, float MinY, float MaxY, float Hardness);

/// <summary>
/// Something across the track worth running through (positive value) or keeping away from
/// (negative); a drill refill also brings health for the wall after it.
/// </summary>
internal readonly record struct LureView(float X, float Radius, float Value, float Health = 0f);

/// <summary>
/// Picks the lane the autoplayer runs in: through the next wall where the body breaks every piece it
/// meets with health to spare, and past the pickups worth having, away from hazards.
/// </summary>
internal static class AutoplayPlanner
{
    /// <summary>Half the body's width with a hand's breadth to spare, and its height, as far as touching pieces goes.</summary>
    public const float BodyHalfWidth = 0.45f;
    public const float BodyHeight = 1.9f;

    /// <summary>Room the greedy choice likes to keep beside the body, for a hand that is a little off.</summary>
    public const float AimRoom = 0.35f;

    /// <summary>Spacing of the lanes tried.</summary>
    public const float LaneStep = 0.1f;

    /// <summary>
    /// The lane x that keeps the run alive and gathers most: among lanes where every piece the body
    /// meets breaks with <paramref name="healthMargin"/> to spare, the one with the best lures and the
    /// least hardness to grind, nearer the current x on ties. With no safe lane, the least hard one.
    /// </summary>
    public static float ChooseLane(ReadOnlySpan<PieceView> pieces, ReadOnlySpan<LureView> lures,
        float minX, float maxX, float currentX, float health, float healthMargin)
    {
        float bestX = Math.Clamp(currentX, minX, maxX);
        float bestScore = float.NegativeInfinity;
        bool bestSafe = false;
        int lanes = Math.Max(0, (int)MathF.Floor((maxX - minX) / LaneStep + 1e-3f));
        for (int i = 0; i <= lanes; i++)
        {
            float x = minX + i * LaneStep;
            float hardest = 0f;
            float grind = 0f;
            foreach (PieceView p in pieces)
            {
                if (p.MaxX > x - BodyHalfWidth && p.MinX < x + BodyHalfWidth && p.MinY < BodyHeight && p.MaxY > 0f)
                {
                    hardest = MathF.Max(hardest, p.Hardness);
                    grind += p.Hardness;
                }
            }
            float lure = 0f;
            float laneHealth = health;
            foreach (LureView l in lures)
            {
                float d = MathF.Abs(l.X - x);
                if (d < l.Radius)
                {
                    lure += l.Value * (1f - d / l.Radius);
                    laneHealth += l.Health;
                }
            }
            bool safe = laneHealth - healthMargin > hardest * 0.5f;
            float score = safe
                ? lure - grind * 0.05f - MathF.Abs(x - currentX) * 0.5f
                : -hardest - MathF.Abs(x - currentX) * 0.01f;
            if ((safe && !bestSafe) || (safe == bestSafe && score > bestScore))
            {
                bestX = x;
                bestScore = score;
                bestSafe = safe;
            }
        }
        return bestX;
    }

    /// <summary>
    /// The greedy choice: the lane where the body grinds the least hardness through the wall, out
    /// of the reach of hazards (lures of negative value) where it can be, nearer the current x on ties.
    /// Pickups and the drill's health do not come into it.
    /// </summary>
    public static float CheapestLane(ReadOnlySpan<PieceView> pieces, ReadOnlySpan<LureView> lures, float minX, float maxX, float currentX)
    {
        float bestX = Math.Clamp(currentX, minX, maxX);
        float bestCost = float.PositiveInfinity;
        int lanes = Math.Max(0, (int)MathF.Floor((maxX - minX) / LaneStep + 1e-3f));
        for (int i = 0; i <= lanes; i++)
        {
            float x = minX + i * LaneStep;
            float cost = 0f;
            foreach (PieceView p in pieces)
            {
                if (p.MinY >= BodyHeight || p.MaxY <= 0f)
                {
                    continue;
                }
                if (p.MaxX > x - BodyHalfWidth && p.MinX < x + BodyHalfWidth)
                {
                    cost += p.Hardness;
                }
                else if (p.MaxX > x - BodyHalfWidth - AimRoom && p.MinX < x + BodyHalfWidth + AimRoom)
                {
                    // A person aims for the middle of the way, not its edge.
                    cost += p.Hardness * 0.1f;
                }
            }
            foreach (LureView l in lures)
            {
                if (l.Value < 0f && MathF.Abs(l.X - x) < l.Radius)
                {
                    cost += 1000f;
                }
            }
            cost += MathF.Abs(x - currentX) * 0.01f;
            if (cost < bestCost)
            {
                bestX = x;
                bestCost = cost;
            }
        }
        return bestX;
    }
}
