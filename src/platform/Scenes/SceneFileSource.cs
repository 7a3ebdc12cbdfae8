namespace LittleBaker.Platform;

/// <summary>
/// Builds scenes from scenes/&lt;Name&gt;.scene.json. A file is checked whole before anything is built, so a
/// bad file builds nothing and its report lists every problem with file, object path and field.
/// </summary>
public sealed class SceneFileSource : ISceneSource
{
    public const string Extension = ".scene.json";
    public const string SchemaFile = "scene.schema.json";
    public const string LayersFile = "layers.json";
    /// <summary>The largest scene file: the game's own are under 30 KB.</summary>
    public const int MaxSceneFileBytes = 1 << 20;

    private readonly SceneSchema? _schema;

    /// <summary>The code that judges a scene file's shape against the schema, with the schema library it loads: only a whole check runs it.</summary>
    public static Type ShapeCheckCode => typeof(SceneSchema);

    /// <param name="contentRoot">The folder with the scene files, scene.schema.json, layers.json, art/ and audio/.</param>
    /// <param name="shapesChecked">
    /// The content is byte for byte what a full check passed before (<see cref="ContentDigest"/>): each scene
    /// file's shape is not judged against the schema again, and the schema is not even read. Everything else
    /// a load checks still is.
    /// </param>
    public SceneFileSource(string contentRoot, ComponentRegistry registry, ContentCatalog? catalog = null, bool shapesChecked = false)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        Registry = registry;
        Catalog = catalog ?? new ContentCatalog(ContentRoot);
        Layers = LoadLayers(Path.Combine(ContentRoot, LayersFile));
        if (!shapesChecked) _schema = SceneSchema.Load(Path.Combine(ContentRoot, SchemaFile));
    }

    public string ContentRoot { get; }
    public ComponentRegistry Registry { get; }
    public ContentCatalog Catalog { get; }
    public SortingLayers Layers { get; }

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, ScenePlan> _prepared = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> _kept = new();

    /// <summary>
    /// A scene that is loaded again and again (the loading screen): once read ahead, its reading is kept for
    /// every later load instead of being read and checked again on the game's thread each time.
    /// </summary>
    public void KeepPrepared(string sceneName) => _kept[sceneName] = true;

    public string ScenePath(string sceneName) => Path.Combine(ContentRoot, sceneName + Extension);

    /// <summary>Names of every scene file in the content folder, sorted.</summary>
    public IReadOnlyList<string> SceneNames()
    {
        var names = new List<string>();
        foreach (var path in Directory.EnumerateFiles(ContentRoot, "*" + Extension))
        {
            string file = Path.GetFileName(path);
            names.Add(file[..^Extension.Length]);
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Checks a scene file without building it; the texts it can show go into <paramref name="texts"/>.</summary>
    public SceneReport Validate(string sceneName, ShownTexts? texts = null)
    {
        Compile(sceneName, out var report, texts);
        return report;
    }

    /// <summary>
    /// Reads and checks a scene ahead of its load (any thread may ask) and builds it into a scratch engine,
    /// whose first frame then tells what the scene will show; the real load that follows builds from the
    /// same reading. A bad scene builds nothing here and reports its problems when it is loaded.
    /// </summary>
    public bool TryBuildPreview(string sceneName, Engine scratch)
    {
        var plan = _prepared.TryGetValue(sceneName, out var ready) ? ready : Compile(sceneName, out _);
        if (plan is null) return false;
        _prepared[sceneName] = plan;
        Build(plan, scratch);
        return true;
    }

    /// <summary>Reads and checks a scene ahead of its load (any thread may ask), without building it; a bad scene is left to its load to report.</summary>
    public void Prepare(string sceneName)
    {
        if (!_prepared.ContainsKey(sceneName) && Compile(sceneName, out _) is { } plan) _prepared.TryAdd(sceneName, plan);
    }

    public bool TryBuild(string sceneName, Engine engine, out string? error)
    {
        SceneReport? report = null;
        bool ready = _kept.ContainsKey(sceneName) ? _prepared.TryGetValue(sceneName, out var plan) : _prepared.TryRemove(sceneName, out plan);
        if (!ready) plan = Compile(sceneName, out report);
        error = plan is null ? report!.ToString() : null;
        if (plan is not null) Build(plan, engine);
        return plan is not null;
    }

    /// <summary>Builds the scene's objects into the engine, or throws with the full report and builds nothing.</summary>
    public void Build(string sceneName, Engine engine) =>
        Build(Compile(sceneName, out var report) ?? throw new SceneValidationException(report), engine);

    private void Build(ScenePlan plan, Engine engine)
    {
        engine.SortingLayers = Layers;
        plan.Build(engine);
        engine.Services.Texts.Relabel(engine);
    }

    private ScenePlan? Compile(string sceneName, out SceneReport report, ShownTexts? texts = null)
    {
        string path = ScenePath(sceneName);
        string file = Path.GetRelativePath(ContentRoot, path);
        string text;
        try
        {
            text = RegularFile.ReadAllText(path, MaxSceneFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string why = e switch
            {
                FileNotFoundException or DirectoryNotFoundException => "no such scene file",
                FileRefusedException refused => refused.Refusal.Describe("a scene file"),
                _ => e.Message,
            };
            report = new SceneReport(sceneName, path, [new SceneProblem(file, "", "", why)]);
            return null;
        }
        var plan = SceneCompiler.Compile(text, file, _schema, Registry, Catalog, Layers, out var problems);
        if (plan is not null)
        {
            ContentCheckRunner.Run(plan, file, sceneName, Layers, Registry, problems, texts);
            if (problems.Count > 0) plan = null;
        }
        report = new SceneReport(sceneName, path, problems);
        return plan;
    }

    private static SortingLayers LoadLayers(string path)
    {
        try
        {
            return SortingLayers.Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException
                                      or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            throw new InvalidDataException($"The sorting layers {LogText.Escape(path)} cannot be read: {LogText.Escape(e.Message)}", e);
        }
    }
}
