namespace Drillway.Platform.Animation;

/// <summary>States, parameters and transitions shared by animators (content data).</summary>
public sealed class AnimatorController
{
    public string Name = "";

    /// <summary>The state an animator plays from its start whenever it is enabled.</summary>
    public string DefaultState = "";

    public List<AnimatorState> States = [];

    /// <summary>Checked in list order each frame; the first that holds is taken.</summary>
    public List<AnimatorTransition> Transitions = [];

    public AnimatorState? FindState(string name)
    {
        foreach (AnimatorState state in States)
        {
            if (state.Name == name)
            {
                return state;
            }
        }
        return null;
    }
}

public sealed class AnimatorState
{
    public string Name = "";

    /// <summary>None holds the pose the animator found.</summary>
    public AnimationClip? Clip;

    public float Speed = 1f;

    /// <summary>Seconds of one play-through at speed 1; 0 without a clip.</summary>
    public float Length => Clip is null ? 0f : MathF.Max(Clip.Length, 0f);
}

/// <summary>
/// From a state (empty: any state) to another when a trigger fires and/or a bool has a value. With
/// neither, it is taken once the state has played through once. A transition into the state already
/// playing is taken only on a trigger, which restarts it.
/// </summary>
public sealed class AnimatorTransition
{
    public string From = "";

    public string To = "";

    public string Trigger = "";

    public string Bool = "";

    public bool BoolValue = true;

    /// <summary>Blend time as a fraction of the target state's length.</summary>
    public float Duration = 0.1f;
}
