using Drillway.Level.Make;

namespace Drillway.Progress;

/// <summary>
/// The endless road's rules: the difficulty follows the player, one step up after two wins in a row
/// and one down after two losses in a row (held within the maker's range); the distance is the levels
/// won in a row. A loss plays the same level again, unless it brings the difficulty down: then an
/// easier level comes.
/// </summary>
public sealed class EndlessRoad(int difficulty = EndlessRoad.StartDifficulty)
{
    /// <summary>A road starts a little gentler than the campaign's last day.</summary>
    public const int StartDifficulty = 4;

    public const int StepAfter = 2;

    public int Difficulty { get; private set; } = Math.Clamp(difficulty, LevelMaker.EasiestDifficulty, LevelMaker.HardestDifficulty);

    public int WinsInARow { get; private set; }

    public int LossesInARow { get; private set; }

    /// <summary>Levels won in a row on this road.</summary>
    public int Distance { get; private set; }

    /// <summary>The difficulty of the level that follows a win of the one being played.</summary>
    public int NextIfWon => WinsInARow + 1 >= StepAfter ? Step(+1) : Difficulty;

    /// <summary>The difficulty of the new level a loss of the one being played brings, or null when a loss plays the same level again.</summary>
    public int? NextIfLost => LossesInARow + 1 >= StepAfter ? Step(-1) : null;

    public void Won()
    {
        Distance++;
        LossesInARow = 0;
        WinsInARow++;
        if (WinsInARow >= StepAfter)
        {
            Difficulty = Step(+1);
            WinsInARow = 0;
        }
    }

    /// <summary>A loss: true when it brings a new (easier) level, false when the same level is played again.</summary>
    public bool Lost()
    {
        Distance = 0;
        WinsInARow = 0;
        LossesInARow++;
        if (LossesInARow < StepAfter)
        {
            return false;
        }
        Difficulty = Step(-1);
        LossesInARow = 0;
        return true;
    }

    private int Step(int by) => Math.Clamp(Difficulty + by, LevelMaker.EasiestDifficulty, LevelMaker.HardestDifficulty);
}
