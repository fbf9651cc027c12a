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

    public const string SettingsWindow = "SettingsWindow";
    public const string MasterVolumeSlider = "MasterVolumeSlider";
    public const string MusicVolumeSlider = "MusicVolumeSlider";
    public const string EffectsVolumeSlider = "EffectsVolumeSlider";
    public const string FullScreenSwitch = "FullScreenSwitch";

    /// <summary>A graphics quality button: this prefix and the quality (Low, Medium, High, Auto).</summary>
    public const string QualityPrefix = "Quality ";
    public const string SettingsBackButton = "SettingsBackButton";

    public const string PauseScreen = "PauseScreen";
    public const string PauseButton = "PauseButton";
    public const string ResumeButton = "ResumeButton";
    public const string PauseSettingsButton = "PauseSettingsButton";
    public const string RestartButton = "RestartButton";
    public const string PauseMenuButton = "PauseMenuButton";

    public const string QuitPrompt = "QuitPrompt";
    public const string QuitYesButton = "QuitYesButton";
    public const string QuitNoButton = "QuitNoButton";

    /// <summary>A chest block of the key chest window: this prefix and its id, 0 to 8.</summary>
    public const string ChestPrefix = "Chest ";

    public const string EndlessButton = "EndlessButton";
    public const string DailyButton = "DailyButton";
    public const string MadeLevelWait = "MadeLevelWait";
    public const string MadeLevelBack = "MadeLevelBack";
}
