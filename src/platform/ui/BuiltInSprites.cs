using System.Numerics;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using static Drillway.Platform.UI.SpritePainter;

namespace Drillway.Platform.UI;

/// <summary>
/// The engine's generic pictures, made on first use by name: white shapes ("White", panels, "Circle",
/// "Ring", "Star", arrows, "Checkmark", "Cross", "Gear") that take the image's colour. A game adds
/// pictures of its own the same way (<see cref="Assets.AddProvider{T}"/>).
/// </summary>
public static class BuiltInSprites
{
    private static int _registered;

    private static readonly Dictionary<string, Func<Sprite>> Makers = new()
    {
        ["White"] = () => Plain("White", 4, p => p.Fill(_ => -1f, Color.White)),
        ["RoundedPanel"] = () => Panel("RoundedPanel", 96, 32f),
        ["RoundedPanelSmall"] = () => Panel("RoundedPanelSmall", 48, 14f),
        ["Pill"] = () => Panel("Pill", 96, 47f),
        ["Circle"] = () => Plain("Circle", 128, p => p.Fill(Circle(new(64, 64), 62), Color.White)),
        ["Ring"] = () => Plain("Ring", 128, p => p.Fill(Ring(new(64, 64), 54, 12), Color.White)),
        ["Star"] = () => Plain("Star", 128, p => p.Fill(StarShape(new(64, 66), 60, 25), Color.White)),
        ["Arrow"] = () => Plain("Arrow", 128, p => p.Fill(ArrowShape(false), Color.White)),
        ["ArrowLeft"] = () => Plain("ArrowLeft", 128, p => p.Fill(ArrowShape(true), Color.White)),
        ["Checkmark"] = () => Plain("Checkmark", 128, p => p.Fill(Union(Segment(new(22, 66), new(52, 96), 18), Segment(new(52, 96), new(106, 32), 18)), Color.White)),
        ["Cross"] = () => Plain("Cross", 128, p => p.Fill(Union(Segment(new(30, 30), new(98, 98), 18), Segment(new(98, 30), new(30, 98), 18)), Color.White)),
        ["Gear"] = () => Plain("Gear", 128, GearShape),
    };

    /// <summary>Every built-in picture's name.</summary>
    public static IEnumerable<string> Names => Makers.Keys;

    /// <summary>Lets content ask for the built-in pictures by name; safe to call more than once.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref _registered, 1) == 0)
        {
            Assets.AddProvider<Sprite>(Make);
        }
    }

    /// <summary>Draws the picture of that name, or null for a name that is not built in.</summary>
    public static Sprite? Make(string name) => Makers.TryGetValue(name, out Func<Sprite>? make) ? make() : null;

    /// <summary>A square picture of <paramref name="size"/> pixels painted by <paramref name="paint"/>.</summary>
    public static Sprite Plain(string name, int size, Action<SpritePainter> paint)
    {
        SpritePainter p = new(size, size);
        paint(p);
        return new Sprite(name, p.ToTexture(name));
    }

    private static Sprite Panel(string name, int size, float radius)
    {
        SpritePainter p = new(size, size);
        float half = size / 2f;
        p.Fill(RoundedBox(new(half, half), new(half - 1f, half - 1f), radius), Color.White);
        float border = MathF.Min(radius + 2f, half - 1f);
        return new Sprite(name, p.ToTexture(name)) { Border = new Vector4(border) };
    }

    /// <summary>A five-pointed star.</summary>
    public static Func<Vector2, float> StarShape(Vector2 c, float outer, float inner)
    {
        Vector2[] pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(pts);
    }

    private static Func<Vector2, float> ArrowShape(bool left)
    {
        Vector2 M(float x, float y) => left ? new Vector2(128f - x, y) : new Vector2(x, y);
        return Polygon(M(14, 50), M(66, 50), M(66, 18), M(116, 64), M(66, 110), M(66, 78), M(14, 78));
    }

    private static void GearShape(SpritePainter p)
    {
        Vector2 c = new(64, 64);
        List<Func<Vector2, float>> parts = [Circle(c, 40)];
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            Vector2 dir = new(MathF.Cos(a), MathF.Sin(a));
            parts.Add(Segment(c + dir * 30f, c + dir * 52f, 18f));
        }
        p.Fill(Subtract(Union([.. parts]), Circle(c, 16)), Color.White);
    }

}
