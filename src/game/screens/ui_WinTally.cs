using System.Globalization;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Run;
using Drillway.Screens.Hud;
using Drillway.Screens.Layout;
using Drillway.Services;

namespace Drillway.Screens;

/// <summary>
/// The win window's payoff: the level's money counts up, the multiplier lands on it, the total counts
/// on to what the level paid, and confetti bursts as it settles. Shown each time the window opens, on
/// screen time; a touch on the window does not wait for it.
/// </summary>
public sealed class ui_WinTally : Component
{
    public const float MoneySeconds = 0.7f;
    public const float MultiplierAt = 0.85f;
    public const float TotalFrom = 1.05f;
    public const float TotalSeconds = 0.8f;

    public Text? LevelMoney;

    public Text? Multiplier;

    public Text? Total;

    public ui_Bump? MultiplierBump;

    public ui_Bump? TotalBump;

    public ui_Confetti? Confetti;

    private float _age;
    private bool _multiplierShown;
    private bool _settled;

    /// <summary>The numbers counted to: the last settlement of a level's money.</summary>
    public (int Money, float Multiplier, int Total) Target { get; private set; }

    /// <summary>The counting is over and the confetti thrown.</summary>
    public bool Settled => _settled;

    protected override void OnEnable()
    {
        Target = InLevelPlayerStats.LastSettled;
        _age = 0f;
        _multiplierShown = false;
        _settled = false;
        Show(0, 0);
        if (Multiplier is not null)
        {
            // As the gates and pop-ups show it (× 2.5), so the row adds up.
            Multiplier.Value = "× " + ui_PickupFeedback.MultiplierText(Math.Max(1f, Target.Multiplier));
            Multiplier.Transform.LocalScale = System.Numerics.Vector3.Zero;
        }
    }

    protected override void OnFrame()
    {
        if (_settled)
        {
            return;
        }
        _age += Time.UnscaledDeltaTime;
        int money = (int)MathF.Round(Target.Money * Ease.OutCubic(Math.Clamp(_age / MoneySeconds, 0f, 1f)));
        float t = Math.Clamp((_age - TotalFrom) / TotalSeconds, 0f, 1f);
        int total = _age < TotalFrom ? money : (int)MathF.Round(MathUtil.Lerp(Target.Money, Target.Total, Ease.OutCubic(t)));
        Show(money, total);
        if (!_multiplierShown && _age >= MultiplierAt)
        {
            _multiplierShown = true;
            if (Multiplier is not null)
            {
                Multiplier.Transform.LocalScale = System.Numerics.Vector3.One;
            }
            MultiplierBump?.Punch();
            SoundsManager.PlayOnMainCamera("multiplier");
        }
        if (t >= 1f)
        {
            _settled = true;
            TotalBump?.Punch();
            Confetti?.Burst();
            SoundsManager.PlayOnMainCamera("money");
        }
    }

    private void Show(int money, int total)
    {
        if (LevelMoney is not null)
        {
            LevelMoney.Value = "$ " + money.ToString(CultureInfo.InvariantCulture);
        }
        if (Total is not null)
        {
            Total.Value = "$ " + total.ToString(CultureInfo.InvariantCulture);
        }
    }
}
