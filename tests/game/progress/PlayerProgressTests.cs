using Drillway.Platform.Core;
using Drillway.Platform.Storage;

namespace Drillway.Tests.Progress;

public sealed class PlayerProgressTests : IDisposable
{
    private const string DefaultRecord =
        """{"currentDay":0,"currentLevel":0,"currentRotation":0,"money":0,"currentScores":0,"CurrentOpeningGiftChest":0,"CurrentKeys":0,"currentSkin":"SM_Chr_Builder_HighVis_01","currentDrill":"SM_Tool_Drill_01","accessory":"Empty","purchasedSkins_store":["SM_Chr_Builder_HighVis_01"],"purchasedDrills_store":["SM_Tool_Drill_01"],"purchasedAccessories_store":["Empty"],"purchasedSkins_chests":[],"purchasedDrills_chests":[],"purchasedAccessories_chests":[]}""";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "drillway-test-" + Guid.NewGuid().ToString("N"));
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
        Assert.Equal(1, SettingsStore.Current.GetInt("SessionNum"));
        Assert.Equal("1.0.0", SettingsStore.Current.GetString("app_version"));
        Assert.Equal(DefaultRecord, SettingsStore.Current.GetString("PlayerStats"));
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
        Assert.Equal(1, AnaliticEvent.fbInitCache![0].eventParams!["sessionNum"]);
        Assert.Equal(2, SettingsStore.Current.GetInt("SessionNum"));
    }

    [Fact]
    public void A_new_version_drops_the_record_and_the_session_count()
    {
        PlayerProgress first = PlayerProgress.Instance!;
        first.PlayerStats.money = 500;
        first.SaveProgress();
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
        progress.PlayerStats.money = 30;
        Assert.Equal(0, Relaunch().PlayerStats.money);
    }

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
        Assert.DoesNotContain(_game.Warnings(), w => !w.StartsWith("!!!", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{\"money\":12,")]
    [InlineData("not json at all")]
    [InlineData("""{"money":"lots"}""")]
    [InlineData("[1,2]")]
    public void An_unreadable_record_is_kept_aside_and_a_new_one_begins(string stored)
    {
        SettingsStore.Current.SetString("PlayerStats", stored);
        SettingsStore.Current.SetString("app_version", "1.0.0");
        PlayerProgress progress = Relaunch();

        Assert.Equal(DefaultRecord, RecordJson.Serialize(progress.PlayerStats));
        Assert.Equal(DefaultRecord, SettingsStore.Current.GetString("PlayerStats"));
        string warning = Assert.Single(_game.Warnings(), w => w.StartsWith("The saved progress could not be read", StringComparison.Ordinal));
        string key = warning.Split('"')[1];
        Assert.StartsWith(PlayerProgress.CorruptRecordKeyPrefix, key, StringComparison.Ordinal);
        Assert.Equal(stored, SettingsStore.Current.GetString(key));
        Assert.Equal(1, SettingsStore.Current.GetInt("SessionNum"));
    }
}
