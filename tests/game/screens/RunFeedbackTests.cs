/*
 * Plays a short stretch of a run in simulated time and checks what the player is told: the
 * read-outs that come in at the start, the pop-ups and flying coins after a pickup, and two static
 * rules, the gate text and the aiming ring. The constructor builds the real screens with a hero in
 * the level and steps until that level is loaded. The pickup tests call RunFeedback.Pick, run the
 * host's clock and read the texts and flyers back from the scene. xUnit builds a new instance for
 * each test case, so Dispose ends one engine before another case relies on its own.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Run;
using Drillway.Screens.Hud;

namespace Drillway.Tests.Screens;

/// <summary>The run's read-outs in a real level's screens, with a bare builder standing at the start.</summary>
public sealed class RunFeedbackTests : IDisposable
{
    private readonly ScreensFixture _f = new();
    /// <summary>
    /// Filled in by the level's build callback, so it is null until the constructor's steps have
    /// brought the level in.
    /// </summary>
    private CharController? _builder;

    public RunFeedbackTests()
    {
        _f.RealScreens(() =>
        {
            _builder = new SceneObject("Builder").AddComponent<CharController>();
            _builder.MaxSpeed = 5f;
        });
        _f.Step(3);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>The texts of the pop-ups on screen now.</summary>
    private static List<string> Shown() => SceneObject.FindObjectsOfType<Text>()
        .Where(t => t.SceneObject.Name == "Text" && t.Transform.Parent?.SceneObject.Name == "Popup" && t.Color.A > 0.05f)
        .Select(t => t.Value).ToList();

    [Fact]
    public void The_run_read_outs_stay_off_the_menu_and_come_in_when_the_run_starts()
    {
        ui_RunOnly[] readOuts = [.. SceneObject.FindObjectsOfType<ui_RunOnly>(includeInactive: true)];
        // Assert.All passes on an empty array, so the checks below would prove nothing without
        // this one.
        Assert.NotEmpty(readOuts);
        _f.Host.RunSeconds(0.5f);
        Assert.All(readOuts, r => Assert.Equal(0f, r.Shown));

        _builder!.Unfreeze();
        _f.Host.RunSeconds(0.5f);
        Assert.All(readOuts, r => Assert.Equal(1f, r.Shown));
    }

    [Theory]
    [InlineData(PickupKind.Money, 5f, "+5")]
    [InlineData(PickupKind.Gate, 1.5f, "×1.5")]
    [InlineData(PickupKind.Gate, 2f, "×2")]
    [InlineData(PickupKind.Refill, 35f, "+35 DRILL")]
    [InlineData(PickupKind.Key, 1f, "+1")]
    public void A_pickup_pops_up_what_it_gave_and_the_pop_up_goes(PickupKind kind, float amount, string text)
    {
        RunFeedback.Pick(kind, new Vector3(0f, 0f, 5f), amount);
        // The pop-up must be up after 0.2 seconds and gone by 1.2. Shown leaves out texts with an
        // alpha of 0.05 or less, so one that has almost faded counts as gone.
        _f.Host.RunSeconds(0.2f);
        Assert.Equal([text], Shown());
        _f.Host.RunSeconds(1f);
        Assert.Empty(Shown());
    }

    [Fact]
    public void Coins_fly_to_the_money_counter_and_bump_it_as_they_land()
    {
        ui_PickupFeedback feedback = SceneObject.FindObjectOfType<ui_PickupFeedback>()!;
        RunFeedback.Pick(PickupKind.Money, new Vector3(0f, 0f, 5f), 10f);
        _f.Host.RunSeconds(0.3f);
        Assert.Equal(2, feedback.LiveFlyers);
        Transform coin = feedback.MoneyTarget!.Transform.Find("Coin")!;
        // The bump is brief, so the largest scale is kept over 40 single frames instead of being
        // read once at the end. It starts at the resting scale of 1, to which the coin must
        // return.
        float biggest = 1f;
        for (int i = 0; i < 40; i++)
        {
            _f.Step();
            biggest = MathF.Max(biggest, coin.LocalScale.X);
        }
        Assert.Equal(0, feedback.LiveFlyers);
        Assert.InRange(biggest, 1.15f, 1.3f);
        Assert.Equal(1f, coin.LocalScale.X, 3);
    }

    [Fact]
    public void Two_coins_picked_together_pop_up_one_after_the_other()
    {
        RunFeedback.Pick(PickupKind.Money, new Vector3(0f, 0f, 5f), 5f);
        RunFeedback.Pick(PickupKind.Money, new Vector3(0f, 0f, 5f), 5f);
        // After two frames the first pop-up stands alone; the second has joined it 0.15 seconds
        // later, while the first is still readable.
        _f.Step(2);
        Assert.Single(Shown());
        _f.Host.RunSeconds(0.15f);
        Assert.Equal(["+5", "+5"], Shown());
    }

    /// <summary>
    /// At most one decimal is shown: 2 has none, and 2.25 becomes 2.2, so that half is not rounded
    /// up.
    /// </summary>
    [Theory]
    [InlineData(2f, "2")]
    [InlineData(1.5f, "1.5")]
    [InlineData(2.25f, "2.2")]
    [InlineData(12.5f, "12.5")]
    public void Gate_pop_ups_show_the_multiplier_as_the_gates_do(float multiplier, string text) =>
        Assert.Equal(text, ui_PickupFeedback.MultiplierText(multiplier));

    /// <summary>
    /// Grinding takes hardness / damage seconds and the way there distance / speed: 240 / 40 = 6
    /// and 54 / 9 = 6, and a tie counts as in time. The drill pays hardness × share, so 240 × 0.3 =
    /// 72 fits in 100 health while 240 × 1 does not. In the second row 50 health only equals half
    /// of 100, which is not enough for the body to break it.
    /// </summary>
    [Theory]
    // hardness, health, damage per second, share taken, distance, speed
    [InlineData(10f, 50f, 40f, 1f, 0f, 9f, true)]    // the body breaks it: health above half the hardness
    [InlineData(100f, 50f, 40f, 1f, 0f, 9f, false)]  // right ahead, nothing breaks it
    [InlineData(240f, 100f, 40f, 0.3f, 54f, 9f, true)]   // six seconds to grind it, six seconds to get there
    [InlineData(240f, 100f, 40f, 0.3f, 45f, 9f, false)]  // five seconds is not enough
    [InlineData(240f, 100f, 40f, 1f, 900f, 9f, false)]   // time enough, but the drill runs dry first
    [InlineData(240f, 100f, 0f, 0.3f, 900f, 9f, false)]  // a drill that deals no damage never breaks it
    public void The_aiming_ring_says_whether_the_piece_breaks_in_time(float hardness, float health, float damage, float share, float ahead, float speed, bool breaks) =>
        Assert.Equal(breaks, ui_Crosshair.BreaksInTime(hardness, health, damage, share, ahead, speed));
}
