namespace LittleBaker.Platform;

/// <summary>Where the engine and the game write what happened. The game logs only what the ad code names.</summary>
public interface ILog
{
    void Info(string message);
    void Warning(string message);
    void Error(string message);
}

/// <summary>Typed values under string keys that last across runs of the game.</summary>
public interface ISettingsStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    string? GetString(string key, string? defaultValue = null);
    void SetInt(string key, int value);
    void SetString(string key, string value);
    void DeleteKey(string key);

    /// <summary>
    /// Whether the value under <paramref name="key"/> is fixed for this computer (a classroom's defaults),
    /// so the game shows it and lets no one change it. A store of the player's own settings fixes nothing.
    /// </summary>
    bool IsLocked(string key) => false;

    /// <summary>
    /// The value the computer's settings and this run's switches give, leaving out the player's own: what a
    /// run starts from where the player's stored value does not count (sound and music that are not kept).
    /// </summary>
    int GetPresetInt(string key, int defaultValue) => defaultValue;

    /// <summary>The folder the settings are kept in, for the privacy page to name; null where they are kept in memory only.</summary>
    string? Location => null;
}

/// <summary>Opens a web page or store page in the system's browser.</summary>
public interface ILinkOpener
{
    /// <summary>Opens <paramref name="url"/> if it is an absolute http or https address; anything else is logged and ignored.</summary>
    void Open(string url);
}

/// <summary>Keeps the display from dimming or sleeping while the game runs.</summary>
public interface IKeepAwake
{
    bool KeepScreenOn { get; set; }
}

/// <summary>The one seedable source of randomness of an engine.</summary>
public interface IRandom
{
    /// <summary>Uniform in [0, 1).</summary>
    float NextFloat();
    /// <summary>Uniform in [min, max], both ends possible.</summary>
    float Range(float min, float max);
    /// <summary>Uniform integer in [min, max).</summary>
    int Range(int min, int max);
}

/// <summary>
/// Gets a scene ready before it is loaded (the desktop host rasterises its pictures in the background),
/// so the scene starts without a stall. Asking twice, or for a scene that does not exist, is harmless.
/// </summary>
public interface ISceneWarmup
{
    void Prepare(string sceneName);
}

public sealed class NoSceneWarmup : ISceneWarmup
{
    public void Prepare(string sceneName) { }
}

/// <summary>The services an engine hands to the game. Each has a test double in the test support project.</summary>
public sealed class EngineServices
{
    public ILog Log { get; init; } = new ConsoleLog();
    public ISettingsStore Settings { get; init; } = new MemorySettingsStore();
    public ILinkOpener Links { get; init; } = new IgnoringLinkOpener();
    public IKeepAwake KeepAwake { get; init; } = new NoKeepAwake();
    public IRandom Random { get; init; } = new XorShiftRandom(12345);
    public IAudioBackend Audio { get; init; } = new SilentAudioBackend();
    public GameConfig Config { get; init; } = GameConfig.Empty;
    public ISceneWarmup Warmup { get; init; } = new NoSceneWarmup();
    public IAlbum Album { get; init; } = new NoAlbum();
    /// <summary>Whether the desktop asks its programs for less motion (<see cref="CalmMotion"/> follows it while nothing is stored).</summary>
    public bool DesktopAsksCalmMotion { get; init; }

    private bool _taken;
    private object? _run;

    /// <summary>
    /// The game's own state for one run of it: what outlives its scenes (the scene the loading screen opens,
    /// the chosen cake, the managers that persist from scene to scene), one object of the game's type that
    /// the platform never looks into. It is made the first time it is asked for; as these services belong to
    /// one engine, so does the run: a new engine is a new run, and no two engines ever share one.
    /// </summary>
    public T Run<T>() where T : class, new()
    {
        if (_run is T run) return run;
        if (_run is not null) throw new InvalidOperationException($"This engine's run is a {_run.GetType().Name}, not a {typeof(T).Name}.");
        run = new T();
        _run = run;
        return run;
    }

    internal void TakeForOneEngine()
    {
        if (_taken) throw new ArgumentException("These services belong to another engine already: every engine has services, and a run of the game, of its own.");
        _taken = true;
    }
    /// <summary>Every text the game shows a grown-up, in each language, and the computer's own language.</summary>
    public GameTexts Texts { get; init; } = new(TextTables.None, null);
}
