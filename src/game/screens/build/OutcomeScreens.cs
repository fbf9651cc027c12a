using System.Numerics;
using Drillway.Platform.Animation;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Platform.UI;
using Drillway.Run;
using Drillway.Screens.Layout;
using Drillway.Store;
using Color = Drillway.Platform.Core.Color;

namespace Drillway.Screens.Build;

/// <summary>Builds the victory screen (win window, gift and showcase) and the defeat screen, both kept across levels.</summary>
public static class OutcomeScreens
{
    public const int SortOrder = 10;

    /// <summary>Where the showcase stage sits in the world, away from the levels and the store preview.</summary>
    public static readonly Vector3 ShowcaseStage = new(0f, -2000f, 0f);

    /// <summary>Where the hero stands on the win window, in the reference column: the cards above and below leave him in view.</summary>
    public const float HeroTop = 330f;

    public const float HeroFeet = -470f;

    /// <summary>How far from the middle the cards' centres sit in a wide window, clear of the hero's sides.</summary>
    public const float BesideHero = 820f;

    public static SceneObject BuildVictory(Transform parent, out ui_WinWindow window)
    {
        SceneObject screen = UiKit.Canvas(ScreenNames.VictoryScreen, SortOrder, parent);
        // Behind the cards: the confetti flies round the cheering hero, never over a text.
        var confetti = UiKit.Group(screen, "Confetti", Place.Fill()).AddComponent<Hud.ui_Confetti>();
        confetti.Sources = [new(-560f, HeroFeet + 40f), new(560f, HeroFeet + 40f)];
        SceneObject column = UiKit.Group(screen, "Column", Place.Center(0f, 0f, 1080f, 1920f));

        // The hero stands between the two cards, turned to the player and cheering: above and below
        // him in a tall window, on either side of him in a wide one.
        Place headerTall = Place.Center(0f, HeroTop + 235f, 1000f, 470f);
        Image header = UiKit.Panel(column, "Header", headerTall, CardColor, 56f, raycast: false);
        ui_WinTitle title = screen.AddComponent<ui_WinTitle>();
        title.Title = UiKit.Label(header.SceneObject, "Title", Place.Center(0f, 165f, 940f, 120f), ui_WinTitle.LevelDone, 96f, UiKit.Gold);
        title.Stars = UiKit.Group(header.SceneObject, "Stars", Place.Center(0f, 35f, 400f, 130f));
        for (int i = 0; i < 3; i++)
        {
            UiKit.Picture(title.Stars, "Star" + i, Place.Center((i - 1) * 120f, i == 1 ? 14f : -4f, 100f, 100f), "Star", UiKit.Gold);
        }
        title.Note = UiKit.Label(header.SceneObject, "CampaignNote", Place.Center(0f, 35f, 940f, 90f), ui_WinTitle.CampaignNote, 46f, Color.White, bold: false);
        ui_WinTally tally = WinTally(header.SceneObject);
        tally.Confetti = confetti;

        Place cardTall = Place.Center(0f, HeroFeet - 230f, 1000f, 460f);
        Image card = UiKit.Panel(column, "GiftCard", cardTall, CardColor, 56f, raycast: false);
        ui_ShapeLayout shape = screen.AddComponent<ui_ShapeLayout>();
        float middle = (HeroTop + HeroFeet) / 2f;
        shape.Add(header.SceneObject.GetComponent<RectTransform>()!, headerTall, Place.Center(-BesideHero, middle, 1000f, 470f));
        shape.Add(card.SceneObject.GetComponent<RectTransform>()!, cardTall, Place.Center(BesideHero, middle, 1000f, 460f));
        Text giftTitle = UiKit.Label(card.SceneObject, "GiftTitle", Place.Center(130f, 140f, 560f, 80f), ui_GiftCaption.NextGift, 56f, Color.White);
        SceneObject gift = UiKit.Group(card.SceneObject, "Gift", Place.Center(-290f, 70f, 210f, 210f));
        gift.AddComponent<CanvasGroup>();
        UiKit.Picture(gift, "GiftShadow", Place.Fill(), "GiftBox", new Color(0.2f, 0.22f, 0.3f, 0.9f));
        Image fill = UiKit.Picture(gift, "GiftFill", Place.Fill(), "GiftBox", Color.White);
        fill.Filled = true;
        fill.FillMethod = FillMethod.Vertical;
        fill.FillAmount = 0f;
        Animator pop = gift.AddComponent<Animator>();
        pop.Controller = Motions.BuiltIn("Pop");
        pop.Enabled = false;
        GiftPopProxy proxy = gift.AddComponent<GiftPopProxy>();
        AnimationEventAt moment = gift.AddComponent<AnimationEventAt>();
        moment.Animator = pop;
        moment.Seconds = 0.2f;
        moment.Call = new UICall { Target = proxy, Method = nameof(GiftPopProxy.Pop) };
        Text unlock = UiKit.Label(card.SceneObject, "UnlockText", Place.Center(130f, 45f, 560f, 90f), "0% unlocked", 68f, Color.White);

        // The showcase's picture, shown in the gift's place when a gift item is won.
        BuildShowcase(parent, card.SceneObject, out SceneObject rewardView);

        Button next = UiKit.Button(card.SceneObject, ScreenNames.ContinueButton, Place.Center(0f, -140f, 600f, 160f), UiKit.Green, "CONTINUE", 68f);
        window = screen.AddComponent<ui_WinWindow>();
        window.GiftImg = fill;
        window.UnlockText = unlock;
        window.GiftAnimator = pop;
        window.RTView = rewardView;
        proxy.WinWindow = window;
        UiKit.Bind(next, window, nameof(ui_WinWindow.ContinueButton));
        ui_GiftCaption caption = screen.AddComponent<ui_GiftCaption>();
        caption.Window = window;
        caption.Title = giftTitle;
        caption.Progress = unlock.SceneObject;
        caption.Gift = gift;
        caption.Amount = UiKit.Label(card.SceneObject, "GiftAmount", Place.Center(130f, 45f, 560f, 90f), "", 76f, UiKit.Gold);
        screen.AddComponent<ui_KeyChestPrompt>();
        screen.SetActive(false);
        return screen;
    }

    private static readonly Color CardColor = new(0.08f, 0.1f, 0.18f, 0.9f);

    /// <summary>The level's money, its multiplier and what they came to, in one row under the stars.</summary>
    private static ui_WinTally WinTally(SceneObject header)
    {
        Image row = UiKit.Panel(header, "WinTally", Place.Center(0f, -140f, 900f, 140f), new Color(0.16f, 0.19f, 0.3f, 1f), 70f, raycast: false);
        ui_WinTally tally = row.SceneObject.AddComponent<ui_WinTally>();
        tally.LevelMoney = UiKit.Label(row.SceneObject, "LevelMoney", Place.Center(-265f, 0f, 300f, 120f), "$ 0", 72f, UiKit.Gold);
        tally.Multiplier = UiKit.Label(row.SceneObject, "Multiplier", Place.Center(-40f, 0f, 170f, 120f), "× 1", 80f, Color.White);
        UiKit.Label(row.SceneObject, "Equals", Place.Center(100f, 0f, 60f, 120f), "=", 72f, Color.White);
        tally.Total = UiKit.Label(row.SceneObject, "Total", Place.Center(270f, 0f, 300f, 120f), "$ 0", 80f, UiKit.Gold);
        tally.MultiplierBump = tally.Multiplier.SceneObject.AddComponent<Hud.ui_Bump>();
        tally.MultiplierBump.Peak = 1.5f;
        tally.TotalBump = tally.Total.SceneObject.AddComponent<Hud.ui_Bump>();
        return tally;
    }

    private static void BuildShowcase(Transform parent, SceneObject card, out SceneObject rewardView)
    {
        var rig = new SceneObject("Showcase");
        rig.Transform.SetParent(parent, keepWorldPose: false);
        rig.Transform.LocalPosition = ShowcaseStage;
        ShowcaseView view = rig.AddComponent<ShowcaseView>();

        var cameraObject = new SceneObject("ShowcaseCamera");
        cameraObject.Transform.SetParent(rig.Transform, keepWorldPose: false);
        // From behind the stage, as the level's camera sees the player: the side the light falls on.
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0.3f, -3.4f);
        cameraObject.Transform.LookAt(rig.Transform.Position);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 36f;
        var picture = new RenderTexture(512, 512);
        camera.TargetTexture = picture;
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = new Color(0.99f, 0.84f, 0.35f);
        camera.Depth = -9;
        cameraObject.SetActive(false);

        var stage = new SceneObject("ShowcaseStage");
        stage.Transform.SetParent(rig.Transform, keepWorldPose: false);
        stage.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        stage.AddComponent<ShowcaseStageFit>();
        stage.AddComponent<Turntable>().DegreesPerSecond = 60f;

        // Grows from nothing to twice this size in the gift's place while an item is shown: a card of the item's kind.
        SceneObject viewport = UiKit.Group(card, "ShowcaseViewport", Place.Center(-290f, 70f, 120f, 120f));
        Image rays = UiKit.Picture(viewport, "Rays", Place.Center(0f, 0f, 160f, 160f), "Star", new Color(1f, 0.93f, 0.5f, 0.8f));
        Image itemCard = UiKit.Panel(viewport, "Card", Place.Center(0f, 0f, 104f, 124f), new Color(0.2f, 0.45f, 0.9f), 14f, raycast: false);
        Image shot = UiKit.Picture(itemCard.SceneObject, "Picture", Place.Fill(6f, 24f, 6f, 6f), "White", Color.White);
        shot.RenderTexture = picture;
        shot.CornerRadius = 10f;
        Text kind = UiKit.Label(itemCard.SceneObject, "Kind", new Place(new(0f, 0f), new(1f, 0f), new(0f, 12f), new(-8f, 20f), new(0.5f, 0.5f)), "SKIN", 15f, Color.White);

        rewardView = UiKit.Group(card, "RewardView", Place.Center(130f, 45f, 560f, 90f));
        Text caption = UiKit.Label(rewardView, "NewItem", Place.Fill(), "NEW ITEM UNLOCKED!", 56f, UiKit.Gold);
        ui_RewardCaption dress = rewardView.AddComponent<ui_RewardCaption>();
        dress.View = view;
        dress.Caption = caption;
        dress.Card = itemCard;
        dress.Kind = kind;
        dress.Camera = camera;

        view.ShowcasePar = stage;
        view.Camera = cameraObject;
        view.ShowcaseViewport = viewport;
        view.ShowcaseViewportSpinner = rays.SceneObject;
        view.GrownScale = 2f;
    }

    public static SceneObject BuildDefeat(Transform parent)
    {
        SceneObject screen = UiKit.Canvas(ScreenNames.DefeatScreen, SortOrder, parent);
        // A light tint: the fall stays in view between the card and the button.
        UiKit.Panel(screen, "Shade", Place.Fill(), new Color(0.45f, 0.04f, 0.06f, 0.22f), 0f);
        SceneObject column = UiKit.Group(screen, "Column", Place.Center(0f, 0f, 1080f, 1920f));
        Image card = UiKit.Panel(column, "Header", Place.Center(0f, 680f, 900f, 250f), new Color(0.3f, 0.05f, 0.08f, 0.9f), 56f, raycast: false);
        // The camera sees the fall from behind: the wince is shown on the card.
        Image ring = UiKit.Picture(card.SceneObject, "Portrait", Place.Center(-320f, 0f, 200f, 200f), "Circle", new Color(1f, 0.82f, 0.78f));
        ring.SceneObject.AddComponent<ui_LossPortrait>().Picture = UiKit.Picture(ring.SceneObject, "Face", Place.Fill(8f, 8f, 8f, 8f), null, Color.White);
        UiKit.Label(card.SceneObject, "Title", Place.Center(110f, 45f, 580f, 150f), "OUCH!", 130f, Color.White);
        screen.AddComponent<ui_DefeatReason>().Reason = UiKit.Label(card.SceneObject, "Reason", Place.Center(110f, -72f, 580f, 80f), ui_DefeatReason.TooHard, 50f, new Color(1f, 0.85f, 0.82f), bold: false);
        Button retry = UiKit.Button(column, ScreenNames.RetryButton, Place.Center(0f, -800f, 620f, 180f), UiKit.Orange, "TRY AGAIN", 72f);
        WinLoseController? outcome = WinLoseController.Instance;
        if (outcome is not null)
        {
            UiKit.Bind(retry, outcome, nameof(WinLoseController.ClickOnFail));
        }
        screen.SetActive(false);
        return screen;
    }
}
