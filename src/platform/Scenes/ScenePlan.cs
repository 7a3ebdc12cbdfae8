using System.Collections;
using System.Numerics;
using System.Reflection;

namespace LittleBaker.Platform;

/// <summary>
/// A scene file that passed every check, reduced to what building needs. Objects are listed in file order
/// (each parent before its children), so building them in list order gives the file's hierarchy order.
/// </summary>
internal sealed class ScenePlan
{
    public Rgba Background { get; set; } = Rgba.White;
    public List<ObjectPlan> Objects { get; } = new();
    public HashSet<Sprite> Sprites { get; } = new();

    public void Build(Engine engine)
    {
        var built = new BuiltScene(Objects.Count);
        for (int i = 0; i < Objects.Count; i++)
        {
            var o = Objects[i];
            var go = engine.CreateObject(o.Name, o.Parent < 0 ? null : built.Objects[o.Parent]);
            go.Transform.LocalPosition = o.Position;
            go.Transform.LocalRotation = o.Rotation;
            go.Transform.LocalScale = o.Scale;
            // Before any component exists, so nothing is told about a change it never saw.
            if (!o.Active) go.SetActive(false);
            var components = new Component[o.Components.Count];
            for (int c = 0; c < components.Length; c++) components[c] = go.AddComponent(o.Components[c].Type);
            built.Objects[i] = go;
            built.Components[i] = components;
        }
        // Every object exists before any field is wired, so references may point forwards in the file.
        for (int i = 0; i < Objects.Count; i++)
            for (int c = 0; c < Objects[i].Components.Count; c++)
                foreach (var (field, value) in Objects[i].Components[c].Fields)
                    field.Set(built.Components[i][c], value.Resolve(built));
        engine.Background = Background;
        engine.SceneSprites.UnionWith(Sprites);
    }
}

internal sealed class ObjectPlan
{
    public required string Name { get; init; }
    public required string Path { get; init; }
    /// <summary>Index of the parent in <see cref="ScenePlan.Objects"/>, -1 for a root.</summary>
    public required int Parent { get; init; }
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Vector3 Scale { get; set; } = Vector3.One;
    public bool Active { get; set; } = true;
    public List<ComponentPlan> Components { get; } = new();
}

internal sealed class ComponentPlan(Type type)
{
    public Type Type { get; } = type;
    public List<(SceneField Field, ValuePlan Value)> Fields { get; } = new();
}

internal sealed class BuiltScene(int count)
{
    public GameObject[] Objects { get; } = new GameObject[count];
    public Component[][] Components { get; } = new Component[count][];
}

/// <summary>A checked field value; references are indices into the scene being built.</summary>
internal abstract class ValuePlan
{
    public abstract object? Resolve(BuiltScene scene);
}

internal sealed class ConstantValue(object? value) : ValuePlan
{
    public override object? Resolve(BuiltScene scene) => value;
}

internal sealed class ObjectValue(int objectIndex) : ValuePlan
{
    public override object? Resolve(BuiltScene scene) => scene.Objects[objectIndex];
}

internal sealed class ComponentValue(int objectIndex, int componentIndex) : ValuePlan
{
    public override object? Resolve(BuiltScene scene) => scene.Components[objectIndex][componentIndex];
}

internal sealed class ListValue(Type listType, Type elementType, IReadOnlyList<ValuePlan> items) : ValuePlan
{
    public override object? Resolve(BuiltScene scene)
    {
        if (listType.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i].Resolve(scene), i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in items) list.Add(item.Resolve(scene));
        return list;
    }
}

/// <summary>A button's press calling an operation of a component, with its string argument when it takes one.</summary>
internal sealed class BindingValue(int objectIndex, int componentIndex, MethodInfo method, string? argument) : ValuePlan
{
    public override object? Resolve(BuiltScene scene) =>
        (Action)new SceneBinding(scene.Components[objectIndex][componentIndex], method, argument).Invoke;
}
