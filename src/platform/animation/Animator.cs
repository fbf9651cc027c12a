using Drillway.Platform.Core;

namespace Drillway.Platform.Animation;

/// <summary>
/// Plays states whose clips animate local transforms of the object and its children. Triggers and
/// bools drive transitions; a cross-fade blends into a named state.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? Controller;

    public float Speed = 1f;

    public void SetTrigger(string name) => throw new NotImplementedException();

    public void ResetTrigger(string name) => throw new NotImplementedException();

    public void SetBool(string name, bool value) => throw new NotImplementedException();

    public bool GetBool(string name) => throw new NotImplementedException();

    /// <summary>Blends into <paramref name="state"/> over <paramref name="normalizedTransitionTime"/> of its length.</summary>
    public void CrossFade(string state, float normalizedTransitionTime) => throw new NotImplementedException();

    public void Play(string state) => throw new NotImplementedException();

    public string CurrentState => throw new NotImplementedException();
}

/// <summary>States, parameters and transitions shared by animators (content data).</summary>
public sealed class AnimatorController
{
    public string Name = "";

    public string DefaultState = "";

    public List<AnimatorState> States = [];

    public List<AnimatorTransition> Transitions = [];
}

public sealed class AnimatorState
{
    public string Name = "";

    public AnimationClip? Clip;

    public float Speed = 1f;
}

/// <summary>From a state (empty: any state) to another when a trigger fires or a bool has a value.</summary>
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

/// <summary>Keyframed local transforms of named children over time.</summary>
public sealed class AnimationClip
{
    public string Name = "";

    public bool Loop = true;

    public float Length = 1f;

    public List<TransformTrack> Tracks = [];
}

/// <summary>Keys of one child (a path of names below the animator, empty for the animator's own object).</summary>
public sealed class TransformTrack
{
    public string Path = "";

    public List<TransformKey> Keys = [];
}

public sealed class TransformKey
{
    public float Time;

    public System.Numerics.Vector3? Position;

    /// <summary>Euler angles in degrees.</summary>
    public System.Numerics.Vector3? Rotation;

    public System.Numerics.Vector3? Scale;
}

/// <summary>Bends a two-bone arm so its end reaches toward a target; the game only turns it off.</summary>
public sealed class ArmIK : Component
{
    public Transform? Target;

    public Transform? Upper;

    public Transform? Lower;

    public Transform? End;

    /// <summary>0 leaves the animation, 1 reaches fully.</summary>
    public float Weight = 1f;
}
