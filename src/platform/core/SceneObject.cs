namespace Drillway.Platform.Core;

/// <summary>
/// An object in a scene: a name, a tag, a layer, an active flag, a transform and components.
/// New objects join the active scene as roots.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public SceneObject(string name = "Object")
        : this(name, Engine.Current.Scenes.ActiveScene)
    {
    }

    private SceneObject(string name, Scene? scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (scene is not null)
        {
            scene.Roots.Add(this);
            _activeInHierarchy = true;
        }
    }

    /// <summary>An object outside every scene (a template): it is never found, never runs hooks and is only copied.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null);

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>The physics and rendering layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene holding the object; null for templates.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>False for template objects, which live outside every scene.</summary>
    public bool IsInWorld => Scene is not null;

    /// <summary>False once destroyed. A destruction requested for this frame still counts as alive until the frame ends.</summary>
    public bool IsAlive { get; private set; } = true;

    internal bool DestroyRequested { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active, and in a scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Bumped whenever a component is added or removed, so subsystems can keep what they learnt from the list.</summary>
    internal int ComponentsVersion { get; private set; }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || !IsAlive)
        {
            return;
        }
        bool was = _activeInHierarchy;
        _activeSelf = active;
        ActiveChanged(was);
    }

    // ----- components -----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"'{type.Name}' is not a component type that can be added.", nameof(type));
        }
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds a component made elsewhere (content loading and copying); it is created at once on an active object.</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (!IsAlive)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        }
        component.Attach(this);
        _components.Add(component);
        ComponentsVersion++;
        if (_activeInHierarchy)
        {
            Engine.Current.ActivateOrDefer(component);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in _components)
        {
            if (type.IsInstanceOfType(c) && c.IsAlive)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Adds every live component of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                results.Add(t);
            }
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (Transform child in Transform.Children)
        {
            T? found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }
        GetComponents(results);
        foreach (Transform child in Transform.Children)
        {
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first component of type T on this object or up its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            SceneObject o = t.SceneObject;
            if (!includeInactive && !o._activeInHierarchy)
            {
                continue;
            }
            T? found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    // ----- copying -----

    /// <summary>
    /// Deep-copies <paramref name="original"/> (a template or a live object) with its children,
    /// components and level data; references inside the copied hierarchy point to the copy.
    /// The copy joins the parent's scene, or the active scene; creation hooks run once it is whole.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        Content.ObjectCopier.Copy(original, parent, null, null);

    /// <summary>As <see cref="Instantiate(SceneObject, Transform?)"/>, placed at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Content.ObjectCopier.Copy(original, parent, position, rotation);

    // ----- world-wide finds -----

    /// <summary>An active object by name, in any loaded scene.</summary>
    public static SceneObject? Find(string name) => Engine.Current.FindObject(name);

    /// <summary>The first active object with the tag.</summary>
    public static SceneObject? FindWithTag(string tag) => Engine.Current.FindObjectWithTag(tag);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Engine.Current.FindComponent<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Engine.Current.FindComponents<T>(includeInactive);

    // ----- destruction and survival -----

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(SceneObject? target, float delay = 0f) => Engine.Current.RequestDestroy(target, delay);

    /// <summary>Destroys the component at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(Component? target, float delay = 0f) => Engine.Current.RequestDestroy(target, delay);

    /// <summary>Destroys the object now, with its children.</summary>
    public static void DestroyImmediate(SceneObject? target)
    {
        if (target is not null && target.IsAlive)
        {
            target.DestroyNow();
        }
    }

    /// <summary>Keeps a root object (and its children) across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject target) => Engine.Current.Scenes.KeepAcrossLoads(target);

    // ----- engine side -----

    internal void DestroyNow()
    {
        if (!IsAlive)
        {
            return;
        }
        // Children go first so a parent's OnDestroy still sees a consistent world.
        for (int i = Transform.Children.Count - 1; i >= 0; i--)
        {
            Transform.Children[i].SceneObject.DestroyNow();
        }
        _activeInHierarchy = false;
        for (int i = _components.Count - 1; i >= 0; i--)
        {
            _components[i].Kill();
        }
        // Only a root is looked for among the scene's roots: a child looked for there is a search of them all.
        bool root = Transform.Parent is null;
        Transform.Parent?.RemoveChildOnDestroy(Transform);
        Transform.ClearParentOnDestroy();
        if (root)
        {
            DetachFromSceneRoots();
        }
        IsAlive = false;
        Engine.Current.NoteDestroyed();
    }

    internal void DestroyComponentNow(Component component)
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its object.");
        }
        if (!component.IsAlive)
        {
            return;
        }
        component.Kill();
        _components.Remove(component);
        ComponentsVersion++;
        Engine.Current.NoteDestroyed();
    }

    internal void DetachFromSceneRoots()
    {
        if (Transform.Parent is null && Scene is { } scene)
        {
            // Looked for from the end: the usual case is an object just made (the newest root) being
            // placed under a parent, and a level places thousands.
            int at = scene.Roots.LastIndexOf(this);
            if (at >= 0)
            {
                scene.Roots.RemoveAt(at);
            }
        }
    }

    internal void AttachToSceneRoots()
    {
        Scene?.Roots.Add(this);
    }

    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent is not null)
        {
            throw new InvalidOperationException($"Only root objects can change scene; '{Name}' has a parent.");
        }
        Scene?.Roots.Remove(this);
        SetSceneRecursive(scene);
        scene.Roots.Add(this);
    }

    internal void AdoptScene(SceneObject parent)
    {
        if (parent.Scene != Scene)
        {
            SetSceneRecursive(parent.Scene);
        }
    }

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (Transform child in Transform.Children)
        {
            child.SceneObject.SetSceneRecursive(scene);
        }
    }

    /// <summary>Recomputes active-in-hierarchy below this object and raises the enable and disable hooks that follow.</summary>
    internal void ActiveChanged(bool wasActiveInHierarchy)
    {
        bool now = IsAlive && _activeSelf && Scene is not null && (Transform.Parent is null || Transform.Parent.SceneObject._activeInHierarchy);
        if (now == wasActiveInHierarchy && now == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = now;
        if (now)
        {
            Engine engine = Engine.Current;
            for (int i = 0; i < _components.Count; i++)
            {
                engine.ActivateOrDefer(_components[i]);
            }
        }
        else
        {
            for (int i = 0; i < _components.Count; i++)
            {
                _components[i].Deactivate();
            }
        }
        // By index: a hook may reparent or add children while we walk.
        for (int i = 0; i < Transform.Children.Count; i++)
        {
            SceneObject c = Transform.Children[i].SceneObject;
            c.ActiveChanged(c._activeInHierarchy);
        }
    }

    public override string ToString() => Name;
}
