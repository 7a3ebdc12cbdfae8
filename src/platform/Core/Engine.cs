using System.Numerics;

namespace LittleBaker.Platform;

/// <summary>Builds the objects of a named scene into an engine. The scene-file loader is the real one.</summary>
/// <summary>
/// Turns a frame's keys into the touches they stand for, before the UI and the game see the frame, so that
/// what a key does goes the one way a finger's touch goes.
/// </summary>
public interface IKeyTouches
{
    FrameInput Shape(in FrameInput input);
}

public interface ISceneSource
{
    /// <summary>Creates the scene's objects; returns false (and the reason) if the scene cannot be built.</summary>
    bool TryBuild(string sceneName, Engine engine, out string? error);
}

/// <summary>
/// Owns one running game: its objects, clocks, tweens, timed sequences, input and services. There is no
/// static engine state, so several engines can run side by side. The host calls <see cref="Tick"/> once
/// per frame with that frame's input and the real time elapsed.
/// </summary>
public sealed class Engine
{
    // Which engine the calling thread is playing; the only static, and it holds no state of any engine.
    [ThreadStatic] private static Engine? t_current;

    private readonly List<GameObject> _roots = new();
    private readonly List<(GameObject Target, double Due)> _delayedDestroys = new();
    private readonly List<GameObject> _destroyNow = new();
    private readonly List<GameObject> _scratch = new();
    private long _nextId;
    private string? _requestedScene;

    public Engine(EngineServices? services = null)
    {
        Services = services ?? new EngineServices();
        Services.TakeForOneEngine();
        Lifecycle = new Lifecycle();
        Tweens = new TweenRunner(this);
        Sequences = new SequenceRunner(this);
        Ui = new UiEventSystem(this);
        MainThread = new MainThread(Time);
        AdNetworkA = new NoAdNetworkA(MainThread);
    }

    public EngineServices Services { get; }
    public Clock Time { get; } = new();
    public TweenRunner Tweens { get; }
    public SequenceRunner Sequences { get; }
    public Camera Camera { get; } = new();
    public TouchInput Input { get; } = new();
    public UiEventSystem Ui { get; }
    /// <summary>The window the game runs in, as far as the game has a say in it.</summary>
    public AppWindow Window { get; } = new();
    /// <summary>Work posted from other threads, or timed on the unscaled clock; runs at the input step.</summary>
    public MainThread MainThread { get; }
    /// <summary>The two ad networks; by default neither ever has an ad. A host may put the demo ones here.</summary>
    public IAdNetworkA AdNetworkA { get; set; }
    public IAdNetworkB AdNetworkB { get; set; } = new NoAdNetworkB();
    public SortingLayers SortingLayers { get; set; } = SortingLayers.Default;
    public ISceneSource? SceneSource { get; set; }
    /// <summary>What makes touches of the frame's keys; none leaves the keys unread.</summary>
    public IKeyTouches? KeyTouches { get; set; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>Name of the scene currently loaded, or null before the first load.</summary>
    public string? ActiveScene { get; private set; }

    /// <summary>Raised after a scene has been built, before its objects' hooks run (at the end of the frame that asked for it, or in the next frame after <see cref="LoadSceneNow"/>).</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Raised when a requested scene could not be built; the old scene has already ended.</summary>
    public event Action<string, string>? SceneLoadFailed;

    /// <summary>Background colour of the current scene, used for the letterbox bars.</summary>
    public Rgba Background { get; set; } = new(1f, 0.957f, 0.878f);

    /// <summary>The pictures the current scene's content names; hosts rasterise them when the scene loads.</summary>
    public HashSet<Sprite> SceneSprites { get; } = new();

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal long NextObjectId() => ++_nextId;

    /// <summary>
    /// The engine whose game the calling thread is playing: for the length of each frame and each scene load
    /// the engine of that frame, and between frames the one the thread took up last (<see cref="MakeCurrent"/>).
    /// It is how the game's run-wide names (a manager's <c>instance</c>, the scene the loading screen opens)
    /// find the run of their own engine without keeping any of it in a static. It is kept per thread, so two
    /// engines stepped on two threads never see each other's run; a thread that plays no engine has none.
    /// </summary>
    public static Engine? Current => t_current;

    /// <summary>
    /// Makes this the engine of the calling thread until another one takes its place: for a host whose game
    /// thread plays this engine, and for a test that plays it between frames (presses a button, reads the
    /// chosen cake). A frame or a scene load of another engine on the same thread puts this one back after it.
    /// </summary>
    public void MakeCurrent() => t_current = this;

    // ---- objects ----

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = CreateObjectUnstarted(name, parent);
        Lifecycle.MarkPending(go);
        return go;
    }

    internal GameObject CreateObjectUnstarted(string name, GameObject? parent)
    {
        var go = new GameObject(this, name);
        if (parent is null) AddRoot(go);
        else go.SetParent(parent);
        return go;
    }

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    /// <summary>Finds an object by its path from a root: "Table/Bowl".</summary>
    public GameObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.IsDestroyed || r.Name != rootName) continue;
            if (slash < 0) return r;
            var found = r.FindPath(path[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>How many live objects there are, the persistent ones included: for soak tests and benchmarks.</summary>
    public int ObjectCount()
    {
        int n = 0;
        foreach (var r in _roots) n += Count(r);
        return n;
    }

    private static int Count(GameObject go)
    {
        if (go.IsDestroyed) return 0;
        int n = 1;
        for (int i = 0; i < go.ChildCount; i++) n += Count(go.GetChild(i));
        return n;
    }

    /// <summary>Visits every live object depth first in hierarchy order.</summary>
    public void ForEachObject(Action<GameObject> visit)
    {
        _scratch.Clear();
        _scratch.AddRange(_roots);
        foreach (var r in _scratch) Visit(r, visit);
    }

    private static void Visit(GameObject go, Action<GameObject> visit)
    {
        if (go.IsDestroyed) return;
        visit(go);
        for (int i = 0; i < go.ChildCount; i++) Visit(go.GetChild(i), visit);
    }

    /// <summary>Destroy now (takes effect at the end of the frame; the object takes no further part at once) or after a delay on the scaled clock.</summary>
    public void Destroy(GameObject go, float delaySeconds = 0f)
    {
        if (go.IsDestroyed) return;
        if (delaySeconds > 0f)
        {
            _delayedDestroys.Add((go, Time.Time + delaySeconds));
            return;
        }
        MarkDestroyed(go);
        _destroyNow.Add(go);
    }

    private void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        for (int i = 0; i < go.ChildCount; i++) MarkDestroyed(go.GetChild(i));
    }

    // ---- scenes ----

    /// <summary>Asks for a scene; it loads at the end of the current frame.</summary>
    public void LoadScene(string name) => _requestedScene = name;

    /// <summary>Loads a scene at once; for hosts and tests outside a frame.</summary>
    public bool LoadSceneNow(string name)
    {
        var outer = t_current;
        t_current = this;
        try
        {
            return Load(name);
        }
        finally
        {
            t_current = outer;
        }
    }

    /// <summary>How long the last scene change took on the game's thread, in its parts (for the window's report).</summary>
    public SceneLoadTimes LastSceneLoad { get; private set; }

    private bool Load(string name)
    {
        _requestedScene = null;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        EndScene();
        long ended = System.Diagnostics.Stopwatch.GetTimestamp();
        SceneSprites.Clear();
        if (SceneSource is null)
        {
            SceneLoadFailed?.Invoke(name, "no scene source");
            return false;
        }
        if (!SceneSource.TryBuild(name, this, out var error))
        {
            Services.Log.Error($"Scene \"{name}\" could not be loaded: {error}");
            SceneLoadFailed?.Invoke(name, error ?? "unknown error");
            return false;
        }
        ActiveScene = name;
        long built = System.Diagnostics.Stopwatch.GetTimestamp();
        LastSceneLoad = new SceneLoadTimes(LastSceneLoad.Count + 1, Ms(start, ended), Ms(ended, built), 0);
        SceneLoaded?.Invoke(name);
        return true;
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Ends every object of the current scene (their tweens and sequences with them); persistent objects stay.</summary>
    private void EndScene()
    {
        _scratch.Clear();
        foreach (var r in _roots)
            if (!r.PersistentRoot) _scratch.Add(r);
        foreach (var r in _scratch)
        {
            MarkDestroyed(r);
            _destroyNow.Add(r);
        }
        FlushDestroys();
        _delayedDestroys.RemoveAll(static d => d.Target.IsDestroyed);
    }

    private void FlushDestroys()
    {
        for (int i = 0; i < _destroyNow.Count; i++)
        {
            var go = _destroyNow[i];
            CallOnDestroy(go);
            go.DetachFromParentForDestroy();
        }
        if (_destroyNow.Count > 0)
        {
            _destroyNow.Clear();
            Lifecycle.RemoveDestroyed();
            Tweens.RemoveDestroyedTargets();
            Sequences.RemoveDestroyedOwners();
        }
    }

    private static void CallOnDestroy(GameObject go)
    {
        for (int i = 0; i < go.ChildCount; i++) CallOnDestroy(go.GetChild(i));
        // Also components that never woke: a source asked to play before its first frame still frees its voice.
        foreach (var c in go.Components) c.OnDestroy();
    }

    // ---- the frame ----

    /// <summary>One frame: input, start of new objects, updates, tweens, sequences, end of frame (where a scene asked for loads and starts).</summary>
    public void Tick(in FrameInput input, double elapsedSeconds)
    {
        var outer = t_current;
        t_current = this;
        try
        {
            Frame(input, elapsedSeconds);
        }
        finally
        {
            t_current = outer;
        }
    }

    private void Frame(in FrameInput input, double elapsedSeconds)
    {
        Time.Advance(elapsedSeconds);

        // 1. input
        Input.Set(KeyTouches is { } keys ? keys.Shape(input) : input);
        MainThread.RunDue();
        Ui.ProcessInput();
        Input.Withhold(Ui.Modal is not null);

        // 2. creation and start hooks of new objects
        Lifecycle.RunPending();

        // 3. per-frame updates, in start order
        var updating = Lifecycle.Updating;
        for (int i = 0; i < updating.Count; i++)
        {
            var b = updating[i];
            if (b.IsActiveAndEnabled) b.Update();
        }

        // 4. tweens
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);

        // 5. timed sequences
        Sequences.Update();

        // 6. end of frame
        EndOfFrame();
    }

    private void EndOfFrame()
    {
        if (_delayedDestroys.Count > 0)
        {
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, due) = _delayedDestroys[i];
                if (target.IsDestroyed) { _delayedDestroys.RemoveAt(i); continue; }
                if (Time.Time + 1e-9 >= due)
                {
                    _delayedDestroys.RemoveAt(i);
                    MarkDestroyed(target);
                    _destroyNow.Add(target);
                }
            }
        }
        FlushDestroys();
        // The new scene wakes and starts at once, so no frame is ever drawn of it as authored before its
        // start has set it up (the chosen cake's pictures, what it hides); its first update is the next frame's.
        if (_requestedScene is { } next && Load(next))
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            Lifecycle.RunPending();
            LastSceneLoad = LastSceneLoad with { StartMs = Ms(start, System.Diagnostics.Stopwatch.GetTimestamp()) };
        }
    }

    /// <summary>Screen point (pixels, origin top-left) to world, for the current window size.</summary>
    public Vector3 ScreenToWorld(Vector2 screen) => Camera.ScreenToWorld(screen, Input.ScreenWidth, Input.ScreenHeight);
}

/// <summary>
/// A scene change's parts on the game's thread: the old scene ended (<paramref name="EndMs"/>), the new one
/// built (<paramref name="BuildMs"/>), woken and started (<paramref name="StartMs"/>); <paramref name="Count"/> counts the changes.
/// </summary>
public readonly record struct SceneLoadTimes(int Count, double EndMs, double BuildMs, double StartMs);
