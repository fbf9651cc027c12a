namespace Drillway.Run;

/// <summary>The kinds of tool sound a drill model may name.</summary>
public enum ToolSoundType
{
    Drill = 0,
    Saw = 1,
    Jackhammer = 2,
}
