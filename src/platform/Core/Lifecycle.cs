namespace LittleBaker.Platform;

/// <summary>
/// Runs the creation and start hooks of objects created or activated since the last frame, and keeps the
/// list of behaviours that take a per-frame update, in the order they started.
/// </summary>
internal sealed class Lifecycle
{
    private readonly List<GameObject> _pending = new();
    private readonly List<GameObject> _batch = new();
    private readonly List<Component> _toStart = new();
    private readonly List<Behaviour> _updating = new();
    private static readonly Dictionary<Type, bool> s_overridesUpdate = new();

    public IReadOnlyList<Behaviour> Updating => _updating;

    public void MarkPending(GameObject go) => _pending.Add(go);

    /// <summary>Creation hooks of every eligible pending object first, then their start hooks; repeated while hooks create more.</summary>
    public void RunPending()
    {
        int guard = 0;
        while (_pending.Count > 0 && guard++ < 64)
        {
            _batch.Clear();
            _batch.AddRange(_pending);
            _pending.Clear();
            _toStart.Clear();
            // Inactive objects wait: SetActive(true) marks them again.
            foreach (var go in _batch)
                if (!go.IsDestroyed && go.ActiveInHierarchy) AwakeTree(go);
            foreach (var c in _toStart)
            {
                if (c.Started || c.GameObject.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
                c.Started = true;
                c.Start();
                if (c is Behaviour b && OverridesUpdate(b.GetType())) _updating.Add(b);
            }
        }
    }

    private void AwakeTree(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveSelf) return;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Awoken)
            {
                c.Awoken = true;
                c.Awake();
                if (go.IsDestroyed) return;
            }
            if (!c.Started) _toStart.Add(c);
        }
        var children = go.ChildList;
        for (int i = 0; i < children.Count; i++) AwakeTree(children[i]);
    }

    public void RemoveDestroyed()
    {
        _updating.RemoveAll(static b => b.GameObject.IsDestroyed);
    }

    private static bool OverridesUpdate(Type t)
    {
        lock (s_overridesUpdate)
        {
            if (!s_overridesUpdate.TryGetValue(t, out bool yes))
            {
                var m = t.GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
                yes = m is not null && m.DeclaringType != typeof(Behaviour);
                s_overridesUpdate[t] = yes;
            }
            return yes;
        }
    }
}
