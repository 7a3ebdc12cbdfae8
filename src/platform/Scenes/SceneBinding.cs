using System.Reflection;

namespace LittleBaker.Platform;

/// <summary>
/// What a scene file binds a button to: an operation of a component, with its string argument when it
/// takes one. A button's <see cref="Button.OnClick"/> from a scene file calls <see cref="Invoke"/>, so the
/// content check can read what each button does.
/// </summary>
public sealed class SceneBinding
{
    private readonly Action? _call;
    private readonly Action<string>? _callWith;

    public SceneBinding(Component target, MethodInfo operation, string? argument)
    {
        Target = target;
        Operation = operation;
        Argument = argument;
        if (argument is null) _call = operation.CreateDelegate<Action>(target);
        else _callWith = operation.CreateDelegate<Action<string>>(target);
    }

    public Component Target { get; }
    public MethodInfo Operation { get; }
    public string? Argument { get; }

    public void Invoke()
    {
        if (_call is not null) _call();
        else _callWith!(Argument!);
    }

    /// <summary>The binding a button was given by its scene file; null for one set by code, or none.</summary>
    public static SceneBinding? Of(Button button) => button.OnClick?.Target as SceneBinding;

    public override string ToString() => $"{Target.GetType().Name}.{Operation.Name}({(Argument is null ? "" : $"\"{Argument}\"")})";
}
