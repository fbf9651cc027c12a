using System.Globalization;
using System.Text.Json;
using Drillway.Platform.Core;
using Drillway.Platform.Services.Analytics;
using Drillway.Platform.Storage;

namespace Drillway;

/// <summary>
/// Holds the progress record for the whole run: loads it when made (dropping it when the game's
/// version changed), counts the session, and writes it to the settings store when asked.
/// </summary>
public sealed class PlayerProgress : Singleton<PlayerProgress>
{
    public const string PlayerStatsKey = "PlayerStats";
    public const string SessionNumKey = "SessionNum";

    /// <summary>Where an unreadable record is kept, with the time it was found, before a new one begins.</summary>
    public const string CorruptRecordKeyPrefix = "PlayerStats.unreadable-";

    [NotLevelData]
    public PlayerStats PlayerStats = new();

    protected override void OnCreate() => LoadProgress();

    public void LoadProgress()
    {
        SettingsStore store = SettingsStore.Current;
        string version = Application.Version;
        if (store.GetString("app_version") != version)
        {
            DropProgress();
        }
        store.SetString("app_version", version);

        string text = store.GetString(PlayerStatsKey);
        PlayerStats? stored = text.Length == 0 ? null : ReadRecord(store, text);
        PlayerStats = stored ?? new PlayerStats();
        if (stored is null)
        {
            // A new record is stored at once, so the store always holds the player's record.
            SaveProgress();
        }

        int sessions = store.GetInt(SessionNumKey);
        AnaliticEvent.PostAnalyticsEventFB(AnaliticEvent.mSession, new Dictionary<string, object> { ["sessionNum"] = sessions });
        GameAnalyticsSdk.NewDesignEvent(AnaliticEvent.mSession, sessions);
        store.SetInt(SessionNumKey, sessions + 1);
    }

    public void SaveProgress() => SettingsStore.Current.SetString(PlayerStatsKey, RecordJson.Serialize(PlayerStats));

    public static void DropProgress()
    {
        SettingsStore.Current.DeleteKey(PlayerStatsKey);
        SettingsStore.Current.DeleteKey(SessionNumKey);
    }

    // A damaged record must not stop the game or vanish: keep its text, start afresh, say so.
    private static PlayerStats? ReadRecord(SettingsStore store, string text)
    {
        try
        {
            PlayerStats stats = RecordJson.Deserialize<PlayerStats>(text);
            FillMissingLists(stats);
            return stats;
        }
        catch (JsonException e)
        {
            string key = CorruptRecordKeyPrefix + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            store.SetString(key, text);
            Log.Warning($"The saved progress could not be read ({e.Message}); it was kept under \"{key}\" and a new record begins.");
            return null;
        }
    }

    // An explicit null in the stored text reads as the field's default, as a missing key does.
    private static void FillMissingLists(PlayerStats stats)
    {
        var defaults = new PlayerStats();
        stats.currentSkin ??= defaults.currentSkin;
        stats.currentDrill ??= defaults.currentDrill;
        stats.accessory ??= defaults.accessory;
        stats.purchasedSkins_store ??= defaults.purchasedSkins_store;
        stats.purchasedDrills_store ??= defaults.purchasedDrills_store;
        stats.purchasedAccessories_store ??= defaults.purchasedAccessories_store;
        stats.purchasedSkins_chests ??= defaults.purchasedSkins_chests;
        stats.purchasedDrills_chests ??= defaults.purchasedDrills_chests;
        stats.purchasedAccessories_chests ??= defaults.purchasedAccessories_chests;
    }
}
