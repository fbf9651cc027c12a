using System.Globalization;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Progress;
using Drillway.Screens.Layout;
using Color = Drillway.Platform.Core.Color;

namespace Drillway.Screens;

/// <summary>
/// Where the player is, on the menu: "DAY n" and a mark for each of the day's levels, done (a gold
/// tick), this one (a white ring, beating) or still to come (a dim dot).
/// </summary>
public sealed class ui_DayStrip : Component
{
    public const float MarkSize = 64f;
    public const float MarkGap = 26f;

    public Text? Day;

    /// <summary>The row the marks are made in.</summary>
    public RectTransform? Marks;

    private readonly List<Image> _marks = [];
    private int _current = -1;
    private float _beat;

    /// <summary>What each mark shows, in order: 'd' done, 'c' current, 't' to come.</summary>
    public string States { get; private set; } = "";

    protected override void OnStart() => Refresh();

    public void Refresh()
    {
        SceneLoader? loader = SceneLoader.Instance;
        PlayerStats? stats = PlayerProgress.Instance?.PlayerStats;
        if (loader is null || stats is null || stats.currentDay < 0 || stats.currentDay >= loader.Days.Count)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (MadeLevelPlay.Strip() is { } made)
        {
            // A made level is no day of the campaign: the strip says which road it is on.
            if (Day is not null)
            {
                Day.Value = made.Title;
            }
            if (Marks is not null)
            {
                UiKit.Label(Marks.SceneObject, "Line", Place.Fill(), made.Line, 40f, Color.White, bold: false);
            }
            return;
        }
        int levels = loader.Days[stats.currentDay].Levels.Count;
        _current = Math.Clamp(stats.currentLevel, 0, Math.Max(0, levels - 1));
        if (Day is not null)
        {
            Day.Value = "DAY " + (stats.currentDay + 1).ToString(CultureInfo.InvariantCulture);
        }
        if (Marks is null)
        {
            return;
        }
        float width = levels * MarkSize + Math.Max(0, levels - 1) * MarkGap;
        var states = new char[levels];
        for (int i = 0; i < levels; i++)
        {
            char state = i < _current ? 'd' : i == _current ? 'c' : 't';
            states[i] = state;
            float x = -width / 2f + MarkSize / 2f + i * (MarkSize + MarkGap);
            Image mark = Mark(i, x, state);
            _marks.Add(mark);
        }
        States = new string(states);
    }

    private Image Mark(int index, float x, char state)
    {
        Place at = Place.Center(x, 0f, MarkSize, MarkSize);
        string name = "Level" + index.ToString(CultureInfo.InvariantCulture);
        switch (state)
        {
            case 'd':
                Image done = UiKit.Picture(Marks!.SceneObject, name, at, "Circle", UiKit.Gold);
                UiKit.Picture(done.SceneObject, "Tick", Place.Fill(12f, 12f, 12f, 12f), "Checkmark", UiKit.Ink);
                return done;
            case 'c':
                return UiKit.Picture(Marks!.SceneObject, name, at, "Ring", Color.White);
            default:
                return UiKit.Picture(Marks!.SceneObject, name, Place.Center(x, 0f, MarkSize * 0.55f, MarkSize * 0.55f), "Circle", new Color(1f, 1f, 1f, 0.35f));
        }
    }

    protected override void OnFrame()
    {
        if (_current < 0 || _current >= _marks.Count)
        {
            return;
        }
        _beat += Time.UnscaledDeltaTime;
        float s = 1f + 0.12f * MathF.Max(0f, MathF.Sin(_beat * MathF.Tau * 1.2f));
        _marks[_current].Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
    }
}
