using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Level;

/// <summary>Spins its object about its own z axis at a constant rate, paced by the smoothed frame time.</summary>
public sealed class Rotate : Component
{
    [LevelData]
    private float rotateSpeed = 360f;

    private Vector3 _rotate;

    protected override void OnStart()
    {
        _rotate = Vector3.UnitZ * rotateSpeed;
    }

    protected override void OnFrame()
    {
        Transform.Rotate(_rotate * Time.SmoothDeltaTime);
    }
}
