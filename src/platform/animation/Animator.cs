using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Platform.Animation;

/// <summary>
/// Plays states whose clips animate local transforms of the object and its children. Triggers and
/// bools drive transitions; a cross-fade blends into a named state. Enabling plays the default state
/// from its start; a disabled animator leaves the pose as it was. Only properties that some state
/// animates are written: a state that does not animate one of them holds it at the pose the animator
/// found when it was first enabled.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? Controller;

    /// <summary>Playback rate of everything, transitions included; 0 freezes.</summary>
    public float Speed = 1f;

    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private AnimatorBinding? _binding;
    private AnimatorState? _state;
    private float _stateTime;
    private float _blendElapsed;
    private float _blendDuration;
    private bool _blending;
    private AnimationModule? _module;

    /// <summary>The state playing, or being faded into; empty without a controller.</summary>
    public string CurrentState
    {
        get
        {
            EnsureBound();
            return _state?.Name ?? "";
        }
    }

    /// <summary>Play-throughs of the current state so far (1 = once through).</summary>
    public float NormalizedTime => _state is null || _state.Length <= 0f ? 1f : _stateTime / _state.Length;

    public bool IsInTransition => _blending;

    /// <summary>Sets a trigger; it stays set until a transition takes it or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void SetBool(string name, bool value) => _bools[name] = value;

    /// <summary>False for a bool never set.</summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out bool value) && value;

    /// <summary>Blends into <paramref name="state"/> over <paramref name="normalizedTransitionTime"/> of its length.</summary>
    public void CrossFade(string state, float normalizedTransitionTime)
    {
        AnimatorState? target = Find(state, nameof(CrossFade));
        if (target is not null)
        {
            Begin(target, normalizedTransitionTime);
        }
    }

    /// <summary>Jumps to the start of <paramref name="state"/> at once.</summary>
    public void Play(string state)
    {
        AnimatorState? target = Find(state, nameof(Play));
        if (target is not null)
        {
            Begin(target, 0f);
        }
    }

    protected internal override void OnEnable()
    {
        _module = AnimationModule.Of(this, "does not animate");
        if (_module is null)
        {
            return;
        }
        _module.Add(this);
        _triggers.Clear();
        EnsureBound();
        PlayDefault();
    }

    protected internal override void OnDisable() => _module?.Remove(this);

    /// <summary>One frame: take a transition that holds, advance, write the pose.</summary>
    internal void Tick(float dt)
    {
        EnsureBound();
        if (_state is null)
        {
            return;
        }
        TakeTransition();
        float rate = float.IsFinite(Speed) ? Math.Max(Speed, 0f) : 0f;
        _stateTime += dt * rate * _state.Speed;
        _blendElapsed += dt * rate;
        float weight = 1f;
        if (_blending)
        {
            weight = Math.Clamp(_blendElapsed / _blendDuration, 0f, 1f);
            _blending = weight < 1f;
        }
        _binding!.Apply(_state, _stateTime, weight);
    }

    /// <summary>A controller given (or swapped) after enabling starts at its default state.</summary>
    private void EnsureBound()
    {
        if (Controller is null)
        {
            _binding = null;
            _state = null;
        }
        else if (_binding is null || !ReferenceEquals(_binding.Controller, Controller))
        {
            // Bound once per controller, so the pose found then stays the rest pose across re-enables.
            _binding = new AnimatorBinding(this, Controller);
            PlayDefault();
        }
    }

    private void PlayDefault()
    {
        _state = Controller is null ? null : Controller.FindState(Controller.DefaultState) ?? (Controller.States.Count > 0 ? Controller.States[0] : null);
        _stateTime = 0f;
        _blending = false;
    }

    private void TakeTransition()
    {
        foreach (AnimatorTransition t in Controller!.Transitions)
        {
            if (t.From.Length > 0 && t.From != _state!.Name)
            {
                continue;
            }
            bool hasTrigger = t.Trigger.Length > 0;
            bool hasBool = t.Bool.Length > 0;
            if (hasTrigger && !_triggers.Contains(t.Trigger))
            {
                continue;
            }
            if (hasBool && GetBool(t.Bool) != t.BoolValue)
            {
                continue;
            }
            if (!hasTrigger && !hasBool && NormalizedTime < 1f)
            {
                continue;
            }
            if (t.To == _state!.Name && !hasTrigger)
            {
                continue;
            }
            AnimatorState? target = Controller.FindState(t.To);
            if (target is null)
            {
                continue;
            }
            if (hasTrigger)
            {
                _triggers.Remove(t.Trigger);
            }
            Begin(target, t.Duration);
            return;
        }
    }

    private void Begin(AnimatorState target, float normalizedDuration)
    {
        float seconds = (float.IsFinite(normalizedDuration) ? Math.Max(normalizedDuration, 0f) : 0f) * target.Length;
        _blending = seconds > 0f && _binding is not null;
        if (_blending)
        {
            _binding!.SnapshotCurrentPose();
        }
        _blendDuration = seconds;
        _blendElapsed = 0f;
        _state = target;
        _stateTime = 0f;
    }

    private AnimatorState? Find(string state, string operation)
    {
        EnsureBound();
        AnimatorState? found = Controller?.FindState(state);
        if (found is null)
        {
            Log.Warning($"{operation} on '{this}': the controller '{Controller?.Name}' has no state '{state}'.");
        }
        return found;
    }
}

/// <summary>
/// An animator's controller resolved against its object: every animated property of every state as a
/// channel on a transform, the pose it had when bound, and the pose a cross-fade starts from.
/// </summary>
internal sealed class AnimatorBinding
{
    private readonly List<Channel> _channels = [];
    private readonly Dictionary<AnimationClip, List<(int Channel, Curve Curve)>> _clips = [];
    private readonly Dictionary<(Transform, Property), int> _byTarget = [];
    private readonly Pose[] _pose = [];
    private readonly Pose[] _from = [];

    public AnimatorBinding(Animator animator, AnimatorController controller)
    {
        Controller = controller;
        foreach (AnimatorState state in controller.States)
        {
            if (state.Clip is { } clip && !_clips.ContainsKey(clip))
            {
                _clips[clip] = Bind(animator, clip);
            }
        }
        _pose = new Pose[_channels.Count];
        _from = new Pose[_channels.Count];
    }

    public AnimatorController Controller { get; }

    public void SnapshotCurrentPose()
    {
        for (int i = 0; i < _channels.Count; i++)
        {
            _from[i] = _channels[i].Read();
        }
    }

    /// <summary>Writes the state's pose at <paramref name="time"/>, blended from the snapshot by <paramref name="weight"/> (1: the state alone).</summary>
    public void Apply(AnimatorState state, float time, float weight)
    {
        for (int i = 0; i < _channels.Count; i++)
        {
            _pose[i] = _channels[i].Rest;
        }
        if (state.Clip is { } clip && _clips.TryGetValue(clip, out List<(int Channel, Curve Curve)>? curves))
        {
            float t = clip.WrapTime(time);
            foreach ((int channel, Curve curve) in curves)
            {
                _pose[channel] = Pose.From(_channels[channel].Property, curve.Sample(t));
            }
        }
        for (int i = 0; i < _channels.Count; i++)
        {
            Pose p = weight >= 1f ? _pose[i] : Pose.Blend(_from[i], _pose[i], weight);
            _channels[i].Write(p);
        }
    }

    private List<(int, Curve)> Bind(Animator animator, AnimationClip clip)
    {
        var curves = new List<(int, Curve)>();
        foreach (TransformTrack track in clip.Tracks)
        {
            Transform? target = Resolve(animator.Transform, track.Path);
            if (target is null)
            {
                Log.Warning($"Animator '{animator}': clip '{clip.Name}' animates '{track.Path}', which is not below it.");
                continue;
            }
            Add(curves, target, Property.Position, Curve.Of(track.Keys, k => k.Position));
            Add(curves, target, Property.Rotation, Curve.Of(track.Keys, k => k.Rotation));
            Add(curves, target, Property.Scale, Curve.Of(track.Keys, k => k.Scale));
        }
        return curves;
    }

    private void Add(List<(int, Curve)> curves, Transform target, Property property, Curve? curve)
    {
        if (curve is null)
        {
            return;
        }
        if (!_byTarget.TryGetValue((target, property), out int index))
        {
            index = _channels.Count;
            var channel = new Channel(target, property);
            channel.Rest = channel.Read();
            _channels.Add(channel);
            _byTarget[(target, property)] = index;
        }
        curves.Add((index, curve));
    }

    /// <summary>Names separated by '/', each a direct child of the one before.</summary>
    private static Transform? Resolve(Transform root, string path)
    {
        Transform? at = root;
        foreach (string name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (Transform child in at.Children)
            {
                if (child.SceneObject.Name == name)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            at = next;
        }
        return at;
    }

    private enum Property
    {
        Position,
        Rotation,
        Scale,
    }

    private readonly record struct Pose(Vector3 Vector, Quaternion Rotation)
    {
        public static Pose From(Property property, Vector3 keyed) =>
            property == Property.Rotation ? new Pose(keyed, MathUtil.FromEuler(keyed)) : new Pose(keyed, Quaternion.Identity);

        public static Pose Blend(Pose a, Pose b, float w) => new(Vector3.Lerp(a.Vector, b.Vector, w), Quaternion.Slerp(a.Rotation, b.Rotation, w));
    }

    private sealed class Channel(Transform target, Property property)
    {
        public Property Property { get; } = property;

        public Pose Rest { get; set; }

        public Pose Read() => Property switch
        {
            Property.Position => new Pose(target.LocalPosition, Quaternion.Identity),
            Property.Rotation => new Pose(Vector3.Zero, target.LocalRotation),
            _ => new Pose(target.LocalScale, Quaternion.Identity),
        };

        public void Write(Pose pose)
        {
            if (!target.IsAlive)
            {
                return;
            }
            switch (Property)
            {
                case Property.Position:
                    target.LocalPosition = pose.Vector;
                    break;
                case Property.Rotation:
                    target.LocalRotation = pose.Rotation;
                    break;
                default:
                    target.LocalScale = pose.Vector;
                    break;
            }
        }
    }
}
