using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Drillway.Platform.Core;
using Drillway.Platform.Services.Analytics;
using Drillway.Platform.Storage;
using Drillway.Services;

namespace Drillway.Progress;

/// <summary>
/// Holds the progress record for the whole run: loads it when made (dropping it when the game's
/// version changed), counts the session, and writes it to the settings store when asked.
/// </summary>
public sealed class PlayerProgress : Singleton<PlayerProgress>
{
    public const string PlayerStatsKey = "PlayerStats";
    public const string SessionNumKey = "SessionNum";

    /// <summary>Where a damaged record is kept, with the time it was found, before what could be read of it is used.</summary>
    public const string CorruptRecordKeyPrefix = "PlayerStats.unreadable-";

    /// <summary>Where the record dropped for a new version is kept, with the time, so a damaged version text never costs progress for good.</summary>
    public const string DroppedRecordKeyPrefix = "PlayerStats.dropped-";

    /// <summary>
    /// Where members of the stored record that are none of its fields are kept, as a JSON object of
    /// them as written: the record itself always has exactly its own keys.
    /// </summary>
    public const string UnknownKeysKey = "PlayerStats.unknown-keys";

    // Problems named in one warning; a record damaged all over is summed up after these.
    private const int ProblemsNamed = 8;

    [NotLevelData]
    public PlayerStats PlayerStats = new();

    // The record's text as this launch found it, and the key it was kept under once something in it was replaced.
    private string? _loadedText;
    private string? _keptAsideKey;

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

        _loadedText = null;
        _keptAsideKey = null;
        if (!store.HasKey(PlayerStatsKey) && store.GetInt(SessionNumKey) > 0)
        {
            // Sessions were counted, so a record was stored: its key was lost, most likely damaged.
            string others = string.Join(", ", store.Keys.Where(k => !k.StartsWith(PlayerStatsKey + ".", StringComparison.Ordinal) && k is not (SessionNumKey or "app_version")).Select(k => $"\"{k}\""));
            Log.Warning($"The saved progress is missing, though {store.GetInt(SessionNumKey)} session(s) were counted; a new record begins. The store's other keys ({others}) are kept as they are.");
        }
        PlayerStats? stored = ReadRecord(store);
        PlayerStats = stored ?? new PlayerStats();
        // A new or mended record is stored at once, so the store always holds the player's record.
        SaveProgress();

        int sessions = store.GetInt(SessionNumKey);
        AnaliticEvent.PostAnalyticsEventFB(AnaliticEvent.mSession, new Dictionary<string, object> { ["sessionNum"] = sessions });
        GameAnalyticsSdk.NewDesignEvent(AnaliticEvent.mSession, sessions);
        store.SetInt(SessionNumKey, sessions.SaturatingAdd(1));
    }

    public void SaveProgress() => SettingsStore.Current.SetString(PlayerStatsKey, RecordJson.Serialize(PlayerStats));

    /// <summary>Deletes the record and the session count; the record is first kept under a key of its own.</summary>
    public static void DropProgress()
    {
        SettingsStore store = SettingsStore.Current;
        if (store.GetJson(PlayerStatsKey) is string dropped && store.GetString(PlayerStatsKey, "-") != "")
        {
            string key = UniqueKey(store, DroppedRecordKeyPrefix);
            store.SetString(key, store.GetKind(PlayerStatsKey) == JsonValueKind.String ? store.GetString(PlayerStatsKey) : dropped);
            Log.Info($"The game's version changed, so the saved progress starts again; the old record was kept under \"{key}\".");
        }
        store.DeleteKey(PlayerStatsKey);
        store.DeleteKey(SessionNumKey);
    }

    // A damaged record must not stop the game or vanish: keep its text, use what can be read, say so.
    private PlayerStats? ReadRecord(SettingsStore store)
    {
        JsonValueKind kind = store.GetKind(PlayerStatsKey);
        if (kind == JsonValueKind.Undefined || (kind == JsonValueKind.String && store.GetString(PlayerStatsKey).Length == 0))
        {
            return null;
        }
        var problems = new List<string>();
        string text;
        if (kind == JsonValueKind.String)
        {
            text = store.GetString(PlayerStatsKey);
        }
        else
        {
            text = store.GetJson(PlayerStatsKey)!;
            problems.Add($"the record is stored as a JSON {kind.ToString().ToLowerInvariant()}, not as text");
        }
        _loadedText = text;
        RecordReading<PlayerStats> reading;
        try
        {
            reading = LenientRecord.ReadAll<PlayerStats>(text, problems);
        }
        catch (JsonException e)
        {
            _keptAsideKey = KeepAside(store, text);
            Log.Warning($"The saved progress could not be read ({e.Message}); it was kept under \"{_keptAsideKey}\" and a new record begins.");
            return null;
        }
        PlayerStats stats = reading.Record;
        KeepUnknownKeys(store, reading, problems);
        FillMissingLists(stats);
        RefuseNegative(ref stats.money, nameof(PlayerStats.money), problems);
        RefuseNegative(ref stats.CurrentKeys, nameof(PlayerStats.CurrentKeys), problems);
        RefuseNegative(ref stats.endlessBest, nameof(PlayerStats.endlessBest), problems);
        DropUnreadableScores(stats, problems);
        if (problems.Count > 0)
        {
            _keptAsideKey = KeepAside(store, text);
            string named = string.Join("; ", problems.Take(ProblemsNamed)) + (problems.Count > ProblemsNamed ? $"; and {problems.Count - ProblemsNamed} more" : "");
            Log.Warning($"The saved progress was damaged: {named}. It was kept under \"{_keptAsideKey}\"; every readable field is used.");
        }
        return stats;
    }

    /// <summary>
    /// Keeps the record as this launch found it before the game replaces a value in it (a position
    /// outside the level sequence, ...), so nothing the player had is gone for good; says so with
    /// <paramref name="why"/>. A record already kept aside at this launch is not kept twice.
    /// </summary>
    public void KeepOriginalAside(string why)
    {
        _keptAsideKey ??= KeepAside(SettingsStore.Current, _loadedText ?? RecordJson.Serialize(PlayerStats));
        Log.Warning($"The saved progress is changed: {why}. The record as it was is kept under \"{_keptAsideKey}\".");
    }

    // Members the game does not know are kept as they were. Beside a known field that is missing,
    // they are most likely that field under a damaged name, so the whole record is kept aside too.
    private static void KeepUnknownKeys(SettingsStore store, RecordReading<PlayerStats> reading, List<string> problems)
    {
        if (reading.Unknown.Count == 0)
        {
            return;
        }
        JsonObject kept = ReadUnknownKeys(store);
        foreach ((string name, string json) in reading.Unknown)
        {
            kept[name] = JsonNode.Parse(json);
        }
        store.SetString(UnknownKeysKey, kept.ToJsonString());
        string names = string.Join(", ", reading.Unknown.Select(u => $"\"{u.Key}\""));
        if (reading.Missing.Count > 0)
        {
            problems.Add($"it lacks {string.Join(", ", reading.Missing.Select(m => $"\"{m}\""))} and holds {names}, which the game does not know (kept under \"{UnknownKeysKey}\")");
        }
        else
        {
            Log.Info($"The saved progress holds {names}, which the game does not know; they are kept under \"{UnknownKeysKey}\".");
        }
    }

    // What was kept before; a text there that is not such an object is kept aside before it is replaced.
    private static JsonObject ReadUnknownKeys(SettingsStore store)
    {
        string text = store.GetString(UnknownKeysKey, "{}");
        try
        {
            if (JsonNode.Parse(text) is JsonObject kept)
            {
                return kept;
            }
        }
        catch (JsonException)
        {
        }
        KeepAside(store, text);
        return [];
    }

    private static void RefuseNegative(ref int field, string name, List<string> problems)
    {
        if (field < 0)
        {
            problems.Add($"\"{name}\" is {field.ToString(CultureInfo.InvariantCulture)}, below 0 (it reads as 0)");
            field = 0;
        }
    }

    private static void DropUnreadableScores(PlayerStats stats, List<string> problems)
    {
        List<string> unreadable = DailyScores.Unreadable(stats.dailyBest);
        if (unreadable.Count > 0)
        {
            problems.Add($"\"{nameof(PlayerStats.dailyBest)}\" holds {string.Join(", ", unreadable.Select(u => JsonSerializer.Serialize(u)))}, not a date and money (dropped)");
            stats.dailyBest.RemoveAll(unreadable.Contains);
        }
    }

    private static string KeepAside(SettingsStore store, string text)
    {
        string key = UniqueKey(store, CorruptRecordKeyPrefix);
        store.SetString(key, text);
        return key;
    }

    // Named by the time; a second one in the same second gets a number, so no kept record is overwritten.
    private static string UniqueKey(SettingsStore store, string prefix)
    {
        string key = prefix + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string unique = key;
        for (int n = 2; store.HasKey(unique); n++)
        {
            unique = key + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        return unique;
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
        stats.dailyBest ??= defaults.dailyBest;
    }
}
