using System.Collections;
using System.Numerics;
using System.Reflection;
using Drillway.Platform.Core;

namespace Drillway.Platform.Content;

// A checked, ready-to-build form of a file. Everything that can fail is found while the plan is
// made; building a plan only creates objects and sets fields.

/// <summary>A whole scene file: its root objects.</summary>
internal sealed class ScenePlan(List<ObjectPlan> roots)
{
    public List<ObjectPlan> Roots { get; } = roots;
}

/// <summary>One object of a file; when <see cref="Template"/> is set, an instance of that template with overrides.</summary>
// Plans hold no part of the parsed file, so a cached plan does not keep the file's text alive.
internal sealed class ObjectPlan
{
    public string? Id { get; set; }

    public string? Name { get; set; }

    public string? Tag { get; set; }

    public int? Layer { get; set; }

    public bool? Active { get; set; }

    public Vector3? Position { get; set; }

    public Quaternion? Rotation { get; set; }

    public Vector3? Scale { get; set; }

    public ObjectPlan? Template { get; set; }

    /// <summary>Own components, or for an instance: overrides of the template's components and additions.</summary>
    public List<ComponentPlan> Components { get; } = [];

    /// <summary>Own children, or for an instance: children added to the template's.</summary>
    public List<ObjectPlan> Children { get; } = [];

    /// <summary>Component types the built object will have, in order (after the transform).</summary>
    public List<Type> ComponentTypes { get; } = [];
}

internal sealed class ComponentPlan(Type type)
{
    public Type Type { get; } = type;

    public bool? Enabled { get; set; }

    /// <summary>For an instance: the index among the template's components this entry overrides; -1 adds a component.</summary>
    public int OverrideIndex { get; set; } = -1;

    public List<FieldPlan> Fields { get; } = [];
}

internal readonly record struct FieldPlan(FieldInfo Field, ValuePlan Value);

/// <summary>The objects of one file (or one template instance) by id, while it is built.</summary>
internal sealed class BuildScope(ContentLibrary? library)
{
    /// <summary>The templates' library; data files (no library) have no templates to name.</summary>
    public ContentLibrary Library => library ?? throw new InvalidOperationException("A data file names no templates.");

    // Made with the first id: most template instances name none, and a level builds thousands.
    private Dictionary<string, SceneObject>? _objects;

    public void AddObject(string id, SceneObject obj) => (_objects ??= new(StringComparer.Ordinal))[id] = obj;

    /// <exception cref="KeyNotFoundException">No object of this build has the id.</exception>
    public SceneObject Object(string id) => _objects is not null && _objects.TryGetValue(id, out SceneObject? obj)
        ? obj
        : throw new KeyNotFoundException($"No object has the id '{id}'.");

    /// <summary>For a data file: each record made and where it was written.</summary>
    public Dictionary<object, RecordPlace>? Places { get; init; }
}

internal abstract class ValuePlan
{
    public abstract object? Make(BuildScope scope);
}

/// <summary>A value that is the same every time: numbers, strings, enums, vectors, colours, assets.</summary>
internal sealed class ConstantValue(object? value) : ValuePlan
{
    public override object? Make(BuildScope scope) => value;
}

/// <param name="place">In a data file: where the array was written, so checks can point at its items.</param>
internal sealed class ListValue(Type collectionType, Type elementType, List<ValuePlan> items, RecordPlace? place = null) : ValuePlan
{
    public override object? Make(BuildScope scope)
    {
        IList made;
        if (collectionType.IsArray)
        {
            Array array = Array.CreateInstance(elementType, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i].Make(scope), i);
            }
            made = array;
        }
        else
        {
            made = (IList)Activator.CreateInstance(collectionType)!;
            foreach (ValuePlan item in items)
            {
                made.Add(item.Make(scope));
            }
        }
        if (place is not null && scope.Places is { } places)
        {
            places[made] = place;
        }
        return made;
    }
}

/// <param name="place">In a data file: where the record was written, so checks can point at it.</param>
internal sealed class RecordValue(Type type, List<FieldPlan> fields, RecordPlace? place = null) : ValuePlan
{
    public override object? Make(BuildScope scope)
    {
        object record = Activator.CreateInstance(type)!;
        foreach (FieldPlan f in fields)
        {
            f.Field.SetValue(record, f.Value.Make(scope));
        }
        if (place is not null && scope.Places is { } places)
        {
            places[record] = place;
        }
        return record;
    }
}

/// <summary>
/// The object a data file's record was read from and the keys of it whose values had problems; for a
/// list, the array it was read from and the indices of the items that had problems.
/// </summary>
internal sealed record RecordPlace(ContentNode Node, HashSet<string> FailedKeys, HashSet<int> FailedItems);

/// <summary>An object, its transform or one of its components, by id in the same file.</summary>
internal sealed class ReferenceValue(string id, Type fieldType) : ValuePlan
{
    public override object? Make(BuildScope scope)
    {
        SceneObject target = scope.Object(id);
        if (fieldType == typeof(SceneObject))
        {
            return target;
        }
        if (fieldType == typeof(Transform))
        {
            return target.Transform;
        }
        return target.GetComponent(fieldType);
    }
}

/// <summary>A template object, outside every scene, for code to copy.</summary>
internal sealed class TemplateValue(string name) : ValuePlan
{
    public override object? Make(BuildScope scope) => scope.Library.GetTemplate(name);
}
