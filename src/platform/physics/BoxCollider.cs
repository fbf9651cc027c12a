using System.Numerics;

namespace Drillway.Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, in the object's space (its scale applies).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override Vector3 Parameters => Size;

    internal override Vector3 ScaledDimensions(Vector3 absoluteScale) => Vector3.Abs(Size) * absoluteScale;
}
