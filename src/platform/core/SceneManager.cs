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
    /// the end of the frame that asked. With a fade, the old scene goes in one frame and the new one is
    /// built in the next, both behind a covered screen, so no single frame carries the whole change.
    /// </summary>
    public float TransitionSeconds { get; set; }

    /// <summary>How much of the screen the transition covers now, 0 to 1; the host draws it over the frame.</summary>
    public float FadeCover { get; private set; }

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
        if (TransitionSeconds > 0f && _phase is TransitionPhase.None or TransitionPhase.FadingIn)
        {
            // From a fade-in, fade out again from the cover reached so far.
            _fadeElapsed = (_phase == TransitionPhase.FadingIn ? FadeCover : 0f) * TransitionSeconds;
            _phase = TransitionPhase.FadingOut;
        }
    }

    public bool IsLoadPending => _pendingLoad is not null;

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
        if (_phase == TransitionPhase.Cleared)
        {
            // The frame after the old scene went: build the new one.
            string next = _pendingLoad!;
            _pendingLoad = null;
            _phase = TransitionPhase.FadingIn;
            _fadeElapsed = 0f;
            Build(next);
            return;
        }
        if (_pendingLoad is null)
        {
            return;
        }
        if (_phase == TransitionPhase.FadingOut)
        {
            if (FadeCover >= 1f)
            {
                DestroyActive();
                _phase = TransitionPhase.Cleared;
            }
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
        Scene old = ActiveScene;
        for (int i = old.Roots.Count - 1; i >= 0; i--)
        {
            if (i < old.Roots.Count)
            {
                old.Roots[i].DestroyNow();
            }
        }
        _engine.CompactLists();
        ActiveScene = new Scene("Untitled");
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
            if (_codeScenes.TryGetValue(name, out Action? build))
            {
                build();
            }
            else
            {
                _sources.First(s => s.HasScene(name)).BuildScene(name);
            }
        }
        finally
        {
            _engine.EndActivationBatch();
        }
        SceneLoaded?.Invoke(ActiveScene);
    }

    private enum TransitionPhase
    {
        None,
        FadingOut,

        /// <summary>The old scene is gone; the new one is built at the end of this frame.</summary>
        Cleared,
        FadingIn,
    }
}
