/*
 * Paints the background of a store slot into a 128 pixel square texture. Each look is a Lazy that
 * calls Slot with its own colours on first use, and later uses get the same sprite back. Only the
 * locked look adds a padlock.
 */
using System.Numerics;
using Drillway.Platform.UI;
using static Drillway.Platform.UI.SpritePainter;
using Color = Drillway.Platform.Core.Color;

namespace Drillway.Store;

/// <summary>The three looks of a store slot, drawn by code once per process: owned, locked and selected.</summary>
public static class StoreSprites
{
    private static readonly Lazy<Sprite> OpenLook = new(() => Slot("StoreSlotOpen", new Color(1f, 1f, 1f), new Color(0.86f, 0.89f, 0.94f), new Color(0.7f, 0.75f, 0.84f), locked: false));
    private static readonly Lazy<Sprite> ClosedLook = new(() => Slot("StoreSlotClosed", new Color(0.5f, 0.55f, 0.64f), new Color(0.38f, 0.42f, 0.5f), new Color(0.28f, 0.31f, 0.38f), locked: true));
    private static readonly Lazy<Sprite> SelectedLook = new(() => Slot("StoreSlotSelected", new Color(1f, 0.97f, 0.86f), new Color(1f, 0.88f, 0.55f), new Color(1f, 0.6f, 0.1f), locked: false));

    public static Sprite Open => OpenLook.Value;

    /// <summary>
    /// StoreItemButton tells locked from owned by comparing with this sprite, so the buttons must
    /// share the one instance.
    /// </summary>
    public static Sprite Closed => ClosedLook.Value;

    public static Sprite Selected => SelectedLook.Value;

    private static Sprite Slot(string name, Color top, Color bottom, Color edge, bool locked)
    {
        const int Size = 128;
        var p = new SpritePainter(Size, Size);
        var c = new Vector2(Size / 2f, Size / 2f);
        p.Fill(RoundedBox(c, new Vector2(62f, 62f), 22f), edge);
        // Painted over the larger box, so a rim of the edge colour stays visible.
        p.Fill(RoundedBox(c, new Vector2(55f, 55f), 17f), Vertical(top, bottom, 8f, 120f));
        if (locked)
        {
            var ink = new Color(0.2f, 0.22f, 0.28f, 0.9f);
            p.Fill(Ring(new Vector2(64f, 54f), 15f, 6f), ink);
            // The body goes over the ring's lower part, leaving a shackle above it; the keyhole
            // repeats the locked look's top colour.
            p.Fill(RoundedBox(new Vector2(64f, 76f), new Vector2(24f, 19f), 5f), ink);
            p.Fill(Circle(new Vector2(64f, 74f), 5f), new Color(0.5f, 0.55f, 0.64f));
        }
        return new Sprite(name, p.ToTexture(name));
    }
}
