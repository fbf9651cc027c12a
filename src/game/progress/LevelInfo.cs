namespace Drillway.Progress;

/// <summary>One level: the name of its scene and the gift points winning it adds.</summary>
public sealed class LevelInfo
{
    public string LevelName = "";

    public int levelScores;
}
