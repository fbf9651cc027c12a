using System.Numerics;

namespace Drillway.Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, in the object's space (its scale applies).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override Vector3 Parameters => Size;

    internal override Vector3 ScaledDimensions(Vector3 absoluteScale) => Vector3.Abs(Size) * absoluteScale;
}

/// <summary>A sphere of <see cref="Radius"/>; the largest axis of the object's scale applies.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override Vector3 Parameters => new(Radius, 0f, 0f);

    internal override Vector3 ScaledDimensions(Vector3 absoluteScale)
        => new(MathF.Abs(Radius) * MathF.Max(absoluteScale.X, MathF.Max(absoluteScale.Y, absoluteScale.Z)), 0f, 0f);
}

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
