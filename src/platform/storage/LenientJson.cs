using System.Text;
using System.Text.Json;

namespace Drillway.Platform.Storage;

/// <summary>
/// Reading JSON that a person, a bad disk or another program may have damaged, keeping what can be
/// read: duplicate keys (the last one counts), half a character pair in a text, bytes that are not UTF-8.
/// Each repair is named in words, so the caller can say what was wrong.
/// </summary>
public static class LenientJson
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The text of <paramref name="bytes"/>; bytes that are not UTF-8 become U+FFFD, and that is reported.</summary>
    public static string Decode(byte[] bytes, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(problems);
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            problems.Add("it is not valid UTF-8 (the unreadable bytes became U+FFFD)");
            return Encoding.UTF8.GetString(bytes);
        }
    }

    /// <summary>
    /// Parses <paramref name="text"/> after mending escapes of half a character pair (\ud800 alone), which
    /// the reader refuses to turn into text. Throws <see cref="JsonException"/> when it is not JSON at all.
    /// </summary>
    public static JsonDocument Parse(string text, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        string mended = MendLoneSurrogates(text, out bool mendedAny);
        if (mendedAny)
        {
            problems.Add("a text holds half of a character pair (a lone \\u surrogate escape; it became U+FFFD)");
        }
        return JsonDocument.Parse(mended);
    }

    /// <summary>The object's members, the last of each name only; a repeated name is reported.</summary>
    public static Dictionary<string, JsonElement> Members(JsonElement obj, List<string> problems, string where)
    {
        ArgumentNullException.ThrowIfNull(problems);
        var members = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (JsonProperty property in obj.EnumerateObject())
        {
            if (members.ContainsKey(property.Name))
            {
                problems.Add($"the key \"{property.Name}\" appears more than once in {where} (the last one is kept)");
            }
            members[property.Name] = property.Value;
        }
        return members;
    }

    /// <summary>Replaces every \uD800-\uDFFF escape that is not half of a proper pair with \uFFFD.</summary>
    public static string MendLoneSurrogates(string text, out bool mended)
    {
        ArgumentNullException.ThrowIfNull(text);
        mended = false;
        if (!text.Contains("\\u", StringComparison.OrdinalIgnoreCase))
        {
            return text;
        }
        var output = new StringBuilder(text.Length);
        bool inString = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!inString)
            {
                inString = c == '"';
                output.Append(c);
                continue;
            }
            if (c == '"')
            {
                inString = false;
                output.Append(c);
                continue;
            }
            if (c != '\\' || i + 1 >= text.Length)
            {
                output.Append(c);
                continue;
            }
            if (text[i + 1] != 'u' || !TryEscape(text, i, out int unit))
            {
                // Any other escape (\\, \", \n...) passes whole, so its second character is not read as a quote.
                output.Append(c).Append(text[i + 1]);
                i++;
                continue;
            }
            bool high = unit is >= 0xD800 and <= 0xDBFF;
            bool low = unit is >= 0xDC00 and <= 0xDFFF;
            if (high && TryEscape(text, i + 6, out int next) && next is >= 0xDC00 and <= 0xDFFF)
            {
                output.Append(text, i, 12);
                i += 11;
            }
            else if (high || low)
            {
                output.Append("\\uFFFD");
                mended = true;
                i += 5;
            }
            else
            {
                output.Append(text, i, 6);
                i += 5;
            }
        }
        return output.ToString();
    }

    private static bool TryEscape(string text, int at, out int unit)
    {
        unit = 0;
        if (at + 6 > text.Length || text[at] != '\\' || text[at + 1] != 'u')
        {
            return false;
        }
        return int.TryParse(text.AsSpan(at + 2, 4), System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out unit);
    }
}
