/*
 * Turns the player's score into a fraction of the current gift, moves the shown bar toward it
 * frame by frame, and grants the gift once the fraction reaches 1. SetUp reads the saved score and
 * passes it through SetUnlockProgress and CapAndPop to PopGift, which updates the stats and saves.
 * UnlockProgress is the target and _UP the value on screen; both are static, so they outlast a
 * single showing. Continuing waits, then loads the next scene, and the scene-loaded handler hides
 * the window, which makes OnDisable reset it for the next win.
 */
using System.Collections;
using System.Globalization;
using Drillway.Platform.Animation;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Progress;
using Drillway.Services;

namespace Drillway.Screens;

/// <summary>The win screen: how far the current gift is unlocked, its grant at 100 %, and the delayed continue.</summary>
public sealed class ui_WinWindow : Component
{
    public const string UnlockedSuffix = "% unlocked";

    public const float DisplaySpeed = 0.5f;

    public const float ContinueDelay = 2f;

    public Image? GiftImg;

    public Text? UnlockText;

    public static float UnlockProgress;

    public static float _UP;

    public static float CurMoney;

    public ui_MoneyShower? MoneyShower;

    public bool ClickedOnce;

    public Animator? GiftAnimator;

    public bool giftPopped;

    public SceneObject? RTView;

    private ProgressChestReward? currentchest;

    private bool _registered;
    /// <summary>
    /// Starts at a value no percentage takes, so the first ShowProgress writes the text; later
    /// calls rewrite it only when the whole percent changes.
    /// </summary>
    private int _shownPercent = int.MinValue;

    protected override void OnEnable() => SetUp();

    protected override void OnStart() => SetUp();

    /// <summary>The gift row this window granted while shown now; none once it is hidden (for the screen's captions).</summary>
    [NotLevelData]
    public ProgressChestReward? GrantedNow;

    protected override void OnDisable()
    {
        ClickedOnce = false;
        // The window lives across level loads: the next win shows it afresh, able to grant the next gift.
        giftPopped = false;
        if (GiftAnimator is not null)
        {
            GiftAnimator.Enabled = false;
        }
        if (RTView is not null)
        {
            RTView.Transform.LocalScale = System.Numerics.Vector3.Zero;
        }
        currentchest = null;
        GrantedNow = null;
    }

    // The window lives on a screen that survives loads; its registration must go with it.
    protected override void OnDestroy() => Unregister();

    private void SetUp()
    {
        // SetUp runs from both OnEnable and OnStart, so the flag keeps the handler from being
        // attached twice.
        if (!_registered)
        {
            Engine.Current.Scenes.SceneLoaded += NewSceneLoaded;
            _registered = true;
        }
        // Taken before the new target is set, so the bar moves from the last showing's value to
        // this win's.
        _UP = UnlockProgress;
        ShowProgress();
        float amount = 0f;
        PlayerProgress? progress = PlayerProgress.Instance;
        SceneLoader? loader = SceneLoader.Instance;
        PlayerStats? stats = progress?.PlayerStats;
        if (progress is not null && loader is not null && stats is not null)
        {
            currentchest = loader.GetRewardChest(stats.CurrentOpeningGiftChest);
            if (currentchest is not null && currentchest.ScoreToOpen > 0)
            {
                // The cast keeps the fraction: a score of 30 with ScoreToOpen 120 gives 0.25.
                // Without a usable chest the amount stays 0.
                amount = (float)stats.currentScores / currentchest.ScoreToOpen;
            }
            else if (currentchest is not null)
            {
                Log.Warning($"The gift row {stats.CurrentOpeningGiftChest} needs a ScoreToOpen above 0; its progress shows as 0.");
            }
        }
        SetUnlockProgress(amount);
        if (RTView is not null)
        {
            RTView.Transform.LocalScale = System.Numerics.Vector3.Zero;
        }
    }

    private void Unregister()
    {
        // Engine.Current is touched only while the engine runs; during shutdown just the flag is
        // cleared.
        if (_registered && Engine.IsRunning)
        {
            Engine.Current.Scenes.SceneLoaded -= NewSceneLoaded;
        }
        _registered = false;
    }

    protected override void OnFrame()
    {
        if (_UP == UnlockProgress)
        {
            return;
        }
        // At 0.5 per second, going from 0.25 to 0.75 takes one second.
        _UP = MathUtil.MoveTowards(_UP, UnlockProgress, DisplaySpeed * Time.DeltaTime);
        ShowProgress();
    }

    private void ShowProgress()
    {
        // Rounded down, so 0.999 still reads 99 and 100 appears only when the bar is full.
        int percent = (int)MathF.Floor(_UP * 100f);
        if (UnlockText is not null && percent != _shownPercent)
        {
            _shownPercent = percent;
            UnlockText.Value = percent.ToString(CultureInfo.InvariantCulture) + UnlockedSuffix;
        }
        if (GiftImg is not null)
        {
            GiftImg.FillAmount = _UP;
        }
    }

    public void SetUnlockProgress(float amount)
    {
        UnlockProgress = amount;
        CapAndPop();
        SoundsManager.PlayOnMainCamera("progressgrow");
    }

    public void AddUnlockProgress(float amount)
    {
        UnlockProgress += amount;
        CapAndPop();
    }

    private void CapAndPop()
    {
        if (UnlockProgress >= 1f)
        {
            UnlockProgress = 1f;
            // The gift pops once per showing, however often progress is set or added while full;
            // OnDisable clears the flag.
            if (!giftPopped)
            {
                PopGift();
            }
        }
    }

    public void PopGift()
    {
        if (GiftAnimator is not null)
        {
            GiftAnimator.Enabled = true;
        }
        giftPopped = true;
        GrantedNow = currentchest;
        PlayerStats? stats = PlayerProgress.Instance?.PlayerStats;
        if (stats is not null)
        {
            // The index moves to the next gift and the score restarts, while currentchest still
            // holds the earned row for the reward below.
            stats.CurrentOpeningGiftChest = stats.CurrentOpeningGiftChest.SaturatingAdd(1);
            stats.currentScores = 0;
        }
        if (currentchest is not null)
        {
            SceneLoader.Instance?.ApplyChestReward(currentchest);
        }
        // Saved last, so the new index, the cleared score and the applied reward are stored
        // together.
        PlayerProgress.Instance?.SaveProgress();
    }

    public void ContinueButton()
    {
        // Repeated touches would otherwise start a second delayed load and another money shower.
        if (ClickedOnce)
        {
            return;
        }
        StartSequence(DelayedNextLevel());
        MoneyShower?.SpawnMoney(CurMoney);
        ClickedOnce = true;
    }

    public IEnumerator DelayedNextLevel()
    {
        yield return Wait.Seconds(ContinueDelay);
        SceneLoader.Instance?.LoadNextScene();
    }

    public void StartShowGift()
    {
    }

    public void ClaimGift()
    {
    }

    public void TestFunc()
    {
        AddUnlockProgress(0.3f);
        CurMoney = 100f;
    }

    public void NewSceneLoaded(Scene scene)
    {
        // A destroyed window that still receives the event only detaches itself, leaving its scene
        // object alone.
        if (!IsAlive)
        {
            Unregister();
            return;
        }
        SceneObject.SetActive(false);
    }
}
