namespace Drillway.Screens.Layout;

/// <summary>The easing curves of the screens' motion; t runs from 0 to 1.</summary>
public static class Ease
{
    /// <summary>Penner's overshoot: about 10 % past the end before settling.</summary>
    private const float Back = 1.70158f;

    public static float OutCubic(float t)
    {
        float u = 1f - Math.Clamp(t, 0f, 1f);
        return 1f - u * u * u;
    }

    public static float InCubic(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * t;
    }

    public static float InOutCubic(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
    }

    public static float OutBack(float t)
    {
        t = Math.Clamp(t, 0f, 1f) - 1f;
        return 1f + (Back + 1f) * t * t * t + Back * t * t;
    }
}
