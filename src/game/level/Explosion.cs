using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Physics;
using Drillway.Run;

namespace Drillway.Level;

/// <summary>
/// A growing explosion volume: breaks wall pieces it touches, throws loose bodies and, when it is
/// meant to, kills the character it touches (never through the drill). Gone once fully grown.
/// </summary>
public sealed class Explosion : Component
{
    private const float GrowRate = 25f;
    private const float PushForce = 1000f;
    private const float PushRadius = 10f;

    public Vector3 TragetScale;

    [LevelData]
    private bool killPlayer = false;

    protected override void OnFrame()
    {
        Vector3 scale = MathUtil.MoveTowards(Transform.LocalScale, TragetScale, GrowRate * Time.DeltaTime);
        Transform.LocalScale = scale;
        if (scale == TragetScale)
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        WallPiece? piece = other.SceneObject.GetComponent<WallPiece>();
        if (piece is not null && !piece.broken)
        {
            piece.Brake();
        }
        if (killPlayer && other.SceneObject.GetComponentInParent<DrillController>(includeInactive: true) is null)
        {
            other.SceneObject.GetComponentInParent<CharController>(includeInactive: true)?.DieInBlast();
        }
        other.AttachedRigidbody?.AddExplosionForce(PushForce, Transform.Position, PushRadius, 0f, ForceMode.Force);
    }
}
