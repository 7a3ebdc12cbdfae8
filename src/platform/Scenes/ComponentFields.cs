using System.Reflection;

namespace LittleBaker.Platform;

/// <summary>One value of a component that a scene file can set: a public field or a public settable property.</summary>
internal sealed class SceneField
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public SceneField(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        RuntimeState = field.IsDefined(typeof(RuntimeStateAttribute), true);
        IsSortingLayer = field.IsDefined(typeof(SortingLayerNameAttribute), true);
        // Authored references of the game are fields; a field the scene forgets would be a null at play time.
        Required = !RuntimeState && !field.IsDefined(typeof(OptionalAttribute), true) && IsReferenceKind(Type);
    }

    public SceneField(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
        RuntimeState = property.IsDefined(typeof(RuntimeStateAttribute), true);
        IsSortingLayer = property.IsDefined(typeof(SortingLayerNameAttribute), true);
    }

    public string Name { get; }
    public Type Type { get; }
    public bool Required { get; }
    public bool RuntimeState { get; }
    public bool IsSortingLayer { get; }

    public void Set(Component target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    /// <summary>Objects, components, sprites, sounds and lists of them: the values that only a scene can give.</summary>
    public static bool IsReferenceKind(Type t)
    {
        if (t == typeof(GameObject) || t == typeof(Sprite) || t == typeof(AudioClip) || typeof(Component).IsAssignableFrom(t)) return true;
        var element = ListElementType(t);
        return element is not null && IsReferenceKind(element);
    }

    /// <summary>The element type of a T[] or List&lt;T&gt;, else null.</summary>
    public static Type? ListElementType(Type t)
    {
        if (t.IsArray && t.GetArrayRank() == 1) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }
}

/// <summary>The settable values of one component class, found by name as a scene file spells them.</summary>
internal sealed class ComponentFields
{
    private readonly Dictionary<string, SceneField> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SceneField>> _byFoldedName = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<SceneField> _all = new();

    public ComponentFields(Type type)
    {
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.IsInitOnly && !f.IsLiteral) Add(new SceneField(f));
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0) Add(new SceneField(p));
    }

    public IReadOnlyList<SceneField> All => _all;

    private void Add(SceneField field)
    {
        // A member hidden with "new" shows up twice; the most derived one comes first and wins.
        if (!_byName.TryAdd(field.Name, field)) return;
        _all.Add(field);
        if (!_byFoldedName.TryGetValue(field.Name, out var list)) _byFoldedName[field.Name] = list = new List<SceneField>();
        list.Add(field);
    }

    /// <summary>
    /// The exact name first; otherwise a name that differs only in case, when it is the only one, so
    /// "onClick" finds the property OnClick.
    /// </summary>
    public SceneField? Find(string name)
    {
        if (_byName.TryGetValue(name, out var exact)) return exact;
        return _byFoldedName.TryGetValue(name, out var list) && list.Count == 1 ? list[0] : null;
    }
}
