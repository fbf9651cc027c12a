/*
 * Checks how the player's record is saved, loaded and rescued when the stored text is damaged.
 * Most tests put a chosen text into the settings, start the game again with Relaunch on the same
 * folder, and look at three things: the fields in memory, the warnings logged and the keys left in
 * the store. The stored app_version must equal the running one for the record to be read at all,
 * so the tests of damage set it first. Whatever cannot be read takes its default, and the text as
 * it was found is kept under a key of its own.
 */
using Drillway.Platform.Core;
using Drillway.Platform.Storage;
using Drillway.Progress;
using Drillway.Services;

namespace Drillway.Tests.Progress;

public sealed class PlayerProgressTests : IDisposable
{
    /// <summary>
    /// Compared as text, so field order and spacing count as well as values. A field added to the
    /// record, or a changed default, must be entered here too.
    /// </summary>
    private const string DefaultRecord =
        """{"currentDay":0,"currentLevel":0,"currentRotation":0,"money":0,"currentScores":0,"CurrentOpeningGiftChest":0,"CurrentKeys":0,"currentSkin":"SM_Chr_Builder_HighVis_01","currentDrill":"SM_Tool_Drill_01","accessory":"Empty","purchasedSkins_store":["SM_Chr_Builder_HighVis_01"],"purchasedDrills_store":["SM_Tool_Drill_01"],"purchasedAccessories_store":["Empty"],"purchasedSkins_chests":[],"purchasedDrills_chests":[],"purchasedAccessories_chests":[],"endlessBest":0,"dailyBest":[]}""";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "drillway-test-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because Relaunch puts a new game in its place; Dispose then ends whichever is
    /// current.
    /// </summary>
    private GameFixture _game;

    public PlayerProgressTests()
    {
        _game = new GameFixture(new SettingsStore(_folder));
    }

    public void Dispose()
    {
        _game.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Ends this run and starts another on the same settings file, as a new launch would.</summary>
    private PlayerProgress Relaunch(string version = "1.0.0")
    {
        // The old game ends before a new store opens the same folder, so what the next launch sees
        // has come from disk. The version is set before Instance is read, since loading compares
        // it with the stored one. A PlayerProgress taken before this call belongs to the ended
        // game.
        _game.Dispose();
        _game = new GameFixture(new SettingsStore(_folder));
        Application.Version = version;
        return PlayerProgress.Instance!;
    }

    [Fact]
    public void The_first_launch_starts_a_new_record_and_the_session_count_goes_on_across_launches()
    {
        PlayerProgress progress = PlayerProgress.Instance!;
        Assert.Equal(DefaultRecord, RecordJson.Serialize(progress.PlayerStats));
        // The store already holds the count for the next launch, 1, while the event sent for this
        // launch carries 0.
        Assert.Equal(1, SettingsStore.Current.GetInt("SessionNum"));
        Assert.Equal("1.0.0", SettingsStore.Current.GetString("app_version"));
        Assert.Equal(DefaultRecord, SettingsStore.Current.GetString("PlayerStats"));
        // The game events are read after the SDK is initialized; fbInitCache holds the same
        // session event with its count.
        Platform.Services.Analytics.GameAnalyticsSdk.Initialize();
        Assert.Equal(["design mSession=0"], _game.GameEventTexts());
        Assert.Equal([AnaliticEvent.mSession], AnaliticEvent.fbInitCache!.Select(e => e.eventName));
        Assert.Equal(0, AnaliticEvent.fbInitCache![0].eventParams!["sessionNum"]);

        progress.PlayerStats.money = 40;
        progress.PlayerStats.purchasedDrills_chests.Add("SM_Tool_Drill_07");
        progress.SaveProgress();

        PlayerProgress next = Relaunch();
        Assert.Equal(40, next.PlayerStats.money);
        Assert.Equal(["SM_Tool_Drill_07"], next.PlayerStats.purchasedDrills_chests);
        // The second launch sends the 1 that the first one stored, and stores 2.
        Assert.Equal(1, AnaliticEvent.fbInitCache![0].eventParams!["sessionNum"]);
        Assert.Equal(2, SettingsStore.Current.GetInt("SessionNum"));
    }

    [Fact]
    public void A_new_version_drops_the_record_and_the_session_count()
    {
        PlayerProgress first = PlayerProgress.Instance!;
        first.PlayerStats.money = 500;
        first.SaveProgress();
        // A launch at the same version first, which carries the session count on; the return to 0
        // and 1 below then shows a real reset.
        Relaunch();

        PlayerProgress updated = Relaunch("1.1.0");
        Assert.Equal(0, updated.PlayerStats.money);
        Assert.Equal(0, AnaliticEvent.fbInitCache![0].eventParams!["sessionNum"]);
        Assert.Equal(1, SettingsStore.Current.GetInt("SessionNum"));
        Assert.Equal("1.1.0", SettingsStore.Current.GetString("app_version"));
    }

    [Fact]
    public void Money_changed_after_the_last_save_reaches_the_store_only_with_the_next_save()
    {
        PlayerProgress progress = PlayerProgress.Instance!;
        // There is no SaveProgress after this, and ending the game does not save either, so the
        // next launch reads 0.
        progress.PlayerStats.money = 30;
        Assert.Equal(0, Relaunch().PlayerStats.money);
    }

    /// <summary>
    /// A field that is absent is no damage, and neither is a null skin or a null list of skins:
    /// they take their defaults without a warning. A null money is treated otherwise and is
    /// reported as damage in a later test.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("""{"money":7}""")]
    [InlineData("""{"money":7,"purchasedSkins_store":null,"currentSkin":null}""")]
    public void Missing_or_empty_fields_take_their_defaults(string stored)
    {
        SettingsStore.Current.SetString("PlayerStats", stored);
        SettingsStore.Current.SetString("app_version", "1.0.0");
        PlayerStats stats = Relaunch().PlayerStats;
        Assert.Equal(stored.Contains("\"money\":7", StringComparison.Ordinal) ? 7 : 0, stats.money);
        Assert.Equal(["SM_Chr_Builder_HighVis_01"], stats.purchasedSkins_store);
        Assert.Equal("SM_Chr_Builder_HighVis_01", stats.currentSkin);
        // Warnings that begin with "!!!" are let through; any other would mean that a merely
        // incomplete record was taken for a damaged one.
        Assert.DoesNotContain(_game.Warnings(), w => !w.StartsWith("!!!", StringComparison.Ordinal));
    }

    /// <summary>
    /// None of these texts begins as a JSON object, so there are no fields to rescue, not even the
    /// money in the first one.
    /// </summary>
    [Theory]
    [InlineData("]{\"money\":12}")]
    [InlineData("not json at all")]
    [InlineData("[1,2]")]
    [InlineData("12")]
    public void An_unreadable_record_is_kept_aside_and_a_new_one_begins(string stored)
    {
        SettingsStore.Current.SetString("PlayerStats", stored);
        SettingsStore.Current.SetString("app_version", "1.0.0");
        PlayerProgress progress = Relaunch();

        Assert.Equal(DefaultRecord, RecordJson.Serialize(progress.PlayerStats));
        // The new record is written at once, without waiting for the next save, so the old text
        // lives on only under the key set aside.
        Assert.Equal(DefaultRecord, SettingsStore.Current.GetString("PlayerStats"));
        string warning = Assert.Single(_game.Warnings(), w => w.StartsWith("The saved progress could not be read", StringComparison.Ordinal));
        // The key is the first quoted text in this warning, so it is the second piece after
        // splitting at the quotes.
        string key = warning.Split('"')[1];
        Assert.StartsWith(PlayerProgress.CorruptRecordKeyPrefix, key, StringComparison.Ordinal);
        Assert.Equal(stored, SettingsStore.Current.GetString(key));
        Assert.Equal(1, SettingsStore.Current.GetInt("SessionNum"));
    }

    /// <summary>
    /// The keys and the skin are sound in every row and must survive. Bad money becomes 0: a value
    /// given twice (12 and -5) is not settled in favour of either, and 1.5 is not rounded. The last
    /// two rows have no money at all; their damage lies in a list and in a text, so the 0 there is
    /// just the default.
    /// </summary>
    [Theory]
    [InlineData("""{"money":null,"CurrentKeys":4,"currentSkin":"S2"}""", "\"money\" is null")]
    [InlineData("""{"money":"lots","CurrentKeys":4,"currentSkin":"S2"}""", "\"money\" is a JSON text")]
    [InlineData("""{"money":12,"money":-5,"CurrentKeys":4,"currentSkin":"S2"}""", "appears more than once")]
    [InlineData("""{"money":-40,"CurrentKeys":4,"currentSkin":"S2"}""", "below 0")]
    [InlineData("""{"money":1.5,"CurrentKeys":4,"currentSkin":"S2"}""", "not a whole number")]
    [InlineData("""{"CurrentKeys":4,"currentSkin":"S2","purchasedSkins_store":["S2",7,null]}""", "holds a JSON number")]
    [InlineData("""{"CurrentKeys":4,"currentSkin":"S2","accessory":"\ud800"}""", "half of a character pair")]
    public void One_bad_field_costs_that_field_and_the_original_is_kept(string stored, string named)
    {
        SettingsStore.Current.SetString("PlayerStats", stored);
        SettingsStore.Current.SetString("app_version", "1.0.0");
        PlayerStats stats = Relaunch().PlayerStats;

        Assert.Equal((0, 4, "S2"), (stats.money, stats.CurrentKeys, stats.currentSkin));
        string warning = Assert.Single(_game.Warnings(), w => w.StartsWith("The saved progress was damaged", StringComparison.Ordinal));
        Assert.Contains(named, warning, StringComparison.Ordinal);
        // This warning also quotes field names, so the key is found by its prefix and not by its
        // position.
        string key = warning.Split('"').First(p => p.StartsWith(PlayerProgress.CorruptRecordKeyPrefix, StringComparison.Ordinal));
        Assert.Equal(stored, SettingsStore.Current.GetString(key));
        // The stored record has been rewritten in full, starting with a field that the damaged
        // text did not have.
        Assert.StartsWith("{\"currentDay\":0,", SettingsStore.Current.GetString("PlayerStats"), StringComparison.Ordinal);
    }

    /// <summary>
    /// The value decides, not the spelling: 35e1 is 350, 20E-1 is 2, 3.50E+2 is 350 and -0.0 is 0,
    /// which is not below zero. None of them may count as damage, unlike 1.5.
    /// </summary>
    [Theory]
    [InlineData("""{"money":350.0,"CurrentKeys":2.0}""", 350, 2)]
    [InlineData("""{"money":35e1,"CurrentKeys":20E-1}""", 350, 2)]
    [InlineData("""{"money":3.50E+2,"CurrentKeys":-0.0}""", 350, 0)]
    public void Whole_numbers_written_with_a_fraction_of_zero_or_an_exponent_read_as_that_number(string stored, int money, int keys)
    {
        SettingsStore.Current.SetString("PlayerStats", stored);
        SettingsStore.Current.SetString("app_version", "1.0.0");
        PlayerStats stats = Relaunch().PlayerStats;
        Assert.Equal((money, keys), (stats.money, stats.CurrentKeys));
        Assert.DoesNotContain(_game.Warnings(), w => !w.StartsWith("!!!", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row gives the true key, its damaged form, and the rotation and money expected after
    /// loading. The field whose key is lost falls back to 0, so rotation goes from 3 to 0 in the
    /// first row and money from 450 to 0 in the last. The middle row damages a list's key, and both
    /// numbers stay.
    /// </summary>
    public static TheoryData<string, string, int, int> DamagedKeyNames => new()
    {
        { "currentRotation", "curre~tRotation", 0, 450 },
        { "purchasedSkins_store", "purchasedSkins_sdore", 3, 450 },
        { "money", "mo\u00a0ey", 3, 0 },
    };

    /// <summary>
    /// A missing field alone is silent, and so is an unknown key beside a complete set of fields.
    /// The two together point to a damaged name, and that is what gets the warning and the copy set
    /// aside.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedKeyNames))]
    public void A_damaged_key_name_keeps_the_record_aside_and_its_value_under_the_unknown_keys(string field, string damaged, int rotation, int money)
    {
        string good = """{"currentDay":1,"currentLevel":2,"currentRotation":3,"money":450,"currentScores":0,"CurrentOpeningGiftChest":0,"CurrentKeys":1,"currentSkin":"S2","currentDrill":"D2","accessory":"Empty","purchasedSkins_store":["S1","S2"],"purchasedDrills_store":["D2"],"purchasedAccessories_store":["Empty"],"purchasedSkins_chests":[],"purchasedDrills_chests":[],"purchasedAccessories_chests":[]}""";
        // The quotes and the colon are part of the search, so the key itself is replaced and not
        // the same letters elsewhere in the text.
        string stored = good.Replace($"\"{field}\":", $"\"{damaged}\":", StringComparison.Ordinal);
        SettingsStore.Current.SetString("PlayerStats", stored);
        SettingsStore.Current.SetString("app_version", "1.0.0");
        PlayerStats stats = Relaunch().PlayerStats;

        Assert.Equal((rotation, money, "S2"), (stats.currentRotation, stats.money, stats.currentSkin));
        string warning = Assert.Single(_game.Warnings(), w => w.StartsWith("The saved progress was damaged", StringComparison.Ordinal));
        Assert.Contains($"lacks \"{field}\"", warning, StringComparison.Ordinal);
        string key = warning.Split('"').First(p => p.StartsWith(PlayerProgress.CorruptRecordKeyPrefix, StringComparison.Ordinal));
        Assert.Equal(stored, SettingsStore.Current.GetString(key));
        using var unknown = System.Text.Json.JsonDocument.Parse(SettingsStore.Current.GetString(PlayerProgress.UnknownKeysKey));
        // The one unknown key is the damaged name; the sound fields must not be listed with it.
        Assert.Single(unknown.RootElement.EnumerateObject());
    }

    [Fact]
    public void Unknown_keys_beside_every_field_are_kept_as_written_and_the_record_keeps_its_own_keys()
    {
        // The extra key sits in the middle of the record, and its 2.50 shows that the value is
        // kept as written: read as a number and written again, it could lose the last zero.
        string stored = DefaultRecord.Replace("\"money\":0", "\"money\":8,\"note\":{\"by\":[1,2.50]}", StringComparison.Ordinal);
        SettingsStore.Current.SetString("PlayerStats", stored);
        SettingsStore.Current.SetString("app_version", "1.0.0");
        Assert.Equal(8, Relaunch().PlayerStats.money);

        Assert.DoesNotContain(_game.Warnings(), w => !w.StartsWith("!!!", StringComparison.Ordinal));
        Assert.Equal("""{"note":{"by":[1,2.50]}}""", SettingsStore.Current.GetString(PlayerProgress.UnknownKeysKey));
        // The note has left the record itself, whose text is again the known fields in their usual
        // order.
        Assert.Equal(DefaultRecord.Replace("\"money\":0", "\"money\":8", StringComparison.Ordinal), SettingsStore.Current.GetString("PlayerStats"));
        // A later launch keeps them still.
        Assert.Equal(8, Relaunch().PlayerStats.money);
        // By now the stored record has no unknown keys, and loading it must not overwrite the ones
        // kept earlier.
        Assert.Equal("""{"note":{"by":[1,2.50]}}""", SettingsStore.Current.GetString(PlayerProgress.UnknownKeysKey));
    }

    /// <summary>
    /// The texts end after a whole value, inside a string, with extra text after the closing brace,
    /// and right after a repeated key. In the last one the second "money" has no value, so it does
    /// not count as a duplicate and the first, 450, stands.
    /// </summary>
    [Theory]
    [InlineData("""{"currentDay":2,"money":450,"CurrentKeys":3,"currentSkin":"S2" """)]
    [InlineData("""{"currentDay":2,"money":450,"CurrentKeys":3,"currentSkin":"S2","currentDrill":"D""")]
    [InlineData("""{"currentDay":2,"money":450,"CurrentKeys":3,"currentSkin":"S2"}  trailing""")]
    [InlineData("""{"currentDay":2,"money":450,"CurrentKeys":3,"currentSkin":"S2","money":""")]
    public void A_record_cut_short_or_with_bytes_after_it_keeps_every_readable_field(string stored)
    {
        SettingsStore.Current.SetString("PlayerStats", stored);
        SettingsStore.Current.SetString("app_version", "1.0.0");
        PlayerStats stats = Relaunch().PlayerStats;

        Assert.Equal((2, 450, 3, "S2"), (stats.currentDay, stats.money, stats.CurrentKeys, stats.currentSkin));
        string warning = Assert.Single(_game.Warnings(), w => w.StartsWith("The saved progress was damaged", StringComparison.Ordinal));
        string key = warning.Split('"').First(p => p.StartsWith(PlayerProgress.CorruptRecordKeyPrefix, StringComparison.Ordinal));
        Assert.Equal(stored, SettingsStore.Current.GetString(key));
    }

    [Fact]
    public void A_record_whose_key_was_lost_after_sessions_were_counted_is_not_restarted_in_silence()
    {
        // Written straight to the file, so that the record's key can be missing while a session
        // count of 4 shows that the game was played before. Without that count this would look
        // like a first launch.
        File.WriteAllText(SettingsStore.Current.FilePath!, """{"app_version":"1.0.0","PlayerStaXs":"{\"money\":9}","SessionNum":4}""");
        Assert.Equal(0, Relaunch().PlayerStats.money);

        string warning = Assert.Single(_game.Warnings(), w => w.StartsWith("The saved progress is missing", StringComparison.Ordinal));
        // The warning names the stray key, and its value stays in the store, so the progress can
        // still be recovered by hand.
        Assert.Contains("\"PlayerStaXs\"", warning, StringComparison.Ordinal);
        Assert.Equal("{\"money\":9}", SettingsStore.Current.GetString("PlayerStaXs"));
    }

    /// <summary>
    /// Both numbers have eleven digits, beyond what an int can hold, and are held at its ends
    /// without wrapping round. Scores may go below zero, which is why the negative end is tried on
    /// them and not on money, where a value below 0 is refused.
    /// </summary>
    [Fact]
    public void A_count_beyond_the_int_range_is_held_at_its_end()
    {
        SettingsStore.Current.SetString("PlayerStats", """{"money":99999999999,"currentScores":-99999999999}""");
        SettingsStore.Current.SetString("app_version", "1.0.0");
        PlayerStats stats = Relaunch().PlayerStats;
        Assert.Equal((int.MaxValue, int.MinValue), (stats.money, stats.currentScores));
    }

    /// <summary>
    /// The record is normally a string that contains JSON. Here it is JSON directly: the object can
    /// still be read and gives its money, while 17 has no fields and gives a new record.
    /// </summary>
    [Theory]
    [InlineData("""{"money":9,"CurrentKeys":2}""", 9)]
    [InlineData("17", 0)]
    public void A_record_stored_as_an_object_or_a_number_is_kept_aside_and_read_where_it_can_be(string storedJson, int money)
    {
        File.WriteAllText(SettingsStore.Current.FilePath!, $$"""{"app_version":"1.0.0","PlayerStats":{{storedJson}}}""");
        PlayerStats stats = Relaunch().PlayerStats;

        Assert.Equal(money, stats.money);
        Assert.NotEmpty(_game.Warnings());
        string key = Assert.Single(KeysStartingWith(PlayerProgress.CorruptRecordKeyPrefix));
        // GetString returns a value that is not a string as its JSON text, so the copy can be
        // compared with what was written to the file.
        Assert.Equal(storedJson, SettingsStore.Current.GetString(key));
        // After loading, the record is back in its usual form as a string.
        Assert.Equal(System.Text.Json.JsonValueKind.String, SettingsStore.Current.GetKind("PlayerStats"));
    }

    [Theory]
    [InlineData("1.0.0")]
    [InlineData("")]
    public void The_record_dropped_for_a_new_or_damaged_version_is_kept_under_its_own_key(string oldVersion)
    {
        // The record is saved before the stored version is changed, so the text compared at the
        // end holds the 500 that the new version must set aside and not lose.
        PlayerProgress.Instance!.PlayerStats.money = 500;
        PlayerProgress.Instance.SaveProgress();
        string saved = SettingsStore.Current.GetString("PlayerStats");
        SettingsStore.Current.SetString("app_version", oldVersion);

        Assert.Equal(0, Relaunch("1.1.0").PlayerStats.money);

        string key = Assert.Single(KeysStartingWith(PlayerProgress.DroppedRecordKeyPrefix));
        Assert.Equal(saved, SettingsStore.Current.GetString(key));
    }

    /// <summary>
    /// Reads the settings file itself, so what it finds has really reached the disk. The keys have
    /// endings that the tests do not know, hence the search by prefix.
    /// </summary>
    private static List<string> KeysStartingWith(string prefix)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(SettingsStore.Current.FilePath!));
        return doc.RootElement.EnumerateObject().Select(p => p.Name).Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).ToList();
    }
}
