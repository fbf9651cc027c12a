namespace Drillway.Screens;

/// <summary>A reward and its share in the draw.</summary>
public sealed class RewardTableEntry
{
    public ChestReward? Reward;

    public int Weight;
}
