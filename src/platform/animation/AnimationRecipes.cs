using Drillway.Platform.Content;
using static Drillway.Platform.Animation.AnimationParts;

namespace Drillway.Platform.Animation;

/// <summary>
/// Built-in animator controllers, shared through <see cref="Assets"/> by name:
/// "Pulse" (a counter that throbs while its bool "increase" is true) and "Pop" (springs up from
/// nothing whenever it is enabled). A game's own controllers are registered by the game
/// (<see cref="Assets.Register{T}"/>).
/// </summary>
public static class AnimationRecipes
{
    private static readonly Dictionary<string, Func<AnimatorController>> Recipes = new(StringComparer.Ordinal)
    {
        ["Pulse"] = Pulse,
        ["Pop"] = Pop,
    };

    private static int _installed;

    public static IReadOnlyCollection<string> Names => Recipes.Keys;

    /// <summary>Makes the controllers known to <see cref="Assets"/>; calling it again does nothing.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 0)
        {
            Assets.AddProvider<AnimatorController>(TryMake);
        }
    }

    public static AnimatorController? TryMake(string name) => Recipes.TryGetValue(name, out Func<AnimatorController>? make) ? make() : null;

    private static AnimatorController Pulse() => new()
    {
        Name = "Pulse",
        DefaultState = "Still",
        States =
        [
            State("Still", Clip("still", 1f, true, Track("", Scale(0f, 1f)))),
            State("Increase", Clip("increase", 0.3f, true, Track("", Scale(0f, 1f), Scale(0.15f, 1.15f), Scale(0.3f, 1f)))),
        ],
        Transitions =
        [
            new() { From = "Still", To = "Increase", Bool = "increase", BoolValue = true, Duration = 0.2f },
            new() { From = "Increase", To = "Still", Bool = "increase", BoolValue = false, Duration = 0.5f },
        ],
    };

    private static AnimatorController Pop() => new()
    {
        Name = "Pop",
        DefaultState = "Pop",
        States = [State("Pop", Clip("pop", 0.35f, false, Track("", Scale(0f, 0f), Scale(0.22f, 1.2f), Scale(0.35f, 1f))))],
    };
}
