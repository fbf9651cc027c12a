using System.Numerics;

namespace Drillway.Platform.Physics;

/// <summary>A sphere of <see cref="Radius"/>; the largest axis of the object's scale applies.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override Vector3 Parameters => new(Radius, 0f, 0f);

    internal override Vector3 ScaledDimensions(Vector3 absoluteScale)
        => new(MathF.Abs(Radius) * MathF.Max(absoluteScale.X, MathF.Max(absoluteScale.Y, absoluteScale.Z)), 0f, 0f);
}
