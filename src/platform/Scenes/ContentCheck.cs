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

    internal void Checking(Component component) => _current = component;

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
    /// <summary>Builds <paramref name="plan"/> into a scratch engine and asks every component that checks its content.</summary>
    public static void Run(ScenePlan plan, string file, SortingLayers layers, List<SceneProblem> problems)
    {
        var scratch = new Engine { SortingLayers = layers };
        plan.Build(scratch);
        var report = new ContentProblems(file, problems);
        scratch.ForEachObject(go =>
        {
            foreach (var c in go.Components)
            {
                if (c is not IContentCheck check) continue;
                report.Checking(c);
                check.CheckContent(report);
            }
        });
    }
}
