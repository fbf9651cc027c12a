namespace Drillway.Platform.Animation;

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
