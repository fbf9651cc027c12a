using System.Numerics;
using Drillway.Level;
using Drillway.Platform.Core;
using Drillway.Platform.Render;

namespace Drillway.Run;

/// <summary>
/// Moves and turns the camera rig after a follow point like a spring with a speed limit: the further
/// (or the more turned) it still has to go, the faster it may move. Looks at the focus point once one
/// is set. Also runs field-of-view kicks.
/// </summary>
public sealed class CameraFollow : Component
{
    public SceneObject? CameraObject;

    public SceneObject? FollowPoint;

    public SceneObject? FocusPoint;

    [NotLevelData]
    public Camera? Cam;

    public bool UseLerp;

    public float maxLinearSpeed = 1f;

    public float maxAngularSpeed = 1f;

    public float distanceSpringModifier;

    public float angleSpringModifier;

    public bool MoveInPhysicsStep;

    public bool RotateInPhysicsStep;

    private float _cFOV;
    private float _tFOV;
    private float _ovrtm;
    private bool _kickfov;
    private float _fovtmr;

    /// <summary>How far the rig is from its follow point.</summary>
    public float currentDistance => CameraObject is null || FollowPoint is null
        ? 0f
        : Vector3.Distance(CameraObject.Transform.Position, FollowPoint.Transform.Position);

    /// <summary>Starts changing the field of view to <paramref name="targetFOV"/> over <paramref name="OverTime"/> seconds.</summary>
    public void KickFOV(float targetFOV, float OverTime)
    {
        _kickfov = true;
        _cFOV = Cam?.FieldOfView ?? targetFOV;
        _tFOV = targetFOV;
        _ovrtm = OverTime;
        _fovtmr = 0f;
    }

    protected override void OnStart()
    {
        if (!HasRig())
        {
            return;
        }
        Vector3 dir = ViewDirection();
        CameraObject!.Transform.Position = FollowPoint!.Transform.Position;
        CameraObject.Transform.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        Cam = CameraObject.GetComponentInChildren<Camera>();
    }

    protected override void OnFrame()
    {
        if (!HasRig())
        {
            return;
        }
        Terms terms = ComputeTerms(Time.DeltaTime);
        if (!MoveInPhysicsStep)
        {
            StepPosition(terms);
        }
        if (!RotateInPhysicsStep)
        {
            StepRotation(terms);
        }
    }

    protected override void OnPhysicsStep()
    {
        float dt = Time.DeltaTime;
        if ((MoveInPhysicsStep || RotateInPhysicsStep) && HasRig())
        {
            Terms terms = ComputeTerms(dt);
            if (MoveInPhysicsStep)
            {
                StepPosition(terms);
            }
            if (RotateInPhysicsStep)
            {
                StepRotation(terms);
            }
        }
        if (_kickfov)
        {
            _fovtmr += dt;
            float t = _ovrtm > 0f ? _fovtmr / _ovrtm : 1f;
            if (Cam is not null)
            {
                Cam.FieldOfView = MathUtil.Lerp(_cFOV, _tFOV, t);
            }
            if (_fovtmr >= _ovrtm)
            {
                _kickfov = false;
            }
        }
    }

    private bool HasRig() =>
        LevelDataWarnings.Require(CameraObject, this, nameof(CameraObject)) &&
        LevelDataWarnings.Require(FollowPoint, this, nameof(FollowPoint));

    /// <summary>Toward the focus point when one is set (and not exactly at the rig), else along the follow point's forward.</summary>
    private Vector3 ViewDirection()
    {
        if (FocusPoint is { IsAlive: true })
        {
            Vector3 toFocus = FocusPoint.Transform.Position - CameraObject!.Transform.Position;
            if (toFocus.LengthSquared() > 1e-12f)
            {
                return Vector3.Normalize(toFocus);
            }
            // Standing on the focus point gives no direction: keep facing the way the rig faces.
            return CameraObject.Transform.Forward;
        }
        return FollowPoint!.Transform.Forward;
    }

    private Terms ComputeTerms(float dt)
    {
        Transform rig = CameraObject!.Transform;
        Transform follow = FollowPoint!.Transform;
        Vector3 dir = ViewDirection();
        Vector3 cur = rig.Position;
        Vector3 targetPos = follow.Position;
        float distFactor = Vector3.Distance(cur, targetPos) * distanceSpringModifier + 1f;
        float angFactor = AngleBetween(dir, rig.Forward) * angleSpringModifier + 1f;
        return new Terms(targetPos, MathUtil.LookRotation(dir, follow.Up), distFactor, angFactor, dt);
    }

    private void StepPosition(in Terms t)
    {
        Transform rig = CameraObject!.Transform;
        Vector3 cur = rig.Position;
        float speed = t.DistFactor * maxLinearSpeed * t.Dt;
        rig.Position = UseLerp ? MathUtil.Lerp(cur, t.TargetPos, speed) : MathUtil.MoveTowards(cur, t.TargetPos, speed);
    }

    private void StepRotation(in Terms t)
    {
        Transform rig = CameraObject!.Transform;
        Quaternion cur = rig.Rotation;
        float speed = t.AngFactor * maxAngularSpeed * t.Dt;
        rig.Rotation = UseLerp
            ? Quaternion.Lerp(cur, t.TargetRot, Math.Clamp(speed, 0f, 1f))
            : MathUtil.RotateTowards(cur, t.TargetRot, speed);
    }

    /// <summary>The angle in degrees, 0 to 180, between two directions.</summary>
    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        float lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-15f)
        {
            return 0f;
        }
        float cos = Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f);
        return MathF.Acos(cos) * MathUtil.Rad2Deg;
    }

    private readonly record struct Terms(Vector3 TargetPos, Quaternion TargetRot, float DistFactor, float AngFactor, float Dt);
}
