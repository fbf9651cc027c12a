using System.Globalization;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Progress;

namespace Drillway.Screens;

/// <summary>
/// The menu's ENDLESS and DAILY LEVEL buttons, each with a line under its name: the best distance
/// (or when ENDLESS opens), the day's best money. In a made level the first one leads back to the
/// campaign instead and the second one is not shown. Asking the supply for the next levels starts
/// here, so the first one is proven before the player presses.
/// </summary>
public sealed class ui_MadeLevelButtons : Component
{
    public const string EndlessTitle = "ENDLESS";
    public const string DailyTitle = "DAILY LEVEL";
    public const string CampaignTitle = "CAMPAIGN";

    public Button? Endless;
    public Text? EndlessName;
    public Text? EndlessLine;

    public Button? Daily;
    public Text? DailyName;
    public Text? DailyLine;

    protected override void OnStart() => Refresh();

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (MadeLevelPlay.Supply is null)
        {
            // No data folder (tools, tests): no made levels.
            SceneObject.SetActive(false);
            return;
        }
        MadeLevelPlay.WantNow();
        PlayerStats? stats = PlayerProgress.Instance?.PlayerStats;
        bool made = MadeLevelPlay.Playing != MadeLevelKind.None;
        bool open = MadeLevelPlay.EndlessOpen(stats);
        if (Endless is not null)
        {
            Endless.Interactable = made || open;
        }
        Set(EndlessName, made ? CampaignTitle : EndlessTitle);
        Set(EndlessLine, made ? "DAY " + ((stats?.currentDay ?? 0) + 1).ToString(CultureInfo.InvariantCulture)
            : !open ? string.Create(CultureInfo.InvariantCulture, $"AFTER DAY {MadeLevelPlay.EndlessOpensAfterDay}")
            : stats is { endlessBest: > 0 } ? string.Create(CultureInfo.InvariantCulture, $"BEST {stats.endlessBest} IN A ROW")
            : "A NEW ROAD");
        Daily?.SceneObject.SetActive(!made);
        Set(DailyName, DailyTitle);
        Set(DailyLine, DailyScores.Best(stats?.dailyBest, MadeLevelPlay.Today) is { } best
            ? string.Create(CultureInfo.InvariantCulture, $"BEST $ {best}")
            : DailyLevel.Title(MadeLevelPlay.Today));
    }

    /// <summary>ENDLESS (or, in a made level, back to the campaign).</summary>
    public void ClickEndless()
    {
        if (MadeLevelPlay.Playing != MadeLevelKind.None)
        {
            MadeLevelPlay.Leave();
            return;
        }
        MadeLevelPlay.StartEndless();
    }

    public void ClickDaily() => MadeLevelPlay.StartDaily();

    private static void Set(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }
}
