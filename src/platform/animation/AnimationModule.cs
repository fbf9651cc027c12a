using Drillway.Platform.Core;

namespace Drillway.Platform.Animation;

/// <summary>
/// Runs enabled animators after every component's after-frame hook, then the arm IK on top of the
/// animated pose, before drawing. Hosts add it: <c>engine.AddModule(new AnimationModule())</c>.
/// </summary>
public sealed class AnimationModule : EngineModule
{
    private readonly List<Animator> _animators = new(64);
    private readonly List<ArmIK> _arms = new(16);

    public override void AfterFrame()
    {
        float dt = Engine.Current.Clock.FrameDeltaTime;
        for (int i = 0; i < _animators.Count; i++)
        {
            _animators[i].Tick(dt);
        }
        for (int i = 0; i < _arms.Count; i++)
        {
            _arms[i].Solve();
        }
    }

    /// <summary>The running engine's animation module; without one, null and a warning that <paramref name="who"/> <paramref name="cannot"/>.</summary>
    internal static AnimationModule? Of(Component who, string cannot)
    {
        AnimationModule? module = Engine.Current.GetModule<AnimationModule>();
        if (module is null)
        {
            Log.Warning($"'{who}' {cannot}: the engine has no animation module.");
        }
        return module;
    }

    internal void Add(Animator animator) => AddOnce(_animators, animator);

    internal void Remove(Animator animator) => _animators.Remove(animator);

    internal void Add(ArmIK arm) => AddOnce(_arms, arm);

    internal void Remove(ArmIK arm) => _arms.Remove(arm);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    public override void Dispose()
    {
        _animators.Clear();
        _arms.Clear();
        base.Dispose();
    }
}
