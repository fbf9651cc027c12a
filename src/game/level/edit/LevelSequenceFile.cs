using System.Text.Json;
using Drillway.Platform.Content;
using Drillway.Platform.Storage;

namespace Drillway.Level.Edit;

/// <summary>
/// The days of levels as the first scene's file writes them (the SceneLoader's "days"), read and
/// edited in place like a level file: where a level stands in the sequence, and a level added at
/// the end of a day, with everything else in the file left as written.
/// </summary>
public sealed class LevelSequenceFile
{
    private readonly string _path;
    private readonly string _file;
    private EditableJson _json;

    private LevelSequenceFile(string path, string file, EditableJson json)
    {
        _path = path;
        _file = file;
        _json = json;
    }

    /// <exception cref="ContentException">The file cannot be read, or holds no level sequence.</exception>
    public static LevelSequenceFile Open(string path, string file)
    {
        var sequence = new LevelSequenceFile(path, file, EditableJson.Parse(ContentLibrary.ReadFile(path, file), file));
        _ = sequence.Days;
        return sequence;
    }

    public byte[] Bytes => _json.Bytes;

    private JsonSpan Days => Find(_json.Root) ?? throw new ContentException($"{_file}: no SceneLoader with \"days\" of levels");

    private static JsonSpan? Find(JsonSpan span)
    {
        if (span.IsObject && span["type"] is { Text: "SceneLoader" } && span["fields"]?["days"] is { IsArray: true } days)
        {
            return days;
        }
        foreach (JsonSpan child in span.Children)
        {
            if (Find(child) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The level names, day by day.</summary>
    public List<List<string>> Levels() =>
        [.. Days.Children.Select(day => (day["Levels"]?.Children ?? []).Select(l => l["LevelName"]?.Text ?? "").ToList())];

    /// <summary>Where a level stands (0-based day and level), or null when no day has it.</summary>
    public (int Day, int Level)? PositionOf(string name)
    {
        List<List<string>> days = Levels();
        for (int d = 0; d < days.Count; d++)
        {
            int l = days[d].IndexOf(name);
            if (l >= 0)
            {
                return (d, l);
            }
        }
        return null;
    }

    /// <summary>Adds a level at the end of a day (its win scores as the day's last level's), and saves the file.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No such day.</exception>
    /// <exception cref="InvalidOperationException">The level is in the sequence already.</exception>
    public void AddToDay(int day, string name)
    {
        if (PositionOf(name) is { } at)
        {
            throw new InvalidOperationException($"{name} is already day {at.Day + 1}, level {at.Level + 1}");
        }
        List<JsonSpan> days = Days.Children;
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(day, days.Count);
        JsonSpan levels = days[day]["Levels"]!;
        string scores = levels.Children.Count > 0 && levels.Children[^1]["levelScores"] is { } last ? last.Text : "10";
        _json = _json.InsertElement(levels, levels.Children.Count, $"{{\"LevelName\": {JsonSerializer.Serialize(name)}, \"levelScores\": {scores}}}");
        AtomicFile.WriteAllBytes(_path, _json.Bytes);
    }
}
