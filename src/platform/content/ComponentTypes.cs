using System.Collections.Concurrent;
using System.Reflection;
using Drillway.Platform.Core;

namespace Drillway.Platform.Content;

/// <summary>
/// Component types that files may name, from the registered assemblies. A short class name works
/// when it is unique; otherwise the full name is needed.
/// </summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _assemblies = [];

    public ComponentTypes()
    {
        Register(typeof(Component).Assembly);
    }

    public void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (!_assemblies.Add(assembly))
        {
            return;
        }
        foreach (Type t in ComponentsOf(assembly))
        {
            string full = t.FullName ?? t.Name;
            _byFullName[full] = t;
            if (!_byShortName.TryGetValue(t.Name, out List<Type>? list))
            {
                _byShortName[t.Name] = list = [];
            }
            list.Add(t);
        }
    }

    // An assembly's types do not change; every library of the process shares the one scan.
    private static readonly ConcurrentDictionary<Assembly, Type[]> Scanned = new();

    private static Type[] ComponentsOf(Assembly assembly) => Scanned.GetOrAdd(assembly, static a =>
    {
        Type[] types;
        try
        {
            types = a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = [.. e.Types.OfType<Type>()];
        }
        return [.. types.Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t != typeof(Transform) && t.GetConstructor(Type.EmptyTypes) is not null)];
    });

    /// <summary>Finds a component type by short or full name; <paramref name="problem"/> says why not.</summary>
    public bool TryFind(string name, out Type type, out string problem)
    {
        problem = "";
        if (_byFullName.TryGetValue(name, out Type? full))
        {
            type = full;
            return true;
        }
        if (_byShortName.TryGetValue(name, out List<Type>? list))
        {
            if (list.Count == 1)
            {
                type = list[0];
                return true;
            }
            type = null!;
            problem = $"the component name \"{name}\" is ambiguous; use one of {string.Join(", ", list.Select(t => $"\"{t.FullName}\""))}";
            return false;
        }
        type = null!;
        problem = name == nameof(Transform)
            ? "the transform is set with \"position\", \"rotation\" and \"scale\", not as a component"
            : $"\"{name}\" is not a known component type";
        return false;
    }
}
