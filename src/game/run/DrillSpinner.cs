using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Run;

/// <summary>Spins the visible drill bit and sizes it by the drill's health.</summary>
public sealed class DrillSpinner : Component
{
    /// <summary>Degrees per second about the bit's local x, y and z.</summary>
    public Vector3 SpinAngles;

    public float Size = 1f;

    /// <summary>Scale gained per unit of size, per axis.</summary>
    public Vector3 SizeFactor;

    /// <summary>Scale at size 0, per axis.</summary>
    public Vector3 SizeConst;

    protected override void OnFrame()
    {
        Transform.LocalEulerAngles += SpinAngles * Time.DeltaTime;
        Transform.LocalScale = SizeConst + SizeFactor * Size;
    }
}
