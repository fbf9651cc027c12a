namespace Drillway.Autoplay;

/// <summary>How the built-in player decides where to go once the run is under way.</summary>
public enum AutoplayDecider
{
    /// <summary>The lane that keeps the run alive with health to spare and gathers most on the way.</summary>
    Planner,

    /// <summary>The cheapest way through the next wall it sees, away from barrels; pickups do not tempt it.</summary>
    Greedy,

    /// <summary>Taps start and then does nothing at all: a level it wins plays itself.</summary>
    Idle,

    /// <summary>One drag to the middle of the track, then nothing: a level it wins asks for no steering.</summary>
    Middle,
}
