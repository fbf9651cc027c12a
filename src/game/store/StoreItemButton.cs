/*
 * Keeps the look and the click of one store slot. The sprite on the background image doubles as
 * the state: Deselect works it out from the player's items, Select paints over it, and IsPurchased
 * reads it back. The window hands itself over through SetStoreWindow, and a click goes back to it,
 * which deselects the slots before selecting this one.
 */
using System.Collections;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Progress;

namespace Drillway.Store;

/// <summary>One item of a store tab: owned (clickable), locked, or selected.</summary>
public sealed class StoreItemButton : Component
{
    /// <summary>The item's model; its name names the catalogue item. A button without one is hidden.</summary>
    public SceneObject? purchasingObject;

    public Sprite? openSprite;

    public Sprite? closedSprite;

    public Sprite? selectedSprite;

    public Image? itemImage;

    public Button? btn;

    public Image? image;

    public StoreWindow? window;

    /// <summary>Shows the owned or the selected look.</summary>
    public bool IsPurchased => image is not null && image.Sprite != closedSprite;

    protected override void OnStart() => StartSequence(FirstRefresh());

    private IEnumerator FirstRefresh()
    {
        yield return Wait.EndOfFrame;
        if (purchasingObject is not null)
        {
            Deselect();
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    public void Deselect()
    {
        if (purchasingObject is null)
        {
            SceneObject.SetActive(false);
            return;
        }
        ItemsManager? items = ItemsManager.Instance;
        string name = purchasingObject.Name;
        // An item counts as owned whether bought or won from a chest; with no ItemsManager the
        // slot shows as locked.
        bool owned = items is not null && (items.IsPurchasedFromStore(name) || items.IsPurchasedFromChest(name));
        if (image is not null)
        {
            image.Sprite = owned ? openSprite : closedSprite;
        }
        itemImage?.SceneObject.SetActive(owned);
        if (btn is not null)
        {
            btn.Interactable = owned;
        }
    }

    public void Select()
    {
        if (image is not null)
        {
            image.Sprite = selectedSprite;
        }
        // A slot that was locked until now has its icon hidden, so it is shown here; btn stays as
        // Deselect set it.
        itemImage?.SceneObject.SetActive(true);
    }

    public void ClickOnItem() => window?.ClickOnItem(this);

    public void SetStoreWindow(StoreWindow w)
    {
        window = w;
        Deselect();
    }
}
