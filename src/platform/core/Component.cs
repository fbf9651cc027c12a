using Drillway.Platform.Physics;

namespace Drillway.Platform.Core;

/// <summary>
/// The base of everything that lives on a scene object. The engine calls the hooks below only
/// while the component is enabled and its object is active in the hierarchy; trigger and collision
/// reports reach disabled components too.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    /// <summary>The object this component is on.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not on a scene object.");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>Whether the component's own flag is on (its object may still be inactive).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (_sceneObject is null || !IsAlive || !_sceneObject.ActiveInHierarchy || !Created)
            {
                return;
            }
            // Pair the hooks: switching off inside OnCreate, before OnEnable ran, raises nothing.
            if (value && !EnabledHookRaised)
            {
                RaiseEnable();
            }
            else if (!value && EnabledHookRaised)
            {
                RaiseDisable();
            }
        }
    }

    /// <summary>Enabled, alive and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAlive && _sceneObject is not null && _sceneObject.ActiveInHierarchy;

    internal bool Created { get; private set; }

    /// <summary>True from the moment the component is being destroyed, so its OnDisable can tell a destruction from a switch-off.</summary>
    internal bool Dying { get; private set; }

    internal bool Started { get; private set; }

    internal bool EnabledHookRaised { get; private set; }

    internal HookSet Hooks { get; private set; }

    internal List<Sequence>? Sequences { get; set; }

    // ----- hooks -----

    /// <summary>Once, when the component first exists on an object active in the hierarchy.</summary>
    protected internal virtual void OnCreate() { }

    protected internal virtual void OnEnable() { }

    /// <summary>Once, before the first frame or physics step in which the component is enabled.</summary>
    protected internal virtual void OnStart() { }

    protected internal virtual void OnFrame() { }

    protected internal virtual void OnAfterFrame() { }

    protected internal virtual void OnPhysicsStep() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }

    // ----- finds on the same object -----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    // ----- timed sequences -----

    /// <summary>
    /// Starts a timed sequence owned by this component. It runs at once up to its first wait.
    /// It stops when this object is deactivated or destroyed.
    /// </summary>
    public Sequence StartSequence(System.Collections.IEnumerator routine) => Engine.Current.Sequences.Start(this, routine);

    public static void StopSequence(Sequence? sequence) => sequence?.Stop();

    /// <summary>Stops every sequence this component started.</summary>
    public void StopAllSequences()
    {
        if (Sequences is null)
        {
            return;
        }
        foreach (Sequence s in Sequences)
        {
            s.Stop();
        }
        Sequences.Clear();
    }

    // ----- engine side -----

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        Hooks = HookSets.Of(GetType());
    }

    /// <summary>Runs OnCreate and, when enabled, OnEnable; the object is active in the hierarchy.</summary>
    internal void Activate()
    {
        if (!IsAlive)
        {
            return;
        }
        Engine engine = Engine.Current;
        if (!Created)
        {
            Created = true;
            engine.Register(this);
            OnCreate();
            if (!IsAlive || !_sceneObject!.ActiveInHierarchy)
            {
                return;
            }
        }
        if (_enabled && !EnabledHookRaised)
        {
            RaiseEnable();
        }
    }

    /// <summary>The object left the active hierarchy.</summary>
    internal void Deactivate()
    {
        if (EnabledHookRaised)
        {
            RaiseDisable();
        }
        StopAllSequences();
    }

    internal void MarkStarted() => Started = true;

    internal void Kill()
    {
        if (!IsAlive)
        {
            return;
        }
        Dying = true;
        if (EnabledHookRaised)
        {
            RaiseDisable();
        }
        StopAllSequences();
        if (Created)
        {
            OnDestroy();
        }
        IsAlive = false;
    }

    private void RaiseEnable()
    {
        EnabledHookRaised = true;
        if (!Started)
        {
            Engine.Current.QueueStart(this);
        }
        OnEnable();
    }

    private void RaiseDisable()
    {
        EnabledHookRaised = false;
        OnDisable();
    }

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}
