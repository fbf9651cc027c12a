namespace Drillway.Store;

/// <summary>One row of the key chest reward file.</summary>
public sealed class KeyChestRow
{
    /// <summary>A label for content authors.</summary>
    public string Name = "";

    public Screens.RewardType Type;

    public int Money;

    public int Weight;
}
