namespace Drillway.Platform.UI;

/// <summary>Which way a size is set.</summary>
public enum Axis
{
    Horizontal,
    Vertical,
}
