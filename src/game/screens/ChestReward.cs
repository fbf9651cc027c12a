using Drillway.Platform.Core;

namespace Drillway.Screens;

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
