using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Demo;

/// <summary>Turns its object at a steady rate (degrees per second about each local axis).</summary>
internal sealed class DemoSpinner : Component
{
    public Vector3 DegreesPerSecond;

    protected override void OnFrame() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}
