using Drillway.Platform.Animation;
using Drillway.Platform.Core;
using Drillway.Run;

namespace Drillway.Store;

/// <summary>
/// Makes a worn catalogue skin move as the run does: each such skin carries its own builder animator,
/// and this sets it running, cheering or falling with the character, at the character's pace.
/// </summary>
public sealed class SkinAnimatorSync : Component
{
    public CharController? Character;

    /// <summary>The character's own animator, whose pace the skins copy.</summary>
    public Animator? Source;

    public SkinChanger? Changer;

    private Animator? _shown;
    private string _state = "";

    protected override void OnAfterFrame()
    {
        if (Character is null || Changer?.SkinsRoot is null)
        {
            return;
        }
        Animator? skin = ShownSkinAnimator(Changer.SkinsRoot);
        if (skin is null || ReferenceEquals(skin, Source))
        {
            _shown = skin;
            return;
        }
        string state = Character.IsDead ? "ded" : Character.bonusFinished ? "Cheer" : "Run";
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
        skin.Speed = Source is not null ? Source.Speed : 1f;
    }

    private static Animator? ShownSkinAnimator(Transform skins)
    {
        for (int i = 0; i < skins.ChildCount; i++)
        {
            SceneObject skin = skins.GetChild(i).SceneObject;
            if (skin.ActiveSelf)
            {
                return skin.GetComponent<Animator>();
            }
        }
        return null;
    }
}
