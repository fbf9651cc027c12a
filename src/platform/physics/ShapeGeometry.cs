using System.Numerics;
using Drillway.Platform.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Drillway.Platform.Physics;

/// <summary>
/// Where a collider's shape sits on its body and how big it is: the scaled dimensions, and the offset
/// and turn from the body's origin (zero and identity for a static collider, whose body stands at the shape).
/// </summary>
internal readonly record struct ShapeGeometry(Vector3 Dimensions, Vector3 Offset, Quaternion Rotation)
{
    // Shapes of zero size are refused by the engine; a piece shrunk to nothing keeps a speck.
    private const float MinimumSize = 1e-4f;
    private const float PositionTolerance = 1e-6f;
    private const float RotationTolerance = 1e-7f;

    public bool HasOffset => Offset != Vector3.Zero || Rotation != Quaternion.Identity;

    public bool NearlyEquals(in ShapeGeometry other)
        => Vector3.DistanceSquared(Dimensions, other.Dimensions) < PositionTolerance * PositionTolerance
        && Vector3.DistanceSquared(Offset, other.Offset) < PositionTolerance * PositionTolerance
        && SameRotation(Rotation, other.Rotation);

    public static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - RotationTolerance;

    /// <summary>Measures <paramref name="collider"/> relative to <paramref name="body"/>, or, without one, in the world (pose out).</summary>
    public static ShapeGeometry Measure(Collider collider, Transform? body, out Vector3 worldPosition, out Quaternion worldRotation)
    {
        Transform t = collider.Transform;
        Vector3 dimensions = collider.ScaledDimensions(Vector3.Abs(t.LossyScale));
        dimensions = collider is CapsuleCollider
            ? new Vector3(MathF.Max(dimensions.X, MinimumSize), dimensions.Y, 0f)
            : Vector3.Max(dimensions, new Vector3(MinimumSize));
        worldPosition = t.TransformPoint(collider.Center);
        worldRotation = Quaternion.Normalize(t.Rotation * collider.AxisRotation);
        if (body is null)
        {
            return new ShapeGeometry(dimensions, Vector3.Zero, Quaternion.Identity);
        }
        Quaternion inverse = Quaternion.Conjugate(body.Rotation);
        Vector3 offset = Vector3.Transform(worldPosition - body.Position, inverse);
        Quaternion rotation = Quaternion.Normalize(inverse * worldRotation);
        if (offset.LengthSquared() < PositionTolerance * PositionTolerance)
        {
            offset = Vector3.Zero;
        }
        if (SameRotation(rotation, Quaternion.Identity))
        {
            rotation = Quaternion.Identity;
        }
        return new ShapeGeometry(dimensions, offset, rotation);
    }

    /// <summary>A new shape for the entry: tagged directly, or a tagged offset around a plain primitive.</summary>
    public RigidBodyShape CreateShape(ColliderEntry entry)
    {
        Collider collider = entry.Collider;
        if (!HasOffset)
        {
            return collider switch
            {
                SphereCollider => new ColliderSphereShape(entry, Dimensions.X),
                CapsuleCollider => new ColliderCapsuleShape(entry, Dimensions.X, Dimensions.Y),
                _ => new ColliderBoxShape(entry, Dimensions),
            };
        }
        RigidBodyShape inner = collider switch
        {
            SphereCollider => new SphereShape(Dimensions.X),
            CapsuleCollider => new CapsuleShape(Dimensions.X, Dimensions.Y),
            _ => new BoxShape(Dimensions),
        };
        return new ColliderOffsetShape(entry, inner, Offset, JMatrix.CreateFromQuaternion(Rotation));
    }

    /// <summary>Reshapes <paramref name="shape"/> in place; false when it must be rebuilt (an offset appeared or vanished).</summary>
    public bool TryApply(RigidBodyShape shape)
    {
        if (shape is ColliderOffsetShape offsetShape)
        {
            if (!HasOffset)
            {
                return false;
            }
            Resize(offsetShape.OriginalShape);
            offsetShape.Translation = Offset;
            offsetShape.Transformation = JMatrix.CreateFromQuaternion(Rotation);
            return true;
        }
        if (HasOffset)
        {
            return false;
        }
        Resize(shape);
        return true;
    }

    private void Resize(RigidBodyShape shape)
    {
        switch (shape)
        {
            case BoxShape box:
                box.Size = Dimensions;
                break;
            case SphereShape sphere:
                sphere.Radius = Dimensions.X;
                break;
            case CapsuleShape capsule:
                capsule.Radius = Dimensions.X;
                capsule.Length = Dimensions.Y;
                break;
        }
    }
}
