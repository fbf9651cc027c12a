/*
 * Builds a level's screens on three canvases: one for the money counter and its bills, one for the
 * HUD, and one for the key chest window. Build fixes the order, because later screens take earlier
 * ones as arguments: the tally needs the bill shower, and the menu's chest button needs the chest
 * screen. Components that open or show something sit on objects that stay active, while the panel
 * or window they control starts hidden. Buttons are wired either with a delegate or through
 * UiKit.Bind, which takes a target and a method name. Templates for bills, chests and reward icons
 * are made here and handed to the components that use them.
 */
using System.Numerics;
using Drillway.Level.Build;
using Drillway.Platform.Animation;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Progress;
using Drillway.Screens.Hud;
using Drillway.Screens.Layout;
using Drillway.Store;
using Color = Drillway.Platform.Core.Color;

namespace Drillway.Screens.Build;

/// <summary>
/// Builds the screens that belong to one level and are made anew with it: the run's health bar and
/// start control, the main menu, the multiplier tally, the money counter with its bill bursts, and
/// the key chest window.
/// </summary>
public static class LevelScreens
{
    public const int HudOrder = 0;
    /// <summary>
    /// Between the HUD's 0 and the money overlay's 40, so the chest window covers the menu while
    /// the money counter still shows above it.
    /// </summary>
    public const int KeyChestOrder = 20;

    /// <summary>Above every other screen, so bills always fly to a visible counter.</summary>
    public const int MoneyOrder = 40;

    /// <summary>Builds them; the money counter's pill is returned for what flies to it.</summary>
    public static RectTransform Build()
    {
        // Comes first because the tally, built further down, is handed the shower that lives on
        // this overlay.
        SceneObject overlay = UiKit.Canvas("MoneyOverlay", MoneyOrder);
        RectTransform pill = MoneyBar(overlay);
        ui_MoneyShower shower = Shower(overlay);
        // The payout leaves from the tally's total, near the counter: the bills are home before the
        // win window opens, never across its title.
        shower.MoneySpawnPos = new Vector2(280f, 620f);

        SceneObject hud = UiKit.Canvas("HUD", HudOrder);
        RunScreens.Build(hud);
        Tally(hud, shower);
        // Built before the menu, which binds its chest button to the object returned here.
        ui_KeyChestScreen chests = KeyChestWindow(hud);
        MainMenu(hud, chests);
        MadeLevelScreens.WaitScreen();
        return pill;
    }

    // ----- money -----

    private static RectTransform MoneyBar(SceneObject overlay)
    {
        // A radius of 55, half the height of 110, makes the ends fully round. The pill is anchored
        // to the window's top right corner and ignores the pointer, so it does not block what lies
        // under it.
        Image pill = UiKit.Panel(overlay, ScreenNames.MoneyBar, Place.At(1f, 1f, -200f, -90f, 340f, 110f), new Color(0.1f, 0.12f, 0.2f, 0.75f), 55f, raycast: false);
        UiKit.Picture(pill.SceneObject, "Coin", Place.At(0f, 0.5f, 55f, 0f, 84f, 84f), "Coin", Color.White);
        Text text = UiKit.Label(pill.SceneObject, "Amount", Place.Fill(105f, 0f, 20f, 0f), "$ 0", 60f, Color.White, align: TextAlignment.MiddleLeft);
        ui_MoneyBar bar = pill.SceneObject.AddComponent<ui_MoneyBar>();
        bar.Text = text;
        // The animator sits on the pill itself, so a pulse moves coin and amount together.
        Animator pulse = pill.SceneObject.AddComponent<Animator>();
        pulse.Controller = Motions.BuiltIn("Pulse");
        bar.MoneyAnimator = pulse;
        return pill.SceneObject.GetComponent<RectTransform>()!;
    }

    /// <summary>
    /// Used twice, for the overlay and for the chest window; each call makes its own area and its
    /// own bill template, so the two showers share nothing built here.
    /// </summary>
    private static ui_MoneyShower Shower(SceneObject parent)
    {
        RectTransform area = UiKit.Rect(parent, "MoneyShower", Place.Fill());
        ui_MoneyShower shower = area.SceneObject.AddComponent<ui_MoneyShower>();
        shower.MoneyList.Add(BillTemplate());
        // The chest window keeps this starting point. Build replaces it on the overlay's shower
        // with the place of the tally's total.
        shower.MoneySpawnPos = new Vector2(0f, -200f);
        return shower;
    }

    /// <summary>
    /// Put together from bare components because it has no parent on screen.
    /// </summary>
    private static SceneObject BillTemplate()
    {
        SceneObject bill = SceneObject.CreateTemplate("Bill");
        RectTransform rt = bill.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(96f, 96f);
        Image image = bill.AddComponent<Image>();
        image.Sprite = UiKit.Sprite("Bill");
        // Flying bills must not catch presses meant for the buttons they pass over.
        image.RaycastTarget = false;
        ui_MoneyBillParticle particle = bill.AddComponent<ui_MoneyBillParticle>();
        particle.MyRT = rt;
        particle.SpeedBounds = new Vector2(8f, 20f);
        return bill;
    }

    // ----- the bonus stretch tally -----

    private static void Tally(SceneObject hud, ui_MoneyShower shower)
    {
        // The tally component sits on this holder, which stays active; the panel inside it is what
        // gets hidden and is handed over as ScreenPar.
        SceneObject holder = UiKit.Group(hud, "Tally", Place.Fill());
        ui_MultiplierScreen tally = holder.AddComponent<ui_MultiplierScreen>();
        SceneObject column = UiKit.Group(holder, "Column", Place.Center(0f, 0f, 1080f, 1920f));
        Image panel = UiKit.Panel(column, "TallyPanel", Place.Center(0f, 620f, 900f, 220f), new Color(0.1f, 0.12f, 0.2f, 0.8f), 60f, raycast: false);
        // The labels read from left to right as a sum: money, multiplier, an equals sign that does
        // not change, and total. Their x positions count from the panel's centre.
        tally.CurrMoney = UiKit.Label(panel.SceneObject, "CurrMoney", Place.Center(-290f, 0f, 280f, 140f), "0$", 80f, UiKit.Gold);
        tally.CurrMult = UiKit.Label(panel.SceneObject, "CurrMult", Place.Center(-40f, 0f, 200f, 140f), "X1", 88f, Color.White);
        UiKit.Label(panel.SceneObject, "Equals", Place.Center(100f, 0f, 80f, 140f), "=", 80f, Color.White);
        // Build's spawn point of (280, 620) is this label's place: 280 to the right in a panel
        // centred at (0, 620). Move the label or the panel and that point has to move too.
        tally.TotalMoney = UiKit.Label(panel.SceneObject, "TotalMoney", Place.Center(280f, 0f, 300f, 140f), "0$", 88f, UiKit.Gold);
        tally.MultAnim = Pulse(tally.CurrMult.SceneObject);
        tally.TotalAnim = Pulse(tally.TotalMoney.SceneObject);
        tally.ScreenPar = panel.SceneObject;
        tally.MoneyShower = shower;
        panel.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Gives each target an animator of its own, so the multiplier and the total can pulse at
    /// different moments.
    /// </summary>
    private static Animator Pulse(SceneObject target)
    {
        Animator animator = target.AddComponent<Animator>();
        animator.Controller = Motions.BuiltIn("Pulse");
        return animator;
    }

    // ----- the main menu -----

    private static void MainMenu(SceneObject hud, ui_KeyChestScreen chests)
    {
        // Parent of the whole menu, so hiding this one object on START takes the column, the
        // settings corner and the level list with it.
        SceneObject menuObject = UiKit.Group(hud, ScreenNames.MainMenu, Place.Fill());
        ui_MainGameMenu menu = menuObject.AddComponent<ui_MainGameMenu>();
        SceneObject column = UiKit.Group(menuObject, "Column", Place.Center(0f, 0f, 1080f, 1920f));
        // Top to bottom: the title and where the player is over the world, the hero in the middle,
        // the controls below the hero's feet.
        UiKit.Rimmed(UiKit.Label(column, "Title", Place.Center(0f, 660f, 1000f, 190f), "DRILLWAY", 160f, UiKit.Gold), 8f);
        UiKit.Rimmed(UiKit.Label(column, "Tagline", Place.Center(0f, 540f, 1000f, 80f), "drill through every wall", 54f, Color.White, bold: false), 5f);
        DayStrip(column);

        // In the window's top left corner, where the pause button sits during a run.
        SceneObject settings = UiKit.Group(menuObject, "SettingsButtons", Place.At(0f, 1f, 100f, -90f, 140f, 140f));
        // The click handler added below looks the window up at each press instead of holding a
        // reference, and includes inactive objects because the window starts hidden. With no
        // window in the scene the press does nothing.
        Button gear = UiKit.Button(settings, ScreenNames.SettingsButton, Place.Center(0f, 0f, 120f, 120f), UiKit.Slate, "");
        UiKit.Picture(gear.SceneObject, "Gear", Place.Fill(18f, 18f, 18f, 18f), "Gear", Color.White);
        // The gear opens the settings window, which outlives the level.
        gear.Clicked += () => SceneObject.FindObjectOfType<ui_SettingsWindow>(includeInactive: true)?.Open();
        menu.SettingsButtons = settings;

        SceneObject help = UiKit.Group(column, "Help", Place.Center(0f, 250f, 900f, 100f));
        ui_HelpMessage helpMessage = help.AddComponent<ui_HelpMessage>();
        Image hint = UiKit.Panel(help, "Hint", Place.Center(0f, 0f, 900f, 100f), new Color(0.1f, 0.12f, 0.2f, 0.55f), 50f, raycast: false);
        UiKit.Picture(hint.SceneObject, "Left", Place.At(0f, 0.5f, 55f, 0f, 60f, 60f), "ArrowLeft", Color.White);
        // The hint is read once, here, so the level's LevelHint or CharController must already
        // exist when the menu is built.
        Text hintText = UiKit.Label(hint.SceneObject, "Text", Place.Fill(100f, 0f, 100f, 0f), LevelHintText(), 50f, Color.White, bold: false);
        UiKit.Picture(hint.SceneObject, "Right", Place.At(1f, 0.5f, -55f, 0f, 60f, 60f), "Arrow", Color.White);
        ui_FitToText fit = hint.SceneObject.AddComponent<ui_FitToText>();
        fit.Text = hintText;
        // Allows for the insets of 100 that keep the text clear of the arrow on each side, plus 20
        // to spare. The upper limit of 1000 keeps a long hint inside the 1080 wide column.
        fit.Padding = 220f;
        fit.MinWidth = 420f;
        fit.MaxWidth = 1000f;
        helpMessage.HelpMessage = hint.SceneObject;

        Button start = UiKit.Button(column, ScreenNames.StartButton, Place.Center(0f, -610f, 640f, 180f), UiKit.Orange, "START", 92f);
        // A press on START has three effects: ClickStart on the menu, UseMessage on the help, and
        // the handler below that hides the whole menu. The names come from nameof, so renaming a
        // method keeps the binding correct.
        UiKit.Bind(start, menu, nameof(ui_MainGameMenu.ClickStart));
        UiKit.Bind(start, helpMessage, nameof(ui_HelpMessage.UseMessage));
        // The run takes the whole screen: the rest of the menu goes with the settings.
        start.Clicked += () => menuObject.SetActive(false);
        menu.StartControl = start;
        // Asked through a static call, so the menu needs no reference to the pause screen, which
        // outlives the level.
        menu.StartAtOnce = ui_PauseMenu.TakeStartOnLoad();

        // Shares its row with the key chest button: 410 wide at -215 and 215 leaves 20 between
        // them. The built-in caption is empty because icon and text are added as children.
        Button store = UiKit.Button(column, ScreenNames.StoreButton, Place.Center(-215f, -820f, 410f, 150f), UiKit.Blue, "");
        UiKit.Picture(store.SceneObject, "Icon", Place.At(0f, 0.5f, 80f, 0f, 90f, 90f), "IconSkins", Color.White);
        UiKit.Label(store.SceneObject, "Label", Place.Fill(130f, 0f, 20f, 0f), "STORE", 64f, Color.White, align: TextAlignment.MiddleLeft);
        UiKit.Bind(store, menu, nameof(ui_MainGameMenu.ClickOnStore));

        Button keys = UiKit.Button(column, ScreenNames.KeyChestButton, Place.Center(215f, -820f, 410f, 150f), new Color(0.55f, 0.36f, 0.16f), "");
        UiKit.Picture(keys.SceneObject, "Chest", Place.At(0f, 0.5f, 85f, 0f, 110f, 110f), "Chest", Color.White);
        UiKit.Picture(keys.SceneObject, "Key", Place.At(0f, 0.5f, 200f, 0f, 90f, 90f), "Key", Color.White);
        // Chest, key and number stand in a row from the button's left edge, centred at 85, 200 and
        // 310. The number's box ends at 375, inside the width of 410.
        Text count = UiKit.Label(keys.SceneObject, "Count", Place.At(0f, 0.5f, 310f, 0f, 130f, 120f), "0", 76f, Color.White);
        keys.SceneObject.AddComponent<ui_KeyCount>().Text = count;
        // The target is the opener on the HUD, not the window, because the window is inactive
        // until it is opened.
        UiKit.Bind(keys, chests, nameof(ui_KeyChestScreen.Open));
        MyLevels(menuObject, column);
        MadeLevelScreens.MenuButtons(column);
    }

    /// <summary>"MY LEVELS": the player's own level files, when the data directory has any, each a button that plays it.</summary>
    private static void MyLevels(SceneObject menuObject, SceneObject column)
    {
        // Read once while the menu is built: a file added afterwards shows up when the menu is
        // next made. With no files, neither the list nor its button is created.
        List<string> own = PlayerLevels.Scenes();
        if (own.Count == 0)
        {
            return;
        }
        // Takes the pointer, unlike the other panels of the menu, so that a press between the rows
        // does not reach the menu buttons behind it.
        Image list = UiKit.Panel(menuObject, "MyLevelsList", Place.Center(0f, 0f, 900f, 1400f), new Color(0.08f, 0.09f, 0.13f, 0.96f), 40f, raycast: true);
        UiKit.Label(list.SceneObject, "Title", Place.At(0.5f, 1f, 0f, -90f, 800f, 110f), "MY LEVELS", 84f, UiKit.Gold);
        // Shared by all the level buttons for the reason a level cannot be played; empty until one
        // fails.
        Text said = UiKit.Label(list.SceneObject, "Said", Place.At(0.5f, 0f, 0f, 250f, 820f, 120f), "", 36f, UiKit.Paper, bold: false);
        // Eight rows fill the space: the last is centred 1035 below the top (230 + 7 × 115). A
        // ninth, at 1150, would land on the message line, which is 250 above the foot of a panel
        // 1400 high.
        const int shown = 8;
        for (int i = 0; i < Math.Min(shown, own.Count); i++)
        {
            // A copy per pass, so each button plays its own level and not whatever i points to
            // after the loop.
            string scene = own[i];
            UiKit.Button(list.SceneObject, "My " + PlayerLevels.Title(scene), Place.At(0.5f, 1f, 0f, -230f - i * 115f, 760f, 100f), UiKit.Blue, PlayerLevels.Title(scene), 50f, () =>
            {
                try
                {
                    // Checked before loading, so a level with a content problem leaves the player
                    // on this list with the reason shown. Exceptions of other types are not caught
                    // here.
                    Engine.Current.Scenes.Check(scene);
                    SceneLoader.Instance?.PlayOwnLevel(scene);
                }
                catch (ContentException e)
                {
                    // Shows the first listed problem, or the exception's own message when the list
                    // is empty.
                    said.Value = e.Problems.FirstOrDefault() ?? e.Message;
                }
            });
        }
        // With 11 levels this reads "and 3 more"; with exactly 8 there is no such line. The rest
        // have no button, so the order of Scenes decides which levels can be picked.
        if (own.Count > shown)
        {
            UiKit.Label(list.SceneObject, "More", Place.At(0.5f, 0f, 0f, 330f, 820f, 60f), $"and {own.Count - shown} more", 36f, UiKit.Paper, bold: false);
        }
        UiKit.Button(list.SceneObject, "MyLevelsClose", Place.At(0.5f, 0f, 0f, 110f, 500f, 130f), UiKit.Slate, "CLOSE", 60f, () => list.SceneObject.SetActive(false));
        list.SceneObject.SetActive(false);
        // Created after the list because its handler shows that list. Opening and closing switch
        // the same object on and off; the rows are not rebuilt.
        UiKit.Button(column, "MyLevelsButton", Place.Center(-150f, 840f, 320f, 120f), UiKit.Slate, "MY LEVELS", 48f, () => list.SceneObject.SetActive(true));
    }

    /// <summary>"DAY n" over a mark for each of the day's levels.</summary>
    private static void DayStrip(SceneObject column)
    {
        Image pill = UiKit.Panel(column, "DayStrip", Place.Center(0f, 405f, 640f, 150f), new Color(0.1f, 0.12f, 0.2f, 0.55f), 40f, raycast: false);
        ui_DayStrip strip = pill.SceneObject.AddComponent<ui_DayStrip>();
        strip.Day = UiKit.Label(pill.SceneObject, "Day", Place.Center(0f, 38f, 600f, 60f), "DAY 1", 48f, UiKit.Gold);
        // An empty area handed to the strip component for its marks. Label and marks share the 150
        // high pill, one 38 above its centre and the other 30 below.
        strip.Marks = UiKit.Rect(pill.SceneObject, "Marks", Place.Center(0f, -30f, 600f, 70f));
    }

    /// <summary>The level's own hint about its controls; a scene that is not a level file gets its builder's scheme's.</summary>
    private static string LevelHintText()
    {
        // A hint found in the scene wins over the control scheme's text.
        if (SceneObject.FindObjectOfType<LevelHint>() is { } hint)
        {
            return hint.Text;
        }
        // Without a hint, the text follows the character's control type; without a character
        // either, it is the one for scheme 0.
        return LevelHint.ForScheme(SceneObject.FindObjectOfType<Run.CharController>()?.ControllType ?? 0);
    }

    // ----- key chests -----

    private static ui_KeyChestScreen KeyChestWindow(SceneObject hud)
    {
        // Put on the HUD, not on the window: the window is inactive while closed, and the menu
        // needs an active object to open it.
        ui_KeyChestScreen opener = hud.AddComponent<ui_KeyChestScreen>();
        // A root canvas of its own, so it sorts above the menu and the victory screen.
        SceneObject screen = UiKit.Canvas(ScreenNames.KeyChestWindow, KeyChestOrder);
        opener.Window = screen;
        UiKit.Panel(screen, "Shade", Place.Fill(), new Color(0.06f, 0.08f, 0.16f, 0.93f), 0f);
        SceneObject column = UiKit.Group(screen, "Column", Place.Center(0f, 0f, 1080f, 1920f));
        UiKit.Label(column, "Title", Place.Center(0f, 760f, 1000f, 150f), "KEY CHESTS", 110f, UiKit.Gold);
        UiKit.Label(column, "Hint", Place.Center(0f, 640f, 1000f, 80f), "one key opens one chest", 52f, Color.White, bold: false);

        // The keys held as a number beside one key, so seven keys read as seven.
        Image keyPill = UiKit.Panel(column, "Keys", Place.Center(0f, 500f, 400f, 150f), new Color(1f, 1f, 1f, 0.1f), 75f, raycast: false);
        keyPill.SceneObject.AddComponent<RewardKeyContainer>();
        var window = screen.AddComponent<ui_KeyRewardsWindow>();
        window.UsedKey = UiKit.Sprite("KeySlot");
        window.CollectedKey = UiKit.Sprite("Key");
        Image key = UiKit.Picture(keyPill.SceneObject, "Key", Place.At(0f, 0.5f, 110f, 0f, 130f, 130f), "KeySlot", Color.White);
        window.KeyImages.Add(key);
        Text held = UiKit.Label(keyPill.SceneObject, "Count", Place.Fill(190f, 0f, 30f, 0f), "× 0", 84f, Color.White, align: TextAlignment.MiddleLeft);
        ui_KeyCount count = keyPill.SceneObject.AddComponent<ui_KeyCount>();
        count.Text = held;
        // Matches the text the label starts with. The count on the menu button uses the same
        // component without a prefix.
        count.Prefix = "× ";
        ui_KeySpent spent = screen.AddComponent<ui_KeySpent>();
        spent.From = key;
        spent.Counter = keyPill.SceneObject.AddComponent<ui_Bump>();

        RectTransform grid = UiKit.Rect(column, "Chests", Place.Center(0f, -120f, 960f, 960f));
        // Three cells of 290 with two gaps of 30 take 930 of the 960, both across and down, so
        // nine chests fit. A fourth row would need 1250.
        GridLayout layout = grid.SceneObject.AddComponent<GridLayout>();
        layout.Columns = 3;
        layout.CellSize = new Vector2(290f, 290f);
        layout.Spacing = new Vector2(30f, 30f);
        window.ChestsPar = grid;
        // Holds the chest template out of sight. The parent is what gets deactivated; the
        // template's own active state is left on.
        SceneObject templates = UiKit.Group(screen, "Templates", Place.Fill());
        window.ChestPref = ChestTemplate(templates);
        templates.SetActive(false);
        // The method is passed as a function, so the catalogue can ask for an icon for each amount
        // it puts in the table.
        window.PosibleRewards = GameCatalogue.KeyChestTable(MoneyIconTemplate);

        ui_NoKeyNote noKey = screen.AddComponent<ui_NoKeyNote>();
        noKey.Note = ui_RefusedNote.Build(column, Place.Center(0f, 640f, 900f, 100f));
        Button close = UiKit.Button(column, ScreenNames.KeyChestCloseButton, Place.Center(0f, -780f, 560f, 170f), UiKit.Blue, "DONE", 72f);
        UiKit.Bind(close, opener, nameof(ui_KeyChestScreen.Close));
        // The window's bills are its own: they fly over it, and go when it closes.
        window.MoneyShower = Shower(screen);
        // Opener and window must hold the same shower, the one on this canvas and not the
        // overlay's.
        opener.Shower = window.MoneyShower;
        screen.SetActive(false);
        return opener;
    }

    /// <summary>
    /// The children go from back to front: open chest, reward, closed lid. The lid therefore hides
    /// what is behind it until the opening animation plays.
    /// </summary>
    private static SceneObject ChestTemplate(SceneObject templates)
    {
        Image block = UiKit.Panel(templates, "Chest", Place.Center(0f, 0f, 290f, 290f), new Color(1f, 1f, 1f, 0.1f), 40f);
        UiKit.Picture(block.SceneObject, "Open", Place.Fill(20f, 20f, 20f, 20f), "ChestOpen", Color.White);
        RectTransform reward = UiKit.Rect(block.SceneObject, "RewardRoot", Place.Fill(60f, 60f, 60f, 60f));
        // Zero width and height keep the reward invisible until the animation, which is given this
        // object by name, scales it up.
        reward.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        UiKit.Picture(block.SceneObject, "Lid", Place.Fill(20f, 20f, 20f, 20f), "Chest", Color.White);
        Button button = block.SceneObject.AddComponent<Button>();
        ui_RewardBlock rewardBlock = block.SceneObject.AddComponent<ui_RewardBlock>();
        rewardBlock.RewardRoot = reward;
        Animator opening = block.SceneObject.AddComponent<Animator>();
        // The strings must match the names of the children created above; rename a child and its
        // string has to change as well.
        opening.Controller = Motions.ChestOpen("Lid", "RewardRoot");
        // Off from the start so that the chest stays shut; the reward block receives the animator
        // to set it going.
        opening.Enabled = false;
        rewardBlock.LockScreenAnimator = opening;
        UiKit.Bind(button, rewardBlock, nameof(ui_RewardBlock.Clicked));
        return block.SceneObject;
    }

    /// <summary>A coin with the reward's amount on a ribbon across its foot, so an opened chest says what it gave.</summary>
    private static SceneObject MoneyIconTemplate(int amount)
    {
        SceneObject icon = SceneObject.CreateTemplate("MoneyReward");
        icon.AddComponent<RectTransform>();
        Image image = icon.AddComponent<Image>();
        image.Sprite = UiKit.Sprite("Coin");
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // Anchored along the icon's bottom edge, so its width follows the icon: 60 wider, 70 high
        // and centred 10 below the edge. An icon 170 wide gets a ribbon of 230.
        Image ribbon = UiKit.Panel(icon, "Amount", new Place(new(0f, 0f), new(1f, 0f), new(0f, -10f), new(60f, 70f), new(0.5f, 0.5f)), new Color(0.1f, 0.12f, 0.2f, 0.85f), 35f, raycast: false);
        // Invariant formatting keeps the digits free of regional differences: 250 reads "+250" on
        // all systems.
        UiKit.Label(ribbon.SceneObject, "Text", Place.Fill(), "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture), 56f, UiKit.Gold);
        return icon;
    }
}
