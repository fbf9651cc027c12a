using System.Globalization;
using Drillway.Platform.Core;
using Drillway.Platform.Services.Analytics;
using Drillway.Services;

namespace Drillway.Progress;

/// <summary>
/// The level sequence: days of level scenes and the gift table. Starts the saved level at launch,
/// moves on after a win (advancing and saving the position), reloads after a loss, and reports each
/// to analytics. Also looks up and grants gifts.
/// </summary>
public sealed class SceneLoader : Singleton<SceneLoader>
{
    [LevelData]
    private List<LevelsDay> days = [];

    [LevelData]
    private int forcedDay = -1;

    [LevelData]
    private int forcesLevel = -1;

    public List<ProgressChestReward> ChestTable = [];

    /// <summary>The days in playing order (level data).</summary>
    public IReadOnlyList<LevelsDay> Days => days;

    /// <summary>Sets the sequence as level data would (scenes built in code).</summary>
    internal void Configure(List<LevelsDay> levelDays, int dayToForce = -1, int levelToForce = -1)
    {
        days = levelDays;
        forcedDay = dayToForce;
        forcesLevel = levelToForce;
    }

    protected override void OnStart()
    {
        GameAnalyticsSdk.Initialize();
        Time.TargetFrameRate = -1;
        PlayerStats stats = Stats;
        if (forcedDay >= 0)
        {
            stats.currentDay = forcedDay;
        }
        if (forcesLevel >= 0)
        {
            stats.currentLevel = forcesLevel;
        }
        StartAtAskedLevel(stats);
        // A first scene without a store (tests, tools) must not get an empty one made for it.
        SceneObject.FindObjectOfType<Store.StoreWindow>()?.Close();
        LevelInfo? level = LevelAtPosition("start");
        if (level is not null)
        {
            LoadScene(level.LevelName);
        }
    }

    /// <summary>
    /// A level the launch asked for by name (the command line's --level): the game starts at its place
    /// in the sequence, as a forced day and level would. Used once, at the next start.
    /// </summary>
    public static string? AskedLevel { get; set; }

    private void StartAtAskedLevel(PlayerStats stats)
    {
        if (AskedLevel is not { } name)
        {
            return;
        }
        AskedLevel = null;
        for (int d = 0; d < days.Count; d++)
        {
            int l = days[d].Levels.FindIndex(info => info.LevelName == name);
            if (l >= 0)
            {
                stats.currentDay = d;
                stats.currentLevel = l;
                return;
            }
        }
        Log.Warning($"The level '{name}' is not in the level sequence; the saved level is started instead.");
    }

    /// <summary>Reports the start of a level and loads its scene in place of every loaded scene.</summary>
    public void LoadScene(string name)
    {
        PlayerStats stats = Stats;
        AnaliticEvent.PostAnalyticsEventFB(AnaliticEvent.mStart, new Dictionary<string, object> { ["sceneName"] = Format("{0}_{1}", name, stats.currentRotation) });
        GameAnalyticsSdk.NewProgressionEvent(ProgressionStatus.Start, DayText(stats), LevelText(stats));
        Engine.Current.Scenes.Load(name);
    }

    /// <summary>The player's own level being played (a scene of <see cref="PlayerLevels"/>), or null in the campaign.</summary>
    public string? OwnLevel => Engine.Current.Scenes.ActiveSceneName is { } scene && scene.StartsWith(PlayerLevels.Prefix, StringComparison.Ordinal) ? scene : null;

    /// <summary>
    /// Plays one of the player's own levels: it plays as a campaign level does, but a win neither
    /// moves the campaign on nor counts toward gifts, and keys are not kept; after it, the campaign's
    /// level comes back.
    /// </summary>
    public void PlayOwnLevel(string scene)
    {
        MadeLevelPlay.Leave(loadCampaign: false);
        Engine.Current.Scenes.Load(scene);
    }

    /// <summary>Reports the win, advances and saves the position, and loads the next level.</summary>
    public void LoadNextScene()
    {
        if (MadeLevelPlay.Playing != MadeLevelKind.None)
        {
            Store.ShowcaseView.HideItem();
            MadeLevelPlay.AfterWin();
            return;
        }
        if (OwnLevel is not null)
        {
            // An own level's win leaves the campaign where it was.
            Store.ShowcaseView.HideItem();
            if (GetCurrentDay() is { } campaign)
            {
                Engine.Current.Scenes.Load(campaign.LevelName);
            }
            return;
        }
        Store.ShowcaseView.HideItem();
        PlayerStats stats = Stats;
        AnaliticEvent.PostAnalyticsEventFB(AnaliticEvent.mWin, new Dictionary<string, object> { ["sceneName"] = Format("{0}_{1}", Name, stats.currentRotation) });
        GameAnalyticsSdk.NewProgressionEvent(ProgressionStatus.Complete, DayText(stats), LevelText(stats));
        if (NextAfter(stats.currentDay, stats.currentLevel) is not { } next)
        {
            LevelInfo? first = LevelAtPosition("advance");
            if (first is not null)
            {
                PlayerProgress.Instance?.SaveProgress();
                LoadScene(first.LevelName);
            }
            return;
        }
        stats.currentDay = next.Day;
        stats.currentLevel = next.Level;
        if (next.CampaignEnds)
        {
            stats.currentRotation = stats.currentRotation.SaturatingAdd(1);
        }
        PlayerProgress.Instance?.SaveProgress();
        LoadScene(days[next.Day].Levels[next.Level].LevelName);
    }

    /// <summary>
    /// Where a win at <paramref name="day"/>, <paramref name="level"/> leads: the day's next level; after
    /// the day's last, the next day's first (DayEnds); after the last day's last, the first day's first
    /// (CampaignEnds too, and the rotation turns). Null when the position lies outside the lists.
    /// </summary>
    public (int Day, int Level, bool DayEnds, bool CampaignEnds)? NextAfter(int day, int level)
    {
        if (At(day, level) is null)
        {
            return null;
        }
        if (level + 1 < days[day].Levels.Count)
        {
            return (day, level + 1, false, false);
        }
        bool campaignEnds = day + 1 >= days.Count;
        return (campaignEnds ? 0 : day + 1, 0, true, campaignEnds);
    }

    /// <summary>Reports the loss and loads the active scene again; the position stays and nothing is saved.</summary>
    public void RestartCurrentScene()
    {
        if (MadeLevelPlay.Playing != MadeLevelKind.None)
        {
            MadeLevelPlay.AfterLoss();
            return;
        }
        PlayerStats stats = Stats;
        AnaliticEvent.PostAnalyticsEventFB(AnaliticEvent.mLoose, new Dictionary<string, object> { ["sceneName"] = Format("{0}_{1}", Name, stats.currentRotation) });
        GameAnalyticsSdk.NewProgressionEvent(ProgressionStatus.Fail, DayText(stats), LevelText(stats));
        LoadScene(Engine.Current.Scenes.ActiveSceneName);
    }

    /// <summary>The level entry at the saved position, or null when the position lies outside the lists.</summary>
    public LevelInfo? GetCurrentDay() => At(Stats.currentDay, Stats.currentLevel);

    private LevelInfo? At(int day, int level) =>
        day < 0 || level < 0 || day >= days.Count || level >= days[day].Levels.Count ? null : days[day].Levels[level];

    /// <summary>The gift at <paramref name="id"/>, clamped to the table; null when the table is empty.</summary>
    public ProgressChestReward? GetRewardChest(int id) => ChestTable.Count == 0 ? null : ChestTable[Math.Clamp(id, 0, ChestTable.Count - 1)];

    /// <summary>Grants a gift: the chest item it names, or its money.</summary>
    public void ApplyChestReward(ProgressChestReward rwrd)
    {
        ArgumentNullException.ThrowIfNull(rwrd);
        if (rwrd.SkinToUnlock < 1)
        {
            Stats.money = Stats.money.SaturatingAdd(rwrd.MoneyReward);
            return;
        }
        ItemsManager? items = ItemsManager.Instance;
        List<StoredItem>? list = rwrd.SkinType switch
        {
            StoredItemType.Skin => items?.ChestSkins,
            StoredItemType.Drill => items?.ChestDrills,
            StoredItemType.Accessory => items?.ChestAccessories,
            _ => null,
        };
        if (list is null)
        {
            return;
        }
        if (rwrd.SkinToUnlock >= list.Count)
        {
            // A gift table that points past its chest list must not cost the player the gift.
            Log.Warning($"The gift names chest item {rwrd.SkinToUnlock} of type {rwrd.SkinType}, but that list holds {list.Count}; its {rwrd.MoneyReward} money is given instead.");
            Stats.money = Stats.money.SaturatingAdd(rwrd.MoneyReward);
            return;
        }
        items!.GetItemFromChest(list[rwrd.SkinToUnlock]);
        Store.ShowcaseView.ShowItem(list[rwrd.SkinToUnlock]);
    }

    /// <summary>
    /// The level at the saved position. A position outside the lists (an old save, a wrong forced
    /// value) starts again at the first level of the first day, keeping the rotation.
    /// </summary>
    private LevelInfo? LevelAtPosition(string when)
    {
        if (days.Count == 0 || days[0].Levels.Count == 0)
        {
            Log.Error($"The level sequence has no levels ({Name}); nothing can be loaded.");
            return null;
        }
        LevelInfo? level = GetCurrentDay();
        if (level is not null)
        {
            return level;
        }
        PlayerStats stats = Stats;
        string why = $"day {stats.currentDay}, level {stats.currentLevel} is not in the level sequence ({when}); play goes on at the first level of the first day";
        if (PlayerProgress.Instance is { } progress)
        {
            progress.KeepOriginalAside(why);
        }
        else
        {
            Log.Warning(why);
        }
        stats.currentDay = 0;
        stats.currentLevel = 0;
        return days[0].Levels[0];
    }

    private static PlayerStats Stats =>
        PlayerProgress.Instance?.PlayerStats ?? throw new InvalidOperationException("The progress manager is gone; the level sequence has no position.");

    private static string DayText(PlayerStats s) => Format("Day_{0}_{1}", s.currentDay, s.currentRotation);

    private static string LevelText(PlayerStats s) => Format("Lelev_{0}", s.currentLevel);

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
