using System.Numerics;

namespace Drillway.Platform.Physics;

/// <summary>
/// A capsule along the object's axis <see cref="Direction"/> (0 x, 1 y, 2 z). <see cref="Height"/> is the
/// whole length, caps included; the scale of the axis applies to it, the larger other axis to the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
    public int Direction = 1;

    internal override Vector3 Parameters => new(Radius, Height, Direction);

    internal override Vector3 ScaledDimensions(Vector3 absoluteScale)
    {
        (float along, float across) = Direction switch
        {
            0 => (absoluteScale.X, MathF.Max(absoluteScale.Y, absoluteScale.Z)),
            2 => (absoluteScale.Z, MathF.Max(absoluteScale.X, absoluteScale.Y)),
            _ => (absoluteScale.Y, MathF.Max(absoluteScale.X, absoluteScale.Z)),
        };
        float radius = MathF.Abs(Radius) * across;
        float height = MathF.Abs(Height) * along;
        return new Vector3(radius, MathF.Max(0f, height - 2f * radius), 0f);
    }

    internal override Quaternion AxisRotation => Direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };
}
