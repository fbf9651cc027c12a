namespace Drillway.Screens;

/// <summary>What a key chest's reward gives.</summary>
public enum RewardType
{
    Money = 0,
    Skin = 1,
}
