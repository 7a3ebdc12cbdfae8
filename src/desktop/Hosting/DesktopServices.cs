using LittleBaker.Platform;

namespace LittleBaker.Desktop;

/// <summary>The services the desktop game hands its engine.</summary>
public static class DesktopServices
{
    public const string SettingsFileName = "settings.json";

    /// <summary>
    /// The game's stored settings: settings.json in the data folder, every change written at once, seen
    /// through the computer's settings for every user and this run's switches.
    /// </summary>
    public static ISettingsStore CreateSettingsStore(string dataDirectory, ILog log, SettingsPresets? presets = null)
    {
        var player = new JsonFileSettingsStore(Path.Combine(dataDirectory, SettingsFileName), log);
        return presets is null || presets == SettingsPresets.None ? player : new PresetSettingsStore(player, presets);
    }

    /// <summary>The game's web links, checked (http and https only) and handed to the system's opener as one argument.</summary>
    public static ILinkOpener CreateLinkOpener(ILog log) => new SafeLinkOpener(new DesktopSystemOpener(log), log);

    public static EngineServices Create(string dataDirectory, ILog log, IAudioBackend audio, IKeepAwake keepAwake, GameConfig config, ISceneWarmup warmup,
        ulong? seed = null, bool desktopAsksCalmMotion = false, GameTexts? texts = null, SettingsPresets? presets = null) => new()
    {
        DesktopAsksCalmMotion = desktopAsksCalmMotion,
        Log = log,
        Settings = CreateSettingsStore(dataDirectory, log, presets),
        Links = CreateLinkOpener(log),
        KeepAwake = keepAwake,
        Random = new XorShiftRandom(seed ?? (ulong)DateTime.UtcNow.Ticks),
        Audio = audio,
        Config = config,
        Warmup = warmup,
        Album = new DesktopAlbum(dataDirectory, log),
        Texts = texts ?? new GameTexts(TextTables.None, null),
    };
}

/// <summary>
/// Readies the scene the loading screen is about to open, while its bar fills: on a worker thread the scene
/// is read, checked and built into a scratch engine whose first frame tells which pictures it shows at
/// which sizes; those are then painted in the background, so the scene's first frame only uploads them.
/// </summary>
public sealed class DesktopSceneWarmup(SceneFileSource scenes, SvgRasterizer rasterizer) : ISceneWarmup
{
    /// <summary>Where the paint requests are handed back to the game's thread; set once the engine exists.</summary>
    public MainThread? MainThread { get; set; }

    private float _pixelsPerUnit, _residentAt;

    /// <summary>
    /// A scene that comes back again and again (the loading screen, between every two): its pictures stay
    /// painted at the window's scale, so entering it never waits for them. Set once the engine exists.
    /// </summary>
    public string? ResidentScene { get; set; }

    /// <summary>
    /// Pictures drawn above every scene (the demo's finger), kept painted with the resident scene's, so that
    /// no scene's first frame paints them again. Set once the engine exists.
    /// </summary>
    public IReadOnlyList<Sprite> ResidentPictures { get; set; } = [];

    /// <summary>
    /// The pictures the game adds to a scene as it opens, beyond those its file names (asked from a worker
    /// thread), so that they are painted with the scene's own and drawn from its pages.
    /// </summary>
    public Func<string, IReadOnlyList<Sprite>>? AlsoShows { get; set; }

    /// <summary>Window pixels per world unit now; set by the window as it draws. The resident scene is painted again when it drifts.</summary>
    public float PixelsPerUnit
    {
        get => _pixelsPerUnit;
        set
        {
            _pixelsPerUnit = value;
            if (value > 0f) PrepareWaiting();
            if (ResidentScene is not { } resident || value <= 0f || !RenderListRenderer.NeedsReraster(_residentAt, value)) return;
            _residentAt = value;
            rasterizer.ForgetResident();
            Prepare(resident, resident: true);
        }
    }

    public void Prepare(string sceneName)
    {
        if (_held)
        {
            // Asked as a scene opens (the loading screen asks for the scene after it): readied once the change is over.
            lock (_waiting) _waiting.Add(sceneName);
            return;
        }
        Prepare(sceneName, resident: false);
    }

    private readonly List<string> _waiting = new();
    private bool _held;

    /// <summary>
    /// A scene opens: what is asked to be readied now waits until <see cref="ChangeOver"/>, so that the
    /// reading, the building and the painting on the workers, and the collections their allocations bring
    /// about, stay out of the frames of the change.
    /// </summary>
    public void HoldUntilChangeOver() => _held = true;

    /// <summary>The scene's pictures all show: what was asked meanwhile is readied now.</summary>
    public void ChangeOver()
    {
        _held = false;
        PrepareWaiting();
    }

    private void PrepareWaiting()
    {
        if (_held) return;
        string[] waiting;
        lock (_waiting)
        {
            if (_waiting.Count == 0) return;
            waiting = _waiting.ToArray();
            _waiting.Clear();
        }
        foreach (var scene in waiting) Prepare(scene, resident: false);
    }

    private void Prepare(string sceneName, bool resident)
    {
        float pixelsPerUnit = PixelsPerUnit;
        var mainThread = MainThread;
        if (mainThread is null) return;
        if (pixelsPerUnit <= 0f)
        {
            // Asked before the window has drawn (a scene opened first by itself): ready it once the scale is known.
            lock (_waiting) _waiting.Add(sceneName);
            return;
        }
        Task.Run(() =>
        {
            if (Requests(sceneName, pixelsPerUnit, resident, out _) is { } requests) mainThread.Post(() => rasterizer.PrePaint(requests, resident));
        });
    }

    /// <summary>
    /// The first scene, before the game's thread opens it: read ahead and its pictures painted at
    /// <paramref name="pixelsPerUnit"/>, from the calling thread. The pictures <paramref name="shownFirst"/>
    /// picks from the scene as built are painted first and handed over on their own; <paramref name="painted"/>
    /// is told every picture once all are painted. False for a scene that cannot be read (its load reports why).
    /// </summary>
    public bool PaintNow(string sceneName, float pixelsPerUnit, Func<Engine, IEnumerable<Sprite>>? shownFirst = null,
        Action<IReadOnlyList<PaintedPicture>>? painted = null)
    {
        if (Requests(sceneName, pixelsPerUnit, resident: false, out var preview) is not { } requests) return false;
        StartTimeline.Mark("first-scene-painted-ahead");
        var first = shownFirst is null ? null : new HashSet<string>(shownFirst(preview).Select(s => s.Path), StringComparer.Ordinal);
        rasterizer.PrePaint(requests, false, first, painted);
        return true;
    }

    /// <summary>
    /// What a scene shows as built, at the sizes it shows it, read and built into a scratch engine; null for a
    /// scene with problems, which is left to its real load to report.
    /// </summary>
    private List<PaintRequest>? Requests(string sceneName, float pixelsPerUnit, bool resident, out Engine preview)
    {
        preview = new Engine();
        if (!scenes.TryBuildPreview(sceneName, preview)) return null;
        var frame = new RenderList();
        RenderListBuilder.Build(preview, frame);
        var requests = SpriteAtlas.RequestsFor(frame, pixelsPerUnit);
        // And the pictures the scene names but does not show as built, at their own size: the chosen
        // cake's, which its start puts in place of the authored ones, and what it shows later on.
        var asked = new HashSet<string>(requests.Select(r => r.Path), StringComparer.Ordinal);
        // With the resident scene, the pictures drawn above every scene too.
        // And what the run adds to the scene when it opens (the bear baker in a cooking step), with its pictures.
        var added = AlsoShows?.Invoke(sceneName) ?? [];
        foreach (var sprite in resident ? preview.SceneSprites.Concat(ResidentPictures) : preview.SceneSprites.Concat(added))
            if (sprite.Path.Length > 0 && asked.Add(sprite.Path)) requests.Add(SpriteAtlas.RequestFor(sprite, 1f, pixelsPerUnit));
        return requests;
    }
}
