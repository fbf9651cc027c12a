/*
 * Paints each knob picture in code the first time it is asked for, then hands the same sprite to
 * later callers.
 */
using System.Numerics;
using Drillway.Platform.UI;
using static Drillway.Platform.UI.SpritePainter;
using Color = Drillway.Platform.Core.Color;

namespace Drillway.Screens.Layout;

/// <summary>The switch knob's two pictures: a tick when on, a cross when off.</summary>
public static class SwitchSprites
{
    private static readonly Lazy<Sprite> OnLook = new(() => Knob("SwitchOn", new Color(0.27f, 0.78f, 0.36f), on: true));
    private static readonly Lazy<Sprite> OffLook = new(() => Knob("SwitchOff", new Color(0.55f, 0.58f, 0.65f), on: false));

    public static Sprite On => OnLook.Value;

    public static Sprite Off => OffLook.Value;

    private static Sprite Knob(string name, Color mark, bool on)
    {
        var p = new SpritePainter(96, 96);
        var c = new Vector2(48f, 48f);
        // Painted back to front: the dark disc shows only as a 4-unit translucent rim around the
        // white face, and the mark goes on last.
        p.Fill(Circle(c, 46f), new Color(0f, 0f, 0f, 0.25f));
        p.Fill(Circle(c, 42f), Color.White);
        // The tick's strokes meet at (43, 63); the cross's diagonals both pass through the centre,
        // (48, 48).
        p.Fill(on
            ? Union(Segment(new(30, 50), new(43, 63), 8), Segment(new(43, 63), new(67, 36), 8))
            : Union(Segment(new(33, 33), new(63, 63), 8), Segment(new(63, 33), new(33, 63), 8)), mark);
        return new Sprite(name, p.ToTexture(name));
    }
}
