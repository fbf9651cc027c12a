using System.Globalization;
using Drillway.Platform.Animation;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Run;

namespace Drillway.Screens;

/// <summary>The bonus stretch tally: the level's money, the multiplier and their product, paid out as bills at the end.</summary>
public sealed class ui_MultiplierScreen : Component
{
    public Text? CurrMoney;

    public Text? CurrMult;

    public Text? TotalMoney;

    public CharController? CC;

    public SceneObject? ScreenPar;

    public ui_MoneyShower? MoneyShower;

    [LevelData]
    private bool Finished;

    [LevelData]
    private float multBuff;

    public Animator? MultAnim;

    public Animator? TotalAnim;

    // Last values shown, so the texts are rebuilt only when a number changes.
    private int _money = int.MinValue;
    private int _mult = int.MinValue;
    private int _total = int.MinValue;

    public bool HasPaidOut => Finished;

    protected override void OnFrame()
    {
        if (CC is null || !CC.IsAlive)
        {
            if (ScreenPar is not null && ScreenPar.ActiveSelf)
            {
                ScreenPar.SetActive(false);
            }
            CC = SceneObject.FindObjectOfType<CharController>();
            return;
        }
        if (ScreenPar is not null && !ScreenPar.ActiveSelf && CC.finished && !CC.bonusFinished)
        {
            ScreenPar.SetActive(true);
        }
        float multiplier = InLevelPlayerStats.CurrentMultiplier;
        int money = InLevelPlayerStats.CurrentMoney;
        if (ScreenPar is not null && ScreenPar.ActiveSelf)
        {
            bool increase = multBuff != multiplier;
            MultAnim?.SetBool(ui_MoneyBar.IncreaseParameter, increase);
            TotalAnim?.SetBool(ui_MoneyBar.IncreaseParameter, increase);
        }
        multBuff = multiplier;
        // The multiplier is shown to a tenth: gates add halves, and "X2 = 475$" for 190 × 2.5 reads as a wrong sum.
        // Once closed the panel keeps the sum it paid while it fades away.
        if (ScreenPar is null || ScreenPar.ActiveSelf)
        {
            ShowNumbers(money, (int)MathF.Floor(multiplier * 10f + 1e-3f), (int)MathF.Floor(multiplier * money));
        }
        if (CC.bonusFinished)
        {
            ScreenPar?.SetActive(false);
            if (!Finished)
            {
                Finished = true;
                // The bills leave from the total they pay, up to the counter, rather than over the builder.
                if (TotalMoney?.GetComponent<RectTransform>() is { } total)
                {
                    MoneyShower?.SetScreenPixel(total.ScreenRect.Center);
                }
                MoneyShower?.SpawnMoney(multiplier * money);
                InLevelPlayerStats.ApplyStats();
            }
        }
    }

    private void ShowNumbers(int money, int multTenths, int total)
    {
        if (CurrMoney is not null && money != _money)
        {
            _money = money;
            CurrMoney.Value = money.ToString(CultureInfo.InvariantCulture) + "$";
        }
        if (CurrMult is not null && multTenths != _mult)
        {
            _mult = multTenths;
            CurrMult.Value = "X" + (multTenths / 10f).ToString("0.#", CultureInfo.InvariantCulture);
        }
        if (TotalMoney is not null && total != _total)
        {
            _total = total;
            TotalMoney.Value = total.ToString(CultureInfo.InvariantCulture) + "$";
        }
    }
}
