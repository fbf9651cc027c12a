using System.Text.Json;

namespace Drillway.Level.Make;

/// <summary>
/// A day's look for made levels: the "look" of that day's first campaign level, its keys in the
/// file's order with their values as written, so a made level wears exactly the campaign's colours.
/// </summary>
public sealed class MadeLook
{
    private MadeLook(int day, IReadOnlyList<(string Key, string Value)> entries)
    {
        Day = day;
        Entries = entries;
    }

    public int Day { get; }

    public IReadOnlyList<(string Key, string Value)> Entries { get; }

    /// <summary>The look of day <paramref name="day"/> (1 the first) from <c>DayN_Level1.level.json</c> in <paramref name="levelsFolder"/>; null when that day has no such file or it has no look.</summary>
    public static MadeLook? OfDay(int day, string levelsFolder)
    {
        string path = Path.Combine(levelsFolder, $"Day{day}_Level1{Build.LevelSource.Suffix}");
        if (day < 1 || !File.Exists(path))
        {
            return null;
        }
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using JsonDocument file = JsonDocument.Parse(File.ReadAllBytes(path), options);
        if (!file.RootElement.TryGetProperty("look", out JsonElement look) || look.ValueKind != JsonValueKind.Object)
        {
            return null;
        }
        var entries = new List<(string, string)>();
        foreach (JsonProperty p in look.EnumerateObject())
        {
            entries.Add((p.Name, JsonSerializer.Serialize(p.Value)));
        }
        return new MadeLook(day, entries);
    }
}
