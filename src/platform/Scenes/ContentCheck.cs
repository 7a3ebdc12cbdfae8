namespace LittleBaker.Platform;

/// <summary>
/// A component that relies on content a scene file cannot describe by field alone (a child found by name,
/// a sprite on every child, a list that must not be empty). When its scene file is checked, the scene is
/// built into a scratch engine, without any hook running, and each such component reports what is missing,
/// so a broken scene is refused when the game starts instead of hanging or failing in play.
/// </summary>
public interface IContentCheck
{
    void CheckContent(ContentProblems problems);
}

/// <summary>Collects what the components of one built scene find missing, each with its object path and field.</summary>
public sealed class ContentProblems
{
    private readonly string _file;
    private readonly List<SceneProblem> _into;
    private Component? _current;

    internal ContentProblems(string file, List<SceneProblem> into)
    {
        _file = file;
        _into = into;
    }

    internal void Checking(Component? component) => _current = component;

    /// <summary>The game's text tables, for a component whose texts are keys into them.</summary>
    public TextTables Tables { get; internal set; } = TextTables.None;

    /// <summary>Reports a problem at <paramref name="at"/> (the checked component's own object when null), under the checked component's field.</summary>
    public void Add(GameObject? at, string field, string message)
    {
        string path = (at ?? _current?.GameObject)?.Path ?? "";
        string owner = _current?.GetType().Name ?? "";
        _into.Add(new SceneProblem(_file, path, field.Length == 0 ? owner : $"{owner}.{field}", message));
    }

    /// <summary>The child of <paramref name="parent"/> named <paramref name="name"/>; reported when it is missing.</summary>
    public GameObject? Child(GameObject? parent, string name, string field)
    {
        if (parent is null) return null;
        var child = parent.Find(name);
        if (child is null) Add(parent, field, $"\"{parent.Name}\" has no child named \"{name}\"");
        return child;
    }

    /// <summary>
    /// A button the game cannot do without: the object at <paramref name="path"/> below
    /// <paramref name="from"/> (empty for <paramref name="from"/> itself) must carry a button bound to the
    /// checked component's <paramref name="operation"/>, passing <paramref name="argument"/>. Reported under
    /// <paramref name="field"/>, or the operation.
    /// </summary>
    public void RequireButton(GameObject from, string path, string operation, string? argument = null, string? field = null)
    {
        var component = _current ?? throw new InvalidOperationException("no component is being checked");
        string call = $"{component.GetType().Name}.{operation}({(argument is null ? "" : $"\"{argument}\"")})";
        string under = field ?? operation;
        var at = path.Length == 0 ? from : from.FindPath(path);
        string shown = path.Length == 0 ? from.Path : $"{from.Path}/{path}";
        if (at is null)
        {
            Add(from, under, $"\"{shown}\" is missing: the game needs a button there bound to {call}, the only way on");
            return;
        }
        if (at.GetComponent<Button>() is not { } button)
        {
            Add(at, under, $"\"{shown}\" has no Button: the game needs it bound to {call}, the only way on");
            return;
        }
        var binding = SceneBinding.Of(button);
        if (binding is null || !ReferenceEquals(binding.Target, component) || binding.Operation.Name != operation || binding.Argument != argument)
            Add(at, under, $"\"{shown}\" is bound to {(binding is null ? "nothing" : binding.ToString())}; the game needs it bound to {call} on \"{component.GameObject.Path}\", the only way on");
    }

    /// <summary>The component <typeparamref name="T"/> on <paramref name="go"/>; reported when it is missing.</summary>
    public T? Component<T>(GameObject? go, string field) where T : class
    {
        if (go is null) return null;
        var found = go.GetComponent<T>();
        if (found is null) Add(go, field, $"\"{go.Name}\" has no {typeof(T).Name}");
        return found;
    }
}

internal static class ContentCheckRunner
{
    /// <summary>
    /// Builds <paramref name="plan"/> into a scratch engine and checks what no field tells: the components
    /// the scene <paramref name="sceneName"/> cannot do without, the buttons that are the only way on, and
    /// what every component that checks its content finds. The texts its labels show, and those its code
    /// writes, go into <paramref name="texts"/>.
    /// </summary>
    public static void Run(ScenePlan plan, string file, string sceneName, SortingLayers layers, ComponentRegistry registry,
        List<SceneProblem> problems, ShownTexts? texts)
    {
        var scratch = new Engine { SortingLayers = layers };
        plan.Build(scratch);
        var report = new ContentProblems(file, problems) { Tables = texts?.Tables ?? TextTables.None };
        var found = new Dictionary<Type, int>();
        scratch.ForEachObject(go =>
        {
            foreach (var c in go.Components)
            {
                found[c.GetType()] = found.GetValueOrDefault(c.GetType()) + 1;
                report.Checking(c);
                RequiredButtons(c, report);
                if (c is IContentCheck check) check.CheckContent(report);
                if (texts is null) continue;
                if (c is Label label)
                {
                    if (label.TextKey is { Length: > 0 } key && !texts.Tables.IsEmpty && !texts.Tables.Has(key))
                        report.Add(go, "TextKey", $"the text \"{LogText.Escape(key)}\" is not among those of {TextTables.Folder}/{TextTables.English}.json");
                    texts.Add(label);
                }
                if (c is IWritesText writer) writer.AddWrittenTexts(texts);
            }
        });
        report.Checking(null);
        foreach (var type in registry.Types)
        {
            if (!type.GetCustomAttributes(typeof(RequiredInSceneAttribute), false).Cast<RequiredInSceneAttribute>().Any(a => a.Scene == sceneName)) continue;
            int count = found.GetValueOrDefault(type);
            if (count != 1)
                problems.Add(new SceneProblem(file, "", type.Name, count == 0
                    ? $"the scene has no {type.Name}; \"{sceneName}\" cannot do without one"
                    : $"the scene has {count} {type.Name} components; \"{sceneName}\" must have exactly one"));
        }
    }

    /// <summary>The buttons that the component's operations name as the only way on (<see cref="ButtonOperationAttribute"/>).</summary>
    private static void RequiredButtons(Component c, ContentProblems report)
    {
        foreach (var method in RequiringOperations(c.GetType()))
        {
            foreach (ButtonOperationAttribute need in method.GetCustomAttributes(typeof(ButtonOperationAttribute), false))
            {
                if (need.RequiredAt is { } path) report.RequireButton(c.GameObject, path, method.Name, need.Argument);
                if (need.RequiredOn is { } field)
                {
                    var member = c.GetType().GetField(field);
                    // An unset field is already reported as unwired.
                    if (member?.GetValue(c) is GameObject button) report.RequireButton(button, "", method.Name, need.Argument, field);
                }
            }
        }
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, System.Reflection.MethodInfo[]> s_requiring = new();

    private static System.Reflection.MethodInfo[] RequiringOperations(Type type) => s_requiring.GetOrAdd(type, static t =>
        t.GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .Where(m => m.GetCustomAttributes(typeof(ButtonOperationAttribute), false).Cast<ButtonOperationAttribute>()
                .Any(a => a.RequiredAt is not null || a.RequiredOn is not null))
            .ToArray());
}
