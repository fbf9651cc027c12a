using System.Numerics;

namespace Drillway.Platform.Animation;

public sealed class TransformKey
{
    /// <summary>Seconds into the clip.</summary>
    public float Time;

    public Vector3? Position;

    /// <summary>Euler angles in degrees, interpolated as angles (0 to 360 is a full turn).</summary>
    public Vector3? Rotation;

    public Vector3? Scale;
}
