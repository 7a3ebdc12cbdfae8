namespace LittleBaker.Platform;

/// <summary>A node of the scene tree: a name, an active flag, a transform, children and components.</summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal GameObject(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        Id = engine.NextObjectId();
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => _children;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Creation order; unique within the engine.</summary>
    public long Id { get; }

    /// <summary>Set once a destroy has taken effect or been asked for "now"; such an object takes no further part.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True for a root object that survives scene loads (and for everything under it).</summary>
    public bool IsPersistent => Root.PersistentRoot;
    internal bool PersistentRoot { get; set; }

    public GameObject Root
    {
        get
        {
            var g = this;
            while (g.Parent is not null) g = g.Parent;
            return g;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var g = this; g is not null; g = g.Parent)
                if (!g._activeSelf || g.IsDestroyed) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool before = ActiveInHierarchy;
        _activeSelf = active;
        bool after = ActiveInHierarchy;
        if (before != after) NotifyActiveChanged(after);
        if (after) Engine.Lifecycle.MarkPending(this);
    }

    private void NotifyActiveChanged(bool nowActive)
    {
        foreach (var c in _components) c.OnActiveChanged(nowActive);
        foreach (var child in _children)
            if (child._activeSelf) child.NotifyActiveChanged(nowActive);
    }

    // ---- hierarchy ----

    /// <summary>Re-parents this object, keeping its local values (its world place follows the new parent).</summary>
    public void SetParent(GameObject? parent)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        if (Parent is null) Engine.RemoveRoot(this);
        else Parent._children.Remove(this);
        Parent = parent;
        if (parent is null) Engine.AddRoot(this);
        else { parent._children.Add(this); PersistentRoot = false; }
    }

    public GameObject GetChild(int index) => _children[index];

    /// <summary>The first direct child with this name, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var c in _children)
            if (c.Name == name && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Follows a "A/B/C" path of child names from this object.</summary>
    public GameObject? FindPath(string path)
    {
        GameObject? g = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            g = g.Find(part);
            if (g is null) return null;
        }
        return g;
    }

    /// <summary>Path of names from the root, "Root/Child/Leaf".</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>Index among the parent's children (or among the roots).</summary>
    public int SiblingIndex => Parent is null ? Engine.RootIndexOf(this) : Parent._children.IndexOf(this);

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        Engine.Lifecycle.MarkPending(this);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t) into.Add(t);
        foreach (var child in _children) child.GetComponentsInChildren(into, includeInactive);
    }

    // ---- lifetime ----

    /// <summary>Destroys the object and its subtree at the end of this frame, or <paramref name="delaySeconds"/> later on the scaled clock.</summary>
    public void Destroy(float delaySeconds = 0f) => Engine.Destroy(this, delaySeconds);

    /// <summary>Marks a root object to survive scene loads. A child is moved to the root first.</summary>
    public void DontDestroyOnLoad()
    {
        if (Parent is not null) SetParent(null);
        PersistentRoot = true;
    }

    /// <summary>
    /// Deep copy of this object and its subtree. References inside the copied components that point into
    /// the original subtree point into the copy; references outside stay as they are. The copy belongs to the
    /// current scene and gets its creation and start hooks at the next frame's start step.
    /// </summary>
    public GameObject Clone(GameObject? parent = null)
    {
        var map = new CloneMap();
        var copy = CloneTree(this, parent ?? Parent, map);
        map.CopyComponents();
        return copy;
    }

    private static GameObject CloneTree(GameObject source, GameObject? parent, CloneMap map)
    {
        var copy = source.Engine.CreateObjectUnstarted(source.Name, parent);
        copy._activeSelf = source._activeSelf;
        copy.Transform.CopyFrom(source.Transform);
        map.Add(source, copy);
        foreach (var c in source._components)
        {
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.Attach(copy);
            copy._components.Add(cc);
            map.Add(c, cc);
        }
        foreach (var child in source._children)
            if (!child.IsDestroyed) CloneTree(child, copy, map);
        copy.Engine.Lifecycle.MarkPending(copy);
        return copy;
    }

    internal void DetachFromParentForDestroy()
    {
        if (Parent is null) Engine.RemoveRoot(this);
        else Parent._children.Remove(this);
        Parent = null;
    }

    internal List<Component> ComponentList => _components;
    internal List<GameObject> ChildList => _children;

    public override string ToString() => Path;
}
