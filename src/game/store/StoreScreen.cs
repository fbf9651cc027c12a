/*
 * Assembles the store as a tree of scene objects and hands the parts to a StoreWindow, which runs
 * them afterwards. Build makes two branches under the window object: the canvas with the controls,
 * and the preview rig, whose camera draws into the texture shown in the canvas. Tab, ItemPanel and
 * ItemButton fill the canvas from GameCatalogue and bind clicks by method name to the window and
 * the item buttons. Both branches are left switched off until StoreWindow.Show turns them on.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Platform.UI;
using Drillway.Progress;
using Drillway.Screens;
using Drillway.Screens.Hud;
using Drillway.Screens.Layout;
using Color = Drillway.Platform.Core.Color;

namespace Drillway.Store;

/// <summary>
/// Builds the store window: a header with the close control, the preview of the character in a
/// picture drawn by its own camera, three tabs, a grid of item buttons per tab and the buy control.
/// </summary>
public static class StoreScreen
{
    /// <summary>Where the preview stage sits in the world, far from any level.</summary>
    public static readonly Vector3 PreviewStage = new(0f, -1000f, 0f);

    public const int SortOrder = 30;

    /// <summary>
    /// The window component sits on the parent of both branches, so hiding them does not switch it
    /// off. The store is returned closed: the caller opens it through Show, which also connects the
    /// item buttons to the window.
    /// </summary>
    public static StoreWindow Build(Transform parent)
    {
        var windowObject = new SceneObject(ScreenNames.StoreWindow);
        windowObject.Transform.SetParent(parent, keepWorldPose: false);
        StoreWindow store = windowObject.AddComponent<StoreWindow>();

        SceneObject root = UiKit.Canvas("StoreRoot", SortOrder, windowObject.Transform);
        store.RootObject = root;
        UiKit.Panel(root, "Backdrop", Place.Fill(), new Color(0.93f, 0.94f, 0.97f), 0f);
        SceneObject column = UiKit.Group(root, "Column", Place.Center(0f, 0f, 1080f, 1920f));

        // Left of centre: the money counter sits at the top right of every screen.
        Text title = UiKit.Label(column, "Title", Place.Center(-150f, 860f, 420f, 130f), "STORE", 100f, UiKit.Ink);
        // In the window's top left corner, as the menu's gear and the pause button.
        Button close = UiKit.Button(root, ScreenNames.StoreCloseButton, Place.At(0f, 1f, 100f, -90f, 120f, 120f), UiKit.Slate, "");
        UiKit.Picture(close.SceneObject, "Cross", Place.Fill(30f, 30f, 30f, 30f), "Cross", Color.White);
        UiKit.Bind(close, store, nameof(StoreWindow.Close));

        // The rig hangs beside the canvas root, not under it, so Show and Close switch it
        // separately through ModelRootObject. The texture made for its camera becomes the picture
        // in the frame below.
        store.ModelRootObject = BuildPreview(windowObject, out RenderTexture picture, out SkinChanger changer);
        store.skinChanger = changer;
        Image frame = UiKit.Panel(column, "PreviewFrame", Place.Center(0f, 470f, 720f, 620f), new Color(0.78f, 0.85f, 0.95f), 48f, raycast: false);
        Image preview = UiKit.Picture(frame.SceneObject, "Preview", Place.Fill(20f, 10f, 20f, 10f), null, Color.White);
        preview.RenderTexture = picture;

        SceneObject tabs = UiKit.Group(column, "Tabs", Place.Center(0f, 100f, 1000f, 140f));
        ToggleGroup group = tabs.AddComponent<ToggleGroup>();
        Tab(tabs, group, ScreenNames.SkinsTab, -330f, "IconSkins", "SKINS", store, nameof(StoreWindow.ClickOnSkinsTab), on: true);
        Tab(tabs, group, ScreenNames.DrillsTab, 0f, "IconDrills", "DRILLS", store, nameof(StoreWindow.ClickOnDrillsTab), on: false);
        Tab(tabs, group, ScreenNames.AccessoriesTab, 330f, "IconAccessories", "EXTRAS", store, nameof(StoreWindow.ClickOnAccessoriesTab), on: false);

        SceneObject panels = UiKit.Group(column, "Panels", Place.Center(0f, -330f, 1000f, 720f));
        // The order is a rule: the tab handlers open panels by position, 0 skins, 1 drills, 2
        // accessories. Swapping two of these would show the wrong items under a tab while the
        // price still followed the tab's own type.
        store.Panels.Add(ItemPanel(panels, "SkinsPanel", StoredItemType.Skin));
        store.Panels.Add(ItemPanel(panels, "DrillsPanel", StoredItemType.Drill));
        store.Panels.Add(ItemPanel(panels, "AccessoriesPanel", StoredItemType.Accessory));

        Image hop = UiKit.Panel(column, "RevealFrame", Place.Center(0f, 0f, 250f, 250f), UiKit.Gold.WithAlpha(0.55f), 40f, raycast: false);
        hop.SceneObject.SetActive(false);
        StoreReveal reveal = column.AddComponent<StoreReveal>();
        reveal.Frame = hop.SceneObject.GetComponent<RectTransform>();
        store.Reveal = reveal;

        Button buy = UiKit.Button(column, ScreenNames.BuyButton, Place.Center(0f, -800f, 660f, 170f), UiKit.Green, "");
        UiKit.Label(buy.SceneObject, "BuyLabel", Place.Center(-110f, 0f, 380f, 120f), "BUY RANDOM", 58f, Color.White);
        UiKit.Picture(buy.SceneObject, "Coin", Place.Center(140f, 0f, 80f, 80f), "Coin", Color.White);
        store.priceText = UiKit.Label(buy.SceneObject, "Price", Place.Center(240f, 0f, 140f, 110f), "0", 64f, Color.White, align: TextAlignment.MiddleLeft);
        UiKit.Bind(buy, store, nameof(StoreWindow.BuyButtonClick));
        store.buyButton = buy;
        // The reveal turns this same button off while it runs; its landing turns it back on
        // through SetBuyButton, if the money allows.
        reveal.BuyButton = buy;
        // The buy control cannot be clicked without the money for it; a touch on it still gets an answer.
        ui_RefusedNote refused = ui_RefusedNote.Build(column, Place.Center(0f, -640f, 860f, 100f));
        RectTransform buyRect = buy.SceneObject.GetComponent<RectTransform>()!;
        buy.Refused += () => refused.Say("NOT ENOUGH MONEY", buyRect);

        // A wide window has room beside the column: the figure large on the left, the items on the right.
        ui_ShapeLayout shape = root.AddComponent<ui_ShapeLayout>();
        const float left = -560f, right = 520f;
        // In the wide shape the two halves must not overlap: the preview frame, 1008 wide about
        // -560, ends at -56, and the panels, 1000 wide about 520, begin at 20. The frame is the
        // tall shape's 720 by 620 scaled by 1.4.
        shape.AddWide(Rect(title.SceneObject), Place.Center(left, 580f, 420f, 130f));
        shape.AddWide(Rect(frame.SceneObject), Place.Center(left, -40f, 1008f, 868f));
        shape.AddWide(Rect(tabs), Place.Center(right, 560f, 1000f, 140f));
        shape.AddWide(Rect(panels), Place.Center(right, -50f, 1000f, 720f));
        // Found by name, so this has to come after ui_RefusedNote.Build and relies on it naming an
        // object RefusedNote under the column.
        shape.AddWide(Rect(column.Transform.Find("RefusedNote")!.SceneObject), Place.Center(right, -360f, 860f, 100f));
        shape.AddWide(buyRect, Place.Center(right, -520f, 660f, 170f));

        root.SetActive(false);
        store.ModelRootObject.SetActive(false);
        return store;
    }

    private static RectTransform Rect(SceneObject o) => o.GetComponent<RectTransform>()!;

    private static void Tab(SceneObject tabs, ToggleGroup group, string name, float x, string icon, string label, StoreWindow store, string method, bool on)
    {
        Image background = UiKit.Panel(tabs, name, Place.Center(x, 0f, 310f, 130f), UiKit.Slate, 40f);
        Image highlight = UiKit.Panel(background.SceneObject, "Selected", Place.Fill(), UiKit.Orange, 40f, raycast: false);
        UiKit.Picture(background.SceneObject, "Icon", Place.At(0f, 0.5f, 70f, 0f, 80f, 80f), icon, Color.White);
        UiKit.Label(background.SceneObject, "Label", Place.Fill(110f, 0f, 14f, 0f), label, 46f, Color.White, align: TextAlignment.MiddleLeft);
        Toggle toggle = background.SceneObject.AddComponent<Toggle>();
        toggle.Checkmark = highlight;
        toggle.Group = group;
        // Set before the handler is added and without notifying, so building the tabs does not
        // call into a window whose panels do not exist yet.
        toggle.SetIsOnWithoutNotify(on);
        toggle.OnValueChanged.Add(new UICall { Target = store, Method = method });
    }

    /// <summary>
    /// Makes a grid of the catalogue entries of one type, in catalogue order, and returns it
    /// switched off; choosing its tab switches it on. Four cells of 226 with three gaps of 22 take
    /// 970 of the 1000 available.
    /// </summary>
    private static SceneObject ItemPanel(SceneObject panels, string name, StoredItemType type)
    {
        SceneObject panel = UiKit.Group(panels, name, Place.Fill());
        GridLayout grid = panel.AddComponent<GridLayout>();
        grid.Columns = 4;
        grid.CellSize = new Vector2(226f, 226f);
        grid.Spacing = new Vector2(22f, 22f);
        // Moves only for chest entries of this type, because a store entry stops at the first half
        // of the condition below. For store A, chest B, store C, chest D, only B is passed over,
        // and A, C and D get buttons.
        int chestIndex = 0;
        foreach (CatalogueEntry entry in GameCatalogue.Entries)
        {
            if (entry.Recipe.Type != type)
            {
                continue;
            }
            bool fromChests = entry.Recipe.List == CatalogueList.Chest;
            // The first item of a chest list is never given, so it gets no button.
            if (fromChests && chestIndex++ == 0)
            {
                continue;
            }
            ItemButton(panel, entry, fromChests);
        }
        panel.SetActive(false);
        return panel;
    }

    private static void ItemButton(SceneObject panel, CatalogueEntry entry, bool fromChests)
    {
        Image background = UiKit.Picture(panel, ScreenNames.StoreItemPrefix + entry.Name, Place.Center(0f, 0f, 226f, 226f), null, Color.White, raycast: true);
        background.Sprite = StoreSprites.Closed;
        Button btn = background.SceneObject.AddComponent<Button>();
        // A locked slot is a disabled button; white keeps the disabled state from tinting it, so
        // the sprite alone tells the looks apart.
        btn.DisabledColor = Color.White;
        Image icon = UiKit.Picture(background.SceneObject, "Icon", Place.Fill(22f, 22f, 22f, 22f), null, entry.Recipe.Style == "None" ? UiKit.Slate : Color.White);
        icon.Sprite = entry.Icon;
        icon.PreserveAspect = true;
        if (fromChests)
        {
            UiKit.Picture(background.SceneObject, "GiftBadge", Place.At(1f, 1f, -30f, -30f, 64f, 64f), "GiftBox", Color.White);
        }
        StoreItemButton button = background.SceneObject.AddComponent<StoreItemButton>();
        // The model's name is the key for both ownership and item lookup, so it has to match the
        // names ItemsManager knows.
        button.purchasingObject = entry.Model;
        button.openSprite = StoreSprites.Open;
        button.closedSprite = StoreSprites.Closed;
        button.selectedSprite = StoreSprites.Selected;
        button.image = background;
        button.itemImage = icon;
        button.btn = btn;
        UiKit.Bind(btn, button, nameof(StoreItemButton.ClickOnItem));
    }

    private static SceneObject BuildPreview(SceneObject windowObject, out RenderTexture picture, out SkinChanger changer)
    {
        var rig = new SceneObject("StorePreview");
        rig.Transform.SetParent(windowObject.Transform, keepWorldPose: false);
        rig.Transform.LocalPosition = PreviewStage;
        var cameraObject = new SceneObject("PreviewCamera");
        cameraObject.Transform.SetParent(rig.Transform, keepWorldPose: false);
        // From the side the level's light falls on; the character turns to face it.
        cameraObject.Transform.LocalPosition = new Vector3(0f, 1.15f, -3.6f);
        // Aimed after both positions are set, since it works from world positions. From 1.15 up to
        // a point 0.95 up, over a distance of 3.6, the view tips down by about 3 degrees.
        cameraObject.Transform.LookAt(rig.Transform.Position + new Vector3(0f, 0.95f, 0f));
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 38f;
        picture = new RenderTexture(600, 580);
        camera.TargetTexture = picture;
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = new Color(0.78f, 0.85f, 0.95f);
        camera.Depth = -10;
        var turntable = new SceneObject("Turntable");
        turntable.Transform.SetParent(rig.Transform, keepWorldPose: false);
        // Turntable takes this yaw as its middle on its first frame, so the figure sways between
        // 145 and 215 degrees. At 25 degrees a second and a swing of 35, one full sway takes 2 *
        // pi * 35 / 25, about 8.8 seconds.
        turntable.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        Turntable sway = turntable.AddComponent<Turntable>();
        sway.DegreesPerSecond = 25f;
        // Face to the player, turning a little to either side to show the outfit's depth.
        sway.SwingDegrees = 35f;
        var character = new SceneObject("PreviewCharacter");
        character.Transform.SetParent(turntable.Transform, keepWorldPose: false);
        changer = CharacterWardrobe.Dress(character);
        return rig;
    }
}
