namespace Drillway.Level.Make;

/// <summary>The kinds of wall a made level is built from.</summary>
public enum WallPattern
{
    /// <summary>A way of wood through metal.</summary>
    WoodWay,

    /// <summary>A metal wall with two open gaps: either will do.</summary>
    TwoGaps,

    /// <summary>A way of stone that costs drill, with a refill behind it.</summary>
    StoneWay,

    /// <summary>Two ways, wood and stone, each with a gate behind it; the stone one pays more.</summary>
    GateChoice,

    /// <summary>A wood way behind a line of barrels, with a refill behind it.</summary>
    BarrelLine,
}
