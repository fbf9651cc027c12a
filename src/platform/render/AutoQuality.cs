namespace Drillway.Platform.Render;

/// <summary>
/// Auto quality: watches how long frames take against the frame budget and moves along
/// <see cref="QualityStep.Ladder"/>: down at once when a short run of frames is late, up only after
/// a long calm stretch, and more reluctantly to a step that was already too slow.
/// </summary>
public sealed class AutoQuality
{
    /// <summary>Frames a new step is given before it is judged (shaders and buffers settle).</summary>
    private const int SettleFrames = 8;

    /// <summary>Frames judged for a step down: a quarter of a second at 60.</summary>
    private const int DownWindow = 15;

    /// <summary>Frames that must all be comfortably fast before a step up: two seconds at 60.</summary>
    private const int UpWindow = 120;

    private readonly float[] _recent = new float[DownWindow];
    private readonly int[] _failures = new int[QualityStep.Ladder.Length];
    private int _recentCount;
    private int _framesOnStep;
    private int _calmFrames;

    public AutoQuality(int startStep = 2) => Step = Math.Clamp(startStep, 0, QualityStep.Ladder.Length - 1);

    /// <summary>The ladder step in use.</summary>
    public int Step { get; private set; }

    /// <summary>Steps taken so far, down or up (a changing look is itself a cost to the eye).</summary>
    public int Changes { get; private set; }

    /// <summary>
    /// Takes one frame's working time (drawing and presenting, not the wait for the next frame) and
    /// the budget of a frame; true when the step changed.
    /// </summary>
    public bool Frame(float workMs, float budgetMs)
    {
        _framesOnStep++;
        if (_framesOnStep <= SettleFrames || budgetMs <= 0f || !float.IsFinite(workMs))
        {
            return false;
        }
        _recent[_recentCount++ % DownWindow] = workMs;
        float median = _recentCount >= DownWindow ? Median(_recent) : 0f;
        if (median > budgetMs * 1.05f && Step < QualityStep.Ladder.Length - 1)
        {
            _failures[Step]++;
            // Frames twice as long as the budget are more than one step can save: two at once, so a slow
            // machine spends less time in a slideshow on its way down.
            return Move(Math.Min(Step + (median > budgetMs * 2f ? 2 : 1), QualityStep.Ladder.Length - 1));
        }
        // Up only with plenty of headroom: the next step costs more, and a slow step up stutters.
        _calmFrames = workMs < budgetMs * 0.55f ? _calmFrames + 1 : 0;
        int patience = UpWindow << Math.Min(_failures[Math.Max(0, Step - 1)], 4);
        if (Step > 0 && _calmFrames >= patience)
        {
            return Move(Step - 1);
        }
        return false;
    }

    private bool Move(int step)
    {
        Step = step;
        Changes++;
        _framesOnStep = 0;
        _recentCount = 0;
        _calmFrames = 0;
        return true;
    }

    private static float Median(float[] values)
    {
        Span<float> sorted = stackalloc float[values.Length];
        values.CopyTo(sorted);
        sorted.Sort();
        return sorted[sorted.Length / 2];
    }
}
