/*
 * Gives colours as immutable values compared channel by channel, so blending, hex parsing and
 * alpha changes produce new values; the constructor stores channels as given, without clamping.
 */
namespace Drillway.Platform.Core;

/// <summary>A colour of four floats, red, green, blue and alpha, each 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the blend between a and b: a t of 1.5 gives b, not a colour beyond it.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        // Failed parses leave transparent black here, so callers must check the result.
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#')
        {
            return false;
        }
        Span<float> parts = stackalloc float[4];
        // Six-digit text never fills the fourth slot, so alpha starts opaque.
        parts[3] = 1f;
        // Runs three or four times, one pair each: "#ff8000" gives 1, 128/255 (about 0.502) and 0.
        for (int i = 0; i < (text.Length - 1) / 2; i++)
        {
            if (!byte.TryParse(text.AsSpan(1 + i * 2, 2), System.Globalization.NumberStyles.HexNumber, null, out byte b))
            {
                return false;
            }
            parts[i] = b / 255f;
        }
        color = new Color(parts[0], parts[1], parts[2], parts[3]);
        return true;
    }

    public Color WithAlpha(float alpha) => this with { A = alpha };
}
