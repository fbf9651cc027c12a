/*
 * Selects whether a filled Image's FillAmount grows across, upward or by angle.
 */
namespace Drillway.Platform.UI;

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial,
}
