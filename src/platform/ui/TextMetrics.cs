using System.Buffers.Binary;
using System.Text;

namespace Drillway.Platform.UI;

/// <summary>
/// How wide a line of text is drawn, without a window: the advance widths of the UI's fonts read from
/// their TrueType files, rounded as the drawer's font atlas rounds them (pixel advances at
/// <see cref="BaseSize"/>, scaled to the size asked for). Layout checks and tests measure with it.
/// </summary>
public static class TextMetrics
{
    public const string FontDirectory = "/usr/share/fonts/truetype/dejavu/";
    public const string RegularFont = FontDirectory + "DejaVuSans.ttf";
    public const string BoldFont = FontDirectory + "DejaVuSans-Bold.ttf";

    /// <summary>The pixel height the fonts are rasterized at; other sizes scale from it.</summary>
    public const int BaseSize = 64;

    /// <summary>Advance of a glyph in ems when no font file can be read (the built-in font is about this wide, with its spacing).</summary>
    private const float FallbackAdvance = 0.6f;

    private static readonly Lock Gate = new();
    private static FontAdvances? _regular;
    private static FontAdvances? _bold;

    /// <summary>The width of one line of <paramref name="line"/> at <paramref name="size"/> pixels high.</summary>
    public static float LineWidth(string line, float size, bool bold)
    {
        ArgumentNullException.ThrowIfNull(line);
        FontAdvances? font = Font(bold);
        if (font is null)
        {
            return line.Length * size * FallbackAdvance;
        }
        int total = 0;
        foreach (Rune rune in line.EnumerateRunes())
        {
            total += font.Advance(rune.Value);
        }
        return total * size / BaseSize;
    }

    /// <summary>The lines <paramref name="text"/> breaks into in a box <paramref name="maxWidth"/> pixels wide, as the drawer breaks them.</summary>
    public static List<string> Lines(Text text, float size, float maxWidth)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = new List<string>();
        TextLayoutCache.BreakLines(text.Value, text.WordWrap, maxWidth, s => LineWidth(s, size, text.Bold), lines);
        return lines;
    }

    /// <summary>
    /// The pixel size <paramref name="text"/> is drawn at in a box of <paramref name="box"/> pixels:
    /// its font size times <paramref name="scale"/>, or with <see cref="Text.BestFit"/> the largest
    /// size down to its minimum at which its lines fit the box.
    /// </summary>
    public static float FittedSize(Text text, UIRect box, float scale)
    {
        ArgumentNullException.ThrowIfNull(text);
        float size = text.FontSize * scale;
        if (!text.BestFit || text.Value.Length == 0)
        {
            return size;
        }
        var c = text.FitCache;
        if (ReferenceEquals(c.Source, text.Value) && c.Size == size && c.Width == box.Width && c.Height == box.Height)
        {
            return c.Fitted;
        }
        float min = (text.MinFontSize > 0f ? text.MinFontSize : text.FontSize * 0.6f) * scale;
        float fitted = size;
        while (fitted > min && !Fits(text, fitted, box))
        {
            fitted = MathF.Max(min, fitted * 0.95f);
        }
        text.FitCache = (text.Value, size, box.Width, box.Height, fitted);
        return fitted;
    }

    private static bool Fits(Text text, float size, UIRect box)
    {
        List<string> lines = Lines(text, size, box.Width);
        if (lines.Count * size > box.Height + 0.5f && lines.Count > 1)
        {
            return false;
        }
        foreach (string line in lines)
        {
            if (LineWidth(line, size, text.Bold) > box.Width + 0.5f)
            {
                return false;
            }
        }
        return true;
    }

    private static FontAdvances? Font(bool bold)
    {
        lock (Gate)
        {
            if (bold)
            {
                _bold ??= FontAdvances.Read(BoldFont) ?? Font(bold: false);
                return _bold;
            }
            _regular ??= FontAdvances.Read(RegularFont);
            return _regular;
        }
    }

    /// <summary>A font's advances in pixels at <see cref="BaseSize"/>, from its cmap, hhea and hmtx tables.</summary>
    private sealed class FontAdvances
    {
        private readonly Dictionary<int, int> _byCodepoint = [];
        private readonly int _missing;

        private FontAdvances(Dictionary<int, int> advances, int missing)
        {
            _byCodepoint = advances;
            _missing = missing;
        }

        /// <summary>A glyph the font lacks is drawn as '?'.</summary>
        public int Advance(int codepoint) => _byCodepoint.TryGetValue(codepoint, out int a) ? a : _missing;

        public static FontAdvances? Read(string path)
        {
            try
            {
                return File.Exists(path) ? Parse(File.ReadAllBytes(path)) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or IndexOutOfRangeException)
            {
                Core.Log.Warning($"Font '{path}' could not be measured ({e.Message}); text widths are estimated.");
                return null;
            }
        }

        private static FontAdvances? Parse(byte[] data)
        {
            ReadOnlySpan<byte> d = data;
            int tables = BinaryPrimitives.ReadUInt16BigEndian(d[4..]);
            int hhea = -1, hmtx = -1, cmap = -1;
            for (int i = 0; i < tables; i++)
            {
                int at = 12 + i * 16;
                string tag = Encoding.ASCII.GetString(data, at, 4);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(d[(at + 8)..]);
                switch (tag)
                {
                    case "hhea": hhea = offset; break;
                    case "hmtx": hmtx = offset; break;
                    case "cmap": cmap = offset; break;
                    default: break;
                }
            }
            if (hhea < 0 || hmtx < 0 || cmap < 0)
            {
                return null;
            }
            // The rasterizer scales the font so that ascent minus descent is the pixel height.
            int ascent = BinaryPrimitives.ReadInt16BigEndian(d[(hhea + 4)..]);
            int descent = BinaryPrimitives.ReadInt16BigEndian(d[(hhea + 6)..]);
            int metrics = BinaryPrimitives.ReadUInt16BigEndian(d[(hhea + 34)..]);
            float scale = BaseSize / (float)(ascent - descent);
            Dictionary<int, int> glyphOf = CodepointsToGlyphs(d, cmap);
            var advances = new Dictionary<int, int>(glyphOf.Count);
            foreach ((int codepoint, int glyph) in glyphOf)
            {
                int index = Math.Min(glyph, metrics - 1);
                int units = BinaryPrimitives.ReadUInt16BigEndian(d[(hmtx + index * 4)..]);
                advances[codepoint] = (int)(units * scale);
            }
            return new FontAdvances(advances, advances.GetValueOrDefault('?'));
        }

        /// <summary>The Unicode BMP subtable (format 4) of the character map.</summary>
        private static Dictionary<int, int> CodepointsToGlyphs(ReadOnlySpan<byte> d, int cmap)
        {
            var map = new Dictionary<int, int>();
            int count = BinaryPrimitives.ReadUInt16BigEndian(d[(cmap + 2)..]);
            for (int i = 0; i < count; i++)
            {
                int rec = cmap + 4 + i * 8;
                int platform = BinaryPrimitives.ReadUInt16BigEndian(d[rec..]);
                int encoding = BinaryPrimitives.ReadUInt16BigEndian(d[(rec + 2)..]);
                int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 4)..]);
                bool unicode = platform == 0 || (platform == 3 && encoding == 1);
                if (!unicode || BinaryPrimitives.ReadUInt16BigEndian(d[sub..]) != 4)
                {
                    continue;
                }
                int segments = BinaryPrimitives.ReadUInt16BigEndian(d[(sub + 6)..]) / 2;
                int ends = sub + 14;
                int starts = ends + segments * 2 + 2;
                int deltas = starts + segments * 2;
                int ranges = deltas + segments * 2;
                for (int s = 0; s < segments; s++)
                {
                    int end = BinaryPrimitives.ReadUInt16BigEndian(d[(ends + s * 2)..]);
                    int start = BinaryPrimitives.ReadUInt16BigEndian(d[(starts + s * 2)..]);
                    int delta = BinaryPrimitives.ReadInt16BigEndian(d[(deltas + s * 2)..]);
                    int rangeAt = ranges + s * 2;
                    int range = BinaryPrimitives.ReadUInt16BigEndian(d[rangeAt..]);
                    // Only what the UI can draw (its atlas holds Latin-1 and a few symbols).
                    for (int c = start; c <= Math.Min(end, 0x2FFF); c++)
                    {
                        int glyph = range == 0
                            ? (c + delta) & 0xFFFF
                            : BinaryPrimitives.ReadUInt16BigEndian(d[(rangeAt + range + (c - start) * 2)..]);
                        if (glyph != 0 && range != 0)
                        {
                            glyph = (glyph + delta) & 0xFFFF;
                        }
                        if (glyph != 0)
                        {
                            map.TryAdd(c, glyph);
                        }
                    }
                }
                return map;
            }
            return map;
        }
    }
}
