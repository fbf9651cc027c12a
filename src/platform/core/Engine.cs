namespace Drillway.Platform.Core;

/// <summary>
/// The running world: scenes, components, the clock, sequences and the frame loop. One engine runs
/// at a time; <see cref="Current"/> is the one game code talks to.
/// </summary>
public sealed class Engine : IDisposable
{
    private static Engine? _current;

    private readonly List<Component> _all = new(1024);
    private readonly List<Component> _frameHooks = new(1024);
    private readonly List<Component> _afterFrameHooks = new(256);
    private readonly List<Component> _physicsHooks = new(256);
    private List<Component> _pendingStart = new(256);
    private List<Component> _pendingStartSpare = new(256);
    private readonly List<SceneObject> _destroyObjects = new(64);
    private readonly List<Component> _destroyComponents = new(16);
    private readonly List<DelayedDestroy> _delayed = new(64);
    // Walked by index everywhere: a hook may add a module mid-frame (physics starts with the first body).
    private readonly List<EngineModule> _modules = [];
    private readonly List<Component> _batched = [];
    private int _batchDepth;
    private bool _listsDirty;

    public Engine(EngineSettings? settings = null)
    {
        Settings = settings ?? new EngineSettings();
        Clock = new Clock { FixedDeltaTime = Settings.FixedDeltaTime };
        Sequences = new SequenceScheduler(this);
        _current?.Dispose();
        _current = this;
        Generation++;
        Application.ResetWindowState();
        Scenes = new SceneManager(this);
    }

    /// <summary>The running engine.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("No engine is running.");

    public static bool IsRunning => _current is not null;

    /// <summary>Bumped each time an engine starts, so per-process caches can tell a fresh world.</summary>
    public static int Generation { get; private set; }

    public EngineSettings Settings { get; }

    public Clock Clock { get; }

    public SequenceScheduler Sequences { get; }

    public SceneManager Scenes { get; }

    /// <summary>Physics steps run so far.</summary>
    public long PhysicsStepCount { get; private set; }

    /// <summary>Live components, registered when created.</summary>
    public int ComponentCount => _all.Count;

    // ----- modules -----

    public T AddModule<T>(T module) where T : EngineModule
    {
        _modules.Add(module);
        return module;
    }

    public T? GetModule<T>() where T : EngineModule
    {
        for (int mi = 0; mi < _modules.Count; mi++)
        {
            if (_modules[mi] is T t)
            {
                return t;
            }
        }
        return null;
    }

    // ----- the frame -----

    /// <summary>Runs one frame of <paramref name="dt"/> seconds, in the engine's fixed order.</summary>
    public void Frame(float dt)
    {
        Clock.BeginFrame(dt);
        Scenes.AdvanceFade(Clock.UnscaledDeltaTime);
        for (int mi = 0; mi < _modules.Count; mi++)
        {
            _modules[mi].BeginFrame();
            ChangeFrameSpans.Mark("begin", _modules[mi]);
        }

        RunStarts();
        ChangeFrameSpans.Mark("starts");
        int steps = 0;
        float step = Clock.FixedDeltaTime;
        while (Clock.PhysicsAccumulator >= step - 1e-6 && steps < Settings.MaxPhysicsStepsPerFrame)
        {
            Clock.PhysicsAccumulator -= step;
            steps++;
            PhysicsStep(step);
        }
        if (steps == Settings.MaxPhysicsStepsPerFrame)
        {
            Clock.PhysicsAccumulator = Math.Min(Clock.PhysicsAccumulator, step);
        }

        ChangeFrameSpans.Mark("physics");
        Clock.DeltaTime = Clock.FrameDeltaTime;
        RunStarts();
        ChangeFrameSpans.Mark("starts");
        Dispatch(_frameHooks, HookSet.Frame);
        Sequences.RunFrameWaiters();
        Dispatch(_afterFrameHooks, HookSet.AfterFrame);
        ChangeFrameSpans.Mark("hooks");
        for (int mi = 0; mi < _modules.Count; mi++)
        {
            _modules[mi].AfterFrame();
            ChangeFrameSpans.Mark("after", _modules[mi]);
        }

        for (int mi = 0; mi < _modules.Count; mi++)
        {
            _modules[mi].Render();
            ChangeFrameSpans.Mark("render", _modules[mi]);
        }

        Sequences.RunEndOfFrameWaiters();
        EndOfFrame();
        for (int mi = 0; mi < _modules.Count; mi++)
        {
            _modules[mi].EndFrame();
            ChangeFrameSpans.Mark("end", _modules[mi]);
        }
    }

    private void PhysicsStep(float step)
    {
        PhysicsStepCount++;
        Clock.InPhysicsStep = true;
        Clock.DeltaTime = step;
        try
        {
            RunStarts();
            Dispatch(_physicsHooks, HookSet.PhysicsStep);
            Sequences.RunPhysicsStepWaiters();
            for (int mi = 0; mi < _modules.Count; mi++)
            {
                _modules[mi].Simulate(step);
            }
        }
        finally
        {
            Clock.InPhysicsStep = false;
        }
    }

    private void Dispatch(List<Component> list, HookSet hook)
    {
        // Components added during the loop are at the end; they have not started, so they wait.
        int count = list.Count;
        int next = 0;
        while (next < count)
        {
            // The handler sits outside the hot loop, which then keeps its locals in registers; after a
            // failure the loop resumes with the next component.
            try
            {
                RunHooks(list, hook, ref next, count);
            }
            catch (Exception e) when (Settings.CatchHookExceptions)
            {
                Log.Error($"{hook} hook of '{(next < list.Count ? list[next] : null)}' failed: {e}");
                next++;
            }
        }
    }

    private static void RunHooks(List<Component> list, HookSet hook, ref int next, int count)
    {
        // Additions land after count (or in a new array), so a span of the first count is safe; a scene
        // replaced from inside a hook compacts the list, and its cleared slots read as null.
        ReadOnlySpan<Component> span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        span = span[..Math.Min(count, span.Length)];
        int i = next;
        switch (hook)
        {
            case HookSet.Frame:
                for (; i < span.Length; i++)
                {
                    Component c = span[i];
                    // EnabledHookRaised holds exactly while the component is enabled on an object active in
                    // the hierarchy, and is read from the component itself: no trip to its object per call.
                    if (c is not null && c.Started && c.EnabledHookRaised)
                    {
                        next = i;
                        c.OnFrame();
                    }
                }
                break;
            case HookSet.AfterFrame:
                for (; i < span.Length; i++)
                {
                    Component c = span[i];
                    if (c is not null && c.Started && c.EnabledHookRaised)
                    {
                        next = i;
                        c.OnAfterFrame();
                    }
                }
                break;
            default:
                for (; i < span.Length; i++)
                {
                    Component c = span[i];
                    if (c is not null && c.Started && c.EnabledHookRaised)
                    {
                        next = i;
                        c.OnPhysicsStep();
                    }
                }
                break;
        }
        next = count;
    }

    /// <summary>Starts the components created so far now, not at the next frame's start (a faded load's new scene).</summary>
    internal void StartPending() => RunStarts();

    private void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }
        List<Component> current = _pendingStart;
        _pendingStart = _pendingStartSpare;
        _pendingStartSpare = current;
        for (int i = 0; i < current.Count; i++)
        {
            Component c = current[i];
            if (c.Started || !c.IsAlive)
            {
                continue;
            }
            if (!c.IsActiveAndEnabled)
            {
                // Starts when it is next enabled; RaiseEnable queues it again.
                continue;
            }
            c.MarkStarted();
            try
            {
                c.OnStart();
            }
            catch (Exception e) when (Settings.CatchHookExceptions)
            {
                Log.Error($"OnStart of '{c}' failed: {e}");
            }
        }
        current.Clear();
    }

    private void EndOfFrame()
    {
        double now = Clock.Time;
        for (int i = 0; i < _delayed.Count; i++)
        {
            DelayedDestroy d = _delayed[i];
            if (d.At <= now)
            {
                if (d.Object is not null)
                {
                    _destroyObjects.Add(d.Object);
                }
                else if (d.Component is not null)
                {
                    _destroyComponents.Add(d.Component);
                }
                _delayed.RemoveAt(i);
                i--;
            }
        }
        // Destroying may request more destructions (OnDestroy hooks); run until none are left.
        while (_destroyComponents.Count > 0 || _destroyObjects.Count > 0)
        {
            for (int i = 0; i < _destroyComponents.Count; i++)
            {
                Component c = _destroyComponents[i];
                if (c.IsAlive)
                {
                    c.SceneObject.DestroyComponentNow(c);
                }
            }
            _destroyComponents.Clear();
            for (int i = 0; i < _destroyObjects.Count; i++)
            {
                _destroyObjects[i].DestroyNow();
            }
            _destroyObjects.Clear();
        }
        ChangeFrameSpans.Mark("destroy");
        Scenes.RunPendingLoad();
        ChangeFrameSpans.Mark("load");
        CompactLists();
    }

    // ----- registration -----

    internal void Register(Component c)
    {
        _all.Add(c);
        if ((c.Hooks & HookSet.Frame) != 0)
        {
            _frameHooks.Add(c);
        }
        if ((c.Hooks & HookSet.AfterFrame) != 0)
        {
            _afterFrameHooks.Add(c);
        }
        if ((c.Hooks & HookSet.PhysicsStep) != 0)
        {
            _physicsHooks.Add(c);
        }
    }

    internal void QueueStart(Component c) => _pendingStart.Add(c);

    internal void NoteDestroyed() => _listsDirty = true;

    internal void CompactLists()
    {
        if (!_listsDirty)
        {
            return;
        }
        _listsDirty = false;
        _all.RemoveAll(IsDead);
        _frameHooks.RemoveAll(IsDead);
        _afterFrameHooks.RemoveAll(IsDead);
        _physicsHooks.RemoveAll(IsDead);
    }

    private static bool IsDead(Component c) => !c.IsAlive;

    internal void ActivateOrDefer(Component c)
    {
        if (_batchDepth > 0)
        {
            _batched.Add(c);
        }
        else
        {
            c.Activate();
        }
    }

    /// <summary>Holds back creation hooks until the whole batch (a scene or a copy) is built, so references are in place.</summary>
    public void BeginActivationBatch() => _batchDepth++;

    /// <summary>
    /// Closes the outermost batch without running its creation hooks and hands its components over, so a
    /// scene built over several frames comes to life at once (<see cref="ResumeActivationBatch"/>); the
    /// frames in between create and activate their own objects as usual.
    /// </summary>
    internal List<Component> SuspendActivationBatch()
    {
        if (_batchDepth != 1)
        {
            throw new InvalidOperationException("Only the outermost activation batch can be suspended.");
        }
        _batchDepth = 0;
        List<Component> held = [.. _batched];
        _batched.Clear();
        return held;
    }

    /// <summary>Opens a batch again with the components a suspended one held, ahead of any made since.</summary>
    internal void ResumeActivationBatch(List<Component> held)
    {
        _batchDepth++;
        _batched.InsertRange(0, held);
    }

    public void EndActivationBatch()
    {
        if (--_batchDepth > 0)
        {
            return;
        }
        // Hooks may add to the batch list (new objects made in OnCreate are activated at once).
        for (int i = 0; i < _batched.Count; i++)
        {
            Component c = _batched[i];
            if (c.IsAlive && c.SceneObject.ActiveInHierarchy)
            {
                c.Activate();
            }
        }
        _batched.Clear();
    }

    // ----- destruction -----

    internal void RequestDestroy(SceneObject? target, float delay)
    {
        if (target is null || !target.IsAlive)
        {
            return;
        }
        if (delay > 0f)
        {
            _delayed.Add(new DelayedDestroy(Clock.Time + delay, target, null));
            return;
        }
        if (!target.DestroyRequested)
        {
            target.DestroyRequested = true;
            _destroyObjects.Add(target);
        }
    }

    internal void RequestDestroy(Component? target, float delay)
    {
        if (target is null || !target.IsAlive)
        {
            return;
        }
        if (target is Transform t)
        {
            RequestDestroy(t.SceneObject, delay);
            return;
        }
        if (delay > 0f)
        {
            _delayed.Add(new DelayedDestroy(Clock.Time + delay, null, target));
            return;
        }
        _destroyComponents.Add(target);
    }

    // ----- finds -----

    internal SceneObject? FindObject(string name) => FindFirst(o => o.Name == name);

    internal SceneObject? FindObjectWithTag(string tag) => FindFirst(o => o.Tag == tag);

    /// <summary>The first active object, depth first through the active scene and then the survivors, that matches.</summary>
    private SceneObject? FindFirst(Func<SceneObject, bool> match)
    {
        foreach (Scene scene in Scenes.LoadedScenes)
        {
            foreach (SceneObject root in scene.Roots)
            {
                SceneObject? found = FindInTree(root, match);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    private static SceneObject? FindInTree(SceneObject o, Func<SceneObject, bool> match)
    {
        if (!o.ActiveInHierarchy || !o.IsAlive)
        {
            return null;
        }
        if (match(o))
        {
            return o;
        }
        foreach (Transform child in o.Transform.Children)
        {
            SceneObject? found = FindInTree(child.SceneObject, match);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    internal T? FindComponent<T>(bool includeInactive) where T : class
    {
        if (includeInactive)
        {
            List<T> all = FindComponents<T>(true);
            return all.Count > 0 ? all[0] : null;
        }
        foreach (Component c in _all)
        {
            if (c is T t && c.IsAlive && c.SceneObject.ActiveInHierarchy)
            {
                return t;
            }
        }
        return null;
    }

    internal List<T> FindComponents<T>(bool includeInactive) where T : class
    {
        var results = new List<T>();
        if (!includeInactive)
        {
            foreach (Component c in _all)
            {
                if (c is T t && c.IsAlive && c.SceneObject.ActiveInHierarchy)
                {
                    results.Add(t);
                }
            }
            return results;
        }
        // Components on inactive objects may never have been created, so walk the scenes.
        foreach (Scene scene in Scenes.LoadedScenes)
        {
            foreach (SceneObject root in scene.Roots)
            {
                root.GetComponentsInChildren(results, includeInactive: true);
            }
        }
        return results;
    }

    public void Dispose()
    {
        foreach (EngineModule m in _modules)
        {
            m.Dispose();
        }
        _modules.Clear();
        if (_current == this)
        {
            _current = null;
        }
    }

    private readonly record struct DelayedDestroy(double At, SceneObject? Object, Component? Component);
}
