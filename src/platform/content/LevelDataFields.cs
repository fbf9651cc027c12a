using System.Collections.Concurrent;
using System.Reflection;
using Drillway.Platform.Core;

namespace Drillway.Platform.Content;

/// <summary>
/// The level data of a type: its public instance fields and its private fields marked
/// [LevelData], without those marked [NotLevelData]. Files name a field by its name with any
/// leading underscore dropped, ignoring case. Loading and copying use the same list.
/// </summary>
public static class LevelDataFields
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<LevelDataField>> Cache = new();

    public static IReadOnlyList<LevelDataField> Of(Type type) => Cache.GetOrAdd(type, Compute);

    public static LevelDataField? Find(Type type, string name)
    {
        foreach (LevelDataField f in Of(type))
        {
            if (string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return f;
            }
        }
        return null;
    }

    /// <summary>A plain class whose fields are level data of their own: made with its public parameterless constructor and cloned on copy.</summary>
    public static bool IsRecordType(Type type) =>
        type.IsClass && !type.IsAbstract && type != typeof(string) && !type.IsArray
        && !typeof(Component).IsAssignableFrom(type) && type != typeof(SceneObject)
        && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type)
        && !typeof(Delegate).IsAssignableFrom(type)
        && type.GetConstructor(Type.EmptyTypes) is not null;

    private static List<LevelDataField> Compute(Type type)
    {
        var fields = new List<LevelDataField>();
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (Type? t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.Name.Contains('<', StringComparison.Ordinal) || f.IsDefined(typeof(NotLevelDataAttribute)))
                {
                    continue;
                }
                if (!f.IsPublic && !f.IsDefined(typeof(LevelDataAttribute)))
                {
                    continue;
                }
                string name = f.Name.TrimStart('_');
                // A derived class's field hides a base field of the same name.
                if (names.Add(name))
                {
                    fields.Add(new LevelDataField(name, f));
                }
            }
        }
        return fields;
    }
}
