using Drillway.Platform.Core;

namespace Drillway.Platform.UI;

/// <summary>Anything drawn on a canvas: a colour and whether it takes pointer hits.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    public bool RaycastTarget = true;

    /// <summary>A tint the object's button or toggle applies for its hover, pressed and disabled looks.</summary>
    internal Color StateTint { get; set; } = Color.White;
}
