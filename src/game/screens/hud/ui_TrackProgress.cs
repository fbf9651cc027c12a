using System.Globalization;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Progress;
using Drillway.Run;

namespace Drillway.Screens.Hud;

/// <summary>
/// While running: which day and level this is, how far along the track the builder has come (from
/// where he stood at the start to the finish line), and the money picked up in this level so far.
/// </summary>
public sealed class ui_TrackProgress : Component
{
    public Text? Label;

    public Image? Fill;

    public Text? LevelMoney;

    [NotLevelData]
    public CharController? Character;

    private float _startZ = float.NaN;
    private float _finishZ = float.NaN;
    private int _money = int.MinValue;
    private (int Day, int Level) _shownLevel = (-1, -1);

    /// <summary>The share of the track behind the builder, 0 to 1.</summary>
    public float Progress { get; private set; }

    protected override void OnFrame()
    {
        if (Character is null || !Character.IsAlive)
        {
            Character = SceneObject.FindObjectOfType<CharController>();
            _startZ = float.NaN;
            if (Character is null)
            {
                return;
            }
        }
        float z = Character.Transform.Position.Z;
        if (float.IsNaN(_startZ) || !Character.HasStarted)
        {
            _startZ = z;
        }
        if (float.IsNaN(_finishZ) && SceneObject.FindWithTag("Finish") is { } finish)
        {
            _finishZ = finish.Transform.Position.Z;
        }
        Progress = float.IsNaN(_finishZ) ? 0f : MathUtil.InverseLerp(_startZ, _finishZ, z);
        if (Fill is not null)
        {
            // Eased a little, so the bar glides instead of ticking with each physics step.
            Fill.FillAmount = MathUtil.MoveTowards(Fill.FillAmount, Progress, MathF.Max(0.02f, MathF.Abs(Progress - Fill.FillAmount) * 8f) * Time.DeltaTime);
        }
        ShowLevel();
        int money = InLevelPlayerStats.CurrentMoney;
        if (LevelMoney is not null && money != _money)
        {
            if (_money != int.MinValue && money > _money)
            {
                LevelMoney.SceneObject.GetComponent<ui_Bump>()?.Punch();
            }
            _money = money;
            LevelMoney.Value = "+$" + money.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ShowLevel()
    {
        PlayerStats? stats = PlayerProgress.Instance?.PlayerStats;
        if (Label is null || stats is null)
        {
            return;
        }
        if (MadeLevelPlay.StripTitle() is { } made)
        {
            // A made level is no level of the campaign's days.
            Label.Value = made;
            return;
        }
        (int, int) now = (stats.currentDay, stats.currentLevel);
        if (now != _shownLevel)
        {
            _shownLevel = now;
            Label.Value = string.Format(CultureInfo.InvariantCulture, "DAY {0} · LEVEL {1}", stats.currentDay + 1, stats.currentLevel + 1);
        }
    }
}
