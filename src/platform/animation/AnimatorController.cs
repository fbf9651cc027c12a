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
