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

    /// <summary>Laid-out lines, kept while the text, size and width stay the same.</summary>
    internal TextLayoutCache? LayoutCache { get; set; }
}
