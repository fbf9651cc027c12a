using System.Numerics;
using Drillway.Platform.Content;

namespace Drillway.Platform.Animation;

/// <summary>
/// Built-in animator controllers, shared through <see cref="Assets"/> by name:
/// "Pulse" (a counter that throbs while its bool "increase" is true), "Pop" (springs up from nothing
/// whenever it is enabled) and "Builder" (a character: "Run" by default, trigger "Cheer", state
/// "ded"; it moves the children "Body", "Head", "ArmL", "ArmR", "LegL" and "LegR", limbs turning about
/// x at their top).
/// </summary>
public static class AnimationRecipes
{
    private static readonly Dictionary<string, Func<AnimatorController>> Recipes = new(StringComparer.Ordinal)
    {
        ["Pulse"] = Pulse,
        ["Pop"] = Pop,
        ["Builder"] = Builder,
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

    private static AnimatorController Builder() => new()
    {
        Name = "Builder",
        DefaultState = "Run",
        States =
        [
            State("Run", Clip("run", 0.6f, true,
                Track("Body", Move(0f, 0f), Move(0.15f, 0.05f), Move(0.3f, 0f), Move(0.45f, 0.05f), Move(0.6f, 0f)),
                Swing("LegL", 35f, 0.6f),
                Swing("LegR", -35f, 0.6f),
                Swing("ArmL", -30f, 0.6f),
                Swing("ArmR", 30f, 0.6f))),
            State("Cheer", Clip("cheer", 0.8f, true,
                Track("Body", Move(0f, 0f), Move(0.4f, 0.25f), Move(0.8f, 0f)),
                Track("ArmL", Turn(0f, 0f, 0f, 150f), Turn(0.4f, 0f, 0f, 165f), Turn(0.8f, 0f, 0f, 150f)),
                Track("ArmR", Turn(0f, 0f, 0f, -150f), Turn(0.4f, 0f, 0f, -165f), Turn(0.8f, 0f, 0f, -150f)),
                Track("Head", Turn(0f, -10f, 0f, 0f)))),
            State("ded", Clip("ded", 0.6f, false,
                Track("Body", Turn(0f, 0f, 0f, 0f), Turn(0.6f, -85f, 0f, 0f)),
                Track("ArmL", Turn(0f, 0f, 0f, 0f), Turn(0.6f, 0f, 0f, 60f)),
                Track("ArmR", Turn(0f, 0f, 0f, 0f), Turn(0.6f, 0f, 0f, -60f)))),
        ],
        Transitions = [new() { From = "", To = "Cheer", Trigger = "Cheer", Duration = 0.25f }],
    };

    private static AnimatorState State(string name, AnimationClip clip) => new() { Name = name, Clip = clip };

    private static AnimationClip Clip(string name, float length, bool loop, params TransformTrack[] tracks) =>
        new() { Name = name, Length = length, Loop = loop, Tracks = [.. tracks] };

    private static TransformTrack Track(string path, params TransformKey[] keys) => new() { Path = path, Keys = [.. keys] };

    /// <summary>A limb swinging about x from <paramref name="degrees"/> to its opposite and back over one cycle.</summary>
    private static TransformTrack Swing(string path, float degrees, float cycle) =>
        Track(path, Turn(0f, degrees, 0f, 0f), Turn(cycle / 2f, -degrees, 0f, 0f), Turn(cycle, degrees, 0f, 0f));

    private static TransformKey Scale(float t, float s) => new() { Time = t, Scale = new Vector3(s) };

    private static TransformKey Move(float t, float up) => new() { Time = t, Position = new Vector3(0f, up, 0f) };

    private static TransformKey Turn(float t, float x, float y, float z) => new() { Time = t, Rotation = new Vector3(x, y, z) };
}
