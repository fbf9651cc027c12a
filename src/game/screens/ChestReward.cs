using Drillway.Platform.Core;

namespace Drillway.Screens;

/// <summary>What a key chest's reward gives.</summary>
public enum RewardType
{
    Money = 0,
    Skin = 1,
}

/// <summary>One reward a key chest can give (level data).</summary>
public sealed class ChestReward
{
    /// <summary>A label for level authors.</summary>
    public string Name = "";

    public RewardType Type;

    /// <summary>Shown inside the opened chest for a money reward.</summary>
    public SceneObject? MoneyIconTemplate;

    public int MoneyReward;
}

/// <summary>A reward and its share in the draw.</summary>
public sealed class RewardTableEntry
{
    public ChestReward? Reward;

    public int Weight;
}

/// <summary>Marks the key row of the chest screen.</summary>
public sealed class RewardKeyContainer : Component
{
}
