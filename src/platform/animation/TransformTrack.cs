namespace Drillway.Platform.Animation;

/// <summary>Keys of one child (a path of names below the animator, such as "Body/Arm"; empty for the animator's own object).</summary>
public sealed class TransformTrack
{
    public string Path = "";

    /// <summary>Each key may set any of position, rotation and scale; each is interpolated between the keys that set it.</summary>
    public List<TransformKey> Keys = [];
}
