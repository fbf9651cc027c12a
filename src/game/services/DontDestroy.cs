using Drillway.Platform.Core;

namespace Drillway.Services;

/// <summary>Keeps its object (a root, with its children) across level loads, from the moment its scene starts.</summary>
public sealed class DontDestroy : Component
{
    protected override void OnStart() => SceneObject.DontDestroyOnLoad(SceneObject);
}
