namespace Drillway.Autoplay;

/// <summary>
/// How the built-in player's hand and eyes are limited. <see cref="Exact"/> has no limits: it sees
/// the world as it is and the pointer goes where it is sent. <see cref="Human"/> plays like a person.
/// </summary>
public sealed record AutoplayStyle
{
    /// <summary>No limits: the built-in player as it always played.</summary>
    public static readonly AutoplayStyle Exact = new();

    /// <summary>A person: a quarter of a second late, a hand's speed, a little off target; he knows only what the camera shows.</summary>
    public static readonly AutoplayStyle Human = new() { ReactionDelay = 0.25f, MaxPointerSpeed = 1600f, AimError = 12f, SeesByCamera = true };

    /// <summary>A casual person: nearly half a second late, a slower hand, further off, and a moment's doubt before each choice.</summary>
    public static readonly AutoplayStyle Casual = new()
    {
        ReactionDelay = 0.45f, MaxPointerSpeed = 1100f, AimError = 25f, Hesitation = 0.3f, SeesByCamera = true,
    };

    /// <summary>Seconds between seeing the world and acting on it.</summary>
    public float ReactionDelay { get; init; }

    /// <summary>The fastest the pointer moves, in the screens' reference units per second; 0 is no limit.</summary>
    public float MaxPointerSpeed { get; init; }

    /// <summary>Standard deviation of where the pointer ends up around where it was meant to go, in reference units.</summary>
    public float AimError { get; init; }

    /// <summary>How long one aiming error lasts before the hand drifts to another, in seconds.</summary>
    public float AimErrorPeriod { get; init; } = 0.5f;

    /// <summary>Seconds a new choice of lane is weighed before the hand acts on it.</summary>
    public float Hesitation { get; init; }

    /// <summary>Decides only from what lies in front of the camera within the fog when it looks, as a player on the screen does.</summary>
    public bool SeesByCamera { get; init; }

    /// <summary>How it chooses where to go.</summary>
    public AutoplayDecider Decider { get; init; } = AutoplayDecider.Planner;

    /// <summary>Seed of the aiming errors.</summary>
    public int Seed { get; init; } = 1;
}
