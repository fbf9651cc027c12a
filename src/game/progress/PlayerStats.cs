namespace Drillway.Progress;

#pragma warning disable CA1707 // The field names are the keys of the stored record.

/// <summary>
/// The one persistent record: position in the level sequence, money, gift progress, keys, equipped
/// items, owned item names, the endless road's best distance and the daily levels' best money. Stored as compact JSON with its fields as keys, in this order.
/// </summary>
public sealed class PlayerStats
{
    public const string DefaultSkin = "SM_Chr_Builder_HighVis_01";
    public const string DefaultDrill = "SM_Tool_Drill_01";
    public const string NoAccessory = "Empty";

    public int currentDay;
    public int currentLevel;
    public int currentRotation;
    public int money;
    public int currentScores;
    public int CurrentOpeningGiftChest;
    public int CurrentKeys;
    public string currentSkin = DefaultSkin;
    public string currentDrill = DefaultDrill;
    public string accessory = NoAccessory;
    public List<string> purchasedSkins_store = [DefaultSkin];
    public List<string> purchasedDrills_store = [DefaultDrill];
    public List<string> purchasedAccessories_store = [NoAccessory];
    public List<string> purchasedSkins_chests = [];
    public List<string> purchasedDrills_chests = [];
    public List<string> purchasedAccessories_chests = [];

    /// <summary>The most levels won in a row on the endless road.</summary>
    public int endlessBest;

    /// <summary>The best money on each day's level of the last days, as "yyyy-MM-dd money" (<see cref="DailyScores"/>).</summary>
    public List<string> dailyBest = [];
}
