namespace LittleBaker.Platform;

/// <summary>
/// A public field that the component fills in while it runs (the item being dragged, the live audio source).
/// A scene file must not set it, and the loader does not ask for it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RuntimeStateAttribute : Attribute { }

/// <summary>An object, component, sprite or sound field that a scene may leave unset.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class OptionalAttribute : Attribute { }

/// <summary>A string field or property holding a sorting layer name; the loader checks it against layers.json.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SortingLayerNameAttribute : Attribute { }

/// <summary>
/// An operation a button of a scene file may call. A scene may bind a button to nothing else: the
/// operations that do their work behind the grown-ups' gate, or that the code alone calls, stay out of
/// the content's reach, so an edited scene file cannot open a page or the parents' corner unasked.
/// <para>
/// Given <see cref="RequiredOn"/> (a field of the component naming an object) or <see cref="RequiredAt"/>
/// (a path of child names below the component's object), it also names a button the game cannot do
/// without (the only way on from where it shows): the content check then requires that object, with a
/// button bound to this operation of this component, passing <see cref="Argument"/>.
/// </para>
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class ButtonOperationAttribute : Attribute
{
    public string? RequiredOn { get; set; }
    public string? RequiredAt { get; set; }
    public string? Argument { get; set; }
}

/// <summary>
/// A component the scene of this name cannot do without (its controller, the note on the menu): the
/// content check refuses the scene file unless it holds exactly one.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class RequiredInSceneAttribute(string scene) : Attribute
{
    public string Scene { get; } = scene;
}
