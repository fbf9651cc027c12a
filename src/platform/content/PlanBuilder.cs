using Drillway.Platform.Core;

namespace Drillway.Platform.Content;

/// <summary>
/// Builds objects from a checked plan. Objects and components come first; fields are set once
/// the whole file is built, so references find their targets.
/// </summary>
internal static class PlanBuilder
{
    public static void BuildScene(ScenePlan plan, ContentLibrary library)
    {
        var scope = new BuildScope(library);
        var fields = new List<PendingFields>();
        foreach (ObjectPlan root in plan.Roots)
        {
            Build(root, null, true, scope, fields);
        }
        SetFields(fields);
    }

    /// <summary>An instance of a template in the world, under <paramref name="parent"/>, built as a scene file's instance of it is.</summary>
    public static SceneObject BuildInstance(ObjectPlan template, Transform? parent, ContentLibrary library)
    {
        // A level builds thousands of instances one after another: they share one list. Setting the
        // fields may build a template, which then takes a list of its own.
        List<PendingFields> fields = _spareFields ?? [];
        _spareFields = null;
        SceneObject obj = Build(template, parent, true, new BuildScope(library), fields);
        SetFields(fields);
        fields.Clear();
        _spareFields = fields;
        return obj;
    }

    [ThreadStatic]
    private static List<PendingFields>? _spareFields;

    /// <summary>
    /// A template object outside every scene. <paramref name="built"/> sees it before its fields are
    /// set, so a template that refers to itself (a spawner of its own kind) finds itself.
    /// </summary>
    public static SceneObject BuildTemplate(ObjectPlan plan, ContentLibrary library, Action<SceneObject> built)
    {
        var fields = new List<PendingFields>();
        SceneObject root = Build(plan, null, false, new BuildScope(library), fields);
        built(root);
        SetFields(fields);
        return root;
    }

    private static SceneObject Build(ObjectPlan plan, Transform? parent, bool inWorld, BuildScope scope, List<PendingFields> fields)
    {
        SceneObject obj;
        if (plan.Template is not null)
        {
            // The template's own ids live in a scope of their own, once per instance.
            obj = Build(plan.Template, parent, inWorld, new BuildScope(scope.Library), fields);
            if (plan.Name is not null)
            {
                obj.Name = plan.Name;
            }
        }
        else
        {
            obj = inWorld ? new SceneObject(plan.Name ?? "Object") : SceneObject.CreateTemplate(plan.Name ?? "Object");
            obj.Transform.SetParent(parent, keepWorldPose: false);
        }
        if (plan.Tag is not null)
        {
            obj.Tag = plan.Tag;
        }
        if (plan.Layer is { } layer)
        {
            obj.Layer = layer;
        }
        Transform t = obj.Transform;
        if (plan.Position is { } position)
        {
            t.LocalPosition = position;
        }
        if (plan.Rotation is { } rotation)
        {
            t.LocalRotation = rotation;
        }
        if (plan.Scale is { } scale)
        {
            t.LocalScale = scale;
        }
        foreach (ComponentPlan cp in plan.Components)
        {
            Component component;
            if (cp.OverrideIndex >= 0)
            {
                // Components after the transform are in the template's order.
                component = obj.Components[1 + cp.OverrideIndex];
            }
            else
            {
                component = (Component)Activator.CreateInstance(cp.Type)!;
                obj.AddComponent(component);
            }
            if (cp.Enabled is { } enabled)
            {
                component.Enabled = enabled;
            }
            if (cp.Fields.Count > 0)
            {
                fields.Add(new PendingFields(component, cp.Fields, scope));
            }
        }
        foreach (ObjectPlan child in plan.Children)
        {
            Build(child, t, inWorld, scope, fields);
        }
        if (plan.Active is { } active)
        {
            obj.SetActive(active);
        }
        if (plan.Id is not null)
        {
            scope.AddObject(plan.Id, obj);
        }
        return obj;
    }

    private static void SetFields(List<PendingFields> pending)
    {
        // In build order, so an instance's overrides land after its template's values.
        foreach (PendingFields p in pending)
        {
            foreach (FieldPlan f in p.Fields)
            {
                f.Field.SetValue(p.Component, f.Value.Make(p.Scope));
            }
        }
    }

    private readonly record struct PendingFields(Component Component, List<FieldPlan> Fields, BuildScope Scope);
}
