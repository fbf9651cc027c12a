using Drillway.Platform.Core;

namespace Drillway.Services;

/// <summary>
/// The base of the long-lived managers: <see cref="Instance"/> finds the live component of type T in
/// the loaded scenes, or makes one on an object that survives loads. Once any T has been destroyed,
/// <see cref="Instance"/> yields null for the rest of the run, so a manager left in an unloaded scene
/// is never silently replaced by an empty one.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    public const string ObjectNamePrefix = "[SINGLETON] ";

    /// <summary>Set once an object of type T has been destroyed; from then on <see cref="Instance"/> is null.</summary>
    public static bool isApplicationQuitting;

    private static readonly object _lock = new();
    private static WorldRef<T> _instance;
    private static int _quittingGeneration;

    public static T? Instance
    {
        get
        {
            ForgetEarlierWorld();
            if (isApplicationQuitting)
            {
                return null;
            }
            lock (_lock)
            {
                T? found = _instance.GetOrFind();
                if (found is null)
                {
                    var holder = new SceneObject(ObjectNamePrefix + typeof(T).Name);
                    found = holder.AddComponent<T>();
                    _instance.Set(found);
                    SceneObject.DontDestroyOnLoad(holder);
                }
                return found;
            }
        }
    }

    protected override void OnDestroy()
    {
        isApplicationQuitting = true;
        _quittingGeneration = Engine.Generation;
    }

    // The run of a manager is the run of its engine: a fresh engine (a new test) starts empty.
    private static void ForgetEarlierWorld()
    {
        if (isApplicationQuitting && _quittingGeneration != Engine.Generation)
        {
            isApplicationQuitting = false;
        }
    }
}
