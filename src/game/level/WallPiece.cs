using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Physics;

namespace Drillway.Level;

/// <summary>
/// One breakable piece of a wall. Its tag names the material ("wood", "stone" or "metal"); its rigid
/// body is kinematic until the piece breaks, then physics takes it over.
/// </summary>
public sealed class WallPiece : Component
{
    public float Hardness;

    public bool broken;

    public Rigidbody? MyRB;

    public Wall? ParentWall;

    protected override void OnStart()
    {
        MyRB = GetComponent<Rigidbody>();
    }

    /// <summary>Breaks the piece: it falls free, leaves its wall's remaining list and shrinks to 0.8.</summary>
    public void Brake()
    {
        broken = true;
        ReleaseBody();
        ParentWall?.PieceBroken(this);
        Transform.LocalScale = new Vector3(0.8f);
    }

    /// <summary>Frees the piece without telling its wall or changing its size.</summary>
    public void ParBrake()
    {
        broken = true;
        ReleaseBody();
    }

    private void ReleaseBody()
    {
        // A piece broken before it started has not looked up its body yet.
        MyRB ??= GetComponent<Rigidbody>();
        if (LevelDataWarnings.Require(MyRB, this, "rigid body"))
        {
            MyRB!.IsKinematic = false;
        }
    }
}
