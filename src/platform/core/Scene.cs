namespace Drillway.Platform.Core;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    internal List<SceneObject> Roots { get; } = [];

    public IReadOnlyList<SceneObject> RootObjects => Roots;

    public override string ToString() => Name;
}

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
}

/// <summary>Raised when a scene name is not one of the game's scenes.</summary>
public sealed class UnknownSceneException(string name)
    : Exception($"'{name}' is not one of the game's scenes.")
{
    public string SceneName { get; } = name;
}
