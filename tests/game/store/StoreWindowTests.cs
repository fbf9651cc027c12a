/*
 * Drives the store window through its buttons, tabs and close action, and checks the money, the
 * record, the saved text and what is shown. The constructor builds the window by hand: three
 * panels in tab order, a button for every item, the price, the buy control and a model with a
 * wardrobe. It gives the player 1000 in money, steps twice and calls Show, so each test starts on
 * the skins tab with two locked skins at a price of 100. Purchases pick at random among the locked
 * items, so tests either check what holds for any pick or buy until nothing is left.
 */
using Drillway.Platform.Core;
using Drillway.Platform.Storage;
using Drillway.Platform.UI;
using Drillway.Progress;
using Drillway.Store;
using Drillway.Tests.Screens;

namespace Drillway.Tests.Store;

public sealed class StoreWindowTests : IDisposable
{
    private readonly ScreensFixture _f = new();
    private readonly ItemsManager _items;
    private readonly StoreWindow _store;
    /// <summary>
    /// One sprite for each state of a button, so tests can tell the state by reference.
    /// </summary>
    private readonly Sprite _open = Sprite("open"), _closed = Sprite("closed"), _selected = Sprite("selected");

    public StoreWindowTests()
    {
        // Locked items are named by kind and number, such as Skin0, Skin1, Drill0 and ChestSkin0,
        // and the tests rely on those names.
        _items = _f.Catalogue(lockedSkins: 2, lockedDrills: 1, lockedAccessories: 1, chestSkins: 1);
        var root = new SceneObject("Store");
        _store = root.AddComponent<StoreWindow>();
        _store.RootObject = Child(root, "Root");
        _store.ModelRootObject = Child(root, "Model");
        // The order matters: skins are panel 0, drills panel 1 and accessories panel 2, both for
        // the buttons below and in the tests.
        foreach (string tab in new[] { "Skins", "Drills", "Accessories" })
        {
            _store.Panels.Add(Child(_store.RootObject, tab));
        }
        // Chest skins share the skins tab with those sold in the store.
        AddButtons(_store.Panels[0], _items.StoreSkins.Concat(_items.ChestSkins));
        AddButtons(_store.Panels[1], _items.StoreDrills);
        AddButtons(_store.Panels[2], _items.StoreAccessories);
        _store.priceText = Child(_store.RootObject, "Price").AddComponent<Text>();
        _store.buyButton = Child(_store.RootObject, "Buy").AddComponent<Button>();
        _store.skinChanger = Wardrobe.Build(_store.ModelRootObject, _items);
        // Set before Show, and enough for the few purchases any test makes.
        _f.Stats.money = 1000;
        _f.Step(2);
        _store.Show();
    }

    /// <summary>
    /// One pixel of four bytes is enough, as the picture is never looked at.
    /// </summary>
    private static Sprite Sprite(string name) => new(name, new Platform.Render.Texture(name, 1, 1, new byte[4]));

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        return o;
    }

    /// <summary>
    /// Builds each button with its own picture and click parts, as the window expects to find them,
    /// and adds one spare without an item to every panel.
    /// </summary>
    private void AddButtons(SceneObject panel, IEnumerable<StoredItem> items)
    {
        foreach (StoredItem item in items)
        {
            SceneObject o = Child(panel, "Button " + item.Item!.Name);
            StoreItemButton b = o.AddComponent<StoreItemButton>();
            b.purchasingObject = item.Item;
            b.openSprite = _open;
            b.closedSprite = _closed;
            b.selectedSprite = _selected;
            b.image = o.AddComponent<Image>();
            b.btn = o.AddComponent<Button>();
            b.itemImage = Child(o, "Picture").AddComponent<Image>();
        }
        // A button without an item is hidden.
        Child(panel, "Spare").AddComponent<StoreItemButton>();
    }

    /// <summary>
    /// Parses the stored text anew, so a test sees what was really saved and not the record in
    /// memory.
    /// </summary>
    private static PlayerStats SavedRecord() =>
        RecordJson.Deserialize<PlayerStats>(SettingsStore.Current.GetString(PlayerProgress.PlayerStatsKey))!;

    /// <summary>
    /// Fails unless exactly one button has the item; the spare buttons have none and are passed
    /// over.
    /// </summary>
    private StoreItemButton ButtonOf(string name) => _store.buttons.Single(b => b.purchasingObject?.Name == name);

    [Fact]
    public void Price_grows_with_each_purchase_and_the_bought_item_is_worn_and_saved()
    {
        Assert.Equal("100", _store.priceText!.Value);
        _store.BuyButtonClick();
        Assert.Equal("200", _store.priceText.Value);
        // The first purchase costs the 100 shown before it: 1000 - 100 = 900. The next one costs
        // 200.
        Assert.Equal(900, _f.Stats.money);
        string bought = _f.Stats.currentSkin;
        // Either locked skin may be picked. The prefix also rules out a chest skin, whose name
        // starts with "ChestSkin".
        Assert.StartsWith("Skin", bought, StringComparison.Ordinal);
        Assert.Contains(bought, _f.Stats.purchasedSkins_store);
        Assert.True(_store.skinChanger!.SkinsRoot!.Find(bought)!.SceneObject.ActiveSelf);
        Assert.Equal(bought, SavedRecord().currentSkin);
        Assert.Contains(bought, SavedRecord().purchasedSkins_store);
        StoreItemButton button = ButtonOf(bought);
        Assert.Same(_selected, button.image!.Sprite);
        // The worn item's button cannot be clicked, as there is nothing left to do with it.
        Assert.False(button.btn!.Interactable);
    }

    [Fact]
    public void Selling_out_a_tab_hides_the_buy_control_which_returns_on_a_tab_with_locked_items()
    {
        _store.ClickOnDrillsTab(true);
        Assert.True(_store.buyButton!.SceneObject.ActiveSelf);
        // Only one drill is locked, so a single purchase sells out the tab.
        _store.BuyButtonClick();
        Assert.False(_store.buyButton.SceneObject.ActiveSelf);
        Assert.Equal("SM_Tool_Drill_01", _items.StoreDrills[0].Item!.Name);
        Assert.Equal("Drill0", _f.Stats.currentDrill);
        // The argument is the tab toggle's new state; true means it was switched on.
        _store.ClickOnSkinsTab(true);
        Assert.True(_store.buyButton.SceneObject.ActiveSelf);
        Assert.True(_store.Panels[0].ActiveSelf);
        Assert.False(_store.Panels[1].ActiveSelf);
    }

    [Fact]
    public void Buy_control_is_shown_but_unclickable_without_enough_money()
    {
        // One short of the price of 100. The second half sets exactly 100, which must be enough.
        _f.Stats.money = 99;
        _store.SetBuyButton();
        Assert.True(_store.buyButton!.SceneObject.ActiveSelf);
        Assert.False(_store.buyButton.Interactable);
        _f.Stats.money = 100;
        // Called again because changing the money in the record does not refresh the control.
        _store.SetBuyButton();
        Assert.True(_store.buyButton.Interactable);
    }

    [Fact]
    public void The_random_pick_is_always_among_the_shown_locked_buttons()
    {
        _store.ClickOnItem(ButtonOf("SM_Chr_Builder_HighVis_01"));
        // Two purchases for two locked skins: a pick that landed on an owned or chest skin, or on
        // another tab, would leave the list below incomplete.
        for (int i = 0; i < 2; i++)
        {
            _store.BuyButtonClick();
        }
        Assert.Equal(["SM_Chr_Builder_HighVis_01", "Skin0", "Skin1"], _f.Stats.purchasedSkins_store.Order());
        // The first entry is the starting drill; nothing may follow it.
        Assert.Empty(_f.Stats.purchasedDrills_store.Skip(1));
        // The second skin costs one step more than the first, which leaves 700.
        Assert.Equal(1000 - 100 - 200, _f.Stats.money);
    }

    [Fact]
    public void Buying_with_no_locked_button_shown_takes_no_money_and_logs_Buy()
    {
        var lines = new List<string>();
        // Collects every line logged from here on, so the refusal can be found among them.
        Log.Written += (_, line) => lines.Add(line);
        _store.ClickOnDrillsTab(true);
        _store.BuyButtonClick();
        // Read after the real purchase, so the comparison covers only the extra click.
        int money = _f.Stats.money;
        int drills = _f.Stats.purchasedDrills_store.Count;
        // The tab is sold out, yet the control is run again (say, by a stale binding).
        _store.BuyButtonClick();
        Assert.Equal(money, _f.Stats.money);
        Assert.Equal(drills, _f.Stats.purchasedDrills_store.Count);
        Assert.Contains(StoreWindow.BuyLogLine, lines);
    }

    [Fact]
    public void Clicking_an_owned_item_equips_and_saves_and_a_tab_toggle_switched_off_changes_nothing()
    {
        // Switching a tab on also switches another off, and that second call must not change the
        // panel.
        _store.ClickOnAccessoriesTab(false);
        Assert.True(_store.Panels[0].ActiveSelf);
        // Written straight into the record without dressing, so the click below has a different
        // skin to replace.
        _f.Stats.currentSkin = "Skin0";
        _store.ClickOnItem(ButtonOf("SM_Chr_Builder_HighVis_01"));
        Assert.Equal("SM_Chr_Builder_HighVis_01", SavedRecord().currentSkin);
        Assert.Same(_selected, ButtonOf("SM_Chr_Builder_HighVis_01").image!.Sprite);
        // Skin0 was recorded as worn but never bought, so its button goes back to closed with its
        // picture hidden.
        Assert.Same(_closed, ButtonOf("Skin0").image!.Sprite);
        Assert.False(ButtonOf("Skin0").itemImage!.SceneObject.ActiveSelf);
        // Every panel has a spare button, so the parent is needed to single one out.
        Assert.False(_store.buttons.Single(b => b.purchasingObject is null && b.SceneObject.Transform.Parent == _store.Panels[0].Transform).SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_chest_item_shows_owned_and_wearable_without_changing_the_price()
    {
        _items.GetItemFromChest(_items.ChestSkins[0]);
        // Shown again so that the buttons take in the new ownership.
        _store.Show();
        StoreItemButton chest = ButtonOf("ChestSkin0");
        // Open means owned but not worn, which leaves the button clickable.
        Assert.Same(_open, chest.image!.Sprite);
        Assert.True(chest.btn!.Interactable);
        // Still the first price: an item from a chest does not count as a purchase.
        Assert.Equal("100", _store.priceText!.Value);
        _store.ClickOnItem(chest);
        Assert.Equal("ChestSkin0", _f.Stats.currentSkin);
    }

    [Fact]
    public void Closing_makes_every_character_wear_the_record_again_then_runs_the_close_action()
    {
        // A second character outside the window, since closing must reach more than the store's
        // own model.
        SkinChanger player = Wardrobe.Build(new SceneObject("Player"), _items);
        _f.Step();
        // Both characters preview skins that are not in the record, and different ones, so each
        // has something to undo.
        _store.skinChanger!.SetSkin("Skin1");
        player.SetSkin("Skin0");
        bool closed = false;
        // Notes what the store's model wears at the moment the action runs, so it is true only if
        // the dressing came first.
        _store.OnCloseAction = () => closed = _store.skinChanger.SkinsRoot!.Find("SM_Chr_Builder_HighVis_01")!.SceneObject.ActiveSelf;
        _store.Close();
        Assert.True(player.SkinsRoot!.Find("SM_Chr_Builder_HighVis_01")!.SceneObject.ActiveSelf);
        Assert.False(player.SkinsRoot.Find("Skin0")!.SceneObject.ActiveSelf);
        Assert.True(closed);
        Assert.False(_store.RootObject!.ActiveSelf);
    }

    public void Dispose() => _f.Dispose();
}
