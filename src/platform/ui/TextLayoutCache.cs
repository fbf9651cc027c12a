namespace Drillway.Platform.UI;

/// <summary>A text's lines as null-terminated UTF-8 with their widths, kept until the text, size or width change.</summary>
internal sealed class TextLayoutCache
{
    public string Source = "";
    public float PixelSize;
    public float MaxWidth;
    public bool Wrap;
    public bool Bold;
    public readonly List<byte[]> Lines = [];
    public readonly List<float> Widths = [];

    public bool Matches(Text text, float pixelSize, float maxWidth) =>
        ReferenceEquals(Source, text.Value) && PixelSize == pixelSize && Bold == text.Bold && Wrap == text.WordWrap && (!Wrap || MaxWidth == maxWidth);

    /// <summary>Splits <paramref name="text"/> into lines, breaking between words wider than <paramref name="maxWidth"/> when wrapping.</summary>
    public static void BreakLines(string text, bool wrap, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        foreach (string paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (!wrap || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            string current = "";
            foreach (string word in paragraph.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measure(candidate) > maxWidth)
                {
                    lines.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }
            lines.Add(current);
        }
    }
}
