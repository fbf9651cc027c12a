namespace Drillway.Platform.Animation;

public sealed class AnimatorState
{
    public string Name = "";

    /// <summary>None holds the pose the animator found.</summary>
    public AnimationClip? Clip;

    public float Speed = 1f;

    /// <summary>Seconds of one play-through at speed 1; 0 without a clip.</summary>
    public float Length => Clip is null ? 0f : MathF.Max(Clip.Length, 0f);
}
