using Drillway.Platform.Animation;
using Drillway.Platform.Core;

namespace Drillway.Store;

/// <summary>
/// Makes the worn skin move as the character does: each skin carries its own builder animator, and
/// this follows the character's animator (run, cheer, fall) into the skin that is shown.
/// </summary>
public sealed class SkinAnimatorSync : Component
{
    /// <summary>The character's animator, whose states the skins follow.</summary>
    public Animator? Source;

    public SkinChanger? Changer;

    private Animator? _shown;
    private string _state = "";

    protected override void OnAfterFrame()
    {
        if (Source is null || Changer?.SkinsRoot is null)
        {
            return;
        }
        Animator? skin = ShownSkinAnimator(Changer.SkinsRoot);
        string state = Source.CurrentState;
        if (skin is null || (ReferenceEquals(skin, _shown) && state == _state))
        {
            return;
        }
        if (state.Length > 0)
        {
            skin.CrossFade(state, ReferenceEquals(skin, _shown) ? 0.15f : 0f);
        }
        _shown = skin;
        _state = state;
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
