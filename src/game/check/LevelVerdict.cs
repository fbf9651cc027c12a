using System.Globalization;
using Drillway.Autoplay;

namespace Drillway.Check;

/// <summary>One try of the check with what it came to.</summary>
internal readonly record struct CheckedTry(TryOrder Order, TryOutcome Outcome);

/// <summary>Tries won out of tries made.</summary>
internal readonly record struct PlayerTally(int Wins, int Tries)
{
    public double Share => Tries == 0 ? 0.0 : (double)Wins / Tries;

    public override string ToString() => Tries == 0 ? "-" : $"{Wins}/{Tries}";
}

/// <summary>
/// What the check found of one level: its problems and every try, by player. A level passes when it
/// has no problems, the normal player wins every try, neither the idle nor the middle try wins, the
/// people win their shares (all of it on the first day) and landscape windows do no worse than
/// portrait ones beyond one try.
/// </summary>
internal sealed record LevelVerdict(string Name, LevelPosition Position, int Scheme, IReadOnlyList<string> Problems, IReadOnlyList<CheckedTry> Tries)
{
    /// <summary>Share of the human tries a level must win after the first day.</summary>
    public const double HumanShareNeeded = 0.8;

    /// <summary>Share of the casual tries a level must win after the first day.</summary>
    public const double CasualShareNeeded = 0.3;

    public PlayerTally Of(CheckPlayer player) => Tally(t => t.Order.Player == player);

    /// <summary>The people's tries that went the cheapest way through each wall.</summary>
    public PlayerTally Greedy => Tally(t => CheckPlayers.IsPerson(t.Order.Player) && t.Order.Decider == AutoplayDecider.Greedy);

    /// <summary>The human tries in landscape windows, and in portrait ones.</summary>
    public PlayerTally Landscape => Tally(t => t.Order.Player == CheckPlayer.Human && t.Order.Landscape);

    public PlayerTally Portrait => Tally(t => t.Order.Player == CheckPlayer.Human && !t.Order.Landscape);

    /// <summary>The lost tries, each with who played and where it ended.</summary>
    public IEnumerable<CheckedTry> Losses => Tries.Where(t => !t.Outcome.Won);

    /// <summary>The tries of <paramref name="player"/> a level must win out of <paramref name="tries"/>: all of them on the first day.</summary>
    public static int WinsNeeded(CheckPlayer player, int day, int tries) => player switch
    {
        CheckPlayer.Normal => tries,
        CheckPlayer.Idle or CheckPlayer.Middle => 0,
        _ when day == 0 => tries,
        CheckPlayer.Human => (int)Math.Ceiling(tries * HumanShareNeeded - 1e-9),
        _ => (int)Math.Ceiling(tries * CasualShareNeeded - 1e-9),
    };

    /// <summary>Why the level does not pass; empty when it does.</summary>
    public List<string> Shortfalls(CheckOptions options)
    {
        var why = new List<string>();
        if (AllProblems.Count > 0)
        {
            why.Add($"{AllProblems.Count} problems");
            return why;
        }
        PlayerTally normal = Of(CheckPlayer.Normal);
        if (normal.Tries != options.NormalTries || normal.Wins < normal.Tries)
        {
            why.Add($"normal {normal}");
        }
        foreach (CheckPlayer idle in new[] { CheckPlayer.Idle, CheckPlayer.Middle })
        {
            if (Of(idle).Wins > 0)
            {
                why.Add($"the {CheckPlayers.Name(idle)} try wins");
            }
        }
        foreach (CheckPlayer person in new[] { CheckPlayer.Human, CheckPlayer.Casual })
        {
            PlayerTally tally = Of(person);
            if (tally.Wins < WinsNeeded(person, Position.Day, tally.Tries))
            {
                why.Add($"{CheckPlayers.Name(person)} {tally}");
            }
        }
        if (LandscapeShort(Landscape, Portrait))
        {
            why.Add($"landscape {Landscape} against portrait {Portrait}");
        }
        return why;
    }

    /// <summary>Landscape windows win fewer of their tries than portrait ones would have, by more than one try.</summary>
    public static bool LandscapeShort(PlayerTally landscape, PlayerTally portrait) =>
        landscape.Tries > 0 && portrait.Tries > 0 && landscape.Wins < portrait.Share * landscape.Tries - 1.0 - 1e-9;

    /// <summary>The level's own problems and those its tries met.</summary>
    public SortedSet<string> AllProblems
    {
        get
        {
            var problems = new SortedSet<string>(Problems, StringComparer.Ordinal);
            foreach (CheckedTry t in Tries)
            {
                problems.UnionWith(t.Outcome.Problems);
            }
            return problems;
        }
    }

    private PlayerTally Tally(Func<CheckedTry, bool> which)
    {
        var tries = Tries.Where(which).ToList();
        return new PlayerTally(tries.Count(t => t.Outcome.Won), tries.Count);
    }

    public static string Place(TryOutcome o) => FormattableString.Invariant($"x {o.EndX:0.0} z {o.EndZ:0.0} health {o.EndHealth:0}");

    public static string Percent(double share) => (share * 100.0).ToString("0", CultureInfo.InvariantCulture) + " %";
}
