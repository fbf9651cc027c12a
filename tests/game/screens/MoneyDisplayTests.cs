/*
 * Tests how money is shown and paid: the number of flying bills, the counter that runs towards the
 * real balance, the delayed bill shower and the tally at the end of a level. Components are built
 * by hand and advanced frame by frame, with balances set in the shared stats and the level's own
 * money and multiplier in static fields.
 */
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Run;
using Drillway.Screens;

namespace Drillway.Tests.Screens;

public sealed class MoneyDisplayTests : IDisposable
{
    private readonly ScreensFixture _f = new();

    /// <summary>
    /// The wage is divided by ten and rounded up, so 10.5 gives 2 bills, and a negative wage gives
    /// none. Only the number shown is capped: 2000 is 200 bills, of which 30 fly.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(10f, 1, 1)]
    [InlineData(10.5f, 2, 2)]
    [InlineData(25f, 3, 3)]
    [InlineData(-5f, 0, 0)]
    [InlineData(300f, 30, 30)]
    [InlineData(2000f, 200, 30)]
    public void A_wage_stands_for_one_bill_per_ten_rounded_up_and_a_big_one_flies_as_thirty(float wage, int bills, int shown)
    {
        Assert.Equal(bills, ui_MoneyShower.BillCount(wage));
        Assert.Equal(shown, ui_MoneyShower.ShownBills(wage));
    }

    [Fact]
    public void The_counter_counts_up_from_zero_speeding_up_then_down_at_the_base_speed()
    {
        _f.Stats.money = 6000;
        ui_MoneyBar bar = new SceneObject("Money").AddComponent<ui_MoneyBar>();
        bar.Text = bar.SceneObject.AddComponent<Text>();
        _f.Step();
        // One frame at 2001 a second is 33.35, floored to 33, so the text reads $ 33 while the
        // balance is already 6000.
        Assert.Equal((int)MathF.Floor(2001f / 60f), bar.MoneyCache);
        Assert.Equal(2f, bar.spring);
        Assert.Equal("$ " + bar.MoneyCache, bar.Text.Value);
        int frames = 1;
        while (bar.MoneyCache < 6000 && frames < 1000)
        {
            _f.Step();
            frames++;
        }
        // About 3 seconds at 60 frames a second.
        Assert.InRange(frames, 150, 190);
        _f.Step();
        Assert.Equal(1f, bar.spring);
        Assert.Equal("$ 6000", bar.Text.Value);
        _f.Stats.money = 5000;
        _f.Step(10);
        Assert.Equal(1f, bar.spring);
        // Ten frames at about 33 each take off some 330. Counting down leaves the spring at 1,
        // unlike counting up.
        Assert.InRange(6000 - bar.MoneyCache, 300, 340);
    }

    [Fact]
    public void Arming_twice_within_the_delay_fires_one_burst_with_the_second_wage()
    {
        ui_MoneyShower shower = new SceneObject("Shower").AddComponent<ui_MoneyShower>();
        shower.SpawnMoney(100f);
        _f.Step(2);
        // Comes while the first burst is still waiting, so it replaces the wage: 25, not 125, and
        // nothing has fired yet.
        shower.SpawnMoney(25f);
        Assert.True(shower.IsPending);
        Assert.Equal(25f, shower.PendingWage);
    }

    [Fact]
    public void The_tally_shows_money_multiplier_and_product_and_pays_out_once_at_the_bonus_end()
    {
        var runner = new SceneObject("Runner").AddComponent<CharController>();
        var tally = new SceneObject("Tally").AddComponent<ui_MultiplierScreen>();
        tally.ScreenPar = new SceneObject("Panel");
        tally.ScreenPar.Transform.SetParent(tally.Transform);
        tally.CurrMoney = tally.ScreenPar.AddComponent<Text>();
        tally.CurrMult = new SceneObject("Mult").AddComponent<Text>();
        tally.TotalMoney = new SceneObject("Total").AddComponent<Text>();
        tally.MoneyShower = new SceneObject("Shower").AddComponent<ui_MoneyShower>();
        InLevelPlayerStats.CurrentMoney = 40;
        InLevelPlayerStats.CurrentMultiplier = 2.5f;
        // The balance already includes the 40 earned in the level. The tally shows 40 x 2.5 = 100,
        // and the balance must end at 100, not 140.
        _f.Stats.money = 40;
        _f.Step();
        Assert.False(tally.ScreenPar.ActiveSelf);
        // Finishing opens the panel without paying; the end of the bonus closes it and pays.
        runner.finished = true;
        _f.Step();
        Assert.True(tally.ScreenPar.ActiveSelf);
        Assert.Equal("40$", tally.CurrMoney.Value);
        Assert.Equal("X2.5", tally.CurrMult.Value);
        Assert.Equal("100$", tally.TotalMoney.Value);
        runner.bonusFinished = true;
        _f.Step();
        Assert.False(tally.ScreenPar.ActiveSelf);
        Assert.Equal(100, _f.Stats.money);
        Assert.Equal(100f, tally.MoneyShower.PendingWage);
        Assert.Equal(10, ui_MoneyShower.BillCount(tally.MoneyShower.PendingWage));
        // Further frames with the bonus still finished must not pay again.
        _f.Step(3);
        Assert.Equal(100, _f.Stats.money);
        Assert.True(tally.HasPaidOut);
        Assert.Equal("100$", tally.TotalMoney.Value);
    }

    public void Dispose() => _f.Dispose();
}
