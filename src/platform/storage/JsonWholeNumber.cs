using System.Globalization;
using System.Text.Json;

namespace Drillway.Platform.Storage;

/// <summary>
/// Reads a JSON number as an int from its written digits, exactly: a person or another program may
/// write whole numbers with a zero fraction or an exponent, and those are the same number.
/// </summary>
public static class JsonWholeNumber
{
    // int.MaxValue has ten digits: anything longer, once trailing zeros are counted, is beyond the range.
    private const int MostDigits = 10;

    public static WholeNumberKind Read(JsonElement value, out int whole)
    {
        whole = 0;
        if (value.ValueKind != JsonValueKind.Number)
        {
            return WholeNumberKind.NotANumber;
        }
        if (value.TryGetInt32(out whole))
        {
            return WholeNumberKind.Whole;
        }
        return Read(value.GetRawText(), out whole);
    }

    /// <summary>The same for the text of a JSON number (as the reader has checked it).</summary>
    public static WholeNumberKind Read(string number, out int whole)
    {
        ArgumentNullException.ThrowIfNull(number);
        whole = 0;
        ReadOnlySpan<char> text = number.AsSpan().Trim();
        bool negative = text.Length > 0 && text[0] == '-';
        if (negative)
        {
            text = text[1..];
        }
        int e = text.IndexOfAny('e', 'E');
        ReadOnlySpan<char> mantissa = e < 0 ? text : text[..e];
        long exponent = 0;
        if (e >= 0)
        {
            ReadOnlySpan<char> written = text[(e + 1)..];
            // An exponent too long to count is as good as infinite; only its sign matters.
            if (!long.TryParse(written, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out exponent))
            {
                ReadOnlySpan<char> unsigned = written.TrimStart("+-");
                if (unsigned.IsEmpty || unsigned.ContainsAnyExceptInRange('0', '9'))
                {
                    return WholeNumberKind.NotANumber;
                }
                exponent = written[0] == '-' ? long.MinValue / 2 : long.MaxValue / 2;
            }
        }
        int dot = mantissa.IndexOf('.');
        string digits = dot < 0 ? mantissa.ToString() : string.Concat(mantissa[..dot], mantissa[(dot + 1)..]);
        if (digits.Length == 0 || digits.AsSpan().ContainsAnyExceptInRange('0', '9'))
        {
            return WholeNumberKind.NotANumber;
        }
        exponent -= dot < 0 ? 0 : mantissa.Length - dot - 1;
        digits = digits.TrimStart('0');
        if (digits.Length == 0)
        {
            return WholeNumberKind.Whole;
        }
        int zeros = digits.Length - digits.TrimEnd('0').Length;
        digits = digits[..^zeros];
        exponent += zeros;
        if (exponent < 0)
        {
            return WholeNumberKind.Fraction;
        }
        if (digits.Length + exponent > MostDigits)
        {
            whole = negative ? int.MinValue : int.MaxValue;
            return WholeNumberKind.BeyondRange;
        }
        long magnitude = long.Parse(digits, CultureInfo.InvariantCulture);
        for (long i = 0; i < exponent; i++)
        {
            magnitude *= 10;
        }
        long signed = negative ? -magnitude : magnitude;
        if (signed is < int.MinValue or > int.MaxValue)
        {
            whole = negative ? int.MinValue : int.MaxValue;
            return WholeNumberKind.BeyondRange;
        }
        whole = (int)signed;
        return WholeNumberKind.Whole;
    }
}
