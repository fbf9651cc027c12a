using Drillway.Platform.Core;

namespace Drillway.Level.Build;

/// <summary>The line the level's menu shows about its controls: the level file's "hint", else its scheme's own.</summary>
public sealed class LevelHint : Component
{
    public string Text = "";

    /// <summary>What each control scheme's drag does, for a level that says nothing of its own.</summary>
    public static string ForScheme(int scheme) => scheme switch
    {
        1 => "DRAG TO AIM",
        2 => "DRAG TO AIM THE DRILL",
        _ => "DRAG TO STEER",
    };
}
