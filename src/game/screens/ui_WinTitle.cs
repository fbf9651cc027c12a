using System.Globalization;
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Progress;

namespace Drillway.Screens;

/// <summary>
/// The win window's title says what was finished: the level, the day (on its last level, before the
/// next day's look), or every day of the campaign (once, on its last level, before the sequence turns
/// round to the first day), with a line saying what comes next.
/// </summary>
public sealed class ui_WinTitle : Component
{
    public const string LevelDone = "LEVEL COMPLETE!";
    public const string CampaignDone = "ALL DAYS COMPLETE!";
    public const string CampaignNote = "You finished every day! Day 1 comes round again.";

    public Text? Title;

    /// <summary>Shown only when the campaign is done, in the place of <see cref="Stars"/>.</summary>
    public Text? Note;

    public SceneObject? Stars;

    public static string DayDone(int day) => "DAY " + day.ToString(CultureInfo.InvariantCulture) + " COMPLETE!";

    protected override void OnEnable()
    {
        (string title, bool campaign) = TitleFor(SceneLoader.Instance, PlayerProgress.Instance?.PlayerStats);
        if (Title is not null)
        {
            Title.Value = title;
        }
        if (Note is not null)
        {
            Note.Value = CampaignNote;
            Note.Transform.LocalScale = campaign ? Vector3.One : Vector3.Zero;
        }
        if (Stars is not null)
        {
            Stars.Transform.LocalScale = campaign ? Vector3.Zero : Vector3.One;
        }
    }

    /// <summary>The title for a win at the saved position (not yet moved on), and whether it ends the campaign.</summary>
    public static (string Title, bool Campaign) TitleFor(SceneLoader? loader, PlayerStats? stats)
    {
        if (MadeLevelPlay.WinTitle() is { } made)
        {
            return (made, false);
        }
        if (stats is null || loader?.NextAfter(stats.currentDay, stats.currentLevel) is not { DayEnds: true } next)
        {
            return (LevelDone, false);
        }
        return next.CampaignEnds ? (CampaignDone, true) : (DayDone(stats.currentDay + 1), false);
    }
}
