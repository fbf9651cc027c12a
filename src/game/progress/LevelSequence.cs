namespace Drillway.Progress;

/// <summary>One day of the level sequence: its levels in playing order.</summary>
public sealed class LevelsDay
{
    public List<LevelInfo> Levels = [];
}

/// <summary>One level: the name of its scene and the gift points winning it adds.</summary>
public sealed class LevelInfo
{
    public string LevelName = "";

    public int levelScores;
}

/// <summary>One gift of the gift table: an item of a chest list (index 1 or more) or money.</summary>
public sealed class ProgressChestReward
{
    public int ScoreToOpen;

    /// <summary>Index in the chest list of <see cref="SkinType"/>; 0 or less makes the gift money.</summary>
    public int SkinToUnlock;

    public StoredItemType SkinType;

    public int MoneyReward;
}
