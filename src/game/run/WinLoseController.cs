using System.Collections;
using Drillway.Platform.Core;
using Drillway.Progress;
using Drillway.Services;

namespace Drillway.Run;

/// <summary>
/// Ends a run: a win credits the level's gift points and shows the victory screen 2 seconds later;
/// a loss shows the defeat screen at once and restarts the level 2 seconds later, or sooner through
/// the screen's control.
/// </summary>
public sealed class WinLoseController : Singleton<WinLoseController>
{
    public const float OutcomePause = 2f;

    [LevelData]
    private SceneObject? VictoryCanvas;

    [LevelData]
    private SceneObject? DefeatCanvas;

    /// <summary>Sets the two screens as level data would (scenes built in code).</summary>
    internal void Configure(SceneObject? victoryCanvas, SceneObject? defeatCanvas)
    {
        VictoryCanvas = victoryCanvas;
        DefeatCanvas = defeatCanvas;
    }

    public void Win()
    {
        StartSequence(DelayedWin());
        MadeLevelPlay.Won();
        // An own or made level's win counts toward no gift.
        LevelInfo? level = SceneLoader.Instance is { OwnLevel: null } loader && MadeLevelPlay.Playing == MadeLevelKind.None ? loader.GetCurrentDay() : null;
        PlayerStats? stats = PlayerProgress.Instance?.PlayerStats;
        if (level is not null && stats is not null)
        {
            stats.currentScores = stats.currentScores.SaturatingAdd(level.levelScores);
        }
    }

    public void Lose()
    {
        Log.Info("FAil");
        MadeLevelPlay.Lost();
        // Money and keys picked up in the lost run stay the player's; keep them now.
        PlayerProgress.Instance?.SaveProgress();
        DefeatCanvas?.SetActive(true);
        StartSequence(DelayedLose());
    }

    /// <summary>Leaves the defeat screen and restarts the level, once, whatever is still pending.</summary>
    public void ClickOnFail()
    {
        StopAllSequences();
        DefeatCanvas?.SetActive(false);
        SceneLoader.Instance?.RestartCurrentScene();
    }

    public void ClickOnWin()
    {
        VictoryCanvas?.SetActive(false);
        SceneLoader.Instance?.LoadNextScene();
    }

    private IEnumerator DelayedWin()
    {
        yield return Wait.Seconds(OutcomePause);
        Log.Info("Win");
        VictoryCanvas?.SetActive(true);
    }

    private IEnumerator DelayedLose()
    {
        yield return Wait.Seconds(OutcomePause);
        ClickOnFail();
    }
}
