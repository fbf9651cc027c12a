using System.Numerics;
using Drillway.Level;
using Drillway.Platform.Animation;
using Drillway.Platform.Core;
using Drillway.Platform.Input;
using Drillway.Platform.Physics;
using Drillway.Platform.Render;
using Drillway.Services;

namespace Drillway.Run;

/// <summary>
/// The player's character: reads the drag, steers by the level's control scheme, runs forward at a
/// speed that grows to a cap, aims the drill arm at the crosshair, and ends the run in death or, after
/// the finish line and the bonus stretch, in a win. Stands frozen until the run is started.
/// </summary>
public sealed class CharController : Component
{
    /// <summary>Layer of the body's ragdoll parts.</summary>
    public const int RagdollLayer = 6;

    /// <summary>Whether the developer's keys work (Space ends the run at once); off unless the command line asks.</summary>
#pragma warning disable CA2211 // Set once by the launcher before the first scene.
    public static bool DebugKeys;
#pragma warning restore CA2211

    /// <summary>Sideways speed of the swipe scheme, units per second.</summary>
    private const float SwipeLateralSpeed = 7.5f;

    /// <summary>How fast the builder brakes after crossing the bonus stretch's end, units per second each second.</summary>
    private const float WinBrakePerSecond = 30f;

    /// <summary>Share of its damage the drill takes on the bonus stretch.</summary>
    private const float BonusDamageShare = 0.7f;

    private static readonly Vector3 DeathThrow = Vector3.UnitY * 0.3f;

    public Animator? Animtr;

    public Vector2 XBounds;

    public Vector2 CroshairVerticalBounds;

    public Vector2 CroshairHorizontalBounds;

    private float currentX;

    public float maxHP;

    public float MaxSpeed;

    public float CurrentSpeed;

    private float _MxSpeed;

    private float _BaseSpeedGain;

    private float _currSpeed;

    public float BaseSpeedGain;

    private bool touched;

    private Vector2 TouchStartPos;

    /// <summary>The pointer's move since the last physics step, in the screens' reference units.</summary>
    private Vector2 DeltaPos;

    private float tm;

    private bool Dead;

    public int ControllType;

    public SceneObject? Crosshair;

    public SceneObject? Weapon;

    public SceneObject? Body;

    [NotLevelData]
    public List<Rigidbody> BodyRBs = [];

    public CameraFollow? Cam;

    public SceneObject? FocusPoint;

    public DrillController? MyDrill;

    public WallsManager? WM;

    public ParticleEffect? powerUpFX;

    [NotLevelData]
    public bool finished;

    [NotLevelData]
    public bool bonusFinished;

    public ArmIK? IKctrl;

    public DrillSpinner? drillSpin;

    public Rigidbody? DrillObject;

    private bool firstTick = true;

    private Vector2 _steer;

    /// <summary>Whether the character has died.</summary>
    public bool IsDead => Dead;

    /// <summary>A piece at least this hard (stone and up) makes the builder stumble when his body knocks it away; wood he bursts through.</summary>
    public const float StumbleHardness = 30f;

    /// <summary>How many hard pieces (<see cref="StumbleHardness"/>) the body has knocked away by running into them (the builder stumbles at each).</summary>
    public int BodyKnocks { get; private set; }

    /// <summary>Whether the run has been started (the speeds given back).</summary>
    public bool HasStarted { get; private set; }

    /// <summary>A full-width drag's worth of keyboard or stick steering takes this long, in seconds.</summary>
    private const float KeySweepSeconds = 0.7f;

    /// <summary>The play canvas's width in reference units: a drag this long crosses the track in scheme 0.</summary>
    public const float CanvasWidth = Input.DefaultScreenWidth;

    /// <summary>Starts the run of the first active character: it gets its speeds back.</summary>
    public static void StartGame()
    {
        CharController? controller = SceneObject.FindObjectOfType<CharController>();
        controller?.Unfreeze();
    }

    /// <summary>Gives this character its held-back speeds.</summary>
    public void Unfreeze()
    {
        MaxSpeed = _MxSpeed;
        CurrentSpeed = _currSpeed;
        BaseSpeedGain = _BaseSpeedGain;
        HasStarted = true;
    }

    protected override void OnStart()
    {
        Time.TargetFrameRate = 60;
        _MxSpeed = MaxSpeed;
        _BaseSpeedGain = BaseSpeedGain;
        _currSpeed = CurrentSpeed;
        MaxSpeed = 0f;
        BaseSpeedGain = 0f;
        currentX = XBounds.X;
        ReinitRigidBodies();
    }

    protected override void OnAfterFrame()
    {
        if (firstTick)
        {
            ReinitRigidBodies();
            firstTick = false;
        }
    }

    /// <summary>Collects the ragdoll parts: every rigid body below the character on the ragdoll layer.</summary>
    public void ReinitRigidBodies()
    {
        BodyRBs = [];
        foreach (Rigidbody body in GetComponentsInChildren<Rigidbody>())
        {
            if (body.SceneObject.Layer == RagdollLayer)
            {
                BodyRBs.Add(body);
            }
        }
    }

    protected override void OnPhysicsStep()
    {
        bool pressed = Input.TouchCount > 0 || Input.MouseButton;
        Vector2 pointer = Input.TouchCount > 0 ? Input.TouchPosition : Input.MousePosition;
        Step(Time.DeltaTime, pressed, pointer, Input.ScreenWidth, Input.ScreenHeight, DebugKeys && Input.GetKeyDown(Key.Space), Input.Direction);
    }

    /// <summary>
    /// One physics step with this pointer state on a screen of this size: steering, speed, motion and the run's end checks.
    /// <paramref name="steer"/> (keys or stick, −1 to 1 each axis) moves as a drag would.
    /// </summary>
    internal void Step(float dt, bool pressed, Vector2 pointer, int screenWidth, int screenHeight, bool dieKey, Vector2 steer = default)
    {
        _steer = steer;
        // Drags are measured in the screens' reference units, so the same share of any window does the same.
        float pixelsPerUnit = Screens.Layout.ScreenFit.PixelsPerReferenceUnit(screenWidth, screenHeight);
        if (finished)
        {
            RunFinishedStretch(dt);
        }
        else if (ControllType == 0)
        {
            SamplePointer(pressed, pointer, pixelsPerUnit);
            // A drag across the play canvas (the reference layout's width as fitted to this window)
            // carries the builder across the track: on a portrait window that is the window's width, on a
            // landscape one the same hand movement as on a phone-shaped window.
            DeltaPos.X += _steer.X * CanvasWidth / KeySweepSeconds * dt;
            tm = Math.Clamp(tm + DeltaPos.X / CanvasWidth, 0f, 1f);
            currentX = MathUtil.MoveTowards(currentX, XBounds.X + (XBounds.Y - XBounds.X) * tm, SwipeLateralSpeed * dt);
            TouchStartPos = pointer;
            UpdateSpeed(dt);
            if (!Dead && !bonusFinished)
            {
                Vector3 position = Transform.Position;
                Transform.Position = new Vector3(currentX, position.Y, position.Z) + Transform.Forward * CurrentSpeed * dt;
            }
        }
        else if (ControllType is 1 or 2)
        {
            SteerByCrosshair(dt, pressed, pointer, pixelsPerUnit);
        }

        if (dieKey)
        {
            Die();
        }
        if (finished)
        {
            CheckBonusEnd();
        }
        if (MyDrill is null || !MyDrill.IsAlive || !MyDrill.Enabled || !MyDrill.SceneObject.ActiveInHierarchy)
        {
            MyDrill = SceneObject.FindObjectOfType<DrillController>();
        }
    }

    private void SamplePointer(bool pressed, Vector2 pointer, float pixelsPerUnit)
    {
        if (pressed && !touched)
        {
            TouchStartPos = pointer;
            touched = true;
        }
        if (pressed && touched)
        {
            DeltaPos = (pointer - TouchStartPos) / pixelsPerUnit;
        }
        if (!pressed)
        {
            DeltaPos = Vector2.Zero;
            touched = false;
        }
    }

    private void UpdateSpeed(float dt)
    {
        CurrentSpeed += BaseSpeedGain * dt;
        if (CurrentSpeed >= MaxSpeed)
        {
            CurrentSpeed = MaxSpeed;
        }
    }

    private void SteerByCrosshair(float dt, bool pressed, Vector2 pointer, float pixelsPerUnit)
    {
        SamplePointer(pressed, pointer, pixelsPerUnit);
        DeltaPos += _steer * new Vector2(CroshairHorizontalBounds.Y - CroshairHorizontalBounds.X, CroshairVerticalBounds.Y - CroshairVerticalBounds.X) / KeySweepSeconds * dt;
        if (!HasAimParts())
        {
            TouchStartPos = pointer;
            return;
        }
        Transform crosshair = Crosshair!.Transform;
        Vector3 local = crosshair.LocalPosition;
        float x = MathF.Max(MathF.Min(local.X + DeltaPos.X, CroshairHorizontalBounds.Y), CroshairHorizontalBounds.X);
        float y = MathF.Max(MathF.Min(local.Y + DeltaPos.Y, CroshairVerticalBounds.Y), CroshairVerticalBounds.X);
        crosshair.LocalPosition = new Vector3(x, y, local.Z);
        TouchStartPos = pointer;

        Vector3 position = Transform.Position;
        Vector3 aim = crosshair.Position;
        if (ControllType == 1)
        {
            Body!.Transform.Rotation = MathUtil.LookRotation(new Vector3(aim.X - position.X, 0f, aim.Z - position.Z), Vector3.UnitY);
        }
        Weapon!.Transform.Rotation = MathUtil.LookRotation(aim - position, Vector3.UnitY);
        UpdateSpeed(dt);
        if (Dead || bonusFinished)
        {
            return;
        }
        if (ControllType == 1)
        {
            position += Body!.Transform.Forward * CurrentSpeed * dt;
            position.X = MathF.Max(MathF.Min(position.X, XBounds.Y), XBounds.X);
            Transform.Position = position;
        }
        else if (WM is not null && WM.LastActiveWall is { } wall)
        {
            float targetX = HoleCentreX(wall);
            position.X = MathUtil.MoveTowards(position.X, targetX, CurrentSpeed * dt);
            Transform.Position = position + Body!.Transform.Forward * CurrentSpeed * dt;
        }
    }

    /// <summary>The mean x of where the wall's broken pieces stood, or the track's middle when none is broken.</summary>
    private float HoleCentreX(Wall wall)
    {
        float sum = 0f;
        int count = 0;
        int n = Math.Min(wall.AllWallPieces.Count, wall.StartPoses.Count);
        for (int i = 0; i < n; i++)
        {
            if (!wall.RemainingWallPieces.Contains(wall.AllWallPieces[i]))
            {
                sum += wall.StartPoses[i].X;
                count++;
            }
        }
        return count > 0 ? sum / count : (XBounds.X + XBounds.Y) * 0.5f;
    }

    private void RunFinishedStretch(float dt)
    {
        if (!HasAimParts())
        {
            return;
        }
        Transform crosshair = Crosshair!.Transform;
        crosshair.LocalPosition = new Vector3(0f, 0f, 100f);
        Vector3 position = Transform.Position;
        Vector3 aim = crosshair.Position;
        if (ControllType == 1)
        {
            Body!.Transform.Rotation = MathUtil.LookRotation(new Vector3(aim.X - position.X, 0f, aim.Z - position.Z), Vector3.UnitY);
        }
        Weapon!.Transform.Rotation = MathUtil.LookRotation(aim - position, Vector3.UnitY);
        if (bonusFinished)
        {
            // Through the bonus stretch's end line: glide to a stop there to cheer, not on past the track.
            CurrentSpeed = MathUtil.MoveTowards(CurrentSpeed, 0f, WinBrakePerSecond * dt);
        }
        position.X = MathUtil.MoveTowards(position.X, (XBounds.X + XBounds.Y) * 0.5f, CurrentSpeed * dt);
        Transform.Position = position + Body!.Transform.Forward * CurrentSpeed * dt;
    }

    private bool HasAimParts() =>
        LevelDataWarnings.Require(Crosshair, this, nameof(Crosshair)) &
        LevelDataWarnings.Require(Weapon, this, nameof(Weapon)) &
        LevelDataWarnings.Require(Body, this, nameof(Body));

    private void CheckBonusEnd()
    {
        if (MyDrill is null)
        {
            return;
        }
        MyDrill.RecvDmgMultiplier = BonusDamageShare;
        if (MyDrill.Health <= 0f && !bonusFinished)
        {
            EndBonus();
            CurrentSpeed = 0f;
            BaseSpeedGain = 0f;
            WinLoseController.Instance?.Win();
        }
    }

    /// <summary>The bonus end: the character cheers and the drill, its arm and its bit stop.</summary>
    private void EndBonus()
    {
        bonusFinished = true;
        Animtr?.SetTrigger("Cheer");
        if (IKctrl is not null)
        {
            IKctrl.Enabled = false;
        }
        if (MyDrill is not null)
        {
            MyDrill.Enabled = false;
        }
        if (drillSpin is not null)
        {
            drillSpin.Enabled = false;
        }
        SoundsManager.PlayOnMainCamera("win");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        WallPiece? piece = other.SceneObject.GetComponent<WallPiece>();
        if (!finished && piece is not null && !piece.broken)
        {
            if (MyDrill is not null && MyDrill.Health > piece.Hardness * 0.5f)
            {
                piece.Brake();
                if (piece.Hardness >= StumbleHardness)
                {
                    BodyKnocks++;
                }
            }
            else
            {
                Die();
                foreach (Rigidbody body in BodyRBs)
                {
                    body.IsKinematic = false;
                }
                if (Cam is not null)
                {
                    Cam.FocusPoint = FocusPoint;
                }
            }
        }

        DrillPickup? refill = other.AttachedRigidbody?.SceneObject.GetComponent<DrillPickup>();
        if (refill is not null && refill.IsAlive)
        {
            if (MyDrill is not null)
            {
                MyDrill.Health = MathF.Min(maxHP, MyDrill.Health + refill.HealthBonus);
            }
            RunFeedback.Pick(PickupKind.Refill, refill.Transform.Position, refill.HealthBonus);
            powerUpFX?.Play();
            SceneObject.Destroy(refill.SceneObject);
            VibrationTool.Vibrate(10, 4, false);
            SoundsManager.PlayOnMainCamera("health");
        }

        if (other.SceneObject.CompareTag("Finish") && !finished)
        {
            finished = true;
            Log.Info("Finished");
            SoundsManager.PlayOnMainCamera("finish");
        }

        if (other.SceneObject.CompareTag("BonusFinish") && !bonusFinished)
        {
            EndBonus();
            WinLoseController.Instance?.Win();
        }
    }

    /// <summary>Whether the run ended in a blast (a barrel's) rather than against a piece too hard for the drill.</summary>
    public bool BlownUp { get; private set; }

    /// <summary>Ends the run in a blast: as <see cref="Die"/>, and the defeat screen says so.</summary>
    public void DieInBlast()
    {
        if (!Dead)
        {
            BlownUp = true;
        }
        Die();
    }

    /// <summary>Ends the run in death: the body is thrown, the camera turns to the focus point, the level is lost.</summary>
    public void Die()
    {
        if (Dead)
        {
            return;
        }
        SoundsManager.PlayOnMainCamera("fail");
        CurrentSpeed = 0f;
        BaseSpeedGain = 0f;
        Dead = true;
        if (Animtr is not null)
        {
            Animtr.CrossFade("ded", 0.1f);
            Animtr.Enabled = false;
        }
        if (Cam is not null)
        {
            Cam.FocusPoint = FocusPoint;
        }
        if (MyDrill is not null)
        {
            MyDrill.dead = true;
        }
        ExplodeBody();
        ArmGoesWithBody();
        if (DrillObject is not null)
        {
            DrillObject.IsKinematic = false;
        }
        if (MyDrill is not null)
        {
            MyDrill.Enabled = false;
        }
        WinLoseController.Instance?.Lose();
        VibrationTool.Vibrate(100, 6, false);
    }

    /// <summary>
    /// The drill arm's sleeve and hand are the character's own, not thrown parts: on death they go with
    /// the thrown torso instead of hanging in the air where he stood.
    /// </summary>
    private void ArmGoesWithBody()
    {
        Rigidbody? torso = BodyRBs.Find(b => b.IsAlive && b.SceneObject.Name == "Body" && b.SceneObject.ActiveInHierarchy);
        if (Weapon is null || torso is null)
        {
            return;
        }
        foreach (string part in (ReadOnlySpan<string>)["UpperArm", "Forearm"])
        {
            Weapon.Transform.Find(part)?.SetParent(torso.Transform, keepWorldPose: true);
        }
    }

    /// <summary>Throws the ragdoll parts up and backwards.</summary>
    public void ExplodeBody()
    {
        Vector3 throwVelocity = DeathThrow - Transform.Forward * 0.7f;
        foreach (Rigidbody body in BodyRBs)
        {
            body.IsKinematic = false;
            body.AddForce(throwVelocity, ForceMode.VelocityChange);
        }
    }

    /// <summary>Lets code outside the physics callbacks report a contact (tests).</summary>
    internal void ContactBegins(Collider other) => OnTriggerEnter(other);
}
