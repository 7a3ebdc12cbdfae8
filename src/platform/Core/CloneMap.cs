using System.Collections;
using System.Reflection;

namespace LittleBaker.Platform;

/// <summary>Pairs originals with their copies while a subtree is cloned, so references can be remapped.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component From, Component To)> _components = new();

    internal void Add(GameObject from, GameObject to) => _map[from] = to;

    internal void Add(Component from, Component to)
    {
        _map[from] = to;
        _components.Add((from, to));
    }

    /// <summary>The copy of <paramref name="original"/> if it lies in the cloned subtree, else the original.</summary>
    public T Remap<T>(T original) where T : class => original is not null && _map.TryGetValue(original, out var m) ? (T)m : original!;

    internal void CopyComponents()
    {
        foreach (var (from, to) in _components) from.CopyTo(to, this);
    }
}

/// <summary>Reflection copy used by the default <see cref="Component.CopyTo"/>. Runs once per clone, never per frame.</summary>
internal static class ComponentCopier
{
    public static void CopyFields(Component from, Component to, CloneMap map)
    {
        for (var type = from.GetType(); type is not null && type != typeof(Component) && type != typeof(Behaviour); type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonCopiedAttribute))) continue;
                f.SetValue(to, CopyValue(f.GetValue(from), map));
            }
        }
        if (from is Behaviour b && to is Behaviour bt) bt.Enabled = b.Enabled;
    }

    private static object? CopyValue(object? value, CloneMap map)
    {
        switch (value)
        {
            case null: return null;
            case GameObject or Component: return map.Remap(value);
            case string or Sprite or AudioClip: return value;
            case Array array: return CopyArray(array, map);
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            default: return value; // value types and shared immutable data
        }
    }

    // An array of references (the items of a step, the packs to hide) points into the clone as a list does.
    private static Array CopyArray(Array array, CloneMap map)
    {
        var copy = (Array)array.Clone();
        if (array.GetType().GetElementType()!.IsValueType) return copy;
        for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(copy.GetValue(i), map), i);
        return copy;
    }
}

/// <summary>Marks a field that a clone must not copy (run-time state such as a live audio voice).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonCopiedAttribute : Attribute { }
