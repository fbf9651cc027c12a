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
}
