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

    public static SceneObject BuildVictory(Transform parent, out ui_WinWindow window)
    {
        SceneObject screen = UiKit.Canvas(ScreenNames.VictoryScreen, SortOrder, parent);
        UiKit.Panel(screen, "Shade", Place.Fill(), new Color(0.06f, 0.08f, 0.16f, 0.9f), 0f);
        SceneObject column = UiKit.Group(screen, "Column", Place.Center(0f, 0f, 1080f, 1920f));
        UiKit.Label(column, "Title", Place.Center(0f, 720f, 1000f, 160f), "LEVEL COMPLETE!", 104f, UiKit.Gold);
        for (int i = 0; i < 3; i++)
        {
            UiKit.Picture(column, "Star" + i, Place.Center((i - 1) * 130f, 560f + (i == 1 ? 30f : 0f), 110f, 110f), "Star", UiKit.Gold);
        }

        Image card = UiKit.Panel(column, "GiftCard", Place.Center(0f, 60f, 820f, 760f), new Color(1f, 1f, 1f, 0.12f), 56f, raycast: false);
        Text giftTitle = UiKit.Label(card.SceneObject, "GiftTitle", Place.Center(0f, 300f, 700f, 100f), ui_GiftCaption.NextGift, 62f, Color.White);
        SceneObject gift = UiKit.Group(card.SceneObject, "Gift", Place.Center(0f, 30f, 380f, 380f));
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
        Text unlock = UiKit.Label(card.SceneObject, "UnlockText", Place.Center(0f, -305f, 700f, 100f), "0% unlocked", 72f, Color.White);

        // The showcase's picture, shown over the gift when a gift item is won.
        BuildShowcase(parent, column, out SceneObject rewardView);

        Button next = UiKit.Button(column, ScreenNames.ContinueButton, Place.Center(0f, -650f, 620f, 180f), UiKit.Green, "CONTINUE", 72f);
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
        caption.Amount = UiKit.Label(card.SceneObject, "GiftAmount", Place.Center(0f, -305f, 700f, 100f), "", 80f, UiKit.Gold);
        screen.AddComponent<ui_KeyChestPrompt>();
        screen.SetActive(false);
        return screen;
    }

    private static void BuildShowcase(Transform parent, SceneObject column, out SceneObject rewardView)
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

        // Grows from nothing to three times this size while an item is shown.
        SceneObject viewport = UiKit.Group(column, "ShowcaseViewport", Place.Center(0f, 90f, 120f, 120f));
        Image rays = UiKit.Picture(viewport, "Rays", Place.Center(0f, 0f, 200f, 200f), "Star", new Color(1f, 0.93f, 0.5f, 0.8f));
        Image shot = UiKit.Picture(viewport, "Picture", Place.Center(0f, 0f, 110f, 110f), "White", Color.White);
        shot.RenderTexture = picture;
        shot.CornerRadius = 55f;

        rewardView = UiKit.Group(column, "RewardView", Place.Center(0f, -135f, 760f, 80f));
        UiKit.Label(rewardView, "NewItem", Place.Fill(), "NEW ITEM UNLOCKED!", 56f, UiKit.Gold);
        rewardView.AddComponent<ui_RewardCaption>().View = view;

        view.ShowcasePar = stage;
        view.Camera = cameraObject;
        view.ShowcaseViewport = viewport;
        view.ShowcaseViewportSpinner = rays.SceneObject;
    }

    public static SceneObject BuildDefeat(Transform parent)
    {
        SceneObject screen = UiKit.Canvas(ScreenNames.DefeatScreen, SortOrder, parent);
        UiKit.Panel(screen, "Shade", Place.Fill(), new Color(0.32f, 0.05f, 0.07f, 0.82f), 0f);
        SceneObject column = UiKit.Group(screen, "Column", Place.Center(0f, 0f, 1080f, 1920f));
        UiKit.Label(column, "Title", Place.Center(0f, 330f, 1000f, 180f), "OUCH!", 150f, Color.White);
        UiKit.Label(column, "Reason", Place.Center(0f, 170f, 900f, 100f), "That wall was too hard.", 60f, new Color(1f, 0.85f, 0.82f), bold: false);
        Button retry = UiKit.Button(column, ScreenNames.RetryButton, Place.Center(0f, -200f, 620f, 180f), UiKit.Orange, "TRY AGAIN", 72f);
        WinLoseController? outcome = WinLoseController.Instance;
        if (outcome is not null)
        {
            UiKit.Bind(retry, outcome, nameof(WinLoseController.ClickOnFail));
        }
        screen.SetActive(false);
        return screen;
    }
}
