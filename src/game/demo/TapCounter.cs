using System.Globalization;
using Drillway.Platform.Core;
using Drillway.Platform.UI;

namespace Drillway.Demo;

/// <summary>Counts the clicks on a button and shows the count on a label.</summary>
internal sealed class TapCounter : Component
{
    public Button? Button;

    public Text? Label;

    /// <summary>The label's text; {0} is the count.</summary>
    public string Format = "Taps: {0}";

    public int Taps { get; private set; }

    protected override void OnEnable()
    {
        if (Button is not null)
        {
            Button.Clicked += Count;
        }
    }

    protected override void OnDisable()
    {
        if (Button is not null)
        {
            Button.Clicked -= Count;
        }
    }

    private void Count()
    {
        Taps++;
        if (Label is not null)
        {
            Label.Value = string.Format(CultureInfo.InvariantCulture, Format, Taps);
        }
    }
}
