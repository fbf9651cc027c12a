/*
 * Tests SettingsStore against real files: saving, reopening, recovery from damage and failing
 * writes, with RecordJson checked at the end. Setters write at once, so a second store opened on
 * the same directory shows what reached the disk, while the first shows what is in memory.
 * AtomicFile.BeforeReplace is a static hook that the tests make throw to simulate a failure just
 * before the new file takes the old one's place. It must be cleared before a save is meant to
 * succeed.
 */
using Drillway.Platform.Storage;

namespace Drillway.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("drillway-store-").FullName;

    public void Dispose()
    {
        // The hook is static, so one left behind by a failed test would break the saves of later
        // tests.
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
        // The key exists but holds a number; a value of the wrong type yields the default and is
        // not converted to text.
        Assert.Equal("x", again.GetString("count", "x"));
    }

    [Fact]
    public void A_crash_mid_write_leaves_the_old_store()
    {
        var store = new SettingsStore(_dir);
        store.SetInt("level", 1);
        AtomicFile.BeforeReplace = _ => throw new IOException("power cut");
        // The failure does not reach the caller: the setter returns normally, memory holds 2, the
        // file still holds 1, and SaveFailing is the sign of it.
        store.SetInt("level", 2);
        AtomicFile.BeforeReplace = null;

        Assert.True(store.SaveFailing);
        Assert.Equal(2, store.GetInt("level"));
        Assert.Equal(1, new SettingsStore(_dir).GetInt("level"));
        Assert.False(File.Exists(Path.Combine(_dir, SettingsStore.FileName + ".tmp")));
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_a_new_store_begins()
    {
        // With no opening brace there is nothing to salvage here, unlike the cases in
        // DamagedFiles.
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), "\"level\": 3,");
        var store = new SettingsStore(_dir);
        Assert.False(store.HasKey("level"));
        string backup = Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
        Assert.Equal("\"level\": 3,", File.ReadAllText(backup));
    }

    /// <summary>
    /// In every row "level" must come out as 4 and "name" must survive. The repeated key therefore
    /// needs its last value to win, and "other" appears just where the damage hits it.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "a repeated key", "{\"level\": 3, \"name\": \"a\", \"level\": 4}"u8.ToArray() },
        { "a lone surrogate", "{\"level\": 4, \"name\": \"x\\ud800y\"}"u8.ToArray() },
        { "bytes that are not UTF-8", [.. "{\"level\": 4, \"name\": \"x"u8, 0xC3, 0x28, .. "y\"}"u8] },
        { "a byte-order mark", [0xEF, 0xBB, 0xBF, .. "{\"level\": 4, \"name\": \"a\"}"u8] },
        { "UTF-16 text", [0xFF, 0xFE, .. System.Text.Encoding.Unicode.GetBytes("{\"level\": 4, \"name\": \"a\"}")] },
        { "the last byte missing", "{\"level\": 4, \"name\": \"a\"\n"u8.ToArray() },
        { "a number cut short at the end", "{\"name\": \"a\", \"level\": 4, \"other\": 12"u8.ToArray() },
        { "a text cut short", "{\"level\": 4, \"name\": \"a\", \"other\": \"hal"u8.ToArray() },
        { "bytes after the end", "{\"level\": 4, \"name\": \"a\"}\u0000\u0000 }x"u8.ToArray() },
        { "damage part of the way", "{\"level\": 4, \"name\": \"a\", \"other\": tru, \"more\": 1}"u8.ToArray() },
        { "a key nested 65 deep", [.. "{\"level\": 4, \"deep\": "u8, .. Nested(64), .. ", \"name\": \"a\"}"u8] },
        { "a key nested far too deep", [.. "{\"level\": 4, \"name\": \"a\", \"deep\": "u8, .. Nested(100_000), .. "}"u8] },
    };

    /// <summary>
    /// Gives depth opening brackets followed by as many closing ones, so 2 yields [[]]. Inside the
    /// enclosing object, 64 makes a nesting of 65.
    /// </summary>
    private static byte[] Nested(int depth) => System.Text.Encoding.ASCII.GetBytes(new string('[', depth) + new string(']', depth));

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_keeps_its_original_aside_and_everything_readable(string damage, byte[] bytes)
    {
        string path = Path.Combine(_dir, SettingsStore.FileName);
        File.WriteAllBytes(path, bytes);
        var warnings = new List<string>();
        void Keep(Drillway.Platform.Core.LogLevel level, string text) => warnings.Add(text);
        // Loading happens in the constructor, so the listener has to be attached before it. The
        // event is static, and the finally block detaches the listener even if loading throws.
        Drillway.Platform.Core.Log.Written += Keep;
        SettingsStore store;
        try
        {
            store = new SettingsStore(_dir);
        }
        finally
        {
            Drillway.Platform.Core.Log.Written -= Keep;
        }

        Assert.Equal(4, store.GetInt("level"));
        Assert.True(store.HasKey("name"), damage);
        // A value the damage reached is dropped, never read as a part of itself.
        Assert.False(store.HasKey("other"), damage);
        string copy = Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
        // The copy must hold the damaged bytes exactly, not the salvaged content.
        Assert.Equal(bytes, File.ReadAllBytes(copy));
        Assert.Contains(warnings, w => w.Contains("was damaged", StringComparison.Ordinal) && w.Contains(copy, StringComparison.Ordinal));
        // The mended store reads back clean.
        store.SetInt("level", 5);
        Assert.Equal(5, new SettingsStore(_dir).GetInt("level"));
        // Still one copy: the reopened file was sound, so it was not set aside again.
        Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
    }

    [Fact]
    public void A_full_disk_keeps_the_values_in_memory_and_the_next_change_writes_them_all()
    {
        var store = new SettingsStore(_dir);
        store.SetInt("level", 1);
        AtomicFile.BeforeReplace = _ => throw new IOException("No space left on device");
        store.SetInt("level", 2);
        store.SetString("name", "drill");
        // Two changes in a row failed to save, yet the count is 1, so it does not rise with every
        // change made during one spell of failure.
        Assert.Equal((true, 1), (store.SaveFailing, store.SaveFailures));

        AtomicFile.BeforeReplace = null;
        // A save writes the whole store, so this one change also carries the two that failed.
        store.SetInt("other", 3);

        Assert.False(store.SaveFailing);
        var again = new SettingsStore(_dir);
        Assert.Equal((2, "drill", 3), (again.GetInt("level"), again.GetString("name"), again.GetInt("other")));
    }

    [Fact]
    public void A_damaged_original_that_cannot_be_copied_is_never_overwritten_before_it_is()
    {
        string path = Path.Combine(_dir, SettingsStore.FileName);
        byte[] damaged = "{\"level\": 3, \"level\": 4}"u8.ToArray();
        File.WriteAllBytes(path, damaged);
        // The hook is set before the store opens, so even the copy set aside during loading fails.
        AtomicFile.BeforeReplace = _ => throw new IOException("No space left on device");
        var store = new SettingsStore(_dir);
        store.SetInt("level", 5);
        Assert.True(store.SaveFailing);
        // While no copy exists, a save must leave the damaged file alone, since it is the sole
        // record of the original.
        Assert.Equal(damaged, File.ReadAllBytes(path));

        AtomicFile.BeforeReplace = null;
        // This save first gets the copy made and then replaces the file, which is why both the
        // damaged bytes and the new value are found below.
        store.SetInt("level", 6);

        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"))));
        Assert.Equal(6, new SettingsStore(_dir).GetInt("level"));
    }

    /// <summary>
    /// Uses public fields, with b declared before a, so that declaration order differs from
    /// alphabetical order in the output.
    /// </summary>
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
        // The missing b keeps its initialiser's 2 instead of dropping to 0.
        Assert.Equal(("z", 2), (back.a, back.b));
    }
}
