/*
 * Feeds the progress loader seeded random damage in two forms: a record string held in an
 * in-memory store, and the bytes of a whole settings file on disk. Each case goes through Launch,
 * which clears the captured log and leftover copies, loads the progress and checks what is stored
 * afterwards. The test then sets the log, collected in _lines through a static event, against a
 * strict reading made separately by StrictlyRead or IsStrictStore. Warned and the copies on disk
 * speak only of the latest Launch, so they must be looked at after it and before the next one.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Drillway.Platform.Core;
using Drillway.Platform.Storage;
using Drillway.Progress;

namespace Drillway.Tests.Progress;

/// <summary>
/// Thousands of damaged saves, made by mutating a real one: none may crash the launch, and none may be
/// lost without a word. Either the damage was harmless (a strict reader gives the same record), or the
/// game warned and kept the original aside, byte for byte. DRILLWAY_FUZZ_CASES sets the count per kind.
/// </summary>
public sealed class SavedRecordFuzzTests : IDisposable
{
    /// <summary>
    /// Holds sixteen keys, two fewer than the eighteen Launch expects in the record stored
    /// afterwards, so even an undamaged copy relies on missing members taking their defaults.
    /// </summary>
    private const string Record =
        """{"currentDay":1,"currentLevel":2,"currentRotation":3,"money":4500,"currentScores":40,"CurrentOpeningGiftChest":2,"CurrentKeys":3,"currentSkin":"SM_Chr_Builder_Foreman_01","currentDrill":"SM_Tool_Drill_Heavy_01","accessory":"Empty","purchasedSkins_store":["SM_Chr_Builder_HighVis_01","SM_Chr_Builder_Foreman_01"],"purchasedDrills_store":["SM_Tool_Drill_01","SM_Tool_Drill_Heavy_01"],"purchasedAccessories_store":["Empty"],"purchasedSkins_chests":["SM_Chr_Builder_Vest_02"],"purchasedDrills_chests":[],"purchasedAccessories_chests":["Acc_Hat_01"]}""";

    /// <summary>
    /// Fragments spliced in by Mutate and MutateBytes: legal JSON of the wrong kind, a number too
    /// large for an int (99999999999), lone surrogate escapes, bare punctuation, a second money
    /// member. Many leave the text close to JSON, so the damage gets past the parser and into the
    /// reading of values.
    /// </summary>
    private static readonly string[] Tokens =
        ["null", "\"x\"", "-1", "-2147483648", "1e99", "99999999999", "1.5", "{}", "[]", "\"\\ud800\"", "\"\\udc00x\"", ",", ":", "\"money\":7,", "true", "\"\\\\\"", "[1,{\"a\":[]}]", "\"\"", "\"PlayerStats\"", "\\u0000"];

    /// <summary>
    /// Overwrites draw on JSON's own punctuation, digits and white space, so a hit can leave text
    /// that still parses but means something else.
    /// </summary>
    private const string Chars = "{}[]\",:0123456789-.eEabcnlu\\ \t\n";

    private readonly string _dir = Directory.CreateTempSubdirectory("drillway-fuzz-").FullName;
    private readonly List<(LogLevel Level, string Text)> _lines = [];
    private readonly GameFixture _game = new();

    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public SavedRecordFuzzTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        _output = output;
        // Log.Written is static and outlives the test, so Dispose must take Keep off again. Field
        // initialisers run before this, so what the fixture logs while it is being built is not
        // captured.
        Log.Written += Keep;
    }

    public void Dispose()
    {
        Log.Written -= Keep;
        _game.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private void Keep(LogLevel level, string text) => _lines.Add((level, text));

    // Records are read from a store in memory, so thousands take a moment; whole files go through the disk's flushes.
    private static int RecordCases => int.TryParse(Environment.GetEnvironmentVariable("DRILLWAY_FUZZ_CASES"), out int n) ? n : 3000;

    /// <summary>
    /// When the variable is unset or is no whole number, this falls back to 200 and RecordCases to
    /// 3000.
    /// </summary>
    private static int FileCases => int.TryParse(Environment.GetEnvironmentVariable("DRILLWAY_FUZZ_CASES"), out int n) ? n : 200;

    /// <summary>
    /// Applies one to three edits, each at a random position in the text as the last edit left it,
    /// and stops early once the text is empty. The draws come from the caller's generator, so a
    /// fixed seed repeats the whole run, but a single case depends on the draws of those before it.
    /// </summary>
    private static string Mutate(string text, Random random)
    {
        var s = new StringBuilder(text);
        for (int m = random.Next(1, 4); m > 0 && s.Length > 0; m--)
        {
            int at = random.Next(s.Length);
            switch (random.Next(7))
            {
                case 0:
                    s[at] = Chars[random.Next(Chars.Length)];
                    break;
                case 1:
                    // Cuts one to eleven characters, limited to what is left, since Remove throws
                    // on a range past the end.
                    s.Remove(at, Math.Min(random.Next(1, 12), s.Length - at));
                    break;
                case 2:
                    s.Insert(at, Tokens[random.Next(Tokens.Length)]);
                    break;
                case 3:
                    // A member written twice, as a hand edit or a merge might leave it.
                    int start = s.ToString().IndexOf(",\"", at, StringComparison.Ordinal);
                    int end = start < 0 ? -1 : s.ToString().IndexOf(",\"", start + 1, StringComparison.Ordinal);
                    if (end > start && start >= 0)
                    {
                        // Copies the stretch between two successive comma-quote pairs in behind
                        // itself: in {"a":1,"b":2,"c":3}, searched from the start, the member b is
                        // then written twice. Inside a list of strings the same search repeats an
                        // element instead. With fewer than two pairs ahead, nothing changes.
                        s.Insert(end, s.ToString(start, end - start));
                    }
                    break;
                case 4:
                    // A value swapped for one of another kind.
                    int colon = s.ToString().IndexOf(':', at);
                    if (colon >= 0)
                    {
                        // The old value ends at the next comma or closing brace, whatever the
                        // nesting, so a list of two loses only its opening and first element and
                        // the rest stays behind as broken text.
                        int stop = colon + 1;
                        while (stop < s.Length && s[stop] is not (',' or '}'))
                        {
                            stop++;
                        }
                        s.Remove(colon + 1, stop - colon - 1).Insert(colon + 1, Tokens[random.Next(Tokens.Length)]);
                    }
                    break;
                case 5:
                    // Truncates; position 0 leaves an empty text, which ends the loop and which
                    // the record test counts separately.
                    s.Length = at;
                    break;
                default:
                    s.Insert(at, new string(' ', random.Next(1, 3)));
                    break;
            }
        }
        return s.ToString();
    }

    private static byte[] MutateBytes(byte[] bytes, Random random) => ByteMutations.Mutate(bytes, random, Tokens, longestCut: 12);

    private string SettingsPath => Path.Combine(_dir, SettingsStore.FileName);

    /// <summary>
    /// The record sits in the file as a JSON string with its quotes escaped, so a damaged byte may
    /// break the outer file, or leave that valid and spoil only the record inside.
    /// </summary>
    private static string FileWith(string record) =>
        new JsonObject { ["app_version"] = "1.0.0", ["PlayerStats"] = record, ["SessionNum"] = 4 }.ToJsonString();

    /// <summary>Launches on the store as it stands (the file, or one in memory); the loaded record.</summary>
    private PlayerStats Launch(SettingsStore? inMemory = null)
    {
        // Copies set aside by an earlier case must go before loading, or the file test could take
        // one of them for this case's copy. The settings file stays, since it is the input.
        foreach (string file in Directory.GetFiles(_dir).Where(f => f != SettingsPath))
        {
            File.Delete(file);
        }
        _lines.Clear();
        // The loader is handed no store, so Current has to be set before LoadProgress runs.
        SettingsStore.Current = inMemory ?? new SettingsStore(_dir);
        var progress = new PlayerProgress();
        progress.LoadProgress();
        PlayerStats stats = progress.PlayerStats;
        Assert.True(stats.money >= 0 && stats.CurrentKeys >= 0);
        Assert.All(new object?[] { stats.currentSkin, stats.currentDrill, stats.accessory, stats.purchasedSkins_store, stats.purchasedDrills_store, stats.purchasedAccessories_store, stats.purchasedSkins_chests, stats.purchasedDrills_chests, stats.purchasedAccessories_chests }, Assert.NotNull);
        // What is stored afterwards is a proper record of eighteen keys, readable by the strict reader.
        string stored = (inMemory ?? new SettingsStore(_dir)).GetString("PlayerStats");
        // For a file case the text was read through a newly opened store, so these checks cover
        // what reached the disk and not just what the loading store held in memory.
        Assert.Equal(18, JsonNode.Parse(stored)!.AsObject().Count);
        Assert.Equal(stored, RecordJson.Serialize(RecordJson.Deserialize<PlayerStats>(stored)));
        return stats;
    }

    // The social SDK's own warning about events sent before it is ready is not about the save.
    private bool Warned => _lines.Any(l => l.Level == LogLevel.Warning && !l.Text.StartsWith("!!!", StringComparison.Ordinal));

    /// <summary>
    /// Reads the record with no repair beyond the two allowances below and returns it in serialized
    /// form, so that whole records compare as one string. Null means damage, and a launch that
    /// stayed silent on such a record fails the test.
    /// </summary>
    private static string? StrictlyRead(string record)
    {
        try
        {
            // A whole number written with a zero fraction or an exponent is that number, not damage.
            if (JsonNode.Parse(record) is JsonObject written)
            {
                // ToList finishes the enumeration first, because the loop writes into the same
                // object. A member present twice makes the object throw ArgumentException, which
                // the catch turns into null.
                foreach (string key in written.Where(p => p.Value is JsonValue v && v.GetValueKind() == JsonValueKind.Number).Select(p => p.Key).ToList())
                {
                    // So 45e2 becomes 4500, while a number that is not whole stays as written and
                    // is left to the strict reader.
                    if (JsonWholeNumber.Read(written[key]!.ToJsonString(), out int whole) == WholeNumberKind.Whole)
                    {
                        written[key] = whole;
                    }
                }
                record = written.ToJsonString();
            }
            PlayerStats strict = RecordJson.Deserialize<PlayerStats>(record);
            // An explicit null where a text or list goes reads as the default, as a missing key does.
            var d = new PlayerStats();
            strict.currentSkin ??= d.currentSkin;
            strict.currentDrill ??= d.currentDrill;
            strict.accessory ??= d.accessory;
            strict.purchasedSkins_store ??= d.purchasedSkins_store;
            strict.purchasedDrills_store ??= d.purchasedDrills_store;
            strict.purchasedAccessories_store ??= d.purchasedAccessories_store;
            strict.purchasedSkins_chests ??= d.purchasedSkins_chests;
            strict.purchasedDrills_chests ??= d.purchasedDrills_chests;
            strict.purchasedAccessories_chests ??= d.purchasedAccessories_chests;
            // Negative money or keys count as damage too, in line with Launch, which asserts that
            // neither is below zero after loading.
            return strict.money < 0 || strict.CurrentKeys < 0 ? null : RecordJson.Serialize(strict);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    [Fact]
    public void Mutated_records_never_crash_and_are_never_lost_without_a_word()
    {
        var random = new Random(20240611);
        int harmless = 0, keptAside = 0;
        for (int i = 0; i < RecordCases; i++)
        {
            string record = Mutate(Record, random);
            var store = new SettingsStore();
            store.SetString("app_version", "1.0.0");
            store.SetString("PlayerStats", record);
            PlayerStats stats = Launch(store);

            // An empty record that brings no warning enters neither count and is reported as the
            // remainder.
            if (!Warned && record.Length > 0)
            {
                // Silent only when nothing was lost: the strict reader gives the same record (a missing key is its default).
                string? strict = StrictlyRead(record);
                Assert.True(strict is not null && strict == RecordJson.Serialize(stats), $"case {i}: {record}");
                harmless++;
            }
            else if (Warned)
            {
                // The warning quotes the key under which the original was stored, so splitting at
                // the quotation marks isolates it. If no line names such a key, First throws and
                // the test fails.
                string key = _lines.Select(l => l.Text.Split('"').FirstOrDefault(p => p.StartsWith(PlayerProgress.CorruptRecordKeyPrefix, StringComparison.Ordinal))).First(k => k is not null)!;
                Assert.True(store.GetString(key) == record, $"case {i}: warned but not kept: {record}");
                keptAside++;
            }
        }
        _output.WriteLine($"{RecordCases} mutated records: {harmless} harmless, {keptAside} warned and kept aside, {RecordCases - harmless - keptAside} empty");
    }

    [Fact]
    public void Mutated_store_files_never_crash_and_damage_keeps_the_original_bytes()
    {
        var random = new Random(8675309);
        byte[] good = Encoding.UTF8.GetBytes(FileWith(Record));
        int damaged = 0;
        for (int i = 0; i < FileCases; i++)
        {
            byte[] bytes = MutateBytes(good, random);
            File.WriteAllBytes(SettingsPath, bytes);
            Launch();
            damaged += IsStrictStore(bytes) ? 0 : 1;

            string[] copies = Directory.GetFiles(_dir, "settings.json.corrupt-*");
            bool strictlyReadable = IsStrictStore(bytes);
            // The demand runs one way: an unreadable file must be warned about and copied, while a
            // readable one may still bring a warning, because the record inside it can be damaged.
            if (!strictlyReadable)
            {
                Assert.True(Warned, $"case {i}: damage passed without a word");
                Assert.True(copies.Any(c => File.ReadAllBytes(c).AsSpan().SequenceEqual(bytes)), $"case {i}: the damaged original was not kept");
            }
        }
        _output.WriteLine($"{FileCases} mutated store files: {damaged} damaged, each warned and kept aside byte for byte");
    }

    private static bool IsStrictStore(byte[] bytes)
    {
        try
        {
            // The second argument makes invalid bytes throw; the default replaces them silently,
            // and a damaged file could then count as readable.
            string text = new UTF8Encoding(false, true).GetString(bytes);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (!names.Add(p.Name) || (p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is null))
                {
                    return false;
                }
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or InvalidOperationException)
        {
            return false;
        }
    }
}
