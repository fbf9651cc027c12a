using System.Globalization;
using Drillway.Check;

namespace Drillway.Level.Make;

/// <summary>
/// Whether a made level may be offered: the level check plays it (in worker processes), and it passes
/// when the normal player won every try, no idle or middle try won, and the casual share lies in the
/// band of its difficulty.
/// </summary>
internal static class MadeLevelProof
{
    /// <summary>Tries per person in a proof: fewer than the campaign check, so a level is proven in seconds.</summary>
    public static readonly CheckOptions Options = new(HumanTries: 6, NormalTries: 2, Jobs: Environment.ProcessorCount);

    /// <summary>The casual share a level of <paramref name="difficulty"/> should give: gentle levels nearly always won, the hardest about a third of the time.</summary>
    public static (double Low, double High) CasualBand(int difficulty)
    {
        // Fitted to what the check's casual player wins of made levels: about 90 % at 1, a third at 10.
        double middle = 0.9 - 0.06 * (difficulty - LevelMaker.EasiestDifficulty);
        return (Math.Max(0.0, middle - 0.25), Math.Min(1.0, middle + 0.3));
    }

    /// <summary>What keeps the verdict's level from being offered at <paramref name="difficulty"/>; empty when it passes.</summary>
    public static List<string> Faults(LevelVerdict verdict, int difficulty)
    {
        var faults = new List<string>(verdict.Problems);
        PlayerTally normal = verdict.Of(CheckPlayer.Normal);
        if (normal.Tries == 0 || normal.Wins < normal.Tries)
        {
            faults.Add($"the normal player won {normal}");
        }
        foreach (CheckPlayer idle in new[] { CheckPlayer.Idle, CheckPlayer.Middle })
        {
            if (verdict.Of(idle).Wins > 0)
            {
                faults.Add($"the {CheckPlayers.Name(idle)} player won {verdict.Of(idle)}");
            }
        }
        PlayerTally casual = verdict.Of(CheckPlayer.Casual);
        (double low, double high) = CasualBand(difficulty);
        if (casual.Share < low || casual.Share > high)
        {
            faults.Add(string.Create(CultureInfo.InvariantCulture, $"casual share {casual.Share:P0} outside {low:P0} to {high:P0}"));
        }
        return faults;
    }

    /// <summary>
    /// --make-level with --prove FILE: makes the level, checks it, writes it to <paramref name="file"/>
    /// only when it passes, and prints one line of verdict. 0 when proven, 1 when thrown away.
    /// </summary>
    public static int ProveOne(MakeRequest request, string file, TextWriter output, TextWriter error)
    {
        if (MadeLevels.Make(request, out MakeRequest made, out string? problem) is not { } text)
        {
            error.WriteLine("drillway: " + problem);
            return CommandLine.BadUsage;
        }
        // The draft sits beside the file it may become: a proof ended halfway (the game quit) leaves it
        // where the game cleans up, not in the system's temporary folder.
        string folder = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(file))!, $".proving-{Path.GetFileName(file)}");
        try
        {
            Directory.CreateDirectory(folder);
            string draft = Path.Combine(folder, $"Made_{made.Seed}_{made.Difficulty}{Build.LevelSource.Suffix}");
            File.WriteAllText(draft, text);
            LevelVerdict verdict = LevelCheck.CheckLevel(draft, made.LookDay - 1, Options);
            List<string> faults = Faults(verdict, made.Difficulty);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"proof: seed {made.Seed} difficulty {made.Difficulty} normal {verdict.Of(CheckPlayer.Normal)} idle {verdict.Of(CheckPlayer.Idle)} middle {verdict.Of(CheckPlayer.Middle)} human {verdict.Of(CheckPlayer.Human)} casual {verdict.Of(CheckPlayer.Casual)}: {(faults.Count == 0 ? "pass" : "fail: " + string.Join("; ", faults))}"));
            foreach (CheckedTry lost in verdict.Losses)
            {
                output.WriteLine($"proof:   {CheckPlayers.Name(lost.Order.Player)} lost ({lost.Outcome.Loss}) at {LevelVerdict.Place(lost.Outcome)}");
            }
            if (faults.Count > 0)
            {
                return 1;
            }
            // Written whole or not at all: a reader never finds half a level.
            Platform.Storage.AtomicFile.WriteAllText(file, text);
            return 0;
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
