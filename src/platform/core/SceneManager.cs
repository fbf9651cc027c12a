namespace Drillway.Platform.Core;

/// <summary>
/// Loads scenes by name. A load replaces every loaded scene at the end of the frame; objects kept
/// across loads stay. Names are looked up among the registered sources, never used as paths.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<ISceneSource> _sources = [];
    private readonly Dictionary<string, Action> _codeScenes = new(StringComparer.Ordinal);
    private string? _pendingLoad;
    private TransitionPhase _phase;
    private float _fadeElapsed;

    // A scene being built over several covered frames: its objects, its parts still to come, the
    // components whose creation waits for the last part, and the covered frames it has run since.
    private Scene? _building;
    private IEnumerator<string>? _parts;
    private List<Component>? _held;
    private bool _partsBuilt;
    private int _collections;
    private int _settled;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        ActiveScene = new Scene("Untitled");
        Survivors = new Scene("DontDestroyOnLoad");
    }

    /// <summary>The scene new objects join.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scene of the objects that survive loads.</summary>
    public Scene Survivors { get; }

    public string ActiveSceneName => ActiveScene.Name;

    /// <summary>
    /// Seconds a load fades the screen out before the swap and in after it; 0 (headless, tests) swaps at
    /// the end of the frame that asked. With a fade, the old scene goes in the frame the cover is full,
    /// the new one is built a few milliseconds a frame (<see cref="BuildMillisecondsPerFrame"/>) and
    /// runs its first frames (<see cref="SettleFrames"/>) while the cover stays, so no single frame
    /// carries the whole change.
    /// </summary>
    public float TransitionSeconds { get; set; }

    /// <summary>How much of the screen the transition covers now, 0 to 1; the host draws it over the frame.</summary>
    public float FadeCover { get; private set; }

    /// <summary>
    /// Milliseconds of a covered frame that a faded load spends building the next scene's parts; the
    /// cover stays until the last part is built. Every part is built at once when 0.
    /// </summary>
    public double BuildMillisecondsPerFrame { get; set; } = 4.0;

    /// <summary>
    /// Frames the new scene runs under the full cover before it fades in, so its first physics step
    /// and drawing (first uploads to the GPU) fall in frames nobody sees and the fade-in's frames are
    /// ordinary ones. Its components started in the frame that created them.
    /// </summary>
    public int SettleFrames { get; set; } = 2;

    /// <summary>
    /// Whether a faded load gives the garbage collector covered frames of its own: once the old scene
    /// is gone, a background collection of the whole heap starts (a level lives long enough for its
    /// objects to reach the oldest generation, which is otherwise collected so seldom that the heap
    /// grows level by level, and then in a full collection in the middle of play); once the new
    /// scene's parts are built, a collection of the young generations moves them out of the way, so
    /// its pause falls neither on the frame that creates the scene's components nor in play.
    /// </summary>
    public bool CollectWhileCovered { get; set; }

    /// <summary>Raised after a scene has loaded, with the new scene.</summary>
    public event Action<Scene>? SceneLoaded;

    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            yield return Survivors;
        }
    }

    public void AddSource(ISceneSource source) => _sources.Add(source);

    /// <summary>Registers a scene built by code (tests, tools).</summary>
    public void Register(string name, Action build) => _codeScenes[name] = build;

    public bool IsKnown(string name) => _codeScenes.ContainsKey(name) || _sources.Exists(s => s.HasScene(name));

    /// <summary>Asks for <paramref name="name"/> to replace the loaded scenes at the end of this frame.</summary>
    /// <exception cref="UnknownSceneException">The name is not one of the game's scenes.</exception>
    /// <exception cref="Exception">The source cannot build the scene (a content error); nothing changes.</exception>
    public void Load(string name)
    {
        if (!IsKnown(name))
        {
            throw new UnknownSceneException(name);
        }
        Prepare(name);
        _pendingLoad = name;
        if (TransitionSeconds > 0f && _phase is TransitionPhase.None or TransitionPhase.FadingIn or TransitionPhase.Settling)
        {
            // From a fade-in, fade out again from the cover reached so far.
            _fadeElapsed = (_phase is TransitionPhase.FadingIn or TransitionPhase.Settling ? FadeCover : 0f) * TransitionSeconds;
            _phase = TransitionPhase.FadingOut;
        }
    }

    /// <summary>A load was asked for and its scene is not built yet.</summary>
    public bool IsLoadPending => _pendingLoad is not null || _building is not null;

    /// <summary>A level change is under way: its fade covers the view, or its scene is still to be built.</summary>
    public bool IsChanging => FadeCover > 0f || IsLoadPending;

    /// <summary>Reads and checks <paramref name="name"/> as a load would, without loading it.</summary>
    /// <exception cref="UnknownSceneException">The name is not one of the game's scenes.</exception>
    /// <exception cref="Exception">The source cannot build the scene (a content error).</exception>
    public void Check(string name)
    {
        if (!IsKnown(name))
        {
            throw new UnknownSceneException(name);
        }
        Prepare(name);
    }

    /// <summary>Moves the fade on by the real frame time; called by the engine once a frame.</summary>
    internal void AdvanceFade(float unscaledDt)
    {
        float half = TransitionSeconds;
        switch (_phase)
        {
            case TransitionPhase.FadingOut:
                _fadeElapsed += unscaledDt;
                FadeCover = half > 0f ? Math.Min(1f, _fadeElapsed / half) : 1f;
                break;
            case TransitionPhase.Building or TransitionPhase.Settling:
                FadeCover = 1f;
                break;
            case TransitionPhase.FadingIn:
                _fadeElapsed += unscaledDt;
                FadeCover = half > 0f ? Math.Max(0f, 1f - _fadeElapsed / half) : 0f;
                if (FadeCover <= 0f)
                {
                    _phase = TransitionPhase.None;
                }
                break;
            default:
                FadeCover = 0f;
                break;
        }
    }

    /// <summary>Replaces the loaded scenes now (start-up, tests).</summary>
    public void LoadNow(string name)
    {
        if (!IsKnown(name))
        {
            throw new UnknownSceneException(name);
        }
        Prepare(name);
        _pendingLoad = null;
        AbandonBuilding();
        _phase = TransitionPhase.None;
        FadeCover = 0f;
        Replace(name);
    }

    // A scene that cannot be built fails here, while the loaded scene is still untouched.
    private void Prepare(string name)
    {
        if (!_codeScenes.ContainsKey(name))
        {
            _sources.First(s => s.HasScene(name)).PrepareScene(name);
        }
    }

    internal void KeepAcrossLoads(SceneObject target)
    {
        SceneObject root = target.Transform.Root.SceneObject;
        if (root.Scene == Survivors || !root.IsInWorld)
        {
            return;
        }
        root.MoveToScene(Survivors);
    }

    internal void RunPendingLoad()
    {
        switch (_phase)
        {
            case TransitionPhase.Building:
                if (_pendingLoad is not null)
                {
                    // Another load was asked for while this one was being built: build that one instead.
                    AbandonBuilding();
                    StartBuilding();
                }
                if (_collections < 1 && CollectWhileCovered)
                {
                    // The old scene is garbage now: its collection starts in a frame of its own.
                    _collections = 1;
                    GC.Collect(2, GCCollectionMode.Forced, blocking: false);
                    return;
                }
                if (_partsBuilt && _collections < 2 && CollectWhileCovered)
                {
                    // The new scene's objects move out of the youngest generation now, not in the frame
                    // that creates its components or in the first frames of play.
                    _collections = 2;
                    GC.Collect(1, GCCollectionMode.Forced, blocking: true);
                    return;
                }
                ContinueBuilding();
                return;
            case TransitionPhase.Settling:
                if (++_settled >= SettleFrames)
                {
                    _phase = TransitionPhase.FadingIn;
                    _fadeElapsed = 0f;
                }
                return;
            case TransitionPhase.FadingOut:
                if (_pendingLoad is not null && FadeCover >= 1f)
                {
                    // The old scene goes in this frame; the new one is built from the next.
                    DestroyActive();
                    StartBuilding();
                }
                return;
        }
        if (_pendingLoad is null)
        {
            return;
        }
        string name = _pendingLoad;
        _pendingLoad = null;
        Replace(name);
    }

    private void Replace(string name)
    {
        DestroyActive();
        Build(name);
    }

    private void DestroyActive()
    {
        Destroy(ActiveScene);
        ActiveScene = new Scene("Untitled");
    }

    private void Destroy(Scene old)
    {
        for (int i = old.Roots.Count - 1; i >= 0; i--)
        {
            if (i < old.Roots.Count)
            {
                old.Roots[i].DestroyNow();
            }
        }
        _engine.CompactLists();
    }

    private void Build(string name)
    {
        if (ActiveScene.Roots.Count > 0)
        {
            // Made between the two halves of a faded load; they belong to no level.
            DestroyActive();
        }
        ActiveScene = new Scene(name);
        _engine.BeginActivationBatch();
        try
        {
            foreach (string _ in Parts(name))
            {
            }
        }
        finally
        {
            _engine.EndActivationBatch();
        }
        SceneLoaded?.Invoke(ActiveScene);
    }

    private IEnumerable<string> Parts(string name)
    {
        if (_codeScenes.TryGetValue(name, out Action? build))
        {
            build();
            return [name];
        }
        return _sources.First(s => s.HasScene(name)).BuildSceneInParts(name);
    }

    /// <summary>The old scene is gone under the full cover: the new one starts to be built, out of sight.</summary>
    private void StartBuilding()
    {
        string name = _pendingLoad!;
        _pendingLoad = null;
        _phase = TransitionPhase.Building;
        _building = new Scene(name);
        _held = [];
        _parts = null;
        _partsBuilt = false;
        _collections = 0;
        _settled = 0;
    }

    /// <summary>
    /// Builds parts of the new scene for this frame's share of time. Its objects join it only while a
    /// part is built: between the parts the loaded scenes are the survivors alone, so nothing else finds
    /// a half-built level, and none of its components is created until the last part is in place. Then
    /// it becomes the active scene, its components are created and started, and the frames under the cover begin.
    /// </summary>
    private void ContinueBuilding()
    {
        Scene between = ActiveScene;
        ActiveScene = _building!;
        _engine.ResumeActivationBatch(_held!);
        _held = null;
        bool done = _partsBuilt;
        try
        {
            _parts ??= Parts(_building!.Name).GetEnumerator();
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            double spent = 0;
            // At least one part a frame, however small the share.
            while (!_partsBuilt)
            {
                _partsBuilt = !_parts.MoveNext();
                ChangeFrameSpans.Mark("part", _partsBuilt ? "end" : _parts.Current);
                spent = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (BuildMillisecondsPerFrame > 0 && spent >= BuildMillisecondsPerFrame)
                {
                    break;
                }
            }
            // Creating the components and announcing the scene is work of its own: it gets a frame of
            // its own unless the parts left most of this frame's share (and the collector wants none before it).
            done |= _partsBuilt && !CollectWhileCovered && (BuildMillisecondsPerFrame <= 0 || spent < BuildMillisecondsPerFrame / 4);
        }
        catch
        {
            // A part that fails leaves the scene as built so far, alive, as a failed load always has.
            EndBuilding(between);
            throw;
        }
        if (!done)
        {
            _held = _engine.SuspendActivationBatch();
            ActiveScene = between;
            return;
        }
        EndBuilding(between);
        SceneLoaded?.Invoke(ActiveScene);
        ChangeFrameSpans.Mark("scene-loaded");
        // The scene's components start in this frame, which draws nothing, rather than in the first
        // covered frame that draws it.
        _engine.StartPending();
        ChangeFrameSpans.Mark("starts");
    }

    private void EndBuilding(Scene between)
    {
        _parts?.Dispose();
        _parts = null;
        _building = null;
        _phase = SettleFrames > 0 ? TransitionPhase.Settling : TransitionPhase.FadingIn;
        _fadeElapsed = 0f;
        _engine.EndActivationBatch();
        ChangeFrameSpans.Mark("create");
        // Made between the parts by what survives loads; they belong to no level.
        Destroy(between);
    }

    /// <summary>Drops a scene half built: none of its components was created, so none has hooks to run.</summary>
    private void AbandonBuilding()
    {
        if (_building is null)
        {
            return;
        }
        _parts?.Dispose();
        _parts = null;
        _held = null;
        Destroy(_building);
        _building = null;
    }

    private enum TransitionPhase
    {
        None,
        FadingOut,

        /// <summary>The old scene is gone; the new one is being built, a share of it at the end of each frame.</summary>
        Building,

        /// <summary>The new scene runs its first frames under the full cover.</summary>
        Settling,
        FadingIn,
    }
}
