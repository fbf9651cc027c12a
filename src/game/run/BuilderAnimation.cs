using Drillway.Platform.Animation;
using static Drillway.Platform.Animation.AnimationParts;

namespace Drillway.Run;

/// <summary>
/// The builder's animator controller, "Builder": "Run" by default, trigger "Cheer", state "ded", and
/// the states the worn skin is crossed to by what the run is doing: "Idle" and "LookRound" while the
/// builder waits on the menu, "Stumble" when its body knocks a hard piece away. It moves the children
/// "Body", "Head", "ArmL", "ArmR", "LegL" and "LegR" of the character and of every skin, limbs turning
/// about x at their top.
/// </summary>
internal static class BuilderAnimation
{
    public const string Name = "Builder";

    public static AnimatorController Make() => new()
    {
        Name = Name,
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
                // Arms up and out, beside the big head rather than over the face.
                Track("ArmL", Turn(0f, 0f, 0f, -145f), Turn(0.4f, 0f, 0f, -160f), Turn(0.8f, 0f, 0f, -145f)),
                Track("ArmR", Turn(0f, 0f, 0f, 145f), Turn(0.4f, 0f, 0f, 160f), Turn(0.8f, 0f, 0f, 145f)),
                Track("Head", Turn(0f, -10f, 0f, 0f)))),
            State("Idle", Clip("idle", 2.4f, true,
                Track("Body", Move(0f, 0f), Move(1.2f, 0.025f), Move(2.4f, 0f)),
                Track("Head", Turn(0f, 0f, 0f, 0f), Turn(0.6f, 2f, 0f, 3f), Turn(1.8f, 2f, 0f, -3f), Turn(2.4f, 0f, 0f, 0f)),
                Track("ArmL", Turn(0f, 0f, 0f, -5f), Turn(1.2f, 4f, 0f, -9f), Turn(2.4f, 0f, 0f, -5f)),
                Track("ArmR", Turn(0f, 0f, 0f, 5f), Turn(1.2f, 4f, 0f, 9f), Turn(2.4f, 0f, 0f, 5f)))),
            State("LookRound", Clip("lookround", 3f, false,
                Track("Body", Move(0f, 0f), Move(0.75f, 0.02f), Move(1.5f, 0f), Move(2.25f, 0.02f), Move(3f, 0f)),
                Track("Head", Turn(0f, 0f, 0f, 0f), Turn(0.5f, -4f, 38f, 4f), Turn(1.1f, -4f, 38f, 4f),
                    Turn(1.8f, -4f, -38f, -4f), Turn(2.4f, -4f, -38f, -4f), Turn(3f, 0f, 0f, 0f)),
                Track("ArmL", Turn(0f, 0f, 0f, -5f), Turn(1.5f, 6f, 0f, -12f), Turn(3f, 0f, 0f, -5f)),
                Track("ArmR", Turn(0f, 0f, 0f, 5f), Turn(1.5f, 6f, 0f, 12f), Turn(3f, 0f, 0f, 5f)))),
            // Seen from behind: a lurch to the side and a dip, the free arm thrown out for balance.
            State("Stumble", Clip("stumble", 0.55f, false,
                Track("Body", Turn(0f, 0f, 0f, 0f), Turn(0.1f, 14f, 0f, 10f), Turn(0.3f, -4f, 0f, -4f), Turn(0.55f, 0f, 0f, 0f)),
                Track("Head", Turn(0f, 0f, 0f, 0f), Turn(0.1f, 12f, 0f, -10f), Turn(0.3f, -6f, 0f, 4f), Turn(0.55f, 0f, 0f, 0f)),
                Track("ArmL", Turn(0f, 0f, 0f, 0f), Turn(0.1f, -40f, 0f, -75f), Turn(0.35f, -15f, 0f, -30f), Turn(0.55f, 0f, 0f, 0f)),
                Track("LegL", Turn(0f, 30f, 0f, 0f), Turn(0.15f, -25f, 0f, 0f), Turn(0.4f, 20f, 0f, 0f), Turn(0.55f, 0f, 0f, 0f)),
                Track("LegR", Turn(0f, -30f, 0f, 0f), Turn(0.15f, 35f, 0f, 0f), Turn(0.4f, -20f, 0f, 0f), Turn(0.55f, 0f, 0f, 0f)))),
            State("ded", Clip("ded", 0.6f, false,
                Track("Body", Turn(0f, 0f, 0f, 0f), Turn(0.6f, -85f, 0f, 0f)),
                Track("ArmL", Turn(0f, 0f, 0f, 0f), Turn(0.6f, 0f, 0f, 60f)),
                Track("ArmR", Turn(0f, 0f, 0f, 0f), Turn(0.6f, 0f, 0f, -60f)))),
        ],
        Transitions = [new() { From = "", To = "Cheer", Trigger = "Cheer", Duration = 0.25f }],
    };

    /// <summary>A limb swinging about x from <paramref name="degrees"/> to its opposite and back over one cycle.</summary>
    private static TransformTrack Swing(string path, float degrees, float cycle) =>
        Track(path, Turn(0f, degrees, 0f, 0f), Turn(cycle / 2f, -degrees, 0f, 0f), Turn(cycle, degrees, 0f, 0f));
}
