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
