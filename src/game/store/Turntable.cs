using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Store;

/// <summary>
/// Turns its object slowly about the vertical axis, so a preview shows every side; or, with a
/// <see cref="SwingDegrees"/>, sways it to either side of where it started, so a figure keeps its
/// face to the camera.
/// </summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond = 40f;

    /// <summary>How far to either side it sways; 0 turns it all the way round.</summary>
    public float SwingDegrees;

    private float _startYaw = float.NaN;
    private float _clock;

    protected override void OnFrame()
    {
        Vector3 e = Transform.LocalEulerAngles;
        if (SwingDegrees <= 0f)
        {
            Transform.LocalEulerAngles = new Vector3(e.X, e.Y + DegreesPerSecond * Time.DeltaTime, e.Z);
            return;
        }
        if (float.IsNaN(_startYaw))
        {
            _startYaw = e.Y;
        }
        // At its fastest, through the middle, it turns at DegreesPerSecond.
        _clock += Time.DeltaTime;
        float yaw = _startYaw + SwingDegrees * MathF.Sin(_clock * DegreesPerSecond / SwingDegrees);
        Transform.LocalEulerAngles = new Vector3(e.X, yaw, e.Z);
    }
}
