/*
 * Drives the store screen, from a tab or item click to the player's saved choice. A tab click sets
 * the current tab, swaps the visible panel and recomputes price and buy control; Show gathers the
 * item buttons that clicks and buys then work over. Both paths meet in currentItem: RefreshSkin
 * puts it on the preview, EquipButtonClick writes it to the player's stats and saves. A buy is
 * paid and equipped first, and only its visible landing waits for the reveal.
 */
using System.Globalization;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Progress;
using Drillway.Services;

namespace Drillway.Store;

/// <summary>
/// The store: three tabs of item buttons, a preview character wearing the last pick, and a buy
/// control that buys a random locked item of the tab at the tab's next price.
/// </summary>
public sealed class StoreWindow : Singleton<StoreWindow>
{
    public const string BuyLogLine = "Buy";

    public SceneObject? RootObject;

    public SceneObject? ModelRootObject;

    /// <summary>One panel per tab: 0 skins, 1 drills, 2 accessories.</summary>
    public List<SceneObject> Panels = [];

    public Text? priceText;

    public List<StoreItemButton> buttons = [];

    public StoredItem? currentItem;

    /// <summary>
    /// Set by SetBuyButton and handed as it stands to BuyItemInStore, so SetBuyButton must run
    /// after each change of tab or purchase.
    /// </summary>
    public int currentPrice;

    public Button? buyButton;

    public SkinChanger? skinChanger;

    public StoredItemType curretnTab;

    public Action? OnCloseAction;

    /// <summary>Shows a buy landing on its item; without one the item opens at once.</summary>
    [NotLevelData]
    public StoreReveal? Reveal;

    // Reused by the buy control's pick, so buying allocates no list.
    private readonly List<StoreItemButton> _candidates = [];
    private readonly List<SkinChanger> _changers = [];
    /// <summary>
    /// Starts at a value no ordinary price has, so the first price is written; after that the text
    /// is formatted only when the price changes.
    /// </summary>
    private int _shownPrice = int.MinValue;

    public bool IsOpen => RootObject is not null && RootObject.ActiveSelf;

    protected override void OnStart() => ClickOnSkinsTab(true);

    public void ClickOnSkinsTab(bool value) => ClickOnTab(value, StoredItemType.Skin, 0);

    public void ClickOnDrillsTab(bool value) => ClickOnTab(value, StoredItemType.Drill, 1);

    public void ClickOnAccessoriesTab(bool value) => ClickOnTab(value, StoredItemType.Accessory, 2);

    private void ClickOnTab(bool value, StoredItemType tab, int panel)
    {
        if (!value)
        {
            return;
        }
        // Set before the panel switch, because SetBuyButton, called at its end, reads the tab to
        // find the price.
        curretnTab = tab;
        if (panel < Panels.Count)
        {
            SwitchStorePanel(Panels[panel]);
        }
        else
        {
            // With two panels, the accessories tab (panel 2) lands here: the old panel stays up,
            // but the price and buy control already follow the new tab.
            Log.Warning($"The store has {Panels.Count} panels; the tab {tab} needs panel {panel}.");
            SetBuyButton();
        }
    }

    public void SwitchStorePanel(SceneObject needPanel)
    {
        // Hiding the whole list first leaves one panel of it active. BuyButtonClick relies on
        // this, as it picks among buttons active in the hierarchy.
        foreach (SceneObject panel in Panels)
        {
            panel.SetActive(false);
        }
        needPanel.SetActive(true);
        SetBuyButton();
    }

    public void SetBuyButton()
    {
        ItemsManager? items = ItemsManager.Instance;
        if (items is null)
        {
            return;
        }
        // No next price means the tab has nothing to offer, so the control is hidden instead of
        // greyed out.
        if (items.NextStorePrice(curretnTab) is not int price)
        {
            buyButton?.SceneObject.SetActive(false);
            return;
        }
        buyButton?.SceneObject.SetActive(true);
        currentPrice = price;
        if (priceText is not null && _shownPrice != currentPrice)
        {
            _shownPrice = currentPrice;
            priceText.Value = currentPrice.ToString(CultureInfo.InvariantCulture);
        }
        if (buyButton is not null)
        {
            // Missing stats count as no money. At a price of 100, 99 leaves the button greyed and
            // 100 enables it.
            int money = PlayerProgress.Instance?.PlayerStats?.money ?? 0;
            buyButton.Interactable = money >= currentPrice;
        }
    }

    public void Show()
    {
        buttons.Clear();
        // Inactive buttons are included because the other tabs' panels are hidden, and their
        // buttons need this window too.
        SceneObject.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (StoreItemButton button in buttons)
        {
            button.SetStoreWindow(this);
        }
        SetBuyButton();
        SoundsManager.PlayOnMainCamera("open");
        RootObject?.SetActive(true);
        ModelRootObject?.SetActive(true);
    }

    public void Close()
    {
        _changers.Clear();
        foreach (SkinChanger changer in SceneObject.FindObjectsOfType<SkinChanger>())
        {
            _changers.Add(changer);
        }
        // An item click dresses only skinChanger; here the other changers found in the scene take
        // up the saved skin, drill and accessory as well.
        foreach (SkinChanger changer in _changers)
        {
            changer.SetAll();
        }
        SoundsManager.PlayOnMainCamera("close");
        RootObject?.SetActive(false);
        ModelRootObject?.SetActive(false);
        OnCloseAction?.Invoke();
    }

    /// <summary>
    /// Choosing an item also equips and saves it, with no separate confirmation. A button whose
    /// object is missing or unknown to ItemsManager is still selected, but nothing is worn or
    /// saved.
    /// </summary>
    public void ClickOnItem(StoreItemButton button)
    {
        foreach (StoreItemButton b in buttons)
        {
            b.Deselect();
        }
        if (button.purchasingObject is not null)
        {
            currentItem = ItemsManager.Instance?.GetItemByName(button.purchasingObject.Name);
            if (currentItem is not null)
            {
                RefreshSkin();
                EquipButtonClick();
            }
        }
        button.Select();
    }

    public void BuyButtonClick()
    {
        _candidates.Clear();
        ItemsManager? items = ItemsManager.Instance;
        List<StoredItem>? sold = items?.StoreList(curretnTab);
        foreach (StoreItemButton b in buttons)
        {
            // Only what the tab's store list sells: a locked gift item shown in the tab is not for sale.
            if (b.IsAlive && b.SceneObject.ActiveInHierarchy && !b.IsPurchased && IsSold(sold, b.purchasingObject))
            {
                _candidates.Add(b);
            }
        }
        StoreItemButton? picked = Extensions.GetRandomItem(_candidates);
        // With no locked button shown there is nothing to sell: take no money for the last clicked item.
        if (picked is null)
        {
            Log.Info(BuyLogLine);
            return;
        }
        // The item is looked up before any payment, so a failed lookup ends the buy with no money
        // taken.
        currentItem = picked.purchasingObject is null ? null : ItemsManager.Instance?.GetItemByName(picked.purchasingObject.Name);
        if (currentItem is null)
        {
            Log.Info(BuyLogLine);
            return;
        }
        // Paid, owned and worn at once; the reveal only shows it.
        ItemsManager.Instance?.BuyItemInStore(currentItem, currentPrice);
        // Comes after the payment, which used the old currentPrice; this fetches the tab's next
        // price and checks it against the money left.
        SetBuyButton();
        EquipButtonClick();
        // Kept apart from currentItem, which a click or a further buy can replace before Land
        // runs. A second buy makes Play finish the first show, whose Land then finds a different
        // currentItem and only deselects.
        StoredItem bought = currentItem;
        void Land()
        {
            if (picked.IsAlive && currentItem != bought)
            {
                // Another item was chosen during the show: the bought one only opens.
                picked.Deselect();
            }
            else if (picked.IsAlive)
            {
                picked.ClickOnItem();
                // It is the item shown and worn already: touching it again has nothing to do.
                if (picked.btn is not null)
                {
                    picked.btn.Interactable = false;
                }
            }
            // Also brings back the buy button that Play disabled for the show, if the money still
            // covers the price.
            SetBuyButton();
        }
        SoundsManager.PlayOnMainCamera("purchase");
        if (Reveal is { IsActiveAndEnabled: true } reveal)
        {
            // Play copies the candidates, so clearing the reused list on a later buy does not
            // disturb a running show.
            reveal.Play(_candidates, picked, Land);
        }
        else
        {
            Land();
        }
    }

    /// <summary>
    /// Matches by exact, case-sensitive object name. A missing list or model counts as not sold, so
    /// the button never becomes a candidate.
    /// </summary>
    private static bool IsSold(List<StoredItem>? sold, SceneObject? model)
    {
        if (sold is null || model is null)
        {
            return false;
        }
        foreach (StoredItem item in sold)
        {
            if (item.Item is not null && string.Equals(item.Item.Name, model.Name, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Changes only the saved choice; the preview is left to RefreshSkin.
    /// </summary>
    public void EquipButtonClick()
    {
        PlayerStats? stats = PlayerProgress.Instance?.PlayerStats;
        if (currentItem?.Item is null || stats is null)
        {
            return;
        }
        string name = currentItem.Item.Name;
        switch (currentItem.Type)
        {
            case StoredItemType.Skin:
                stats.currentSkin = name;
                break;
            case StoredItemType.Drill:
                stats.currentDrill = name;
                break;
            default:
                stats.accessory = name;
                break;
        }
        PlayerProgress.Instance?.SaveProgress();
    }

    public void RefreshSkin()
    {
        if (currentItem?.Item is null || skinChanger is null)
        {
            return;
        }
        string name = currentItem.Item.Name;
        switch (currentItem.Type)
        {
            case StoredItemType.Skin:
                // SetSkin finishes by putting the saved accessory back on, so a change of skin
                // keeps it.
                skinChanger.SetSkin(name);
                break;
            case StoredItemType.Drill:
                skinChanger.SetDrill(name);
                break;
            default:
                skinChanger.SetAccessory(name);
                break;
        }
    }

    /// <summary>Money counters refresh themselves.</summary>
    public void RefreshMoney()
    {
    }
}
