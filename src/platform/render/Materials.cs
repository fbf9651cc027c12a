using Drillway.Platform.Content;
using Drillway.Platform.Core;

namespace Drillway.Platform.Render;

/// <summary>
/// Named materials through <see cref="Assets"/>: "Default" (white, lit) and any "#rrggbb" colour
/// (lit); the game registers its palette with <see cref="Register"/>.
/// </summary>
public static class Materials
{
    private static int _installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 0)
        {
            Assets.AddProvider<Material>(Make);
        }
    }

    /// <summary>Registers a lit material of that colour under <paramref name="name"/> and returns it.</summary>
    public static Material Register(string name, Color color, float gloss = 0.3f)
    {
        var material = new Material(name, color) { Gloss = gloss };
        Assets.Register(name, material);
        return material;
    }

    public static Material? Make(string name)
    {
        if (name == "Default")
        {
            return new Material(name, Color.White);
        }
        return Color.TryParseHex(name, out Color color) ? new Material(name, color) : null;
    }
}
