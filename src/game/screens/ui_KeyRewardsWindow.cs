/*
 * Builds the nine chests of the key chest window and decides what an opened chest gives. At start
 * each copy of the template gets a link back to this window and its id, and OpenChestID takes such
 * an id to choose a reward. A draw walks the weighted table, and its result becomes either an
 * unowned store item or money with a burst of bills. The key count in the saved stats drives only
 * the key icons; opening a chest here neither reads nor changes it.
 */
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Progress;
using Drillway.Services;

namespace Drillway.Screens;

/// <summary>Spends collected keys on nine chests, each giving a weighted random reward.</summary>
public sealed class ui_KeyRewardsWindow : Component
{
    public const int ChestCount = 9;

    public Sprite? UsedKey;

    public Sprite? CollectedKey;

    public List<Image> KeyImages = [];

    public RectTransform? ChestsPar;

    public SceneObject? ChestPref;

    public List<ui_RewardBlock> Chests = [];

    /// <summary>
    /// Order matters only for how a draw value maps to an entry. An entry without a reward is
    /// skipped, and a negative weight counts as zero, so neither can be drawn.
    /// </summary>
    public List<RewardTableEntry> PosibleRewards = [];

    public ui_MoneyShower? MoneyShower;

    /// <summary>
    /// Scratch list, cleared and refilled on each search for a locked item, so its contents mean
    /// nothing between calls.
    /// </summary>
    private readonly List<StoredItem> _locked = [];

    protected override void OnStart()
    {
        if (ChestPref is null || ChestsPar is null)
        {
            Log.Warning($"'{Name}' needs a chest template and a parent for the chests.");
        }
        else
        {
            for (int id = 0; id < ChestCount; id++)
            {
                SceneObject copy = SceneObject.Instantiate(ChestPref, ChestsPar.Transform);
                copy.Name = ScreenNames.ChestPrefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // Lets the template itself be kept inactive in the scene while its copies show.
                copy.SetActive(true);
                ui_RewardBlock? block = copy.GetComponent<ui_RewardBlock>();
                if (block is null)
                {
                    Log.Warning($"The chest template '{ChestPref.Name}' carries no reward block.");
                    continue;
                }
                Chests.Add(block);
                block.MyWindow = this;
                block.MyID = id;
            }
        }
        // Stands outside the branch above so the key icons are right even when no chests could be
        // built.
        RedrawKeys();
    }

    protected override void OnEnable()
    {
        // Keys may have been collected while the window was away.
        if (KeyImages.Count > 0)
        {
            RedrawKeys();
        }
    }

    /// <summary>
    /// Fills the icons from the left: with 2 keys and 3 icons, the first two show CollectedKey and
    /// the third UsedKey. Missing progress counts as no keys, and keys beyond the number of icons
    /// are not shown.
    /// </summary>
    public void RedrawKeys()
    {
        int keys = PlayerProgress.Instance?.PlayerStats?.CurrentKeys ?? 0;
        for (int i = 0; i < KeyImages.Count; i++)
        {
            KeyImages[i].Sprite = i < keys ? CollectedKey : UsedKey;
        }
    }

    public void GiveKeys()
    {
        PlayerStats? stats = PlayerProgress.Instance?.PlayerStats;
        if (stats is not null)
        {
            stats.CurrentKeys = 3;
        }
        RedrawKeys();
    }

    /// <summary>
    /// Draws a reward first, then checks the id, and does nothing if either fails. A skin reward
    /// falls back to a second, money-only draw when no locked item is left; if the table holds no
    /// money entry with a positive weight, the chest gives nothing.
    /// </summary>
    public void OpenChestID(int id)
    {
        ChestReward? reward = GetRandomReward(false);
        if (reward is null || id < 0 || id >= Chests.Count)
        {
            return;
        }
        ui_RewardBlock block = Chests[id];
        if (reward.Type == RewardType.Skin)
        {
            StoredItem? item = GetRandomLockedStoreSkin();
            if (item is not null)
            {
                // A missing icon only skips the picture; the item is still handed over below.
                if (item.ItemIcon is not null)
                {
                    block.SpawnAsRewardTemplate(item.ItemIcon);
                }
                ItemsManager.Instance?.BuyItemInStore(item, 0);
                return;
            }
            // Everything in the store is owned: give a money reward in its place.
            reward = GetRandomReward(true);
            if (reward is null)
            {
                return;
            }
        }
        GiveMoney(block, reward);
    }

    private void GiveMoney(ui_RewardBlock block, ChestReward reward)
    {
        if (reward.MoneyIconTemplate is not null)
        {
            block.SpawnAsRewardTemplate(reward.MoneyIconTemplate);
        }
        try
        {
            // Missing progress is turned into an exception so that it ends in the log line below
            // instead of stopping the chest's opening.
            PlayerStats stats = PlayerProgress.Instance?.PlayerStats
                ?? throw new InvalidOperationException("there is no progress record");
            stats.money = stats.money.SaturatingAdd(reward.MoneyReward);
        }
        catch (InvalidOperationException e)
        {
            Log.Info($"The chest's {reward.MoneyReward} money could not be added: {e.Message}.");
        }
        if (MoneyShower is not null)
        {
            // The block's position is in screen pixels; the shower turns it into its own units, whatever the window's scale.
            System.Numerics.Vector2 at = block.GetComponent<RectTransform>()?.WorldPosition ?? System.Numerics.Vector2.Zero;
            MoneyShower.SetScreenPixel(at);
            // Only arms the burst, which fires about 0.1 s later. Arming it again before then
            // replaces the waiting amount, which alters the bills shown but not the money added
            // above.
            MoneyShower.SpawnMoney(reward.MoneyReward);
        }
    }

    /// <summary>A weighted draw from the table; only money rewards when <paramref name="excludeSkins"/> is set.</summary>
    public ChestReward? GetRandomReward(bool excludeSkins)
    {
        // This sum must use the same eligibility test and zero clamp as PickByWeight, or some
        // draws would fall past the last entry or never reach it.
        int total = 0;
        foreach (RewardTableEntry entry in PosibleRewards)
        {
            if (IsEligible(entry, excludeSkins))
            {
                total += Math.Max(0, entry.Weight);
            }
        }
        int r = total > 0 ? GameRandom.Range(0, total) : 0;
        return PickByWeight(r, excludeSkins);
    }

    /// <summary>The entry that the draw value <paramref name="r"/> falls on, walking the table in order.</summary>
    public ChestReward? PickByWeight(int r, bool excludeSkins)
    {
        // Takes each eligible weight off r until r falls inside one. With weights 5, -2 and 3 the
        // total is 8; r = 6 leaves 1 after the first, the second counts as 0 and is passed over,
        // and 1 < 3 picks the third. When all weights are zero, r = 0 matches nothing and the
        // result is null.
        foreach (RewardTableEntry entry in PosibleRewards)
        {
            if (!IsEligible(entry, excludeSkins))
            {
                continue;
            }
            int weight = Math.Max(0, entry.Weight);
            if (r < weight)
            {
                return entry.Reward;
            }
            r -= weight;
        }
        return null;
    }

    private static bool IsEligible(RewardTableEntry entry, bool excludeSkins) =>
        entry.Reward is not null && (!excludeSkins || entry.Reward.Type == RewardType.Money);

    /// <summary>
    /// Pools unpurchased skins, drills and accessories and picks one evenly, so a category with
    /// more locked items comes up more often. Null means no store manager or nothing left to
    /// unlock, and OpenChestID then turns to money.
    /// </summary>
    public StoredItem? GetRandomLockedStoreSkin()
    {
        ItemsManager? items = ItemsManager.Instance;
        if (items is null)
        {
            return null;
        }
        _locked.Clear();
        AddLocked(items.StoreSkins);
        AddLocked(items.StoreDrills);
        AddLocked(items.StoreAccessories);
        return _locked.Count == 0 ? null : _locked[GameRandom.Range(0, _locked.Count)];
    }

    private void AddLocked(List<StoredItem> list)
    {
        foreach (StoredItem item in list)
        {
            if (!item.isPurchased)
            {
                _locked.Add(item);
            }
        }
    }
}
