namespace LittleBaker.Platform;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="GameObject"/>.
/// Hooks: <see cref="Awake"/> when the object first takes part in a frame (every pending object's
/// creation hook runs before any start hook), <see cref="Start"/> right after, <see cref="OnDestroy"/>
/// when the object is destroyed or its scene ends.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public Engine Engine => GameObject.Engine;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }

    internal void Attach(GameObject owner) => _gameObject = owner;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called after the owner's active-in-hierarchy state changes.</summary>
    protected internal virtual void OnActiveChanged(bool activeInHierarchy) { }

    /// <summary>
    /// Copies this component's state into <paramref name="copy"/> (a fresh instance of the same type
    /// attached to the cloned object). References to objects or components inside the cloned subtree
    /// must be remapped through <paramref name="map"/>. The default copies public fields and public
    /// read/write properties declared by the game, remapping references.
    /// </summary>
    protected internal virtual void CopyTo(Component copy, CloneMap map) => ComponentCopier.CopyFields(this, copy, map);
}

/// <summary>A component that may opt in to a per-frame update and own timed sequences.</summary>
public abstract class Behaviour : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>True when this behaviour's update should run this frame.</summary>
    public bool IsActiveAndEnabled => Enabled && GameObject.ActiveInHierarchy && !GameObject.IsDestroyed;

    /// <summary>Per-frame update. Only types that override it are put on the update list.</summary>
    protected internal virtual void Update() { }

    /// <summary>
    /// Starts a timed sequence owned by this behaviour; it ends with the behaviour's object or scene. Its code
    /// up to the first yield runs at once, inside this call.
    /// </summary>
    public SequenceHandle StartSequence(IEnumerator<Wait> routine) => Engine.Sequences.Start(this, routine);

    /// <summary>Stops every timed sequence this behaviour started.</summary>
    public void StopAllSequences() => Engine.Sequences.StopAll(this);
}
