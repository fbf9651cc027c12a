using Drillway.Platform.Core;
using Drillway.Run;

namespace Drillway.Screens;

/// <summary>
/// Builds what makes a level's run read well, beside its screens: the camera's care for keeping the
/// builder in view.
/// </summary>
public static class RunFeel
{
    public static void Build()
    {
        var occlusion = new SceneObject("CameraOcclusion");
        occlusion.AddComponent<CameraOcclusion>();
    }
}
