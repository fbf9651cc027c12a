using Drillway.Autoplay;

namespace Drillway.Check;

/// <summary>The column names and hands of the check's players.</summary>
internal static class CheckPlayers
{
    public static string Name(CheckPlayer player) => player switch
    {
        CheckPlayer.Normal => "normal",
        CheckPlayer.Idle => "idle",
        CheckPlayer.Middle => "middle",
        CheckPlayer.Human => "human",
        _ => "casual",
    };

    /// <summary>How the built-in player plays for this player, deciding by <paramref name="decider"/> where the player leaves it a choice.</summary>
    public static AutoplayStyle Style(CheckPlayer player, AutoplayDecider decider, int seed) => player switch
    {
        CheckPlayer.Normal => AutoplayStyle.Exact,
        CheckPlayer.Idle => AutoplayStyle.Exact with { Decider = AutoplayDecider.Idle },
        CheckPlayer.Middle => AutoplayStyle.Exact with { Decider = AutoplayDecider.Middle },
        CheckPlayer.Human => AutoplayStyle.Human with { Seed = seed, Decider = decider },
        _ => AutoplayStyle.Casual with { Seed = seed, Decider = decider },
    };

    /// <summary>The people play in windows whose frame time wanders; the others in a steady one.</summary>
    public static bool IsPerson(CheckPlayer player) => player is CheckPlayer.Human or CheckPlayer.Casual;
}
