/*
 * Copies an object tree in two passes that share one map from originals to their copies. CopyTree
 * makes the objects, transforms and components and fills the map; Copy then runs CopyFields over
 * the copied components, and CopyValue looks references up in the map. The passes cannot be
 * merged, because a field may point at an object that CopyTree has not reached yet. For a copy in
 * the world, both passes run inside the engine's activation batch.
 */
using System.Collections;
using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Platform.Content;

/// <summary>
/// Deep-copies an object's hierarchy: names, tags, layers, active flags, transforms, components and
/// their level data. Lists, arrays and plain records are cloned, registered assets shared.
/// References into the copied hierarchy point to the copy; other references are kept.
/// </summary>
internal static class ObjectCopier
{
    public static SceneObject Copy(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive)
        {
            throw new InvalidOperationException($"Cannot copy '{original.Name}': it has been destroyed.");
        }
        // A copy under a template stays outside the world; otherwise it joins the parent's scene (or the active one).
        bool inWorld = parent is null || parent.SceneObject.IsInWorld;
        // Keyed by identity rather than Equals, so two records that compare equal still get a
        // clone each.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // Null for a copy under a template, which then skips both batch calls.
        Engine? engine = inWorld ? Engine.Current : null;
        engine?.BeginActivationBatch();
        try
        {
            SceneObject copy = CopyTree(original, parent, inWorld, map);
            // Set once the copy hangs under its parent, on top of the local pose CopyTree gave it.
            // When null, the original's local position or rotation stays, now relative to the new
            // parent.
            if (position is { } p)
            {
                copy.Transform.Position = p;
            }
            if (rotation is { } r)
            {
                copy.Transform.Rotation = r;
            }
            // A snapshot, because CopyFields adds the lists, arrays and records it clones to the
            // map, and a dictionary cannot grow while it is enumerated. Transforms are left out:
            // CopyTree has already copied their pose.
            foreach ((object from, object to) in map.ToArray())
            {
                if (from is Component c && c is not Transform)
                {
                    CopyFields(c, to, map);
                }
            }
            return copy;
        }
        finally
        {
            // Creation hooks run now, with the whole copy and its references in place.
            engine?.EndActivationBatch();
        }
    }

    private static SceneObject CopyTree(SceneObject original, Transform? parent, bool inWorld, Dictionary<object, object> map)
    {
        // Taken first: the copy may be going under the original itself.
        Transform[] children = [.. original.Transform.Children];
        SceneObject copy = inWorld ? new SceneObject(original.Name) : SceneObject.CreateTemplate(original.Name);
        copy.Transform.SetParent(parent, keepWorldPose: false);
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        Transform from = original.Transform;
        Transform to = copy.Transform;
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        map[original] = copy;
        map[from] = to;
        // The new object brings its own Transform. A destroyed component gets no copy and no map
        // entry.
        foreach (Component c in original.Components)
        {
            if (c is Transform || !c.IsAlive)
            {
                continue;
            }
            // Needs a parameterless constructor on the component type. Level data is still at its
            // defaults here; only the second pass fills it.
            var made = (Component)Activator.CreateInstance(c.GetType())!;
            made.Enabled = c.Enabled;
            copy.AddComponent(made);
            map[c] = made;
        }
        foreach (Transform child in children)
        {
            if (child.SceneObject.IsAlive)
            {
                CopyTree(child.SceneObject, to, inWorld, map);
            }
        }
        if (!original.ActiveSelf)
        {
            copy.SetActive(false);
        }
        return copy;
    }

    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (LevelDataField f in LevelDataFields.Of(from.GetType()))
        {
            f.Field.SetValue(to, CopyValue(f.Field.GetValue(from), map));
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        if (value is null || value is string || value.GetType().IsValueType)
        {
            return value;
        }
        // Must come before the test below, which would hand back the original object or component.
        // It also keeps sharing intact: two fields holding one list end up holding one clone.
        if (map.TryGetValue(value, out object? mapped))
        {
            return mapped;
        }
        if (value is SceneObject or Component || Assets.IsAsset(value))
        {
            return value;
        }
        Type type = value.GetType();
        if (value is Array array)
        {
            Array clone = Array.CreateInstance(type.GetElementType()!, array.Length);
            // Entered before the items are copied, so a cycle ends here: an item that leads back
            // to this array finds the clone instead of recursing forever. Lists and records below
            // do the same.
            map[value] = clone;
            for (int i = 0; i < array.Length; i++)
            {
                clone.SetValue(CopyValue(array.GetValue(i), map), i);
            }
            return clone;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var clone = (IList)Activator.CreateInstance(type, list.Count)!;
            map[value] = clone;
            foreach (object? item in list)
            {
                clone.Add(CopyValue(item, map));
            }
            return clone;
        }
        if (LevelDataFields.IsRecordType(type))
        {
            object clone = Activator.CreateInstance(type)!;
            map[value] = clone;
            CopyFields(value, clone, map);
            return clone;
        }
        return value;
    }
}
