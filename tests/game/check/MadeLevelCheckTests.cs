/*
 * Generates levels at the two ends of the difficulty scale, writes them to a temporary folder and
 * has the level check play them in one batch on the shared workers. The wins of the simulated
 * casual player are then pooled by difficulty, and the hardest levels must give a strictly lower
 * share than the gentlest.
 */
using Drillway.Check;
using Drillway.Level.Build;
using Drillway.Level.Make;

namespace Drillway.Tests.Check;

/// <summary>Made levels judged by the level check: harder is harder for a person.</summary>
[Collection(CheckWorkersCollection.Name)]
public sealed class MadeLevelCheckTests(CheckWorkersFixture workers)
{
    /// <summary>
    /// The maker reports failure as null plus a reason; throwing here puts that reason in the
    /// test's result before a file is written.
    /// </summary>
    private static string Make(int seed, int difficulty) =>
        MadeLevels.Make(new MakeRequest(seed, difficulty, 0), out _, out string? problem) ?? throw new InvalidOperationException(problem);

    [Fact]
    public void The_check_finds_the_hardest_made_levels_harder_for_a_casual_player_than_the_gentlest()
    {
        string folder = Directory.CreateTempSubdirectory("drillway-made-").FullName;
        try
        {
            int[] difficulties = [LevelMaker.EasiestDifficulty, LevelMaker.HardestDifficulty];
            var files = new List<(int Difficulty, string File)>();
            foreach (int difficulty in difficulties)
            {
                // Two seeds with four casual tries each make eight tries behind each share.
                for (int seed = 1; seed <= 2; seed++)
                {
                    string file = Path.Combine(folder, $"Made_{difficulty}_{seed}{LevelSource.Suffix}");
                    File.WriteAllText(file, Make(seed, difficulty));
                    files.Add((difficulty, file));
                }
            }
            // All four levels' tries in one batch.
            LevelVerdict[] verdicts = LevelCheck.CheckLevels([.. files.Select(f => f.File)], day: 0, workers.Options(humanTries: 4, normalTries: 1));

            Assert.All(verdicts, v => Assert.Empty(v.Problems));
            Assert.All(verdicts, v => Assert.Equal(0, v.Of(CheckPlayer.Idle).Wins));
            // Verdicts must come back in the order of the files, because Casual below finds a
            // verdict's difficulty by its index.
            Assert.Equal(files.Select(f => LevelCheck.NameOf(f.File)), verdicts.Select(v => v.Name));
            double Casual(int difficulty)
            {
                var mine = verdicts.Where((_, i) => files[i].Difficulty == difficulty).Select(v => v.Of(CheckPlayer.Casual)).ToList();
                // The cast comes before the division; dividing the integers would turn 5 of 8 into
                // 0.
                return (double)mine.Sum(t => t.Wins) / mine.Sum(t => t.Tries);
            }
            double gentle = Casual(LevelMaker.EasiestDifficulty);
            double hard = Casual(LevelMaker.HardestDifficulty);
            Assert.True(hard < gentle, $"casual share {hard:P0} on the hardest made levels against {gentle:P0} on the gentlest");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
