using System.Globalization;
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Progress;

namespace Drillway.Screens;

/// <summary>
/// Keeps the win window's texts in step with what it shows: while the gift it just granted is shown,
/// the title reads "GIFT UNLOCKED!" and the progress line and empty gift make way (for the won item
/// in the showcase, or the money gift's amount); otherwise the title reads "NEXT GIFT" over the
/// filling gift and its "% unlocked".
/// </summary>
public sealed class ui_GiftCaption : Component
{
    public const string NextGift = "NEXT GIFT";
    public const string Unlocked = "GIFT UNLOCKED!";

    public ui_WinWindow? Window;

    public Text? Title;

    public SceneObject? Progress;

    public SceneObject? Gift;

    public Text? Amount;

    private bool _giftHidden;

    protected override void OnAfterFrame()
    {
        // Once CONTINUE is pressed the window only leaves: what it shows stays as it is, so the
        // box does not come back as the showcase closes under it.
        if (Window is { ClickedOnce: true })
        {
            return;
        }
        ProgressChestReward? granted = Window is { IsAlive: true } ? Window.GrantedNow : null;
        bool money = granted is { SkinToUnlock: <= 0 };
        // Made levels do not fill the gift, so it is not shown there filling no further.
        bool noGift = granted is null && MadeLevelPlay.Playing != MadeLevelKind.None;
        if (Title is not null)
        {
            Title.Value = granted is null ? NextGift : Unlocked;
            Show(Title.SceneObject, !noGift);
        }
        Show(Progress, granted is null && !noGift);
        // A money gift keeps its box (and its pop) and says how much it gave; an item gift gives the box's place to the showcase.
        bool hideGift = (granted is not null && !money) || noGift;
        if (hideGift != _giftHidden)
        {
            _giftHidden = hideGift;
            // By its group's alpha, not its scale: the gift's pop animation owns the scale.
            if (Gift?.GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = hideGift ? 0f : 1f;
            }
        }
        if (Amount is not null)
        {
            Show(Amount.SceneObject, money);
            if (money)
            {
                Amount.Value = "+" + granted!.MoneyReward.ToString(CultureInfo.InvariantCulture) + " $";
            }
        }
    }

    private static void Show(SceneObject? o, bool shown)
    {
        if (o is not null)
        {
            o.Transform.LocalScale = shown ? Vector3.One : Vector3.Zero;
        }
    }
}
