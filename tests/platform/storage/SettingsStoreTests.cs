using Drillway.Platform.Storage;

namespace Drillway.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("drillway-store-").FullName;

    public void Dispose()
    {
        AtomicFile.BeforeReplace = null;
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Values_survive_a_reopen_and_defaults_fill_in()
    {
        var store = new SettingsStore(_dir);
        store.SetString("name", "drill");
        store.SetInt("count", 7);
        store.SetInt("gone", 1);
        store.DeleteKey("gone");

        var again = new SettingsStore(_dir);
        Assert.Equal("drill", again.GetString("name"));
        Assert.Equal(7, again.GetInt("count"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(5, again.GetInt("gone", 5));
        Assert.Equal("x", again.GetString("count", "x"));
    }

    [Fact]
    public void A_crash_mid_write_leaves_the_old_store()
    {
        var store = new SettingsStore(_dir);
        store.SetInt("level", 1);
        AtomicFile.BeforeReplace = _ => throw new IOException("power cut");
        Assert.Throws<IOException>(() => store.SetInt("level", 2));
        AtomicFile.BeforeReplace = null;

        Assert.Equal(1, new SettingsStore(_dir).GetInt("level"));
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_a_new_store_begins()
    {
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), "{\"level\": 3,");
        var store = new SettingsStore(_dir);
        Assert.False(store.HasKey("level"));
        string backup = Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
        Assert.Equal("{\"level\": 3,", File.ReadAllText(backup));
    }

    private sealed class Plain
    {
        public int b = 2;
        public string a = "x y";
        public List<string> list = ["one"];
    }

    [Fact]
    public void Record_json_is_compact_in_declaration_order_and_tolerates_missing_fields()
    {
        Assert.Equal("{\"b\":2,\"a\":\"x y\",\"list\":[\"one\"]}", RecordJson.Serialize(new Plain()));
        Plain back = RecordJson.Deserialize<Plain>("{\"a\":\"z\"}");
        Assert.Equal(("z", 2), (back.a, back.b));
    }
}
