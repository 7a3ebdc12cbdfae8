using System.Diagnostics.CodeAnalysis;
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

    public static Task<GameStartResult> Begin(LaunchOptions options, HostPaths paths, ILog log, IAudioBackend audio, SdlKeepAwake keepAwake, SvgRasterizer rasterizer) =>
        Task.Run(() =>
        {
            try
            {
                return TryCreate(options, paths, log, audio, keepAwake, rasterizer, out var start, out var problem)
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

    private GameStart(Engine engine, FontSystem fonts, DesktopSceneWarmup warmup, DemoAdOverlay? adOverlay, DemoPlayer? demo)
    {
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

    /// <summary>What the engine gets of a frame's input: the demo's touch while it plays, and nothing of it while an ad card is up.</summary>
    public FrameInput Input(in FrameInput window)
    {
        var input = Demo is { } demo ? demo.Drive(window) : window;
        return AdOverlay is { } overlay ? overlay.Filter(input, Engine.Camera) : input;
    }

    /// <summary>The frame to draw: the engine's render list, above it the ad placeholder if one is up, and the demo's finger above all.</summary>
    public void BuildFrame(Engine engine, RenderList into)
    {
        RenderListBuilder.Build(engine, into);
        AdOverlay?.AppendTo(into);
        Demo?.AppendTo(into);
    }

    private static bool TryCreate(LaunchOptions options, HostPaths paths, ILog log, IAudioBackend audio, SdlKeepAwake keepAwake,
        SvgRasterizer rasterizer, [NotNullWhen(true)] out GameStart? start, [NotNullWhen(false)] out string? problem)
    {
        start = null;
        if (options.Cake is int cake) SelectionScene.selectedCake = cake;
        try
        {
            var config = GameConfig.Load(Path.Combine(paths.ContentRoot, "settings.json"));
            var scenes = new SceneFileSource(paths.ContentRoot, new ComponentRegistry(typeof(Scene3).Assembly));
            if (!CheckContent(scenes, paths, options, log, out var fonts, out problem)) return false;
            var warmup = new DesktopSceneWarmup(scenes, rasterizer);
            // The tables passed the content check: every language's texts, in the family's language.
            var texts = new GameTexts(TextTables.Load(paths.ContentRoot, []), TextTables.OfThisComputer());
            var engine = new Engine(DesktopServices.Create(paths.DataDirectory, log, audio, keepAwake, config, warmup, options.Seed, texts)) { SceneSource = scenes };
            warmup.MainThread = engine.MainThread;
            warmup.ResidentScene = SceneNames.Loading;
            scenes.KeepPrepared(SceneNames.Loading);
            var overlay = ChooseAds(options.Ads ?? AdsMode(config, out problem), engine, scenes.Catalog, ref problem);
            if (problem is not null || !Open(engine, options.SceneOnly ? options.Scene ?? SceneNames.Launch : SceneNames.Launch, out problem)) return false;
            var demo = options.Demo
                ? new DemoPlayer(engine, scenes.Catalog.GetSprite(DemoPlayer.FingerPicture), scenes.Catalog.GetSprite(DemoPlayer.TouchPicture),
                    options.DemoPace, options.Cake ?? 1, overlay)
                : null;
            if (demo is not null) warmup.ResidentPictures = demo.Pictures;
            start = new GameStart(engine, fonts, warmup, overlay, demo);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException or System.Text.Json.JsonException)
        {
            problem = LogText.Escape(e.Message);
            return false;
        }
    }

    /// <summary>
    /// Every scene, picture, sound and font, checked before the first scene shows; the font first, as the
    /// glyph code must never be handed a file that is not one, and last every glyph of every text the
    /// scenes can show, drawn at every size, before the font is read into the glyph code for the game.
    /// </summary>
    private static bool CheckContent(SceneFileSource scenes, HostPaths paths, LaunchOptions options, ILog log,
        [NotNullWhen(true)] out FontSystem? fonts, [NotNullWhen(false)] out string? problem)
    {
        fonts = null;
        var files = new List<byte[]>();
        foreach (var path in paths.FontPaths)
        {
            if (!FontCheck.TryRead(path, out var font, out var why))
            {
                problem = $"The font {Named(path)} {why}";
                return false;
            }
            files.Add(font);
        }
        var report = ContentFolderCheck.Run(scenes);
        if (options.ReportStartup) log.Info($"content-check {report.Took.TotalMilliseconds:0} ms");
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
        if (options.SceneOnly) return true;
        Launcher.StartSceneOverride = options.Scene;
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
