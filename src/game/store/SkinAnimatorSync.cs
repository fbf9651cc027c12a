using System.Numerics;
using Drillway.Platform.Animation;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Run;

namespace Drillway.Store;

/// <summary>
/// Makes a worn catalogue skin move as the run does: each such skin carries its own builder animator,
/// and this sets it idling and looking round while the builder waits, running (at the character's
/// pace), stumbling when the body knocks a piece away, cheering or falling with the character, and
/// sets the skin's face to match: focused while drilling, a grin at a pickup, a cheer at the win, a
/// wince at the loss.
/// </summary>
public sealed class SkinAnimatorSync : Component
{
    public CharController? Character;

    /// <summary>The character's own animator, whose pace the skins copy.</summary>
    public Animator? Source;

    public SkinChanger? Changer;

    /// <summary>Seconds of idling between two looks round on the menu.</summary>
    public float LookRoundEvery = 4.5f;

    /// <summary>How long a grin lasts after a pickup, and a stumble after a knock, in seconds.</summary>
    public float GrinSeconds = 0.8f;

    public float StumbleSeconds = 0.5f;

    private Animator? _shown;
    private string _state = "";
    private float _idle;
    private float _sinceGrin = float.PositiveInfinity;
    private float _sinceKnock = float.PositiveInfinity;
    private int _knocks;

    protected override void OnEnable() => RunFeedback.Picked += OnPicked;

    protected override void OnDisable() => RunFeedback.Picked -= OnPicked;

    private void OnPicked(PickupKind kind, Vector3 where, float amount) => _sinceGrin = 0f;

    protected override void OnAfterFrame()
    {
        if (Character is null || Changer?.SkinsRoot is null)
        {
            return;
        }
        float dt = Time.DeltaTime;
        _sinceGrin += dt;
        _sinceKnock += dt;
        if (Character.BodyKnocks != _knocks)
        {
            _knocks = Character.BodyKnocks;
            _sinceKnock = 0f;
        }
        Animator? skin = Changer.WornSkin?.SceneObject.GetComponent<Animator>();
        if (skin is null || ReferenceEquals(skin, Source))
        {
            _shown = skin;
            return;
        }
        skin.SceneObject.GetComponent<FaceExpression>()?.SetMood(MoodNow());
        string state = StateNow(skin, dt);
        if (!ReferenceEquals(skin, _shown))
        {
            DressArm(skin.SceneObject);
        }
        if (!ReferenceEquals(skin, _shown) || state != _state)
        {
            skin.CrossFade(state, ReferenceEquals(skin, _shown) ? 0.15f : 0f);
            _shown = skin;
            _state = state;
            if (Character.IsDead)
            {
                // As the character's own animator on death: it lets go, so the thrown parts fly free.
                skin.Enabled = false;
            }
        }
        bool paced = state is "Run";
        skin.Speed = paced && Source is not null ? Source.Speed : 1f;
    }

    private string StateNow(Animator skin, float dt)
    {
        if (Character!.IsDead)
        {
            return "ded";
        }
        if (Character.bonusFinished)
        {
            return "Cheer";
        }
        if (!Character.HasStarted)
        {
            _idle += dt;
            if (_state == "LookRound" && skin.NormalizedTime < 1f)
            {
                return "LookRound";
            }
            if (_idle >= LookRoundEvery)
            {
                _idle = 0f;
                return "LookRound";
            }
            return "Idle";
        }
        return _sinceKnock < StumbleSeconds ? "Stumble" : "Run";
    }

    private Mood MoodNow()
    {
        if (Character!.IsDead)
        {
            return Mood.Wince;
        }
        if (Character.bonusFinished)
        {
            return Mood.Cheer;
        }
        if (!Character.HasStarted)
        {
            return Mood.Calm;
        }
        if (_sinceGrin < GrinSeconds)
        {
            return Mood.Grin;
        }
        if (_sinceKnock < StumbleSeconds)
        {
            return Mood.Wince;
        }
        DrillController? drill = Character.MyDrill;
        if (drill is not null)
        {
            foreach (Level.WallPiece piece in drill.ContactingPieces)
            {
                if (!piece.broken)
                {
                    return Mood.Focused;
                }
            }
        }
        return Mood.Calm;
    }

    /// <summary>The drill arm is the character's own: it takes the worn skin's sleeve and hand.</summary>
    private void DressArm(SceneObject skin)
    {
        Transform? arm = Character!.Weapon?.Transform;
        Transform? skinArm = skin.Transform.Find("ArmR");
        if (arm is null || skinArm is null)
        {
            return;
        }
        CopyLook(skinArm.Find("Sleeve"), arm.Find("UpperArm"));
        CopyLook(skinArm.Find("Hand"), arm.Find("Forearm"));
    }

    private static void CopyLook(Transform? from, Transform? to)
    {
        if (from?.SceneObject.GetComponent<MeshRenderer>()?.SharedMaterial is { } look
            && to?.SceneObject.GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.SharedMaterial = look;
        }
    }
}
