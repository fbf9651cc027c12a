using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Store;

/// <summary>Turns its object slowly about the vertical axis, so a preview shows every side.</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond = 40f;

    protected override void OnFrame()
    {
        Vector3 e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y + DegreesPerSecond * Time.DeltaTime, e.Z);
    }
}
