/*
 * Paints small pictures from distance functions and serves them through the asset lookup. Register
 * adds a provider, and a request for a known name runs its Makers entry, which hands a paint
 * routine to Plain with a size of 128. The routines draw in that square with y growing downward; a
 * shape is a function that is negative inside, and a box is given by centre, half-size and corner
 * radius. Later fills cover earlier ones, so rims and backs must be painted first.
 */
using System.Numerics;
using Drillway.Platform.Content;
using Drillway.Platform.UI;
using static Drillway.Platform.UI.BuiltInSprites;
using static Drillway.Platform.UI.SpritePainter;
using Color = Drillway.Platform.Core.Color;

namespace Drillway.Screens.Layout;

/// <summary>
/// The game's own pictures, made on first use by name beside the engine's generic shapes: coins,
/// keys and their empty slot, chests shut and open, the lock, the gift box, bills, and the store's tab
/// icons. They carry their own colours (the tab icons are white, to take the image's).
/// </summary>
public static class GameSprites
{
    private static int _registered;

    private static readonly Color Gold = new(1f, 0.78f, 0.15f);
    private static readonly Color GoldDark = new(0.78f, 0.5f, 0.05f);
    private static readonly Color GoldLight = new(1f, 0.93f, 0.55f);
    private static readonly Color Wood = new(0.62f, 0.36f, 0.16f);
    private static readonly Color WoodDark = new(0.42f, 0.22f, 0.09f);
    private static readonly Color SteelDark = new(0.32f, 0.36f, 0.42f);

    /// <summary>
    /// Entries are delegates, so building the table paints nothing. Lookup is case-sensitive.
    /// </summary>
    private static readonly Dictionary<string, Func<Sprite>> Makers = new()
    {
        ["Coin"] = () => Plain("Coin", 128, Coin),
        ["Key"] = () => Plain("Key", 128, p => KeyShape(p, Gold, GoldDark)),
        ["KeySlot"] = () => Plain("KeySlot", 128, p => KeyShape(p, new Color(0.35f, 0.35f, 0.4f, 0.6f), new Color(0.2f, 0.2f, 0.25f, 0.6f))),
        ["Chest"] = () => Plain("Chest", 128, p => ChestShape(p, open: false)),
        ["ChestOpen"] = () => Plain("ChestOpen", 128, p => ChestShape(p, open: true)),
        ["Lock"] = () => Plain("Lock", 128, LockShape),
        ["GiftBox"] = () => Plain("GiftBox", 128, GiftShape),
        ["Bill"] = () => Plain("Bill", 128, BillShape),
        ["IconSkins"] = () => Plain("IconSkins", 128, p => p.Fill(Union(Circle(new(64, 38), 22), RoundedBox(new(64, 96), new(38, 28), 24)), Color.White)),
        ["IconDrills"] = () => Plain("IconDrills", 128, DrillIcon),
        ["IconAccessories"] = () => Plain("IconAccessories", 128, HatIcon),
    };

    /// <summary>Every game picture's name.</summary>
    public static IEnumerable<string> Names => Makers.Keys;

    /// <summary>Lets screens and content ask for the game's pictures by name (the engine's too); safe to call more than once.</summary>
    public static void Register()
    {
        BuiltInSprites.Register();
        // The exchange returns the old value atomically, so of several racing callers just one
        // sees 0 and adds the provider.
        if (Interlocked.Exchange(ref _registered, 1) == 0)
        {
            // An unknown name gives null instead of throwing.
            Assets.AddProvider<Sprite>(name => Makers.TryGetValue(name, out Func<Sprite>? make) ? make() : null);
        }
    }

    private static void Coin(SpritePainter p)
    {
        Vector2 c = new(64, 64);
        p.Fill(Circle(c, 60), GoldDark);
        p.Fill(Circle(c, 52), Vertical(GoldLight, Gold, 12, 116));
        p.Fill(Ring(c, 40, 5), GoldDark);
        p.Fill(BuiltInSprites.StarShape(c, 26, 11), GoldDark);
        // Intersecting with the face keeps the shine off the rim: its centre lies 30 from the
        // coin's, so its radius of 26 would reach 56, past the face's 52.
        p.Fill(Intersect(Circle(c, 52), Circle(new(46, 40), 26)), new Color(1f, 1f, 1f, 0.25f));
    }

    private static void KeyShape(SpritePainter p, Color body, Color edge)
    {
        Func<Vector2, float> bow = Subtract(Circle(new(38, 64), 26), Circle(new(38, 64), 11));
        Func<Vector2, float> shaft = RoundedBox(new(82, 64), new(36, 8), 4);
        // The teeth start at y 68 and 69, inside the shaft, which ends at 72, so the union has no
        // gap.
        Func<Vector2, float> teeth = Union(RoundedBox(new(104, 80), new(6, 12), 2), RoundedBox(new(88, 78), new(5, 9), 2));
        Func<Vector2, float> key = Union(bow, shaft, teeth);
        // Subtracting 3 grows the outline by 3 units: a point 2 outside the key gives 2 - 3 = -1
        // and is painted as edge.
        p.Fill(p2 => key(p2) - 3f, edge);
        p.Fill(key, body);
    }

    private static void ChestShape(SpritePainter p, bool open)
    {
        p.Fill(RoundedBox(new(64, 84), new(54, 32), 8), WoodDark);
        // The gradient's ends match the box: 84 - 26 = 58 and 84 + 26 = 112. Move them together.
        p.Fill(RoundedBox(new(64, 84), new(48, 26), 5), Vertical(Wood, WoodDark, 58, 112));
        if (open)
        {
            // This strip spans y 44 to 56, bridging the space between the raised lid's bottom at
            // 42 and the body's top at 52.
            p.Fill(RoundedBox(new(64, 50), new(46, 6), 3), new Color(1f, 0.85f, 0.3f));
            p.Fill(RoundedBox(new(64, 26), new(54, 16), 10), WoodDark);
            p.Fill(RoundedBox(new(64, 26), new(48, 11), 7), Wood);
        }
        else
        {
            p.Fill(RoundedBox(new(64, 42), new(54, 22), 14), WoodDark);
            p.Fill(RoundedBox(new(64, 44), new(48, 16), 10), Vertical(new Color(0.75f, 0.45f, 0.2f), Wood, 28, 60));
        }
        // The straps come after either lid so that they run over both lid and body.
        p.Fill(RoundedBox(new(30, 72), new(5, 40), 2), Gold);
        p.Fill(RoundedBox(new(98, 72), new(5, 40), 2), Gold);
        p.Fill(RoundedBox(new(64, 66), new(12, 14), 3), Gold);
        p.Fill(Circle(new(64, 64), 4), WoodDark);
    }

    private static void LockShape(SpritePainter p)
    {
        // Keeps the half of the ring above y 60; the two small boxes carry its legs down to 70,
        // behind the body that starts at 56 and is painted next.
        Func<Vector2, float> shackle = Intersect(Ring(new(64, 52), 26, 12), q => q.Y - 60f);
        p.Fill(Union(shackle, RoundedBox(new(38, 62), new(6, 8), 2), RoundedBox(new(90, 62), new(6, 8), 2)), SteelDark);
        p.Fill(RoundedBox(new(64, 88), new(42, 32), 10), Vertical(GoldLight, Gold, 56, 120));
        p.Fill(Union(Circle(new(64, 82), 9), Polygon(new(58, 86), new(70, 86), new(73, 104), new(55, 104))), GoldDark);
    }

    private static void GiftShape(SpritePainter p)
    {
        Color red = new(0.9f, 0.2f, 0.25f);
        Color redDark = new(0.65f, 0.1f, 0.15f);
        Color ribbon = new(1f, 0.85f, 0.25f);
        p.Fill(RoundedBox(new(64, 88), new(46, 34), 6), Vertical(red, redDark, 54, 122));
        p.Fill(RoundedBox(new(64, 50), new(54, 12), 6), red);
        p.Fill(RoundedBox(new(64, 82), new(9, 42), 2), ribbon);
        p.Fill(RoundedBox(new(64, 50), new(54, 6), 2), ribbon);
        p.Fill(Ring(new(48, 28), 12, 7), ribbon);
        p.Fill(Ring(new(80, 28), 12, 7), ribbon);
        // The knot covers the 1-unit gap between the loops, whose outer edges stop at x 63.5 and
        // 64.5.
        p.Fill(Circle(new(64, 36), 7), ribbon);
    }

    private static void BillShape(SpritePainter p)
    {
        Color green = new(0.3f, 0.7f, 0.35f);
        Color greenDark = new(0.15f, 0.45f, 0.2f);
        p.Fill(RoundedBox(new(64, 64), new(60, 32), 5), greenDark);
        p.Fill(RoundedBox(new(64, 64), new(54, 26), 3), green);
        p.Fill(Circle(new(64, 64), 17), greenDark);
        p.Fill(Circle(new(64, 64), 12), new Color(0.55f, 0.85f, 0.55f));
    }

    private static void DrillIcon(SpritePainter p)
    {
        p.Fill(RoundedBox(new(34, 64), new(22, 26), 8), Color.White);
        p.Fill(Polygon(new(56, 40), new(120, 64), new(56, 88)), Color.White);
        // Cuts act on what is already painted, so the grooves must follow both fills.
        p.Cut(Segment(new(70, 52), new(84, 76), 5));
        p.Cut(Segment(new(88, 58), new(98, 74), 5));
    }

    private static void HatIcon(SpritePainter p)
    {
        // Stretching y by 3.2 turns a circle into a flat brim centred at (64, 92), 58 wide each
        // way and 58 / 3.2, about 18, high each way. The final scaling leaves the zero outline
        // where it is and only changes how steeply the value grows.
        p.Fill(q => (Vector2.Distance(q * new Vector2(1f, 3.2f), new Vector2(64, 92 * 3.2f)) - 58f) / 3.2f * 2f, Color.White);
        p.Fill(RoundedBox(new(64, 62), new(32, 30), 10), Color.White);
        // The slot is as wide as the crown, x 32 to 96, so the brim stays whole on both sides.
        p.Cut(RoundedBox(new(64, 80), new(32, 4), 1));
    }
}
