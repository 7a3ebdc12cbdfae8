using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using FontStashSharp;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Desktop;

/// <summary>What putting the game together gave: the game, or why it cannot start.</summary>
public sealed record GameStartResult(GameStart? Start, string? Problem);

/// <summary>
/// The game put together for the window: the engine on the scene files, its services, the ad networks the
/// settings ask for, and the launch scene built and checked. <see cref="Begin"/> does this on a worker
/// thread while the window opens; the first scene opens on the game's thread once the window is up.
/// </summary>
public sealed class GameStart
{
    /// <summary>The window's colour while the game is being put together (the launch scene's cream).</summary>
    public static readonly Rgba WaitingColour = new(1f, 0.957f, 0.878f);

    /// <param name="windowSize">
    /// The window's size once it is chosen (null for a window that opens full screen): the first scene's
    /// pictures are then painted at that size on the worker while the window opens. Without it they are
    /// painted once the game is taken over.
    /// </param>
    public static Task<GameStartResult> Begin(LaunchOptions options, HostPaths paths, ILog log, IAudioBackend audio, SdlKeepAwake keepAwake, SvgRasterizer rasterizer,
        Task<(int Width, int Height)?>? windowSize = null, Task<string?>? digest = null) =>
        Task.Run(() =>
        {
            try
            {
                return TryCreate(options, paths, log, audio, keepAwake, rasterizer, windowSize, digest ?? TakeDigest(paths.ContentRoot), out var start, out var problem)
                    ? new GameStartResult(start, null)
                    : new GameStartResult(null, problem);
            }
            catch (Exception e)
            {
                // Whatever went wrong while putting the game together is reported like bad content, never a crash;
                // its message may quote a file, so it is escaped like one.
                return new GameStartResult(null, $"{e.GetType().FullName}: {LogText.Escape(e.Message)}\n{e.StackTrace}");
            }
        });

    private GameStart(Engine engine, FontSystem fonts, DesktopSceneWarmup warmup, DemoAdOverlay? adOverlay, DemoPlayer? demo, BigPointer pointer, bool firstScenePainted,
        IReadOnlySet<string> shownFirst)
    {
        ShownFirst = shownFirst;
        Pointer = pointer;
        FirstScenePainted = firstScenePainted;
        Engine = engine;
        Fonts = fonts;
        Warmup = warmup;
        AdOverlay = adOverlay;
        Demo = demo;
    }

    public Engine Engine { get; }
    /// <summary>The font, every glyph of the game's texts drawn at every size before the game starts.</summary>
    public FontSystem Fonts { get; }
    public DesktopSceneWarmup Warmup { get; }
    /// <summary>The demo ads' placeholder, when the settings ask for demo ads.</summary>
    public DemoAdOverlay? AdOverlay { get; }
    /// <summary>The game playing itself, with --demo.</summary>
    public DemoPlayer? Demo { get; }
    /// <summary>The first scene's pictures are being painted already, at the window's size.</summary>
    public bool FirstScenePainted { get; }
    /// <summary>The game's own large hand at the mouse, while the parents' corner asks for it.</summary>
    public BigPointer Pointer { get; }
    /// <summary>
    /// The pictures (paths) of the first scene painted before the rest, which the window may show on their
    /// own while the rest are still painted: the scene's backdrop and, in the menu, its title. Empty when
    /// the first scene is shown only whole.
    /// </summary>
    public IReadOnlySet<string> ShownFirst { get; }

    /// <summary>What the engine gets of a frame's input: the demo's touch while it plays, and nothing of it while an ad card is up.</summary>
    public FrameInput Input(in FrameInput window)
    {
        var input = Demo is { } demo ? demo.Drive(window) : window;
        return AdOverlay is { } overlay ? overlay.Filter(input, Engine.Camera) : input;
    }

    /// <summary>
    /// The frame to draw: the engine's render list, above it the ad placeholder if one is up, the demo's
    /// finger and above all the big pointer at <paramref name="mouse"/> (window pixels) if it is on. Whether
    /// the big pointer was drawn.
    /// </summary>
    public bool BuildFrame(Engine engine, RenderList into, Vector2? mouse = null, bool pressed = false, int width = 0, int height = 0)
    {
        RenderListBuilder.Build(engine, into);
        AdOverlay?.AppendTo(into);
        Demo?.AppendTo(into);
        return Pointer.AppendTo(into, engine, mouse, pressed, width, height);
    }

    /// <summary>The build's code, as the content's digest takes it in.</summary>
    private static string Code => ContentDigest.CodeOf(typeof(Scene3).Assembly, typeof(Engine).Assembly, typeof(GameStart).Assembly);

    /// <summary>
    /// The digest of the content folder and of this build, taken on a thread of its own from the moment it is
    /// asked: the program asks as soon as it knows where the content is, before the window, since reading the
    /// whole content folder is the longest step before a known start can go on. Null when the folder cannot
    /// be read whole.
    /// </summary>
    public static Task<string?> TakeDigest(string contentRoot) =>
        Task.Factory.StartNew(() =>
        {
            StartTimeline.Mark("digest-started");
            var taken = ContentDigest.Compute(contentRoot, Code);
            StartTimeline.Mark("digest-taken");
            return taken;
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static bool TryCreate(LaunchOptions options, HostPaths paths, ILog log, IAudioBackend audio, SdlKeepAwake keepAwake,
        SvgRasterizer rasterizer, Task<(int Width, int Height)?>? windowSize, Task<string?> digest, [NotNullWhen(true)] out GameStart? start, [NotNullWhen(false)] out string? problem)
    {
        start = null;
        try
        {
            StartTimeline.Mark("putting-together");
            var config = GameConfig.Load(Path.Combine(paths.ContentRoot, "settings.json"));
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // The digest is taken beside the check: a start with no record of a check (a new install) need not
            // wait for it before checking, only before noting what it checked.
            string code = Code;
            // The first scene's pictures kept from an earlier start at this window's size, read beside the rest
            // and handed to the window as soon as they are found whole and meant for this very content.
            var kept = Task.Run(() => ReadKept(options, paths, log, rasterizer, windowSize, digest, code));
            IReadOnlyList<int>? checkedCharacters = null;
            StartTimeline.Mark("digest-asked");
            bool known = ContentDigest.MayRecall(paths.DataDirectory) && digest.Result is { } taken
                && ContentDigest.TryRecalled(paths.DataDirectory, taken, out checkedCharacters);
            StartTimeline.Mark("digest-known");
            var scenes = new SceneFileSource(paths.ContentRoot, new ComponentRegistry(typeof(Scene3).Assembly), shapesChecked: known);
            // The first scene read ahead beside the rest (the game's own first is the menu): its load on the
            // game's thread then builds from that reading.
            if (known) _ = Task.Run(() => scenes.Prepare(options.Scene ?? SceneNames.MainMenu));
            FontSystem? fonts = null;
            // Content known by its digest: its fonts are read and checked while the game is put together.
            var knownFonts = known ? Task.Run(() => (Passed: CheckKnownContent(paths, checkedCharacters!, out var read, out var why), Fonts: read, Problem: why)) : null;
            if (knownFonts is null && !CheckContent(scenes, paths, options, log, digest, out fonts, out problem)) return false;
            if (knownFonts is null && options.ReportStartup) log.Info($"content-check {clock.Elapsed.TotalMilliseconds:0} ms");
            problem = null;
            var warmup = new DesktopSceneWarmup(scenes, rasterizer);
            // The tables passed the content check: every language's texts, in the family's language.
            var texts = new GameTexts(TextTables.Load(paths.ContentRoot, []), TextTables.OfThisComputer());
            var engine = new Engine(DesktopServices.Create(paths.DataDirectory, log, audio, keepAwake, config, warmup, options.Seed,
                DesktopMotion.AsksForCalm(), texts, options.Presets)) { SceneSource = scenes };
            if (options.Cake is int cake) RunState.Of(engine).SelectedCake = cake;
            warmup.MainThread = engine.MainThread;
            warmup.ResidentScene = SceneNames.Loading;
            // The bear baker that the launch scene's keeper stands in every cooking step: painted with each step.
            var launch = new Engine();
            IReadOnlyList<Sprite> bear = scenes.TryBuildPreview(SceneNames.Launch, launch) && SceneReading.Component<BakerBearKeeper>(launch) is { } keeper
                ? keeper.Pictures : [];
            warmup.AlsoShows = scene => BakerBearKeeper.Steps.Contains(scene) ? bear : [];
            scenes.KeepPrepared(SceneNames.Loading);
            var overlay = ChooseAds(options.Ads ?? AdsMode(config, out problem), engine, scenes.Catalog, ref problem);
            if (problem is not null || !Open(engine, options.SceneOnly ? options.Scene ?? SceneNames.Launch : SceneNames.Launch, out problem))
                return FontsFirst(knownFonts, ref problem);
            var demo = options.Demo
                ? new DemoPlayer(engine, scenes.Catalog.GetSprite(DemoPlayer.FingerPicture), scenes.Catalog.GetSprite(DemoPlayer.TouchPicture),
                    options.DemoPace, options.Cake ?? 1, overlay)
                : null;
            var pointer = new BigPointer(scenes.Catalog.GetSprite(BigPointer.Picture));
            warmup.ResidentPictures = demo is null ? pointer.Pictures : [.. demo.Pictures, .. pointer.Pictures];
            if (options.ReportStartup) log.Info($"game-built {clock.Elapsed.TotalMilliseconds:0} ms");
            StartTimeline.Mark("game-built");
            var shownFirst = new HashSet<string>(StringComparer.Ordinal);
            bool painted = PaintFirstScene(engine, options, paths, log, warmup, windowSize, kept, digest, code, shownFirst);
            if (options.ReportStartup) log.Info($"first-scene-asked {clock.Elapsed.TotalMilliseconds:0} ms");
            StartTimeline.Mark("first-scene-asked");
            if (knownFonts is not null)
            {
                var (passed, read, why) = knownFonts.GetAwaiter().GetResult();
                if (!passed)
                {
                    problem = why!;
                    return false;
                }
                fonts = read!;
                if (options.ReportStartup) log.Info($"content-check by its digest {clock.Elapsed.TotalMilliseconds:0} ms");
            }
            StartTimeline.Mark("content-checked");
            start = new GameStart(engine, fonts!, warmup, overlay, demo, pointer, painted, shownFirst);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException or System.Text.Json.JsonException)
        {
            problem = LogText.Escape(e.Message);
            return false;
        }
    }

    /// <summary>A font found bad is told before any other problem, as when the fonts were checked first.</summary>
    private static bool FontsFirst(Task<(bool Passed, FontSystem? Fonts, string? Problem)>? knownFonts, ref string? problem)
    {
        if (knownFonts?.GetAwaiter().GetResult() is { Passed: false, Problem: var why }) problem = why;
        return false;
    }

    /// <summary>What the kept pictures must have been painted for to be shown at this start.</summary>
    private static PictureCacheKey? KeptKey(LaunchOptions options, Task<(int Width, int Height)?>? windowSize, Task<string?> digest, string code)
    {
        if (windowSize is null || !windowSize.Wait(TimeSpan.FromSeconds(5)) || windowSize.Result is not var (width, height)) return null;
        if (digest.Result is not { } taken) return null;
        return new PictureCacheKey(width, height, options.Scene ?? "", taken, $"{LaunchOptions.Version} {code}");
    }

    /// <summary>The first scene's pictures kept from an earlier start for this window and content, handed to the window at once; null when there are none.</summary>
    private static IReadOnlyList<PaintedPicture>? ReadKept(LaunchOptions options, HostPaths paths, ILog log, SvgRasterizer rasterizer,
        Task<(int Width, int Height)?>? windowSize, Task<string?> digest, string code)
    {
        if (KeptKey(options, windowSize, digest, code) is not { } key) return null;
        var pictures = PaintedPictureCache.TryRead(PaintedPictureCache.PathIn(paths.DataDirectory, key.Width, key.Height), key, log);
        if (pictures is not null) rasterizer.TakeKept(pictures);
        StartTimeline.Mark(pictures is null ? "no-kept-pictures" : "kept-pictures-read");
        return pictures;
    }

    /// <summary>
    /// While the window opens, once its size is known: the pictures the first scene shows, painted at that
    /// size (its scene read ahead, so its load on the game's thread builds from the same reading), unless
    /// they were kept from an earlier start; what had to be painted is kept for the next start, in the
    /// background. False when the size is not known in time (a window opening full screen learns it later).
    /// <paramref name="shownFirst"/> is given the pictures painted first.
    /// </summary>
    private static bool PaintFirstScene(Engine engine, LaunchOptions options, HostPaths paths, ILog log, DesktopSceneWarmup warmup,
        Task<(int Width, int Height)?>? windowSize, Task<IReadOnlyList<PaintedPicture>?> kept, Task<string?> digest, string code, HashSet<string> shownFirst)
    {
        if (windowSize is null || !windowSize.Wait(TimeSpan.FromSeconds(5)) || windowSize.Result is not var (width, height)) return false;
        string first;
        if (options.SceneOnly) first = options.Scene ?? SceneNames.Launch;
        else if (options.Scene is { } asked) first = asked;
        else if (LaunchersFirst(engine) is { } launched) first = launched;
        else return false;
        // Kept for this very window, content, build and first scene: they are what painting would give, and
        // the scene need not be read ahead to tell (a picture the first frame asks for beyond them, as a
        // switch shown in another state, is painted when it is drawn).
        if (kept.GetAwaiter().GetResult() is { Count: > 0 })
        {
            StartTimeline.Mark("first-scene-all-kept");
            return true;
        }
        var key = KeptKey(options, windowSize, digest, code);
        string file = PaintedPictureCache.PathIn(paths.DataDirectory, width, height);
        return warmup.PaintNow(first, engine.Camera.PixelsPerUnit(width, height),
            scene =>
            {
                var pictures = BackdropAndTitle(scene);
                shownFirst.UnionWith(pictures.Select(p => p.Path));
                return pictures;
            },
            key is { } k ? pictures => Task.Run(() =>
            {
                try { PaintedPictureCache.TryWrite(file, k, pictures, log); }
                finally { foreach (var picture in pictures) picture.Free(); }
            }) : null);
    }

    /// <summary>What a scene shows first: its backdrop (the first picture of its world, under all the rest) and, in the menu, its title.</summary>
    private static List<Sprite> BackdropAndTitle(Engine scene)
    {
        var frame = new RenderList();
        RenderListBuilder.Build(scene, frame);
        var pictures = new List<Sprite>();
        if (frame.World.Count > 0 && frame.World[0].Sprite is { Path.Length: > 0 } backdrop) pictures.Add(backdrop);
        if (SceneReading.Component<MainMenue>(scene)?.text?.GetComponent<Image>()?.Sprite is { Path.Length: > 0 } title) pictures.Add(title);
        return pictures;
    }

    /// <summary>The scene the launch scene's launcher opens first: the loading screen when it goes through it.</summary>
    private static string? LaunchersFirst(Engine engine)
    {
        Launcher? found = null;
        engine.ForEachObject(go => found ??= go.GetComponent<Launcher>());
        return found is null ? null : found.ThroughLoading ? SceneNames.Loading : found.FirstScene;
    }

    /// <summary>
    /// Content that a full check passed before, byte for byte (its digest is in the data folder): only the
    /// font is read again, each glyph of the characters it was checked for read with every offset checked,
    /// as the game's text reads them.
    /// </summary>
    private static bool CheckKnownContent(HostPaths paths, IReadOnlyList<int> characters, [NotNullWhen(true)] out FontSystem? fonts, [NotNullWhen(false)] out string? problem)
    {
        fonts = null;
        if (!TryReadFonts(paths, out var files, out problem)) return false;
        // Each font for the characters it draws, as the whole check shared them out.
        var owns = FontDrawCheck.Share(files, characters);
        var checkedFonts = new CheckedFont?[files.Count];
        var whys = new string?[files.Count];
        // The fonts each on a thread of its own (the Chinese and the Japanese take the longest), told in their order.
        Parallel.For(0, files.Count, i =>
        {
            if (FontGlyphCheck.TryCheck(files[i], owns[i], out var checkedFont, out var why)) checkedFonts[i] = checkedFont;
            else whys[i] = why;
        });
        for (int i = 0; i < files.Count; i++)
        {
            if (checkedFonts[i] is null)
            {
                problem = $"The font {Named(paths.FontPaths[i])} {whys[i]}";
                return false;
            }
        }
        fonts = TextDrawer.Load(files, [.. checkedFonts.Select(c => c!)]);
        problem = null;
        return true;
    }

    /// <summary>
    /// Every scene, picture, sound and font, checked before the first scene shows; the font first, as the
    /// glyph code must never be handed a file that is not one, and last every glyph of every text the
    /// scenes can show, drawn at every size, before the font is read into the glyph code for the game. Once
    /// all of it passes, its <paramref name="digest"/> is noted in the data folder, so the next start of the
    /// same content need not check it again.
    /// </summary>
    private static bool CheckContent(SceneFileSource scenes, HostPaths paths, LaunchOptions options, ILog log, Task<string?> digest,
        [NotNullWhen(true)] out FontSystem? fonts, [NotNullWhen(false)] out string? problem)
    {
        fonts = null;
        if (!TryReadFonts(paths, out var files, out problem)) return false;
        var report = ContentFolderCheck.Run(scenes);
        if (!report.IsClean)
        {
            problem = report.ToString();
            return false;
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        if (!FontDrawCheck.TryCheck(files, report.Texts, out var checkedFonts, out int failed, out var trouble))
        {
            problem = $"The font {Named(paths.FontPaths[failed])} {trouble}";
            return false;
        }
        fonts = TextDrawer.Load(files, checkedFonts);
        if (options.ReportStartup) log.Info($"font-check {clock.Elapsed.TotalMilliseconds:0} ms");
        if (digest.Result is { } taken) ContentDigest.Remember(paths.DataDirectory, taken, report.Texts.Characters, log);
        problem = null;
        return true;
    }

    /// <summary>Every font of the game, in the order they are asked for a character, each read and checked whole.</summary>
    private static bool TryReadFonts(HostPaths paths, out List<byte[]> files, [NotNullWhen(false)] out string? problem)
    {
        files = new List<byte[]>();
        foreach (var path in paths.FontPaths)
        {
            if (!FontCheck.TryRead(path, out var font, out var why))
            {
                problem = $"The font {Named(path)} {why}";
                return false;
            }
            files.Add(font);
        }
        problem = null;
        return true;
    }

    private static string Named(string path) => LogText.Escape(Path.GetRelativePath(Path.GetDirectoryName(Path.GetDirectoryName(path))!, path));

    /// <summary>The ad mode settings.json asks for: "none" when it names none; anything but a string is a mistake, not "none".</summary>
    private static string AdsMode(GameConfig config, out string? problem)
    {
        problem = null;
        if (!config.Has("Ads")) return "none";
        if (config.GetString("Ads") is { } mode) return mode;
        problem = "settings.json: \"Ads\" must be the string \"none\" or \"demo\".";
        return "none";
    }

    /// <summary>"none" keeps the game free of ads; "demo" shows placeholder cards, so the ad flow can be seen.</summary>
    private static DemoAdOverlay? ChooseAds(string mode, Engine engine, ContentCatalog catalog, ref string? problem)
    {
        if (problem is not null) return null;
        switch (mode)
        {
            case "none":
                return null;
            case "demo":
                var screen = new DemoAdScreen(engine.Time);
                engine.AdNetworkA = new DemoAdNetworkA(engine.MainThread, screen);
                engine.AdNetworkB = new DemoAdNetworkB(engine.MainThread, screen);
                return new DemoAdOverlay(screen, catalog.GetSprite("ad_card"), catalog.GetSprite("btn_close"), catalog.GetSprite("ad_banner"));
            default:
                problem = $"settings.json: \"Ads\" is \"{LogText.Escape(mode)}\"; it must be \"none\" or \"demo\".";
                return null;
        }
    }

    /// <summary>Builds a scene at once, catching the report of one that cannot be built.</summary>
    private static bool Open(Engine engine, string scene, [NotNullWhen(false)] out string? problem) =>
        Succeeds(engine, () => engine.LoadSceneNow(scene), out problem);

    /// <summary>
    /// After the launch scene, the first scene (the one asked for, or the game's own): a frame of no time in
    /// which the managers wake and the launcher asks for it, which builds it. The test pictures asked for
    /// on their own are already open. Runs on the game's thread, since the managers' start plays the music.
    /// </summary>
    public bool OpenFirstScene(LaunchOptions options, [NotNullWhen(false)] out string? problem)
    {
        problem = null;
        // From here on this thread plays this engine: what the window asks between frames (closing) reaches its run.
        Engine.MakeCurrent();
        if (options.SceneOnly) return true;
        RunState.Of(Engine).StartSceneOverride = options.Scene;
        return Succeeds(Engine, () => Engine.Tick(FrameInput.NoTouch(1, 1), 0), out problem);
    }

    /// <summary>Runs <paramref name="step"/>; false with the report if a scene it loads cannot be built.</summary>
    private static bool Succeeds(Engine engine, Action step, [NotNullWhen(false)] out string? problem)
    {
        string? failure = null;
        void Failed(string name, string error) => failure ??= $"The scene \"{LogText.Escape(name)}\" has problems:\n{error}";
        engine.SceneLoadFailed += Failed;
        try
        {
            step();
        }
        finally
        {
            engine.SceneLoadFailed -= Failed;
        }
        problem = failure;
        return failure is null;
    }
}
