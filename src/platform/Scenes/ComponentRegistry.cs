using System.Reflection;

namespace LittleBaker.Platform;

/// <summary>
/// The component classes a scene file may name, by class name. The platform's own components are always
/// there; the game (and tests) add their assemblies or single types.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, ComponentFields> _fields = new();

    public ComponentRegistry(params Assembly[] assemblies)
    {
        Add(typeof(Component).Assembly);
        foreach (var a in assemblies)
            if (a != typeof(Component).Assembly) Add(a);
    }


    public void Add(Assembly assembly)
    {
        foreach (var t in assembly.GetExportedTypes())
            if (IsSceneComponent(t)) Register(t);
    }

    public void Register<T>() where T : Component, new() => Register(typeof(T));

    public void Register(Type type)
    {
        if (!IsSceneComponent(type))
            throw new ArgumentException($"{type.FullName} is not a public concrete component with a parameterless constructor.", nameof(type));
        if (_types.TryGetValue(type.Name, out var known) && known != type)
            throw new ArgumentException($"Two component classes are named \"{type.Name}\": {known.FullName} and {type.FullName}; scene files name components by class name.", nameof(type));
        _types[type.Name] = type;
    }

    public bool TryGet(string name, out Type type) => _types.TryGetValue(name, out type!);

    /// <summary>Every component class a scene file may name.</summary>
    public IEnumerable<Type> Types => _types.Values;

    // Test classes running in parallel may share one registry.
    internal ComponentFields FieldsOf(Type type)
    {
        lock (_fields)
        {
            if (!_fields.TryGetValue(type, out var fields))
            {
                fields = new ComponentFields(type);
                _fields[type] = fields;
            }
            return fields;
        }
    }

    private static bool IsSceneComponent(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters
        && (t.IsPublic || t.IsNestedPublic) && t.GetConstructor(Type.EmptyTypes) is not null;
}
