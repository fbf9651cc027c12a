using System.Text;
using System.Text.Json;

namespace Drillway.Platform.Storage;

/// <summary>
/// Reading JSON that a person, a bad disk or another program may have damaged, keeping what can be
/// read: duplicate keys (the last one counts), half a character pair in a text, bytes that are not UTF-8,
/// a byte-order mark, an end cut off, bytes after the end, a value nested too deep. Each repair is named in words, so the caller can say what was wrong.
/// </summary>
public static class LenientJson
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The text of <paramref name="bytes"/>; bytes that are not UTF-8 become U+FFFD, and that is reported.
    /// A file an editor saved as UTF-16 (it starts with that encoding's byte-order mark) is read as such.
    /// </summary>
    public static string Decode(byte[] bytes, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(problems);
        if (bytes.Length >= 2 && (bytes[0], bytes[1]) is (0xFF, 0xFE) or (0xFE, 0xFF))
        {
            bool little = bytes[0] == 0xFF;
            problems.Add($"it is UTF-16 text ({(little ? "little" : "big")}-endian), not UTF-8");
            return (little ? Encoding.Unicode : Encoding.BigEndianUnicode).GetString(bytes, 2, bytes.Length - 2);
        }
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

    /// <summary>How deep a value inside the object may nest: with the object around it, as deep as the store writes.</summary>
    public const int ValueDepth = 63;

    /// <summary>
    /// The members of the JSON object that <paramref name="text"/> holds, as many as can be read: a
    /// leading byte-order mark is skipped, half a character pair is mended, a repeated name keeps its
    /// last value, a value nested deeper than <see cref="ValueDepth"/> is left out, and where the text is
    /// cut short or stops being JSON, the members before that point are kept and the rest is dropped;
    /// bytes after the object are ignored. Each repair is named in <paramref name="problems"/>, with
    /// <paramref name="where"/> saying what the text is.
    /// </summary>
    /// <exception cref="JsonException">The text does not begin as a JSON object: nothing in it can be read.</exception>
    public static Dictionary<string, JsonElement> ReadMembers(string text, List<string> problems, string where)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(problems);
        if (text.Length > 0 && text[0] == '\uFEFF')
        {
            problems.Add($"{where} begins with a byte-order mark (it was skipped)");
            text = text[1..];
        }
        string mended = MendLoneSurrogates(text, out bool mendedAny);
        if (mendedAny)
        {
            problems.Add("a text holds half of a character pair (a lone \\u surrogate escape; it became U+FFFD)");
        }
        byte[] utf8 = Encoding.UTF8.GetBytes(mended);
        // The reader only walks the text, so it may go as deep as the text does; each value is then
        // parsed on its own, to the depth the store can write back.
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = int.MaxValue });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                throw new JsonException($"{where} is not a JSON object");
            }
        }
        catch (JsonException e) when (e.GetType() != typeof(JsonException))
        {
            throw new JsonException($"{where} is not JSON ({e.Message})", e);
        }
        var members = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        try
        {
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString()!;
                if (ReadValue(ref reader, utf8) is not { } value)
                {
                    problems.Add($"the value of \"{name}\" in {where} nests deeper than {ValueDepth} (it was left out)");
                    continue;
                }
                if (members.ContainsKey(name))
                {
                    problems.Add($"the key \"{name}\" appears more than once in {where} (the last one is kept)");
                }
                members[name] = value;
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.CurrentDepth != 0)
            {
                problems.Add($"{where} is cut short (the {members.Count} key(s) before the cut are used)");
            }
            else if (utf8.AsSpan((int)reader.BytesConsumed).Trim(" \t\r\n"u8).Length > 0)
            {
                problems.Add($"{where} has bytes after its end (they were ignored)");
            }
        }
        catch (JsonException e)
        {
            problems.Add($"{where} stops being JSON at byte {reader.BytesConsumed} ({e.Message}); the {members.Count} key(s) before it are used");
        }
        return members;
    }

    // The value that follows a member's name, on its own; null when it nests too deep to keep.
    private static JsonElement? ReadValue(ref Utf8JsonReader reader, byte[] utf8)
    {
        reader.Read();
        int start = (int)reader.TokenStartIndex;
        reader.Skip();
        try
        {
            using JsonDocument document = JsonDocument.Parse(utf8.AsMemory(start, (int)reader.BytesConsumed - start), new JsonDocumentOptions { MaxDepth = ValueDepth });
            return document.RootElement.Clone();
        }
        catch (JsonException)
        {
            return null;
        }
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
