using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Run;
using Drillway.Screens.Hud;
using Drillway.Screens.Layout;
using Color = Drillway.Platform.Core.Color;

namespace Drillway.Screens.Build;

/// <summary>
/// Builds what makes a level's run read and feel well, beside its screens: the camera's care for
/// keeping the builder in view, its shake and the chips of grinding, and the run's own read-outs
/// (day and level, track progress, the level's money, keys, the aiming mark, pop-ups and icons
/// flying to their counters, the danger warning, the refill going into the drill bar).
/// </summary>
public static class RunFeel
{
    /// <summary>Above the level's HUD and below the money counter, so coins fly in under the pill they land in.</summary>
    public const int RunHudOrder = 35;

    public static void Build(RectTransform moneyPill)
    {
        var world = new SceneObject("RunFeel");
        world.AddComponent<CameraOcclusion>();
        CameraShake shake = world.AddComponent<CameraShake>();
        world.AddComponent<GrindFeedback>().Shake = shake;

        SceneObject hud = UiKit.Canvas("RunHud", RunHudOrder);
        TrackProgress(hud);
        RectTransform keys = KeyChip(hud);
        ui_Crosshair crosshair = hud.AddComponent<ui_Crosshair>();
        crosshair.Mark = UiKit.Rect(hud, "Crosshair", Place.At(0f, 0f, 0f, 0f, 90f, 90f));
        UiKit.Picture(crosshair.Mark.SceneObject, "Outline", Place.Fill(-10f, -10f, -10f, -10f), "Ring", new Color(0f, 0f, 0f, 0.7f));
        crosshair.Ring = UiKit.Picture(crosshair.Mark.SceneObject, "Ring", Place.Fill(), "Ring", Color.White);
        UiKit.Picture(crosshair.Mark.SceneObject, "Dot", Place.Center(0f, 0f, 16f, 16f), "Circle", new Color(1f, 1f, 1f, 0.9f));
        crosshair.Mark.SceneObject.SetActive(false);

        // The pill's own pulse animates the pill; the coin on it takes the bump.
        (moneyPill.Transform.Find("Coin")?.SceneObject ?? moneyPill.SceneObject).AddComponent<ui_Bump>().Peak = 1.3f;
        RectTransform? drillBar = DrillBar(hud);
        ui_PickupFeedback feedback = hud.AddComponent<ui_PickupFeedback>();
        feedback.Layer = UiKit.Rect(hud, "Pickups", Place.Fill());
        feedback.MoneyTarget = moneyPill;
        feedback.KeyTarget = keys;
        feedback.DrillTarget = drillBar;

        // The bonus stretch's tally comes in like the screens do.
        if (SceneObject.FindObjectOfType<ui_MultiplierScreen>()?.ScreenPar is { } tally)
        {
            ui_ScreenMotion.AddTo(tally);
        }
    }

    /// <summary>Top left, right of the pause button: day and level over the track's progress, the level's money beside it.</summary>
    private static void TrackProgress(SceneObject hud)
    {
        // On a dark pill like the counters', so it reads on sky and on walls.
        Image pill = UiKit.Panel(hud, "TrackProgress", new Place(new(0f, 1f), new(0f, 1f), new(178f, -30f), new(500f, 130f), new(0f, 1f)), new Color(0.1f, 0.12f, 0.2f, 0.75f), 40f, raycast: false);
        pill.SceneObject.AddComponent<ui_RunOnly>();
        SceneObject group = UiKit.Group(pill.SceneObject, "Content", Place.Fill(26f, 10f, 14f, 8f));
        ui_TrackProgress progress = pill.SceneObject.AddComponent<ui_TrackProgress>();
        progress.Label = UiKit.Label(group, "Level", new Place(new(0f, 1f), new(0f, 1f), Vector2.Zero, new(460f, 60f), new(0f, 1f)), "", 44f, Color.White, align: TextAlignment.MiddleLeft);
        Image back = UiKit.Panel(group, "Track", new Place(new(0f, 0f), new(0f, 0f), new(0f, 26f), new(280f, 28f), new(0f, 0.5f)), new Color(0f, 0f, 0f, 0.45f), 15f, raycast: false);
        progress.Fill = UiKit.Panel(back.SceneObject, "Fill", Place.Fill(5f, 5f, 5f, 5f), UiKit.Gold, 10f, raycast: false);
        progress.Fill.Filled = true;
        progress.Fill.FillMethod = FillMethod.Horizontal;
        progress.Fill.FillAmount = 0f;
        progress.LevelMoney = UiKit.Label(group, "LevelMoney", new Place(new(0f, 0f), new(0f, 0f), new(296f, 26f), new(150f, 60f), new(0f, 0.5f)), "+$0", 44f, UiKit.Gold, align: TextAlignment.MiddleLeft);
        progress.LevelMoney.SceneObject.AddComponent<ui_Bump>();
    }

    /// <summary>Under the money pill, right of the drill bar: the keys held, where picked keys fly.</summary>
    private static RectTransform KeyChip(SceneObject hud)
    {
        Image chip = UiKit.Panel(hud, "Keys", Place.At(1f, 1f, -110f, -215f, 140f, 96f), new Color(0.1f, 0.12f, 0.2f, 0.75f), 55f, raycast: false);
        chip.SceneObject.AddComponent<ui_RunOnly>();
        UiKit.Picture(chip.SceneObject, "Key", Place.At(0f, 0.5f, 46f, 0f, 66f, 66f), "Key", Color.White);
        Text count = UiKit.Label(chip.SceneObject, "Count", Place.At(1f, 0.5f, -36f, 0f, 60f, 90f), "0", 56f, Color.White);
        chip.SceneObject.AddComponent<ui_KeyCount>().Text = count;
        RectTransform rect = chip.SceneObject.GetComponent<RectTransform>()!;
        count.SceneObject.AddComponent<ui_Bump>();
        rect.SceneObject.AddComponent<ui_Bump>();
        return rect;
    }

    /// <summary>A red badge with a white "!", placed on the deadly piece in the picture.</summary>
    private static RectTransform DangerSign(SceneObject hud)
    {
        RectTransform layer = UiKit.Rect(hud, "DangerLayer", Place.Fill());
        Image badge = UiKit.Picture(layer.SceneObject, "DangerSign", Place.At(0f, 0f, 0f, 0f, 120f, 120f), "Circle", UiKit.Red);
        UiKit.Picture(badge.SceneObject, "Rim", Place.Fill(), "Ring", Color.White);
        Text mark = UiKit.Label(badge.SceneObject, "Mark", Place.Fill(), "!", 92f, Color.White);
        mark.OutlineColor = new Color(0.3f, 0.02f, 0.02f, 0.8f);
        RectTransform rect = badge.SceneObject.GetComponent<RectTransform>()!;
        badge.SceneObject.SetActive(false);
        return rect;
    }

    /// <summary>
    /// The level's drill bar, moved below the top row so the money pill never covers its end, shown
    /// only while running, with the danger frame and the refill band added to it.
    /// </summary>
    private static RectTransform? DrillBar(SceneObject hud)
    {
        ui_DangerWarning warning = hud.AddComponent<ui_DangerWarning>();
        ui_Healthbar? health = SceneObject.FindObjectOfType<ui_Healthbar>(includeInactive: true);
        if (health?.Bar is not { } bar || bar.GetComponent<RectTransform>() is not { } rect)
        {
            return null;
        }
        UiKit.Apply(rect, Place.At(0.5f, 1f, 0f, -215f, 560f, 56f));
        bar.AddComponent<ui_RunOnly>();
        bar.AddComponent<ui_Bump>().Peak = 1.1f;
        Image frame = UiKit.Panel(bar, "DangerFrame", Place.Fill(-10f, -10f, -10f, -10f), UiKit.Red, 22f, raycast: false);
        frame.Transform.SetSiblingIndex(0);
        // Only an echo here: the sign that matters stands on the piece itself.
        UiKit.Label(frame.SceneObject, "Sign", Place.At(0f, 0.5f, -40f, 0f, 44f, 44f), "!", 40f, UiKit.Red);
        frame.SceneObject.SetActive(false);
        warning.BarFrame = frame;
        warning.Marker = DangerSign(hud);
        ui_RefillGlow glow = bar.AddComponent<ui_RefillGlow>();
        RectTransform area = UiKit.Rect(bar, "RefillArea", Place.Fill(6f, 6f, 6f, 6f));
        glow.BandImage = UiKit.Panel(area.SceneObject, "Band", Place.Fill(), Color.White, 12f, raycast: false);
        glow.Band = glow.BandImage.SceneObject.GetComponent<RectTransform>();
        glow.Band!.SceneObject.SetActive(false);
        return rect;
    }
}
