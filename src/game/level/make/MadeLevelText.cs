/*
 * Builds the text of a level file from a laid plan and a day's look, appending to one
 * StringBuilder from top to bottom. Write puts down the header and settings, then passes each
 * item, in the plan's order, to Item, which lays it out as a wall or as pickups. The result holds
 * // comments and trailing commas, so its reader must allow both, as MadeLook.OfDay does.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Drillway.Level.Build;

namespace Drillway.Level.Make;

/// <summary>Writes a made plan as a level file in the hand-written files' layout: one item a line, wall rows stacked.</summary>
internal static class MadeLevelText
{
    public static string Write(MakeRequest request, MadeLook look, MadePlan plan)
    {
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"// Made by the level maker: seed {request.Seed}, difficulty {request.Difficulty}, the look of day {look.Day}.\n");
        s.Append("// Walls: ").Append(string.Join(", ", plan.Patterns.Select(p => p.ToString()))).Append(".\n");
        s.Append("{\n");
        s.Append(CultureInfo.InvariantCulture, $"  \"scheme\": {plan.Scheme},\n");
        s.Append("  \"speed\": [").Append(string.Join(", ", plan.Speed.Select(Number))).Append("],\n");
        s.Append("  \"look\": {\n");
        foreach ((string key, string value) in look.Entries)
        {
            // The value is already JSON text from MadeLook, so only the key is serialized;
            // serializing both would quote the value twice.
            s.Append("    ").Append(JsonSerializer.Serialize(key)).Append(": ").Append(value).Append(",\n");
        }
        s.Append("  },\n");
        s.Append(CultureInfo.InvariantCulture, $"  \"track\": {plan.Track},\n");
        s.Append(CultureInfo.InvariantCulture, $"  \"bonus\": {plan.Bonus},\n");
        s.Append("  \"items\": [\n");
        foreach (LevelItem item in plan.Items)
        {
            s.Append("    ").Append(Item(item)).Append(",\n");
        }
        s.Append("  ],\n}\n");
        return s.ToString();
    }

    private static string Item(LevelItem item)
    {
        // At must be set, or Value throws. Padding to 14 lines up two- and three-digit places:
        // "34.0" gives 13 characters, "128.0" gives 14.
        string at = $"{{ \"at\": {Number(item.At!.Value)},".PadRight(14);
        if (item.Wall is { } rows)
        {
            // Stacks later rows under the first: 4 for Write's indent, then the place, then 10 for
            // the wall key and its bracket.
            string indent = new(' ', 4 + at.Length + 10);
            return at + " \"wall\": [" + string.Join(",\n" + indent, rows.Select(r => JsonSerializer.Serialize(r))) + "] }";
        }
        var parts = new List<string>();
        void Add(string key, float? value)
        {
            // Null leaves the key out, but 0 is a real value and is written.
            if (value is { } v)
            {
                parts.Add($"\"{key}\": {Number(v)}");
            }
        }
        Add("coins", item.Coins);
        if (item.Count is { } count)
        {
            parts.Add($"\"count\": {count.ToString(CultureInfo.InvariantCulture)}");
        }
        Add("gate", item.Gate);
        Add("reward", item.Reward);
        Add("refill", item.Refill);
        Add("key", item.Key);
        Add("barrel", item.Barrel);
        return at + " " + string.Join(", ", parts) + " }";
    }

    /// <summary>
    /// Negative zero equals 0f, so it is swapped for plain zero and never prints as "-0.0".
    /// </summary>
    private static string Number(float v) => (v == 0f ? 0f : v).ToString("0.0##", CultureInfo.InvariantCulture);
}
