/*
 * Reflects once over a component type for overridden per-frame hooks and caches the result as
 * combinable flags, which Engine.Register tests to pick the lists a component joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Drillway.Platform.Core;

/// <summary>Which per-frame hooks a component type overrides, so the engine only calls those.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    Frame = 1,
    AfterFrame = 2,
    PhysicsStep = 4,
}

internal static class HookSets
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    public static HookSet Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookSet Compute(Type type)
    {
        HookSet set = HookSet.None;
        // Hooks are looked up by string: rename one without its string here and the lookup gives
        // null, so the flag stays unset.
        if (Overrides(type, "OnFrame"))
        {
            set |= HookSet.Frame;
        }
        if (Overrides(type, "OnAfterFrame"))
        {
            set |= HookSet.AfterFrame;
        }
        if (Overrides(type, "OnPhysicsStep"))
        {
            set |= HookSet.PhysicsStep;
        }
        return set;
    }

    private static bool Overrides(Type type, string name)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override inherited from a middle class counts; a method hiding the hook with new is
        // its own base definition, so it doesn't.
        return method is not null && method.GetBaseDefinition().DeclaringType != method.DeclaringType;
    }
}
