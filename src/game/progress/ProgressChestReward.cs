namespace Drillway.Progress;

/// <summary>One gift of the gift table: an item of a chest list (index 1 or more) or money.</summary>
public sealed class ProgressChestReward
{
    public int ScoreToOpen;

    /// <summary>Index in the chest list of <see cref="SkinType"/>; 0 or less makes the gift money.</summary>
    public int SkinToUnlock;

    public StoredItemType SkinType;

    public int MoneyReward;
}
