namespace Drillway.Platform.UI;

/// <summary>A text label in its rectangle; lines break at '\n' and, when wrapping, between words.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize = 48f;

    public TextAlignment Alignment = TextAlignment.MiddleCenter;

    public bool Bold;

    /// <summary>Breaks lines between words to fit the rectangle's width.</summary>
    public bool WordWrap = true;

    /// <summary>A rim drawn round every glyph so the text reads on any background; none while transparent.</summary>
    public Core.Color OutlineColor = new(0f, 0f, 0f, 0f);

    /// <summary>How far the rim reaches past the glyphs, in canvas units.</summary>
    public float OutlineWidth = 4f;

    /// <summary>
    /// Shrinks the text, down to <see cref="MinFontSize"/>, when it would not fit its box at
    /// <see cref="FontSize"/>: so a long line or a narrow window shortens it instead of letting it spill.
    /// </summary>
    public bool BestFit;

    /// <summary>The smallest size <see cref="BestFit"/> goes down to, in canvas units; 0 means 60 % of the font size.</summary>
    public float MinFontSize;

    /// <summary>The last fitted size and what it was fitted for.</summary>
    internal (string Source, float Size, float Width, float Height, float Fitted) FitCache;

    /// <summary>Laid-out lines, kept while the text, size and width stay the same.</summary>
    internal TextLayoutCache? LayoutCache { get; set; }
}
