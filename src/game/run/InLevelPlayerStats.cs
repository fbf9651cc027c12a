using Drillway.Platform.Core;
using Drillway.Progress;
using Drillway.Services;

namespace Drillway.Run;

/// <summary>
/// The current level's counters: money picked up and the multiplier gathered from gates. They start
/// again at 0 and 1 whenever a level scene starts; <see cref="ApplyStats"/> settles them at the bonus end.
/// </summary>
public sealed class InLevelPlayerStats : Component
{
#pragma warning disable CA2211 // One level plays at a time; every pickup adds here.
    public static int CurrentMoney;
    public static float CurrentMultiplier = 1f;
#pragma warning restore CA2211

    /// <summary>The last settlement: the level's money, its multiplier and what they came to (the win window counts them up).</summary>
    public static (int Money, float Multiplier, int Total) LastSettled { get; private set; }

    protected override void OnStart()
    {
        FlushStats();
        LastSettled = default;
    }

    /// <summary>A money pickup: the reward counts for the level and joins the player's money at once.</summary>
    public static void AddPickedMoney(int reward)
    {
        CurrentMoney = CurrentMoney.SaturatingAdd(reward);
        if (PlayerProgress.Instance?.PlayerStats is PlayerStats stats)
        {
            stats.money = stats.money.SaturatingAdd(reward);
        }
    }

    /// <summary>
    /// Makes the level's money count <see cref="CurrentMultiplier"/> times: each pickup already added
    /// it once to the player's money, so the product (rounded down) less that is added now.
    /// </summary>
    public static void ApplyStats()
    {
        PlayerStats? stats = PlayerProgress.Instance?.PlayerStats;
        if (stats is null)
        {
            Log.Warning("The level's money cannot be settled: the progress manager is gone.");
            return;
        }
        // Worked out wide and held at the int range: a rich player's money must not wrap round.
        double product = Math.Floor((double)CurrentMultiplier * CurrentMoney);
        double settled = (double)stats.money + (double.IsNaN(product) ? CurrentMoney : product) - CurrentMoney;
        stats.money = (int)Math.Clamp(settled, int.MinValue, int.MaxValue);
        double total = double.IsNaN(product) ? CurrentMoney : product;
        LastSettled = (CurrentMoney, CurrentMultiplier, (int)Math.Clamp(total, 0, int.MaxValue));
        MadeLevelPlay.Settled(LastSettled.Total);
        FlushStats();
        PlayerProgress.Instance?.SaveProgress();
    }

    public static void FlushStats()
    {
        CurrentMoney = 0;
        CurrentMultiplier = 1f;
    }
}
