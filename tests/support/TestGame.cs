using System.Numerics;
using System.Runtime.CompilerServices;
using LittleBaker.Platform;

namespace LittleBaker.Testing;

/// <summary>
/// A headless game for tests: an engine reading the scene files, stepped at exactly 1/60 s, played with
/// scripted fingers at world points as a 1500 x 1000 window would see them.
/// </summary>
public sealed class TestGame
{
    public const int ScreenWidth = 1500;
    public const int ScreenHeight = 1000;
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly List<string> _scenesLoaded = new();
    private readonly Finger[] _fingers;
    private readonly List<string> _scenesFailed = new();
    private string? _loadFailure;

    public TestGame(SceneFileSource scenes, EngineServices? services = null)
    {
        Scenes = scenes;
        Engine = new Engine(services) { SceneSource = scenes, SortingLayers = scenes.Layers };
        // The test plays this engine between frames too (presses, reads what the run has chosen).
        Engine.MakeCurrent();
        Engine.SceneLoaded += _scenesLoaded.Add;
        Engine.SceneLoadFailed += (name, error) =>
        {
            _scenesFailed.Add(name);
            if (FailOnBadScene) _loadFailure ??= $"Scene \"{name}\" could not be loaded: {error}";
        };
        First = new Finger(this, 0);
        Second = new Finger(this, 1);
        _fingers = [First, Second];
    }

    public TestGame(string contentRoot, ComponentRegistry registry, EngineServices? services = null)
        : this(new SceneFileSource(contentRoot, registry), services) { }

    /// <summary>A game on the repository's own content folder.</summary>
    public static TestGame ForContent(ComponentRegistry registry, EngineServices? services = null) =>
        new(ContentRoot.Find(), registry, services);

    public Engine Engine { get; }
    public SceneFileSource Scenes { get; }

    /// <summary>Every scene built so far, in order, the first <see cref="Load"/> included.</summary>
    public IReadOnlyList<string> ScenesLoaded => _scenesLoaded;
    public string? ActiveScene => Engine.ActiveScene;

    /// <summary>Every scene asked for that could not be built, in order.</summary>
    public IReadOnlyList<string> ScenesFailed => _scenesFailed;

    /// <summary>
    /// Whether a scene that cannot be built mid-run fails the test at once (the default). Tests of the
    /// game's own recovery from a missing scene turn this off.
    /// </summary>
    public bool FailOnBadScene { get; set; } = true;

    /// <summary>The finger the game reads as its first touch when it goes down first.</summary>
    public Finger First { get; }
    /// <summary>Another finger, for checking that only the first touch counts.</summary>
    public Finger Second { get; }

    /// <summary>Builds the scene at once; its objects' hooks run on the next frame. Throws with the scene's full report if it is bad.</summary>
    public TestGame Load(string sceneName)
    {
        if (!Engine.LoadSceneNow(sceneName)) ThrowLoadFailure();
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    public void RunFor(float seconds) => Step((int)Math.Round(seconds / FrameSeconds));

    /// <summary>Steps frame by frame until <paramref name="condition"/> holds (checked before each frame).</summary>
    public void RunUntil(Func<bool> condition, float timeoutSeconds, [CallerArgumentExpression(nameof(condition))] string? conditionText = null)
    {
        int limit = (int)Math.Ceiling(timeoutSeconds / FrameSeconds);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return;
            Frame();
        }
        if (condition()) return;
        throw new TimeoutException(
            $"Still not true after {timeoutSeconds} s: {conditionText} (scene \"{ActiveScene}\", frame {Engine.Time.FrameCount}).");
    }

    public void Down(Vector2 world) => First.Down(world);
    public void MoveTo(Vector2 world, int frames = 1) => First.MoveTo(world, frames);
    public void Hold(int frames = 1) => First.Hold(frames);
    public void Up() => First.Up();
    public void Cancel() => First.Cancel();

    public GameObject Find(string path) => Engine.Find(path)
        ?? throw new InvalidOperationException(
            $"No object at \"{path}\" in scene \"{ActiveScene}\" (roots: {string.Join(", ", Engine.RootObjects.Select(r => r.Name))}).");

    public T Find<T>(string path) where T : class => Find(path).GetComponent<T>()
        ?? throw new InvalidOperationException($"Object \"{path}\" has no {typeof(T).Name}.");

    public Vector2 ToScreen(Vector2 world) => Engine.Camera.WorldToScreen(new Vector3(world, 0f), ScreenWidth, ScreenHeight);

    /// <summary>
    /// Stands between the scripted fingers and the engine, as the host's input path does: given the fingers'
    /// input of a frame, it returns what the engine gets (the self-playing demo's touch, an ad card keeping
    /// the pointer from the game).
    /// </summary>
    public Func<FrameInput, FrameInput>? InputPath { get; set; }

    /// <summary>One frame with exactly this input, in window pixels of a 1500 x 1000 window (for storms of touches no finger scripts).</summary>
    public void Tick(in FrameInput input)
    {
        Engine.Tick(InputPath is { } path ? path(input) : input, FrameSeconds);
        if (_loadFailure is not null) ThrowLoadFailure();
    }

    private KeyPresses _keys;

    /// <summary>One frame in which these keys go down (with whatever the fingers do in it).</summary>
    public void Press(KeyPresses keys)
    {
        _keys = keys;
        Frame();
    }

    internal void Frame()
    {
        Span<Touch> touches = stackalloc Touch[2];
        int count = 0;
        // The finger that went down first is the game's first touch, as on a real screen.
        foreach (var f in _fingers)
        {
            if (!f.InFrame) continue;
            var touch = new Touch(f.Id, f.PhaseThisFrame, ToScreen(f.Position));
            if (count == 1 && f.DownFrame < _fingers[touches[0].FingerId].DownFrame) (touches[0], touches[1]) = (touch, touches[0]);
            else touches[count] = touch;
            count++;
        }
        var input = new FrameInput(ScreenWidth, ScreenHeight, count, touches[0], touches[1]) { Keys = _keys };
        _keys = KeyPresses.None;
        Engine.Tick(InputPath is { } path ? path(input) : input, FrameSeconds);
        foreach (var f in _fingers) f.EndFrame();
        if (_loadFailure is not null) ThrowLoadFailure();
    }

    private void ThrowLoadFailure()
    {
        var message = _loadFailure ?? "The scene could not be loaded.";
        _loadFailure = null;
        throw new InvalidOperationException(message);
    }

    internal long FrameCount => Engine.Time.FrameCount;
}

/// <summary>One scripted finger. Each gesture takes one frame per step; while it is down and not moving it is stationary.</summary>
public sealed class Finger
{
    private readonly TestGame _game;
    private TouchPhase? _next;

    internal Finger(TestGame game, int id)
    {
        _game = game;
        Id = id;
    }

    public int Id { get; }
    public bool IsDown { get; private set; }
    /// <summary>Where the finger is, in world units.</summary>
    public Vector2 Position { get; private set; }

    internal long DownFrame { get; private set; }
    internal bool InFrame => IsDown || _next is not null;
    internal TouchPhase PhaseThisFrame => _next ?? TouchPhase.Stationary;

    /// <summary>One frame in which the finger touches down at <paramref name="world"/>.</summary>
    public void Down(Vector2 world)
    {
        if (IsDown) throw new InvalidOperationException($"Finger {Id} is already down.");
        Position = world;
        DownFrame = _game.FrameCount;
        Act(TouchPhase.Began);
        IsDown = true;
    }

    /// <summary>Slides to <paramref name="world"/> in a straight line, one moved touch per frame, ending there.</summary>
    public void MoveTo(Vector2 world, int frames = 1)
    {
        RequireDown();
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames));
        var from = Position;
        for (int i = 1; i <= frames; i++)
        {
            Position = Vector2.Lerp(from, world, (float)i / frames);
            Act(TouchPhase.Moved);
        }
    }

    /// <summary>Keeps the finger still for some frames.</summary>
    public void Hold(int frames = 1)
    {
        RequireDown();
        _game.Step(frames);
    }

    /// <summary>One frame in which the finger lifts where it is.</summary>
    public void Up()
    {
        RequireDown();
        Act(TouchPhase.Ended);
    }

    /// <summary>One frame in which the system takes the touch away (cancelled).</summary>
    public void Cancel()
    {
        RequireDown();
        Act(TouchPhase.Cancelled);
    }

    private void Act(TouchPhase phase)
    {
        _next = phase;
        _game.Frame();
    }

    internal void EndFrame()
    {
        if (_next is TouchPhase.Ended or TouchPhase.Cancelled) IsDown = false;
        _next = null;
    }

    private void RequireDown()
    {
        if (!IsDown) throw new InvalidOperationException($"Finger {Id} is not down.");
    }
}
