namespace Drillway.Platform.UI;

/// <summary>
/// Fades a whole branch of the UI at once: every graphic below it is drawn with its alpha times
/// <see cref="Alpha"/> (nested groups multiply). A group below <see cref="BlocksFrom"/> takes no
/// pointer, so a screen fading out cannot be clicked through its last frames.
/// </summary>
public sealed class CanvasGroup : Core.Component
{
    public const float BlocksFrom = 0.05f;

    public float Alpha = 1f;

    /// <summary>The alpha the groups above (and on) <paramref name="obj"/> give it: 1 with none.</summary>
    public static float AlphaOf(Core.SceneObject obj)
    {
        float alpha = 1f;
        for (Core.Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true } group)
            {
                alpha *= group.Alpha;
            }
        }
        return alpha;
    }

    /// <summary>Whether the pointer can reach <paramref name="obj"/> through its groups.</summary>
    public static bool TakesPointer(Core.SceneObject obj) => AlphaOf(obj) >= BlocksFrom;
}
