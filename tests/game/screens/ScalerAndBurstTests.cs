/*
 * Checks three moving parts of the screens on bare canvases built by hand: the scaler that follows
 * its parent's size, the shower that throws bills, and a single bill's flight. The Canvas and Rect
 * helpers make the smallest object tree a component needs, and the tests then step the headless
 * engine and read positions and counts back. Objects are put together before the first step, so
 * the components find their references set when they first update.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Screens;

namespace Drillway.Tests.Screens;

public sealed class ScalerAndBurstTests : IDisposable
{
    private readonly ScreensFixture _f = new();

    /// <summary>
    /// The new object joins its parent without keeping its world pose, so its place comes from the
    /// size and position given here.
    /// </summary>
    private static RectTransform Rect(SceneObject parent, Vector2 size, Vector2 position = default)
    {
        var o = new SceneObject("Rect");
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        RectTransform rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    private static SceneObject Canvas()
    {
        var o = new SceneObject("Canvas");
        o.AddComponent<RectTransform>();
        o.AddComponent<Canvas>();
        return o;
    }

    /// <summary>
    /// The parent is 1000 × 600 against a reference of 500 × 300, a factor of 2 both ways: size 200
    /// × 100 becomes 400 × 200 and position (30, 40) becomes (60, 80). Without a parent the element
    /// keeps its values.
    /// </summary>
    [Theory]
    [InlineData(true, 400f, 200f, 60f, 80f)]
    [InlineData(false, 200f, 100f, 30f, 40f)]
    public void The_scaler_follows_the_parents_size_against_its_reference(bool withParent, float width, float height, float x, float y)
    {
        SceneObject canvas = Canvas();
        RectTransform parent = Rect(canvas, new Vector2(1000f, 600f));
        RectTransform element = Rect(parent.SceneObject, new Vector2(200f, 100f), new Vector2(30f, 40f));
        ui_SmartScaler scaler = element.SceneObject.AddComponent<ui_SmartScaler>();
        scaler.MyTransform = element;
        scaler.ParentTransform = withParent ? parent : null;
        scaler.RefMySize = new Vector2(200f, 100f);
        scaler.RefParentSize = new Vector2(500f, 300f);
        scaler.ScaleSizeHor = scaler.ScaleSizeVert = scaler.ScalePosHor = scaler.ScalePosVert = true;
        _f.Step();
        Assert.Equal(new Vector2(width, height), element.Size);
        Assert.Equal(new Vector2(x, y), element.AnchoredPosition);
    }

    [Fact]
    public void A_money_reward_bursts_one_bill_per_ten_from_the_chest_and_the_bills_fly_home()
    {
        SceneObject canvas = Canvas();
        RectTransform area = Rect(canvas, Vector2.Zero);
        // Anchors from corner to corner with a zero size delta stretch the area over the whole
        // canvas.
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        ui_MoneyShower shower = area.SceneObject.AddComponent<ui_MoneyShower>();
        SceneObject bill = SceneObject.CreateTemplate("Bill");
        bill.AddComponent<RectTransform>().SizeDelta = new Vector2(40f, 40f);
        bill.AddComponent<ui_MoneyBillParticle>();
        shower.MoneyList.Add(bill);
        RectTransform counter = Rect(canvas, new Vector2(200f, 80f));
        counter.AnchorMin = counter.AnchorMax = Vector2.One;
        counter.AnchoredPosition = new Vector2(-150f, -60f);
        counter.SceneObject.AddComponent<ui_MoneyBar>();
        _f.Step();

        shower.SetScreenPos(new Vector2(300f, 500f));
        // The spawn point is measured from (540, 960), so (300, 500) becomes (-240, -460).
        Assert.Equal(new Vector2(300f - 540f, 500f - 960f), shower.MoneySpawnPos);
        // 25 at one bill per ten is 2.5, which comes out as 3 bills. None is out after five
        // frames, and the three are there by the seventh.
        shower.SpawnMoney(25f);
        _f.Step(5);
        Assert.Empty(shower.SpawnedMoney);
        _f.Step(2);
        Assert.Equal(3, shower.SpawnedMoney.Count);
        Assert.All(shower.SpawnedMoney, b => Assert.True(b.IsAlive));
        _f.Host.RunSeconds(3.1f);
        // Bills that got home stay in the list as dead objects, which is why the count further
        // down starts from 3.
        Assert.All(shower.SpawnedMoney, b => Assert.False(b.IsAlive));

        // A big payout flies as a capped spray, from a point given in screen pixels.
        shower.SetScreenPixel(area.ScreenRect.Center + new Vector2(0f, 100f * canvas.GetComponent<Canvas>()!.ScaleFactor));
        // The pixel offset was 100 canvas units times the scale factor, so converting it back must
        // give exactly 100 above the centre.
        Assert.Equal(new Vector2(0f, 100f), shower.MoneySpawnPos);
        shower.SpawnMoney(2000f);
        _f.Step(7);
        // 2000 would make 200 bills at one per ten; the cap holds the burst to MaxBills.
        Assert.Equal(3 + ui_MoneyShower.MaxBills, shower.SpawnedMoney.Count);
    }

    [Fact]
    public void A_bill_without_a_counter_steers_toward_the_origin_and_never_exceeds_its_speed_cap()
    {
        SceneObject canvas = Canvas();
        var o = new SceneObject("Bill");
        o.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        RectTransform rt = o.AddComponent<RectTransform>();
        rt.AnchoredPosition = new Vector2(400f, 0f);
        ui_MoneyBillParticle particle = o.AddComponent<ui_MoneyBillParticle>();
        // No money bar exists in this scene, so the bill has no target to look up.
        Assert.Null(particle.TargetRT);
        float closest = float.MaxValue;
        for (int i = 0; i < 120 && o.IsAlive; i++)
        {
            _f.Step();
            // The 0.01 leaves room for float rounding in the length.
            Assert.True(particle.Velocity.Length() <= ui_MoneyBillParticle.MaxSpeed + 0.01f);
            closest = MathF.Min(closest, rt.AnchoredPosition.Length());
        }
        // A bill that has removed itself counts as arrived; one still flying after 120 frames must
        // have come within 50 units of the origin, from 400.
        Assert.True(!o.IsAlive || closest < 50f);
    }

    public void Dispose() => _f.Dispose();
}
