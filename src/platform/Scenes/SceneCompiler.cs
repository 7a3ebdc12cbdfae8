/*
 * Turns the JSON text of a scene into a ScenePlan in two passes over one parsed document. Compile
 * creates a compiler for a single text, and Run lets the schema judge the shape before ReadObject
 * walks the object tree depth first, recording objects, paths and component types. Once the tree
 * is complete, ReadFields goes through the queued components and ReadValue turns each JSON value
 * into a ValuePlan chosen by the field's declared type. Fields come second because they may refer
 * to objects and components that stand later in the text. Both passes share the plan, the path
 * tables and the problem list, and a null ValuePlan means its problem is already in that list.
 */
using System.Numerics;
using System.Text.Json;

namespace LittleBaker.Platform;

/// <summary>
/// Checks a scene file from top to bottom and turns it into a <see cref="ScenePlan"/>. It never stops at the
/// first problem: every problem of the file is collected, and only a file without any gets a plan.
/// </summary>
internal sealed class SceneCompiler
{
    private readonly ComponentRegistry _registry;
    private readonly ContentCatalog _catalog;
    private readonly SortingLayers _layers;
    private readonly string _file;
    /// <summary>
    /// Shared with the schema, which adds its own findings; a single entry from either side is
    /// enough to withhold the plan.
    /// </summary>
    private readonly List<SceneProblem> _problems = new();
    /// <summary>
    /// An object's position in the plan's Objects list is its identity: parents, the path table and
    /// the value plans all refer to it by that index, so entries must not be reordered or removed
    /// during compilation.
    /// </summary>
    private readonly ScenePlan _plan = new();
    /// <summary>
    /// Full path from the root to object index. When two objects share a path, the first one keeps
    /// the entry.
    /// </summary>
    private readonly Dictionary<string, int> _paths = new(StringComparer.Ordinal);
    /// <summary>
    /// Paths held by more than one object. Sharing a path is no problem in itself here; ResolvePath
    /// reports it when a field refers to such a path.
    /// </summary>
    private readonly HashSet<string> _ambiguousPaths = new(StringComparer.Ordinal);
    /// <summary>
    /// Components waiting for the second pass, in the order they were met. The JsonElements read
    /// from the JsonDocument, so the queue must be worked off before that document is disposed.
    /// </summary>
    private readonly List<(int Object, ComponentPlan Plan, JsonElement Json)> _components = new();

    private SceneCompiler(string file, ComponentRegistry registry, ContentCatalog catalog, SortingLayers layers)
    {
        _file = file;
        _registry = registry;
        _catalog = catalog;
        _layers = layers;
    }

    public static ScenePlan? Compile(string text, string file, SceneSchema schema, ComponentRegistry registry,
        ContentCatalog catalog, SortingLayers layers, out List<SceneProblem> problems)
    {
        // The tables and the plan are never cleared, so each text needs a compiler of its own.
        var compiler = new SceneCompiler(file, registry, catalog, layers);
        // The caller gets the compiler's own list, taken before Run fills it, so the problems are
        // there even when the result is null.
        problems = compiler._problems;
        return compiler.Run(text, schema);
    }

    private ScenePlan? Run(string text, SceneSchema schema)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            // JsonException counts lines and bytes from zero, hence the + 1. The column counts
            // bytes, so it runs ahead of the visible column after non-ASCII letters.
            string at = e.LineNumber is long line ? $" at line {line + 1}, column {e.BytePositionInLine + 1}" : "";
            Problem("", "", $"invalid JSON{at}: {FirstSentence(e.Message)}");
            return null;
        }
        // Both passes must finish inside this block, since elements of a disposed document can no
        // longer be read.
        using (doc)
        {
            var root = doc.RootElement;
            schema.Check(root, _file, _problems);
            // TryGetProperty and EnumerateObject throw on anything but a JSON object, so a root
            // that is an array or a plain value ends here.
            if (root.ValueKind != JsonValueKind.Object) return null;
            ReportTwiceGiven(root, "", "");
            // A background that does not parse as a hex colour leaves the plan's own value in
            // place and is not reported at this point.
            if (root.TryGetProperty("background", out var bg) && Rgba.TryParseHex(bg.ValueKind == JsonValueKind.String ? bg.GetString() : null, out var colour))
                _plan.Background = colour;
            // Root objects have parent -1 and an empty parent path, so their path is just their
            // name.
            if (root.TryGetProperty("objects", out var objects) && objects.ValueKind == JsonValueKind.Array)
                foreach (var o in objects.EnumerateArray()) ReadObject(o, -1, "");
            // Runs after the whole tree is read: a field of the first object may name "Shop/Door"
            // even if that object comes last.
            foreach (var (index, plan, json) in _components) ReadFields(_plan.Objects[index].Path, plan, json);
            return _problems.Count == 0 ? _plan : null;
        }
    }

    // ---- objects ----

    // The schema has already judged the shape; what it rejected is skipped here without a second report.
    private void ReadObject(JsonElement o, int parent, string parentPath)
    {
        // Adds this object and then, recursively, its children to the plan. Component fields are
        // left for the second pass; here just the component types are recorded.
        if (o.ValueKind != JsonValueKind.Object) return;
        // "?" stands in for a missing or malformed name, so that the object and its children still
        // have a path to report problems under.
        string name = o.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "?";
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        // The index is taken before the object is added and before its children are read, so a
        // parent precedes its children. A root with children A and B, where A has child C, gives
        // root 0, A 1, C 2, B 3.
        int index = _plan.Objects.Count;
        var plan = new ObjectPlan { Name = name, Path = path, Parent = parent };
        _plan.Objects.Add(plan);
        if (!_paths.TryAdd(path, index)) _ambiguousPaths.Add(path);
        ReportTwiceGiven(o, path, "");

        // The schema knows the shapes; only here is a number too large for the engine's floats seen.
        if (o.TryGetProperty("position", out var p))
        {
            // Two numbers are enough: [3, 4] becomes (3, 4, 0).
            if (TryNumbers(p, 2, 3, out var pos)) plan.Position = new Vector3(pos[0], pos[1], pos.Length > 2 ? pos[2] : 0f);
            else ReportOutOfRange(p, path, "position");
        }
        if (o.TryGetProperty("rotation", out var r))
        {
            // A lone number is a turn about z; a list must hold exactly three angles.
            if (TryNumber(r, out var angle)) plan.Rotation = Angles.FromZ(angle[0]);
            else if (TryNumbers(r, 3, 3, out var euler)) plan.Rotation = FromEuler(euler[0], euler[1], euler[2]);
            else ReportOutOfRange(r, path, "rotation");
        }
        if (o.TryGetProperty("scale", out var s))
        {
            // A lone number scales all three axes alike: 2 becomes (2, 2, 2).
            if (TryNumber(s, out var uniform)) plan.Scale = new Vector3(uniform[0]);
            else if (TryNumbers(s, 3, 3, out var xyz)) plan.Scale = new Vector3(xyz[0], xyz[1], xyz[2]);
            else ReportOutOfRange(s, path, "scale");
        }
        // The kind is tested first because GetBoolean throws on anything but true or false.
        if (o.TryGetProperty("active", out var a) && a.ValueKind is JsonValueKind.True or JsonValueKind.False)
            plan.Active = a.GetBoolean();

        if (o.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
        {
            foreach (var c in comps.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String) continue;
                string typeName = t.GetString()!;
                if (!_registry.TryGet(typeName, out var type))
                {
                    Problem(path, typeName, $"unknown component type \"{typeName}\"");
                    continue;
                }
                ReportTwiceGiven(c, path, typeName + ".");
                // The plan is attached to its object now, still without fields, so that references
                // and bindings resolved in the second pass can find the component by type. The
                // queue holds the same instance, which ReadFields fills later.
                var component = new ComponentPlan(type);
                plan.Components.Add(component);
                _components.Add((index, component, c));
            }
        }
        if (o.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var child in children.EnumerateArray()) ReadObject(child, index, path);
    }

    /// <summary>Euler angles in degrees, turned about z first, then x, then y (the parent's axes).</summary>
    internal static Quaternion FromEuler(float x, float y, float z)
    {
        const float toRadians = MathF.PI / 180f;
        // The parameters are yaw, pitch and roll, that is the turns about y, x and z, so the
        // arguments are deliberately not in x, y, z order.
        return Quaternion.CreateFromYawPitchRoll(y * toRadians, x * toRadians, z * toRadians);
    }

    // ---- component fields ----

    private void ReadFields(string objectPath, ComponentPlan plan, JsonElement json)
    {
        // Matches each JSON key of one component to a field of its class, adds the values that
        // could be read to the plan, then looks for required fields that no key named.
        var fields = _registry.FieldsOf(plan.Type);
        string typeName = plan.Type.Name;
        // Maps each field to the spelling that first named it. Entries are made before the value
        // is read, so a field with a bad value still counts as given.
        var given = new Dictionary<SceneField, string>();
        foreach (var property in json.EnumerateObject())
        {
            if (property.Name == "type") continue;
            var field = fields.Find(property.Name);
            if (field is null)
            {
                Problem(objectPath, $"{typeName}.{property.Name}", $"unknown field \"{property.Name}\" on {typeName}");
                continue;
            }
            var where = new Where(objectPath, $"{typeName}.{field.Name}");
            // The first key wins. With "speed" followed by "Speed", the second is reported and its
            // value is not read.
            if (!given.TryAdd(field, property.Name))
            {
                // Keys equal to the letter are already reported; keys that differ only in case name the same field too.
                if (given[field] != property.Name) Problem(where, $"\"{field.Name}\" is given twice, as \"{given[field]}\" and \"{property.Name}\"");
                continue;
            }
            if (field.RuntimeState)
            {
                Problem(where, $"{field.Name} is run-time state of {typeName}; a scene must not set it");
                continue;
            }
            var value = ReadValue(property.Value, field.Type, where, field.IsSortingLayer);
            // A null value has already been reported by ReadValue, so there is nothing more to say
            // about it here.
            if (value is not null) plan.Fields.Add((field, value));
        }
        // Tests the keys given, not the values read; otherwise a required field with a bad value
        // would be reported a second time as unwired.
        foreach (var field in fields.All)
            if (field.Required && !given.ContainsKey(field))
                Problem(objectPath, $"{typeName}.{field.Name}", $"unwired field: {typeName}.{field.Name} ({TypeName(field.Type)}) is not set by the scene");
    }

    /// <summary>
    /// Where a problem is reported: the object's path and the field. Item adds a list position,
    /// counted from zero, so the third entry of Spawner.Points shows as "Spawner.Points[2]".
    /// </summary>
    private readonly record struct Where(string ObjectPath, string Field)
    {
        public Where Item(int index) => this with { Field = $"{Field}[{index}]" };
    }

    /// <summary>
    /// Picks the reader by the field's declared type, not by the kind of JSON found, and calls
    /// itself for list elements. Each path that returns null has recorded a problem first, which
    /// callers rely on to stay silent.
    /// </summary>
    private ValuePlan? ReadValue(JsonElement e, Type type, Where where, bool isSortingLayer)
    {
        if (type == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? new ConstantValue(e.GetBoolean()) : Expected(where, "true or false", e);
        if (type == typeof(string))
        {
            if (e.ValueKind != JsonValueKind.String) return Expected(where, "a string", e);
            string text = e.GetString()!;
            if (isSortingLayer && !_layers.Contains(text))
                return Fail(where, $"unknown sorting layer \"{text}\" (layers.json has {string.Join(", ", _layers.Names)})");
            return new ConstantValue(text);
        }
        // TryGetInt32 fails on a fraction such as 2.5 and on a number beyond the int range, so
        // both are reported rather than rounded or wrapped.
        if (type == typeof(int))
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i) ? new ConstantValue(i) : Expected(where, "a whole number", e);
        if (type == typeof(long))
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long l) ? new ConstantValue(l) : Expected(where, "a whole number", e);
        // A number too large for a float can come back as infinity instead of throwing, so
        // finiteness has to be tested separately.
        if (type == typeof(float))
            return e.ValueKind == JsonValueKind.Number && float.IsFinite(e.GetSingle()) ? new ConstantValue(e.GetSingle()) : Expected(where, "a number", e);
        if (type == typeof(double))
            return e.ValueKind == JsonValueKind.Number && double.IsFinite(e.GetDouble()) ? new ConstantValue(e.GetDouble()) : Expected(where, "a number", e);
        if (type.IsEnum) return ReadEnum(e, type, where);
        if (type == typeof(Vector2))
            return TryNumbers(e, 2, 2, out var v2) ? new ConstantValue(new Vector2(v2[0], v2[1])) : Expected(where, "[x, y]", e);
        if (type == typeof(Vector3))
            return TryNumbers(e, 2, 3, out var v3) ? new ConstantValue(new Vector3(v3[0], v3[1], v3.Length > 2 ? v3[2] : 0f)) : Expected(where, "[x, y] or [x, y, z]", e);
        // 4 and [4] both use the one-number constructor, and [2, 5] the one with two. TryNumber
        // overwrites the array that a failed TryNumbers left behind.
        if (type == typeof(FloatRange))
            return TryNumbers(e, 1, 2, out var r) || TryNumber(e, out r)
                ? new ConstantValue(r.Length == 1 ? new FloatRange(r[0]) : new FloatRange(r[0], r[1])) : Expected(where, "a number or [min, max]", e);
        if (type == typeof(LifeCurve))
            return TryNumbers(e, 1, 2, out var c) || TryNumber(e, out c)
                ? new ConstantValue(c.Length == 1 ? new LifeCurve(c[0]) : new LifeCurve(c[0], c[1])) : Expected(where, "a number or [start, end]", e);
        // The count is read as a float and then cast, so it must be whole and not negative: [0.5,
        // 12] is accepted, [0.5, 2.5] is refused.
        if (type == typeof(ParticleBurst))
            return TryNumbers(e, 2, 2, out var b) && b[1] >= 0 && b[1] == MathF.Floor(b[1])
                ? new ConstantValue(new ParticleBurst(b[0], (int)b[1])) : Expected(where, "[time, count]", e);
        if (type == typeof(Rgba))
            return e.ValueKind == JsonValueKind.String && Rgba.TryParseHex(e.GetString(), out var colour)
                ? new ConstantValue(colour) : Expected(where, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"", e);
        if (type == typeof(GameObject))
        {
            if (e.ValueKind != JsonValueKind.String) return Expected(where, "an object path", e);
            return ResolvePath(e.GetString()!, where, out int index) ? new ObjectValue(index) : null;
        }
        if (typeof(Component).IsAssignableFrom(type)) return ReadComponent(e, type, where);
        if (type == typeof(Sprite)) return ReadSprite(e, where);
        if (type == typeof(AudioClip))
        {
            if (e.ValueKind != JsonValueKind.String) return Expected(where, "a sound name", e);
            return _catalog.TryGetClip(e.GetString()!, out var clip, out var why) ? new ConstantValue(clip) : Fail(where, why!);
        }
        if (type == typeof(Action)) return ReadBinding(e, where);
        var element = SceneField.ListElementType(type);
        if (element is not null)
        {
            if (e.ValueKind != JsonValueKind.Array) return Expected(where, "a list [...]", e);
            var items = new List<ValuePlan>();
            int at = 0;
            foreach (var item in e.EnumerateArray())
            {
                // The position advances even when an item fails, so later items are reported under
                // their true index. The sorting layer flag is passed on, so each string in a list
                // is checked too.
                var value = ReadValue(item, element, where.Item(at++), isSortingLayer);
                if (value is not null) items.Add(value);
            }
            // One failed item drops the whole list: of three items with one bad, items.Count is 2
            // while at is 3. An empty array gives an empty list.
            return items.Count == at ? new ListValue(type, element, items) : null;
        }
        return Fail(where, $"a field of type {TypeName(type)} cannot be set from a scene file");
    }

    private ValuePlan? ReadEnum(JsonElement e, Type type, Where where)
    {
        // Enum.Parse would also take a quoted number or several names joined by commas, so the
        // text must first equal one of the declared names, letter case included.
        var names = Enum.GetNames(type);
        string? text = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        // By name only: a number in the file would silently change meaning when the enum is reordered.
        if (text is not null && Array.IndexOf(names, text) >= 0) return new ConstantValue(Enum.Parse(type, text));
        return Expected(where, $"one of {string.Join(", ", names)}", e);
    }

    private ValuePlan? ReadComponent(JsonElement e, Type type, Where where)
    {
        if (e.ValueKind != JsonValueKind.String) return Expected(where, $"the path of an object with a {type.Name} component", e);
        string path = e.GetString()!;
        if (!ResolvePath(path, where, out int index)) return null;
        // The list is complete by now, because all objects and their component types were read in
        // the first pass.
        var components = _plan.Objects[index].Components;
        // A field typed as a base class accepts a derived component. If several fit, the first in
        // the object's list is taken.
        for (int c = 0; c < components.Count; c++)
            if (type.IsAssignableFrom(components[c].Type)) return new ComponentValue(index, c);
        return Fail(where, $"object \"{path}\" has no {type.Name} component");
    }

    private ValuePlan? ReadSprite(JsonElement e, Where where)
    {
        const string shape = "a picture name or {\"sprite\": name, \"pivot\": [x, y]}";
        string? name = null;
        Vector2? pivot = null;
        if (e.ValueKind == JsonValueKind.String) name = e.GetString();
        else if (e.ValueKind == JsonValueKind.Object)
        {
            // Any other key, or a value of the wrong shape, refuses the whole sprite. The pivot
            // may be left out, in which case null goes to the catalog.
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name == "sprite" && p.Value.ValueKind == JsonValueKind.String) name = p.Value.GetString();
                else if (p.Name == "pivot" && TryNumbers(p.Value, 2, 2, out var xy)) pivot = new Vector2(xy[0], xy[1]);
                else return Expected(where, shape, e);
            }
        }
        // Catches an object without "sprite", such as {} or one with just a pivot, as well as JSON
        // of another kind.
        if (name is null) return Expected(where, shape, e);
        if (!_catalog.TryGetSprite(name, pivot, out var sprite, out var why)) return Fail(where, why!);
        // The plan also keeps the sprite in a list of its own, apart from the field value that
        // holds it.
        _plan.Sprites.Add(sprite);
        return new ConstantValue(sprite);
    }

    private ValuePlan? ReadBinding(JsonElement e, Where where)
    {
        const string shape = "a binding {\"target\": object path, \"method\": operation, \"argument\": optional string}";
        if (e.ValueKind != JsonValueKind.Object) return Expected(where, shape, e);
        string? target = null, method = null, argument = null;
        foreach (var p in e.EnumerateObject())
        {
            // A null argument is refused here as well; a binding without an argument must leave
            // the key out.
            if (p.Value.ValueKind != JsonValueKind.String) return Expected(where, shape, e);
            switch (p.Name)
            {
                case "target": target = p.Value.GetString(); break;
                case "method": method = p.Value.GetString(); break;
                case "argument": argument = p.Value.GetString(); break;
                default: return Expected(where, shape, e);
            }
        }
        if (target is null || method is null) return Expected(where, shape, e);
        if (!ResolvePath(target, where, out int index)) return null;

        var components = _plan.Objects[index].Components;
        // These two remember how close the search came, so that a failure can be reported as an
        // unknown name, an unmarked operation or a wrong signature.
        bool named = false;
        System.Reflection.MethodInfo? unmarked = null;
        // Looks through the components in order and takes the first marked method whose signature
        // fits. An unmarked match does not end the search, as a later overload or component may
        // still have a marked one.
        for (int c = 0; c < components.Count; c++)
        {
            foreach (var m in components[c].Type.GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            {
                if (m.Name != method) continue;
                named = true;
                var ps = m.GetParameters();
                // The signature must match the Action or Action<string> delegate that SceneBinding
                // creates, or creating it would throw. The argument also picks the overload:
                // without one Open() fits, with one Open(string) does, and an empty string counts
                // as an argument.
                bool fits = m.ReturnType == typeof(void) && !m.ContainsGenericParameters
                    && (argument is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType == typeof(string));
                if (!fits) continue;
                if (IsButtonOperation(m)) return new BindingValue(index, c, m, argument);
                unmarked ??= m;
            }
        }
        if (!named)
            return Fail(where, $"no operation \"{method}\" on \"{target}\" (its components: {string.Join(", ", components.Select(c => c.Type.Name))})");
        if (unmarked is not null)
        {
            // Overloads and several components can yield the same name more than once, so
            // duplicates are dropped before sorting.
            var allowed = components.SelectMany(c => ButtonOperations(c.Type)).Distinct().Order(StringComparer.Ordinal).ToList();
            return Fail(where, $"\"{method}\" of {unmarked.DeclaringType!.Name} on \"{target}\" is not an operation a button may call " +
                (allowed.Count == 0 ? "(it has none)" : $"(its button operations: {string.Join(", ", allowed)})"));
        }
        // Reached when the name exists but no method of that name has a fitting signature; the
        // text depends on whether an argument was given.
        return Fail(where, argument is null
            ? $"operation \"{method}\" on \"{target}\" is not a public void {method}(); one taking a string needs the binding's \"argument\""
            : $"operation \"{method}\" on \"{target}\" is not a public void {method}(string) to take the argument \"{argument}\"");
    }

    /// <summary>
    /// The mark is not inherited: a method that overrides a marked one needs the attribute itself
    /// before a button may call it.
    /// </summary>
    private static bool IsButtonOperation(System.Reflection.MethodInfo m) => m.IsDefined(typeof(ButtonOperationAttribute), inherit: false);

    private static IEnumerable<string> ButtonOperations(Type type) =>
        type.GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Where(IsButtonOperation).Select(m => m.Name);

    /// <summary>
    /// Looks up a full path from the root, with exact letter case; it is not relative to the object
    /// holding the field. Use the index just when the result is true: a missing path leaves 0,
    /// which is also a valid index, and an ambiguous one leaves that of the first object.
    /// </summary>
    private bool ResolvePath(string path, Where where, out int index)
    {
        if (!_paths.TryGetValue(path, out index))
        {
            Problem(where, $"no object at path \"{path}\"");
            return false;
        }
        if (_ambiguousPaths.Contains(path))
        {
            Problem(where, $"path \"{path}\" names more than one object; give them different names");
            return false;
        }
        return true;
    }

    // ---- helpers ----

    // The JSON parser keeps the last of two equal keys without a word; an author meant one of them.
    private void ReportTwiceGiven(JsonElement o, string objectPath, string fieldPrefix)
    {
        // EnumerateObject yields repeated keys one by one, which makes them visible here. Just the
        // object's own keys are compared, not those of objects nested in it, and a key given three
        // times is reported twice.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in o.EnumerateObject())
            if (!seen.Add(p.Name)) Problem(objectPath, fieldPrefix + p.Name, $"\"{p.Name}\" is given twice");
    }

    /// <summary>A number the schema let through that a float cannot hold (1e400) is reported; other shapes are the schema's.</summary>
    private void ReportOutOfRange(JsonElement e, string objectPath, string key)
    {
        // Looks at a lone number or at the direct items of a list, so [1e400, 0] is reported while
        // a list of the wrong length with ordinary numbers passes silently.
        bool outOfRange = e.ValueKind == JsonValueKind.Number && !float.IsFinite(e.GetSingle())
            || e.ValueKind == JsonValueKind.Array && e.EnumerateArray().Any(static n => n.ValueKind == JsonValueKind.Number && !float.IsFinite(n.GetSingle()));
        if (outOfRange) Problem(objectPath, key, $"expected numbers within range, found {Describe(e)}");
    }

    /// <summary>A lone number, as a one-element array.</summary>
    private static bool TryNumber(JsonElement e, out float[] values)
    {
        // The kind is tested first because GetSingle throws on anything but a number.
        bool ok = e.ValueKind == JsonValueKind.Number && float.IsFinite(e.GetSingle());
        values = ok ? [e.GetSingle()] : [];
        return ok;
    }

    /// <summary>
    /// Reads a list of min to max finite numbers. On failure the array may be empty or partly
    /// filled, [1, "a"] leaving {1, 0}, so callers must go by the result.
    /// </summary>
    private static bool TryNumbers(JsonElement e, int min, int max, out float[] values)
    {
        values = [];
        if (e.ValueKind != JsonValueKind.Array) return false;
        int count = e.GetArrayLength();
        if (count < min || count > max) return false;
        values = new float[count];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !float.IsFinite(item.GetSingle())) return false;
            values[i++] = item.GetSingle();
        }
        return true;
    }

    /// <summary>
    /// Returns null typed as a ValuePlan, so a reader can report and give up within one conditional
    /// expression.
    /// </summary>
    private ValuePlan? Expected(Where where, string what, JsonElement found) =>
        Fail(where, $"expected {what}, found {Describe(found)}");

    private ValuePlan? Fail(Where where, string message)
    {
        Problem(where, message);
        return null;
    }

    private void Problem(Where where, string message) => Problem(where.ObjectPath, where.Field, message);

    private void Problem(string objectPath, string field, string message) =>
        _problems.Add(new SceneProblem(_file, objectPath, field, message));

    private static string Describe(JsonElement e)
    {
        // Quotes the JSON as written, with quotation marks, and keeps it to 40 characters: 37 of
        // the text plus three dots.
        string raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }

    // System.Text.Json appends the position (given separately) and advice about reader options.
    private static string FirstSentence(string message)
    {
        // The cut falls just after the full stop, which stays; a message without ". " is returned
        // whole.
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut < 0 ? message : message[..(cut + 1)];
    }

    internal static string TypeName(Type t)
    {
        // Arrays come first because an array of a generic type is not itself generic, and its Name
        // would show the raw backtick form.
        if (t.IsArray) return TypeName(t.GetElementType()!) + "[]";
        if (!t.IsGenericType) return t.Name;
        // The runtime name of a generic type ends in a backtick and the number of its parameters,
        // so List`1 is cut to List and a list of sprites reads List<Sprite>.
        string name = t.Name[..t.Name.IndexOf('`')];
        return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>";
    }
}
