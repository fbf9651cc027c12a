namespace Drillway.Screens;

/// <summary>
/// The object names of the controls a player uses, kept stable so the autoplayer and tests can find
/// them (<c>SceneObject.Find</c>) and press them through the pointer like a person.
/// </summary>
public static class ScreenNames
{
    public const string MainMenu = "MainMenu";
    public const string StartButton = "StartButton";
    public const string StoreButton = "StoreButton";
    public const string KeyChestButton = "KeyChestButton";
    public const string SettingsButton = "SettingsButton";
    public const string SoundSwitch = "SoundSwitch";
    public const string VibrationSwitch = "VibrationSwitch";
    public const string MoneyBar = "MoneyBar";

    public const string StoreWindow = "StoreWindow";
    public const string StoreCloseButton = "StoreCloseButton";
    public const string BuyButton = "BuyButton";
    public const string SkinsTab = "SkinsTab";
    public const string DrillsTab = "DrillsTab";
    public const string AccessoriesTab = "AccessoriesTab";

    /// <summary>The store button of an item: this prefix and the item's name.</summary>
    public const string StoreItemPrefix = "Item ";

    public const string VictoryScreen = "VictoryScreen";
    public const string ContinueButton = "ContinueButton";
    public const string DefeatScreen = "DefeatScreen";
    public const string RetryButton = "RetryButton";

    public const string KeyChestWindow = "KeyChestWindow";
    public const string KeyChestCloseButton = "KeyChestCloseButton";

    /// <summary>A chest block of the key chest window: this prefix and its id, 0 to 8.</summary>
    public const string ChestPrefix = "Chest ";
}
