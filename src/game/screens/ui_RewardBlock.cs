using Drillway.Platform.Animation;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Progress;
using Drillway.Services;

namespace Drillway.Screens;

/// <summary>One chest of the key chest window: opened once, with a key.</summary>
public sealed class ui_RewardBlock : Component
{
    public Animator? LockScreenAnimator;

    public RectTransform? RewardRoot;

    public int MyID;

    public ui_KeyRewardsWindow? MyWindow;

    [LevelData]
    private bool PrevClicked;

    public bool IsOpened => PrevClicked;

    /// <summary>A closed chest was touched without a key (the window says so).</summary>
    public static event Action<ui_RewardBlock>? NoKey;

    /// <summary>A key was spent on this chest (the window shows the key going in).</summary>
    public static event Action<ui_RewardBlock>? Opened;

    public void Clicked()
    {
        if (PrevClicked)
        {
            return;
        }
        PlayerStats? stats = PlayerProgress.Instance?.PlayerStats;
        if (stats is not null && stats.CurrentKeys > 0)
        {
            PrevClicked = true;
            stats.CurrentKeys -= 1;
            MyWindow?.RedrawKeys();
            MyWindow?.OpenChestID(MyID);
            // The spent key and the reward are kept at once, so quitting cannot open the chest twice.
            PlayerProgress.Instance?.SaveProgress();
            if (LockScreenAnimator is not null)
            {
                LockScreenAnimator.Enabled = true;
            }
            SoundsManager.PlayOnMainCamera("unlock");
            Opened?.Invoke(this);
        }
        else
        {
            SoundsManager.PlayOnMainCamera("lock");
            NoKey?.Invoke(this);
        }
    }

    public void SpawnAsRewardTemplate(SceneObject Pref)
    {
        if (RewardRoot is null)
        {
            return;
        }
        SceneObject copy = SceneObject.Instantiate(Pref, RewardRoot.Transform);
        copy.SetActive(true);
        RectTransform? rt = copy.GetComponent<RectTransform>();
        if (rt is null)
        {
            return;
        }
        UIRect area = RewardRoot.Rect;
        rt.AnchorMin = System.Numerics.Vector2.Zero;
        rt.AnchorMax = System.Numerics.Vector2.One;
        rt.SetSizeWithCurrentAnchors(Axis.Horizontal, area.Width);
        rt.SetSizeWithCurrentAnchors(Axis.Vertical, area.Height);
    }
}
