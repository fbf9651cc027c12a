using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Run;

namespace Drillway.Store;

/// <summary>
/// Turns a run character round to face the camera while it waits on the menu and once it has won,
/// and back to the track when the run starts: its skins turn on their own node, and the drill arm
/// (the character's own, beside the skins) is carried round with them, held low while waiting and
/// raised high at the win. While running it leaves the arm to the controller.
/// </summary>
public sealed class BuilderFacing : Component
{
    /// <summary>The node under the skins container that holds every skin and turns.</summary>
    public const string TurnNode = "Turn";

    public CharController? Character;

    public Transform? Turn;

    /// <summary>Degrees a second when turning to the camera, and when turning back to run (quicker: the run has begun).</summary>
    public float TurnSpeed = 330f;

    public float TurnBackSpeed = 620f;

    /// <summary>The drill arm's pitch while waiting (down, at the side) and at the win (up, held high).</summary>
    public float WaitingPitch = 58f;

    public float WinPitch = -80f;

    private float _yaw = float.NaN;
    private float _pitch;
    private Vector3 _armRest;
    private bool _armHeld;

    protected override void OnAfterFrame()
    {
        if (Character is null || Turn is null)
        {
            return;
        }
        bool waiting = !Character.HasStarted && !Character.IsDead;
        bool won = Character.bonusFinished && !Character.IsDead;
        float yawTarget = waiting || won ? 180f : 0f;
        float pitchTarget = waiting ? WaitingPitch : won ? WinPitch : 0f;
        if (float.IsNaN(_yaw))
        {
            // A level opens with the builder already facing the player.
            _yaw = yawTarget;
            _pitch = pitchTarget;
        }
        float speed = yawTarget > _yaw ? TurnSpeed : TurnBackSpeed;
        float dt = Time.DeltaTime;
        _yaw = MathUtil.MoveTowards(_yaw, yawTarget, speed * dt);
        _pitch = MathUtil.MoveTowards(_pitch, pitchTarget, speed * 0.8f * dt);
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * MathUtil.Deg2Rad);
        Turn.LocalRotation = turn;
        HoldArm(turn);
    }

    private void HoldArm(Quaternion turn)
    {
        Transform? arm = Character!.Weapon?.Transform;
        if (arm is null)
        {
            return;
        }
        if (!_armHeld)
        {
            _armRest = arm.LocalPosition;
        }
        if (_yaw == 0f && _pitch == 0f)
        {
            if (_armHeld)
            {
                arm.LocalPosition = _armRest;
                arm.LocalRotation = Quaternion.Identity;
                _armHeld = false;
            }
            return;
        }
        _armHeld = true;
        arm.LocalPosition = Vector3.Transform(_armRest, turn);
        arm.LocalRotation = turn * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _pitch * MathUtil.Deg2Rad);
    }
}
