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

    /// <summary>Replaces the loaded scenes now (start-up, tests).</summary>
    public void LoadNow(string name)
    {
        if (!IsKnown(name))
        {
            throw new UnknownSceneException(name);
        }
        Prepare(name);
        _pendingLoad = null;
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
        Scene old = ActiveScene;
        for (int i = old.Roots.Count - 1; i >= 0; i--)
        {
            if (i < old.Roots.Count)
            {
                old.Roots[i].DestroyNow();
            }
        }
        _engine.CompactLists();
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
}
