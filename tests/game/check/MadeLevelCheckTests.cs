using Drillway.Check;
using Drillway.Level.Build;
using Drillway.Level.Make;

namespace Drillway.Tests.Check;

/// <summary>Made levels judged by the level check: harder is harder for a person.</summary>
public sealed class MadeLevelCheckTests
{
    private static string Make(int seed, int difficulty) =>
        MadeLevels.Make(new MakeRequest(seed, difficulty, 0), out _, out string? problem) ?? throw new InvalidOperationException(problem);

    [Fact]
    public void The_check_finds_the_hardest_made_levels_harder_for_a_casual_player_than_the_gentlest()
    {
        string folder = Directory.CreateTempSubdirectory("drillway-made-").FullName;
        try
        {
            double Casual(int difficulty)
            {
                int wins = 0;
                int tries = 0;
                for (int seed = 1; seed <= 2; seed++)
                {
                    string file = Path.Combine(folder, $"Made_{difficulty}_{seed}{LevelSource.Suffix}");
                    File.WriteAllText(file, Make(seed, difficulty));
                    LevelVerdict verdict = LevelCheck.CheckLevel(file, day: 0, new CheckOptions(HumanTries: 4, NormalTries: 1, Jobs: Environment.ProcessorCount));
                    Assert.Empty(verdict.Problems);
                    Assert.Equal(0, verdict.Of(CheckPlayer.Idle).Wins);
                    wins += verdict.Of(CheckPlayer.Casual).Wins;
                    tries += verdict.Of(CheckPlayer.Casual).Tries;
                }
                return (double)wins / tries;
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
