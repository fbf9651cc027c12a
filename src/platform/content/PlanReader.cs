/*
 * Turns the nodes of one parsed file into the plans that PlanBuilder builds from. Scenes and
 * templates take two passes: ReadObject walks the object tree, registers ids and queues each
 * component's fields, then ResolveFields reads those fields through ReadValue, which picks a
 * reader by the field's type. A data file skips the object pass and goes straight to ReadValue.
 * Readers report through Problem and go on where they can, so one run shows many problems. A scene
 * or template plan is returned only when the problem list is empty, while a data record can come
 * back beside problems. Ids and problems pile up in the reader, so each file needs a reader of its
 * own.
 */
using System.Globalization;
using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Platform.Content;

/// <summary>
/// Reads one parsed file into a plan and checks everything: keys, component types, fields, value
/// types, ids and references, templates. Problems are collected, one line each. Without a library
/// it reads a data file: one plain record, read as leniently as it can be, so that checks made on
/// the record afterwards can report their problems beside those found here.
/// </summary>
internal sealed class PlanReader
{
    /// <summary>
    /// Caps the messages added by Problem. The list can hold one more entry than this, the closing
    /// notice that more follow.
    /// </summary>
    private const int MaxProblems = 50;

    private static readonly HashSet<string> ObjectKeys = ["name", "id", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template"];
    private static readonly HashSet<string> ComponentKeys = ["type", "enabled", "fields"];

    /// <summary>
    /// Null means a data file is being read, and ReadingData tests just that. The mode changes how
    /// unknown keys, lists, records and references are treated.
    /// </summary>
    private readonly ContentLibrary? _library;
    private readonly string _file;
    /// <summary>
    /// Also handed to the library when a template is looked up, so problems it adds there count
    /// against this file and hold back its plan.
    /// </summary>
    private readonly List<string> _problems = [];
    private readonly Dictionary<string, ObjectPlan> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// The node that claimed each id, kept beside _ids only so that a duplicate's message can say
    /// where the first use is.
    /// </summary>
    private readonly Dictionary<string, ContentNode> _idPlaces = new(StringComparer.Ordinal);
    /// <summary>
    /// Components whose fields wait for ResolveFields. The node is null when the component has no
    /// "fields" key.
    /// </summary>
    private readonly List<(ComponentPlan Plan, ContentNode? Fields)> _pendingFields = [];

    public PlanReader(ContentLibrary? library, string file)
    {
        _library = library;
        _file = file;
    }

    public IReadOnlyList<string> Problems => _problems;

    /// <summary>
    /// Guards the object-reading paths: reaching one without a library throws instead of reporting
    /// a problem, since that is a caller's mistake and not the file's.
    /// </summary>
    private ContentLibrary Library => _library ?? throw new InvalidOperationException("A data file has no objects.");

    private bool ReadingData => _library is null;

    /// <summary>A data file's top-level object as a record of <paramref name="type"/>.</summary>
    public ValuePlan? ReadData(ContentNode root, Type type) => ReadValue(root, type);

    /// <summary>
    /// Unknown keys are reported first and do not stop the reading. An object that could not be
    /// read is left out of the roots, but its problem makes the whole result null, so a partial
    /// scene is never returned.
    /// </summary>
    public ScenePlan? ReadScene(ContentNode root)
    {
        var roots = new List<ObjectPlan>();
        if (!ExpectKind(root, NodeKind.Object, "an object with an \"objects\" array"))
        {
            return null;
        }
        foreach (ContentNode p in root.Properties)
        {
            if (p.Key != "objects")
            {
                Problem(p, $"unknown key \"{p.Key}\"; a scene file has only \"objects\"");
            }
        }
        ContentNode? objects = root["objects"];
        if (objects is null)
        {
            Problem(root, "expected an \"objects\" array");
        }
        else if (ExpectKind(objects, NodeKind.Array, "an array of objects"))
        {
            // Most objects of a big scene have an id and a component: room for them up front.
            _ids.EnsureCapacity(objects.Count);
            _idPlaces.EnsureCapacity(objects.Count);
            _pendingFields.EnsureCapacity(objects.Count);
            foreach (ContentNode item in objects.Items)
            {
                if (ReadObject(item, null) is { } plan)
                {
                    roots.Add(plan);
                }
            }
        }
        // Must follow the loop over all the objects: a field may refer to an id that appears later
        // in the file.
        ResolveFields();
        return _problems.Count == 0 ? new ScenePlan(roots) : null;
    }

    /// <summary>
    /// The template's name serves as the root object's name when the file gives none.
    /// </summary>
    public ObjectPlan? ReadTemplate(ContentNode root, string templateName)
    {
        ObjectPlan? plan = ReadObject(root, templateName);
        ResolveFields();
        return _problems.Count == 0 ? plan : null;
    }

    // ----- objects -----

    private ObjectPlan? ReadObject(ContentNode node, string? defaultName)
    {
        if (!ExpectKind(node, NodeKind.Object, "an object"))
        {
            return null;
        }
        var plan = new ObjectPlan();
        foreach (ContentNode p in node.Properties)
        {
            if (!ObjectKeys.Contains(p.Key))
            {
                Problem(p, $"unknown key \"{p.Key}\"; an object has {string.Join(", ", ObjectKeys.Select(k => $"\"{k}\""))}");
            }
        }

        // A wrong kind of value or an unknown template is reported and reading goes on as if there
        // were no template, so the object's other keys still get checked. When the template is
        // known but its plan comes back null, the object is given up here: its id is not
        // registered and its components and children are not read.
        if (node["template"] is { } templateNode && ReadString(templateNode, "a template name") is { } templateName)
        {
            if (!Library.HasTemplate(templateName))
            {
                Problem(templateNode, $"\"{templateName}\" is not one of the templates ({KnownNames(Library.TemplateNames)})");
            }
            else
            {
                plan.Template = Library.GetTemplatePlanForInstance(templateName, templateNode, _file, _problems);
                if (plan.Template is null)
                {
                    return null;
                }
                // The instance starts with the template's component types, and ReadComponent
                // appends those the instance adds. HasComponent can then check a reference against
                // the instance's full list.
                plan.ComponentTypes.AddRange(plan.Template.ComponentTypes);
            }
        }

        // A null name on an instance tells PlanBuilder to keep the name the template gave. An
        // object without a template gets the default name, or "Object". The optional values below
        // work alike: left null, they leave the template's or the new object's own value in place.
        plan.Name = node["name"] is { } n ? ReadString(n, "a name") : plan.Template is null ? defaultName ?? "Object" : null;
        if (node["tag"] is { } tag)
        {
            plan.Tag = ReadString(tag, "a tag");
        }
        // An out-of-range layer is still stored, which does no harm: the reported problem keeps
        // the plan from being returned.
        if (node["layer"] is { } layer && ReadInt(layer) is { } layerValue)
        {
            if (layerValue is < 0 or > 31)
            {
                Problem(layer, $"expected a layer from 0 to 31, found {layerValue}");
            }
            plan.Layer = layerValue;
        }
        if (node["active"] is { } active)
        {
            plan.Active = ReadBool(active);
        }
        if (node["position"] is { } position && ReadVector3(position, "an array of 3 numbers [x, y, z]") is { } pos)
        {
            plan.Position = pos;
        }
        if (node["rotation"] is { } rotation && ReadVector3(rotation, "Euler angles in degrees [x, y, z]") is { } r)
        {
            plan.Rotation = MathUtil.FromEuler(r);
        }
        if (node["scale"] is { } scale && ReadVector3(scale, "an array of 3 numbers [x, y, z]") is { } sc)
        {
            plan.Scale = sc;
        }
        // Registered before the children are read, so when a parent and its child use the same id,
        // the child is the one reported. Ids are compared with case, and the first holder keeps
        // the id.
        if (node["id"] is { } idNode && ReadString(idNode, "an id") is { } id)
        {
            if (id.Length == 0)
            {
                Problem(idNode, "expected a non-empty id");
            }
            else if (_ids.ContainsKey(id))
            {
                Problem(idNode, $"the id \"{id}\" is already used by {_idPlaces[id].Where}");
            }
            else
            {
                _ids[id] = plan;
                _idPlaces[id] = node;
                plan.Id = id;
            }
        }

        if (node["components"] is { } components && ExpectKind(components, NodeKind.Array, "an array of components"))
        {
            // Counts the entries seen so far of each component type, which ReadComponent needs to
            // match them with the template's. Null without a template, where there is nothing to
            // override.
            Dictionary<Type, int>? seen = plan.Template is null ? null : [];
            foreach (ContentNode c in components.Items)
            {
                ReadComponent(c, plan, seen);
            }
        }
        if (node["children"] is { } children && ExpectKind(children, NodeKind.Array, "an array of objects"))
        {
            foreach (ContentNode c in children.Items)
            {
                if (ReadObject(c, null) is { } child)
                {
                    plan.Children.Add(child);
                }
            }
        }
        return plan;
    }

    private void ReadComponent(ContentNode node, ObjectPlan owner, Dictionary<Type, int>? seen)
    {
        if (!ExpectKind(node, NodeKind.Object, "a component object like { \"type\": \"Name\", \"fields\": { } }"))
        {
            return;
        }
        foreach (ContentNode p in node.Properties)
        {
            if (!ComponentKeys.Contains(p.Key))
            {
                Problem(p, $"unknown key \"{p.Key}\"; a component has \"type\", \"enabled\" and \"fields\"");
            }
        }
        ContentNode? typeNode = node["type"];
        if (typeNode is null)
        {
            Problem(node, "expected a \"type\" naming the component");
            // Without a known type the fields cannot be checked, so the component is dropped here
            // and the "fields" value goes unread. The same holds for the two returns below.
            return;
        }
        if (ReadString(typeNode, "a component type name") is not { } typeName)
        {
            return;
        }
        if (!Library.Types.TryFind(typeName, out Type type, out string why))
        {
            Problem(typeNode, why);
            return;
        }
        var plan = new ComponentPlan(type);
        if (node["enabled"] is { } enabled)
        {
            plan.Enabled = ReadBool(enabled);
        }
        if (owner.Template is not null)
        {
            // The n-th entry of a type overrides the template's n-th component of that type; further ones are added.
            int nth = seen!.TryGetValue(type, out int count) ? count : 0;
            seen[type] = nth + 1;
            // Finds the template's component number nth of this type; k moves on only when the
            // type matches exactly. With template types [A, B, A], the second A entry has nth 1:
            // index 0 matches but k is 0, index 1 is skipped, index 2 matches with k at 1, so
            // found is 2. A third A entry finds nothing and stays at -1.
            int found = -1;
            for (int i = 0, k = 0; i < owner.Template.ComponentTypes.Count; i++)
            {
                if (owner.Template.ComponentTypes[i] == type && k++ == nth)
                {
                    found = i;
                    break;
                }
            }
            plan.OverrideIndex = found;
        }
        // A negative index makes PlanBuilder create a new component. Types are appended in the
        // order of the entries, after the template's, so a position in ComponentTypes stays the
        // component's position after the transform. An instance of this plan relies on that for
        // its own overrides.
        if (plan.OverrideIndex < 0)
        {
            owner.ComponentTypes.Add(type);
        }
        owner.Components.Add(plan);
        _pendingFields.Add((plan, node["fields"]));
    }

    // Fields are read once every id of the file is known, so references can be checked.
    private void ResolveFields()
    {
        foreach ((ComponentPlan plan, ContentNode? fields) in _pendingFields)
        {
            if (fields is not null)
            {
                ReadFields(fields, plan.Type, plan.Fields, $"component {plan.Type.Name}", null);
            }
        }
        // The queue is emptied so that a component's fields are not read into its plan twice.
        _pendingFields.Clear();
    }

    /// <param name="failedKeys">In a data file: gets the keys whose values had problems.</param>
    private void ReadFields(ContentNode node, Type type, List<FieldPlan> into, string what, HashSet<string>? failedKeys)
    {
        // For scenes and templates, into receives the values that could be read and the caller
        // judges success by the problem count, since this method returns nothing.
        if (!ExpectKind(node, NodeKind.Object, "an object of field values"))
        {
            return;
        }
        foreach (ContentNode p in node.Properties)
        {
            // The lookup ignores case and expects the name without leading underscores: a field
            // _speed answers to "speed" and to "Speed".
            LevelDataField? field = LevelDataFields.Find(type, p.Key);
            if (field is null)
            {
                if (ReadingData)
                {
                    // Suggests keys as data files write them, so a field MaxSpeed is listed as
                    // "maxSpeed".
                    Problem(p, $"unknown key \"{p.Key}\" (known: {KnownNames(LevelDataFields.Of(type).Select(f => DataKey(f.Name)))})");
                }
                else
                {
                    IEnumerable<string> names = LevelDataFields.Of(type).Select(f => f.Name);
                    Problem(p, $"{what} has no level-data field \"{p.Key}\" (its fields: {KnownNames(names)})");
                }
                failedKeys?.Add(p.Key);
                continue;
            }
            int before = _problems.Count;
            if (ReadValue(p, field.Type) is { } value)
            {
                into.Add(new FieldPlan(field.Field, value));
            }
            // The count is compared, not the value, because in a data file a list or record with a
            // bad part still comes back as a value. Its key then counts as failed although the
            // field gets set.
            if (_problems.Count > before)
            {
                failedKeys?.Add(p.Key);
            }
        }
    }

    /// <summary>A data file's key for a field: its name starting in lower case, as the files write it.</summary>
    internal static string DataKey(string fieldName) =>
        fieldName.Length == 0 ? fieldName : char.ToLowerInvariant(fieldName[0]) + fieldName[1..];

    // ----- values -----

    private ValuePlan? ReadValue(ContentNode node, Type type)
    {
        // Null and ConstantValue(null) differ throughout these readers: a plain null means the
        // value was refused and reported, while ConstantValue(null) is a valid null from the file.
        // A nullable type takes the file's null here and otherwise reads as its underlying type.
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            return node.Kind == NodeKind.Null ? new ConstantValue(null) : ReadValue(node, nullable);
        }
        if (type == typeof(bool))
        {
            return ReadBool(node) is { } b ? new ConstantValue(b) : null;
        }
        if (type == typeof(int))
        {
            return ReadInt(node) is { } i ? new ConstantValue(i) : null;
        }
        if (type == typeof(long))
        {
            return ReadLong(node) is { } l ? new ConstantValue(l) : null;
        }
        if (type == typeof(float))
        {
            return ReadFloat(node) is { } f ? new ConstantValue(f) : null;
        }
        if (type == typeof(double))
        {
            return ReadDouble(node, "a number") is { } d ? new ConstantValue(d) : null;
        }
        if (type == typeof(string))
        {
            return node.Kind == NodeKind.Null ? new ConstantValue(null) : ReadString(node, "a string") is { } s ? new ConstantValue(s) : null;
        }
        if (type.IsEnum)
        {
            return ReadEnum(node, type);
        }
        if (type == typeof(Vector2))
        {
            return ReadFloats(node, 2, 2, "an array of 2 numbers [x, y]") is { } v ? new ConstantValue(new Vector2(v[0], v[1])) : null;
        }
        if (type == typeof(Vector3))
        {
            return ReadVector3(node, "an array of 3 numbers [x, y, z]") is { } v ? new ConstantValue(v) : null;
        }
        if (type == typeof(Quaternion))
        {
            return ReadVector3(node, "Euler angles in degrees [x, y, z]") is { } v ? new ConstantValue(MathUtil.FromEuler(v)) : null;
        }
        if (type == typeof(Color))
        {
            return ReadColor(node);
        }
        // Arrays, lists, objects and components are classes too, so these tests must stay ahead of
        // the IsClass test below, which would treat them as assets or records. The string test
        // above is early for the same reason.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return ReadList(node, type, type.GetElementType()!);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ReadList(node, type, type.GetGenericArguments()[0]);
        }
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
        {
            return ReadReference(node, type);
        }
        if (type.IsClass)
        {
            return ReadClass(node, type);
        }
        // Reached by types that are neither classes nor handled above, such as other structs and
        // interfaces.
        Problem(node, $"fields of type {type.Name} cannot be set from a file");
        return null;
    }

    private ValuePlan? ReadList(ContentNode node, Type collectionType, Type elementType)
    {
        if (!ExpectKind(node, NodeKind.Array, $"an array of {Describe(elementType)}"))
        {
            return null;
        }
        var items = new List<ValuePlan>(node.Items.Length);
        bool ok = true;
        // Indices of items that had problems, gathered only for a data file and passed on in the
        // RecordPlace.
        HashSet<int>? failed = ReadingData ? [] : null;
        // A bad item does not end the loop, so the problems of later items show in the same run.
        // In a data file, [1, "x", 3] read as ints gives 1, 0, 3 with index 1 marked as failed; in
        // a scene the same list gives null.
        for (int i = 0; i < node.Items.Length; i++)
        {
            int before = _problems.Count;
            ValuePlan? v = ReadValue(node.Items[i], elementType);
            ok &= v is not null;
            // Judged by the count, so a record item with one bad field is marked too, even though
            // its value is kept.
            if (_problems.Count > before)
            {
                failed?.Add(i);
            }
            if (v is not null)
            {
                items.Add(v);
            }
            else if (ReadingData)
            {
                // A data file keeps a bad item's place, as the element's default, so later items keep their indices.
                items.Add(new ConstantValue(elementType.IsValueType ? Activator.CreateInstance(elementType) : null));
            }
        }
        if (failed is not null)
        {
            return new ListValue(collectionType, elementType, items, new RecordPlace(node, [], failed));
        }
        return ok ? new ListValue(collectionType, elementType, items) : null;
    }

    private ValuePlan? ReadReference(ContentNode node, Type type)
    {
        if (node.Kind == NodeKind.Null)
        {
            return new ConstantValue(null);
        }
        if (ReadingData)
        {
            Problem(node, "a data file holds values only; objects and templates are named in scene files");
            return null;
        }
        string expected = type == typeof(SceneObject)
            ? "{ \"ref\": \"id\" } or { \"template\": \"Name\" }"
            : "{ \"ref\": \"id\" }";
        // Exactly one key is allowed, so an object holding both "ref" and "template" is refused
        // rather than one of them being picked.
        if (node.Kind != NodeKind.Object || node.Properties.Length != 1)
        {
            Problem(node, $"expected {expected}, found {node.Describe()}");
            return null;
        }
        ContentNode value = node.Properties[0];
        string key = value.Key;
        // Only a SceneObject field may name a template. For a component field the key falls
        // through to the test below and is reported there.
        if (key == "template" && type == typeof(SceneObject))
        {
            if (ReadString(value, "a template name") is not { } name)
            {
                return null;
            }
            if (!Library.HasTemplate(name))
            {
                Problem(value, $"\"{name}\" is not one of the templates ({KnownNames(Library.TemplateNames)})");
                return null;
            }
            // May add problems to this reader's list. The value is returned either way, since any
            // problem already holds the plan back.
            Library.CheckReferencedTemplate(name, _problems);
            return new TemplateValue(name);
        }
        if (key != "ref")
        {
            Problem(node, $"expected {expected}, found the key \"{key}\"");
            return null;
        }
        if (ReadString(value, "an id") is not { } id)
        {
            return null;
        }
        // Holds only ids written in this file. Ids inside a template used here are not found,
        // which matches PlanBuilder giving each template instance a scope of its own.
        if (!_ids.TryGetValue(id, out ObjectPlan? target))
        {
            Problem(value, $"no object in this file has the id \"{id}\"");
            return null;
        }
        // Checked on the planned types, as no component exists yet. SceneObject and Transform need
        // no check, because an object has both without listing them.
        if (type != typeof(SceneObject) && type != typeof(Transform) && !HasComponent(target, type))
        {
            Problem(value, $"the object \"{id}\" has no {type.Name} component");
            return null;
        }
        return new ReferenceValue(id, type);
    }

    private static bool HasComponent(ObjectPlan target, Type type)
    {
        foreach (Type t in target.ComponentTypes)
        {
            // Accepts derived types: a field typed as a base component can refer to an object that
            // has a subclass of it.
            if (type.IsAssignableFrom(t))
            {
                return true;
            }
        }
        return false;
    }

    private ValuePlan? ReadClass(ContentNode node, Type type)
    {
        if (node.Kind == NodeKind.Null)
        {
            return new ConstantValue(null);
        }
        // Comes before the asset lookup, so in a data file a string given for a record type is
        // reported as not being an object, and no asset of that name is tried. Classes that are
        // not record types go on to the lookup.
        if (ReadingData && LevelDataFields.IsRecordType(type))
        {
            if (!ExpectKind(node, NodeKind.Object, "an object"))
            {
                return null;
            }
            // Read as far as it goes: a bad value leaves its field at the default and is reported.
            var place = new RecordPlace(node, new HashSet<string>(StringComparer.OrdinalIgnoreCase), []);
            // The place's key set ignores case, as the field lookup does, so a failed key is found
            // however the file spelled it.
            var recordFields = new List<FieldPlan>();
            ReadFields(node, type, recordFields, type.Name, place.FailedKeys);
            return new RecordValue(type, recordFields, place);
        }
        if (node.Kind == NodeKind.String)
        {
            if (Assets.TryGet(type, node.Text, out object asset))
            {
                return new ConstantValue(asset);
            }
            IEnumerable<string> known = Assets.NamesOf(type);
            Problem(node, $"there is no {type.Name} named \"{node.Text}\"{(known.Any() ? $" (known: {KnownNames(known)})" : "")}");
            return null;
        }
        if (node.Kind == NodeKind.Object && LevelDataFields.IsRecordType(type))
        {
            var fields = new List<FieldPlan>();
            // Outside data files a record is all or nothing: one new problem among its fields,
            // nested ones included, turns the result into null.
            int before = _problems.Count;
            ReadFields(node, type, fields, type.Name, null);
            return _problems.Count == before ? new RecordValue(type, fields) : null;
        }
        Problem(node, $"expected {Describe(type)}, found {node.Describe()}");
        return null;
    }

    private ValuePlan? ReadEnum(ContentNode node, Type type)
    {
        string[] names = Enum.GetNames(type);
        if (node.Kind == NodeKind.String)
        {
            // Only declared names match, in any case. A number, a numeric string such as "1" or a
            // list of names such as "A, B" is refused, though Enum.Parse alone would accept such
            // strings. The declared spelling is what gets parsed.
            foreach (string name in names)
            {
                if (string.Equals(name, node.Text, StringComparison.OrdinalIgnoreCase))
                {
                    return new ConstantValue(Enum.Parse(type, name));
                }
            }
        }
        Problem(node, $"expected one of {KnownNames(names)}, found {node.Describe()}");
        return null;
    }

    private ValuePlan? ReadColor(ContentNode node)
    {
        if (node.Kind == NodeKind.String)
        {
            if (Color.TryParseHex(node.Text, out Color c))
            {
                return new ConstantValue(c);
            }
        }
        else if (node.Kind == NodeKind.Array && ReadFloats(node, 3, 4, "a colour") is { } v)
        {
            // Three numbers leave alpha at 1, so [1, 0.5, 0] is opaque; a fourth number sets it.
            return new ConstantValue(new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f));
        }
        else if (node.Kind == NodeKind.Array)
        {
            // ReadFloats has already reported the array, so this returns without the general
            // message below. A string that fails to parse does fall through to it.
            return null;
        }
        Problem(node, $"expected a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b(, a)] from 0 to 1, found {node.Describe()}");
        return null;
    }

    private Vector3? ReadVector3(ContentNode node, string expected)
    {
        // The common case, three plain numbers, without building anything on the way.
        if (node.TryGetNumberSpan(out ReadOnlySpan<double> n) && n.Length == 3 && Math.Abs(n[0]) <= float.MaxValue && Math.Abs(n[1]) <= float.MaxValue && Math.Abs(n[2]) <= float.MaxValue)
        {
            return new Vector3((float)n[0], (float)n[1], (float)n[2]);
        }
        return ReadFloats(node, 3, 3, expected) is { } v ? new Vector3(v[0], v[1], v[2]) : null;
    }

    private float[]? ReadFloats(ContentNode node, int min, int max, string expected)
    {
        // A node that is not an array counts as -1, below any minimum used here, so a single test
        // covers both the wrong kind and the wrong length.
        int count = node.Kind == NodeKind.Array ? node.Count : -1;
        if (count < min || count > max)
        {
            string found = node.Kind == NodeKind.Array ? $"an array of {count}" : node.Describe();
            Problem(node, $"expected {expected}, found {found}");
            return null;
        }
        var values = new float[count];
        // When the numbers are at hand and all fit a float, they are converted in one go.
        // Otherwise the loop below reads item by item, so that a problem names the item at fault;
        // it stops at the first one.
        if (node.TryGetNumberSpan(out ReadOnlySpan<double> numbers) && AllFloats(numbers))
        {
            for (int i = 0; i < values.Length; i++)
            {
                values[i] = (float)numbers[i];
            }
            return values;
        }
        for (int i = 0; i < values.Length; i++)
        {
            if (ReadFloat(node.Items[i]) is not { } f)
            {
                return null;
            }
            values[i] = f;
        }
        return values;
    }

    private static bool AllFloats(ReadOnlySpan<double> numbers)
    {
        foreach (double n in numbers)
        {
            // A double such as 1e39 is finite but would become infinity when cast to float, so it
            // is sent to ReadFloat to be reported.
            if (Math.Abs(n) > float.MaxValue)
            {
                return false;
            }
        }
        return true;
    }

    // ----- scalars -----

    private bool? ReadBool(ContentNode node)
    {
        if (node.Kind is NodeKind.True or NodeKind.False)
        {
            return node.Kind == NodeKind.True;
        }
        Problem(node, $"expected true or false, found {node.Describe()}");
        return null;
    }

    private int? ReadInt(ContentNode node)
    {
        if (node.TryGetInt32(out int value))
        {
            return value;
        }
        Problem(node, $"expected a whole number from {int.MinValue} to {int.MaxValue}, found {node.Describe()}");
        return null;
    }

    private long? ReadLong(ContentNode node)
    {
        if (node.TryGetInt64(out long value))
        {
            return value;
        }
        Problem(node, $"expected a whole number from {long.MinValue} to {long.MaxValue}, found {node.Describe()}");
        return null;
    }

    private float? ReadFloat(ContentNode node)
    {
        if (ReadDouble(node, "a number") is not { } d)
        {
            return null;
        }
        // Read as a double first, so that a number too large for a float can be told from one that
        // is not a number at all and gets its own message.
        if (Math.Abs(d) > float.MaxValue)
        {
            Problem(node, $"expected a number within ±{float.MaxValue.ToString(CultureInfo.InvariantCulture)}, found {node.Describe()}");
            return null;
        }
        return (float)d;
    }

    private double? ReadDouble(ContentNode node, string expected)
    {
        if (node.Kind == NodeKind.Number && node.TryGetDouble(out double value))
        {
            return value;
        }
        // A number node that still fails here has no usable double value, so the message asks for
        // a finite number instead of just a number.
        Problem(node, $"expected {(node.Kind == NodeKind.Number ? "a finite number" : expected)}, found {node.Describe()}");
        return null;
    }

    private string? ReadString(ContentNode node, string expected)
    {
        if (node.Kind == NodeKind.String)
        {
            return node.Text;
        }
        // Adds "(a string)" to expectations such as "a name", and leaves it off where it would
        // read "a string (a string)". A null in the file is refused too; ReadValue accepts it for
        // string fields before calling this.
        Problem(node, $"expected {(expected == "a string" ? expected : expected + " (a string)")}, found {node.Describe()}");
        return null;
    }

    private bool ExpectKind(ContentNode node, NodeKind kind, string expected)
    {
        if (node.Kind == kind)
        {
            return true;
        }
        Problem(node, $"expected {expected}, found {node.Describe()}");
        return false;
    }

    private void Problem(ContentNode node, string message)
    {
        if (_problems.Count < MaxProblems)
        {
            _problems.Add($"{_file}: {node.Where}: {message}");
        }
        else if (_problems.Count == MaxProblems)
        {
            // Adding the notice lifts the count above MaxProblems, so neither branch runs again
            // and later problems are dropped.
            _problems.Add($"{_file}: more problems follow; fix the ones above first");
        }
    }

    /// <summary>
    /// Words a type for messages, mostly in the plural to follow "an array of". Objects and
    /// components are tested before record types so that they read as references.
    /// </summary>
    private string Describe(Type type)
    {
        if (type == typeof(bool))
        {
            return "true or false";
        }
        if (type == typeof(string))
        {
            return "strings";
        }
        if (type == typeof(int) || type == typeof(long) || type == typeof(float) || type == typeof(double))
        {
            return "numbers";
        }
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
        {
            return "references";
        }
        if (type.IsValueType)
        {
            return $"{type.Name} values";
        }
        if (LevelDataFields.IsRecordType(type))
        {
            // Scenes accept an asset's name in place of a record, data files do not, and the
            // wording follows that.
            return ReadingData ? "objects" : $"a {type.Name} object or the name of a {type.Name}";
        }
        return $"the name of a {type.Name}";
    }

    private static string KnownNames(IEnumerable<string> names)
    {
        // Sorted, so the message does not depend on the order the names come in. At most 12 are
        // shown: 13 names give the first 12 and then ", ...".
        List<string> list = [.. names.Order(StringComparer.Ordinal)];
        if (list.Count == 0)
        {
            return "none";
        }
        string shown = string.Join(", ", list.Take(12).Select(n => $"\"{n}\""));
        return list.Count > 12 ? shown + ", ..." : shown;
    }
}
