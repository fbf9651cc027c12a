using System.Collections.Concurrent;

namespace Drillway.Platform.Content;

/// <summary>
/// Shared assets by type and name: meshes, materials, sprites, clips, animator controllers. Content
/// files refer to them by name. A provider makes assets on first use (procedural meshes, synthesized
/// clips), so only what a scene needs is built.
/// </summary>
public static class Assets
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), object> Known = new();
    private static readonly ConcurrentDictionary<Type, List<Func<string, object?>>> Providers = new();
    private static readonly ConcurrentDictionary<object, byte> Shared = new(ReferenceEqualityComparer.Instance);
    private static readonly ConcurrentDictionary<(Type Type, string Name), byte> Registered = new();

    public static void Register<T>(string name, T asset) where T : class
    {
        ArgumentNullException.ThrowIfNull(asset);
        Known[(typeof(T), name)] = asset;
        Registered[(typeof(T), name)] = 0;
        Shared[asset] = 0;
    }

    /// <summary>Whether <paramref name="value"/> came from this registry; copies share such assets rather than cloning them.</summary>
    public static bool IsAsset(object value) => Shared.ContainsKey(value);

    /// <summary>Adds a maker of assets of type T by name; it returns null for names it does not know.</summary>
    public static void AddProvider<T>(Func<string, T?> provider) where T : class =>
        Providers.GetOrAdd(typeof(T), _ => []).Add(name => provider(name));

    public static bool TryGet<T>(string name, out T asset) where T : class
    {
        if (TryGet(typeof(T), name, out object? found))
        {
            asset = (T)found;
            return true;
        }
        asset = null!;
        return false;
    }

    public static bool TryGet(Type type, string name, out object asset)
    {
        if (Known.TryGetValue((type, name), out object? known))
        {
            asset = known;
            return true;
        }
        if (Providers.TryGetValue(type, out List<Func<string, object?>>? makers))
        {
            foreach (Func<string, object?> make in makers)
            {
                object? made = make(name);
                if (made is not null)
                {
                    Known[(type, name)] = made;
                    Shared[made] = 0;
                    asset = made;
                    return true;
                }
            }
        }
        asset = null!;
        return false;
    }

    /// <summary>
    /// Lets go of an asset a provider made (a large clip no longer played), so it can be collected;
    /// the provider makes it again on its next use. A registered asset has no maker and stays.
    /// </summary>
    public static void Forget<T>(string name) where T : class
    {
        if (!Registered.ContainsKey((typeof(T), name)) && Known.TryRemove((typeof(T), name), out object? asset))
        {
            Shared.TryRemove(asset, out _);
        }
    }

    /// <exception cref="KeyNotFoundException">No asset of that type has that name.</exception>
    public static T Get<T>(string name) where T : class =>
        TryGet(name, out T asset) ? asset : throw new KeyNotFoundException($"There is no {typeof(T).Name} named '{name}'.");

    /// <summary>Names registered so far for type T (providers' names appear once made).</summary>
    public static IEnumerable<string> Names<T>() => NamesOf(typeof(T));

    public static IEnumerable<string> NamesOf(Type type) => Known.Keys.Where(k => k.Type == type).Select(k => k.Name);
}
