namespace Drillway.Platform.Core;

/// <summary>Raised when a scene name is not one of the game's scenes.</summary>
public sealed class UnknownSceneException(string name)
    : Exception($"'{name}' is not one of the game's scenes.")
{
    public string SceneName { get; } = name;
}
