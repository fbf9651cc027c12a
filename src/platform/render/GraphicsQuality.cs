namespace Drillway.Platform.Render;

/// <summary>The player's graphics choice; Auto fits the look to the frame time the machine manages.</summary>
public enum GraphicsQuality
{
    Low,
    Medium,
    High,
    Auto,
}

/// <summary>One setting of the look's costly parts: the shadow map, multisampling and the scale the 3D view is drawn at.</summary>
/// <param name="ShadowMapSize">Pixels on a side of the shadow map; 0 draws no shadows.</param>
/// <param name="ShadowDistance">How far in front of the camera shadows reach.</param>
/// <param name="Multisampling">The window's 4× multisampling for the 3D view (only at full scale).</param>
/// <param name="RenderScale">The 3D view is drawn at this share of the window's width and height, then scaled up; the UI stays sharp.</param>
/// <param name="FineLighting">Light per pixel with highlights and rim; off, per vertex.</param>
public readonly record struct QualityStep(int ShadowMapSize, float ShadowDistance, bool Multisampling, float RenderScale, bool FineLighting = true)
{
    /// <summary>From the finest look to the cheapest; Auto walks it, the fixed choices sit on it.</summary>
    public static readonly QualityStep[] Ladder =
    [
        new(1536, 40f, true, 1f),
        new(1024, 36f, false, 1f),
        new(1024, 32f, false, 0.85f),
        new(768, 30f, false, 0.75f),
        new(512, 28f, false, 0.65f, FineLighting: false),
        new(512, 26f, false, 0.55f, FineLighting: false),
        new(512, 24f, false, 0.45f, FineLighting: false),
        new(0, 24f, false, 0.4f, FineLighting: false),
    ];

    /// <summary>The ladder step of a fixed choice (Auto starts from Medium's).</summary>
    public static int StepOf(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.High => 0,
        GraphicsQuality.Medium => 2,
        GraphicsQuality.Low => 5,
        _ => 2,
    };
}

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
        if (_recentCount >= DownWindow && Median(_recent) > budgetMs * 1.05f && Step < QualityStep.Ladder.Length - 1)
        {
            _failures[Step]++;
            return Move(Step + 1);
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
