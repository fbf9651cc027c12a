namespace Drillway.Platform.Core;

/// <summary>Where scenes come from: the game's content, or scenes built in code by tests.</summary>
public interface ISceneSource
{
    /// <summary>Whether <paramref name="name"/> is one of this source's scenes.</summary>
    bool HasScene(string name);

    /// <summary>Reads and checks the named scene before the loaded one is replaced; throws when it cannot be built.</summary>
    void PrepareScene(string name)
    {
    }

    /// <summary>Builds the named scene's objects; they join the active scene, which is the new one.</summary>
    void BuildScene(string name);

    /// <summary>
    /// Builds the named scene in parts, one part per step of the enumeration (each step yields what it
    /// built), so a faded load can spread a large scene over the frames its cover hides. Unless a
    /// source says otherwise the whole scene is one part, built when this is called.
    /// </summary>
    IEnumerable<string> BuildSceneInParts(string name)
    {
        BuildScene(name);
        return [name];
    }
}
