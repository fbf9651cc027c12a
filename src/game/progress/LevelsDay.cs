namespace Drillway.Progress;

/// <summary>One day of the level sequence: its levels in playing order.</summary>
public sealed class LevelsDay
{
    public List<LevelInfo> Levels = [];
}
