namespace Drillway.Platform.UI;

/// <summary>The look a control shows.</summary>
public enum SelectionState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
