using Drillway.Platform.Core;

namespace Drillway.Services;

/// <summary>
/// A static reference to a component that counts as empty once the component is destroyed or belongs
/// to an engine that has since been replaced (each test starts a fresh world in the same process).
/// </summary>
internal struct WorldRef<T> where T : Component
{
    private T? _value;
    private int _generation;

    public readonly T? Get() => _value is not null && _value.IsAlive && _generation == Engine.Generation ? _value : null;

    public void Set(T? value)
    {
        _value = value;
        _generation = Engine.Generation;
    }

    /// <summary>The stored component, or else the first active one in the loaded scenes (remembered; possibly none).</summary>
    public T? GetOrFind()
    {
        T? found = Get();
        if (found is null)
        {
            found = SceneObject.FindObjectOfType<T>();
            Set(found);
        }
        return found;
    }

    /// <summary>True when the stored component belongs to an earlier engine.</summary>
    public readonly bool IsFromEarlierWorld => _value is not null && _generation != Engine.Generation;
}
