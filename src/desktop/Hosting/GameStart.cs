using System.Diagnostics.CodeAnalysis;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Desktop;

/// <summary>
/// The game put together for the window: the engine on the scene files, its services, the ad networks the
/// settings ask for, and the first scene built and checked. Everything here runs before the window opens.
/// </summary>
public sealed class GameStart
{
    private GameStart(Engine engine, DesktopSceneWarmup warmup, DemoAdOverlay? adOverlay)
    {
        Engine = engine;
        Warmup = warmup;
        AdOverlay = adOverlay;
    }

    public Engine Engine { get; }
    public DesktopSceneWarmup Warmup { get; }
    /// <summary>The demo ads' placeholder, when the settings ask for demo ads.</summary>
    public DemoAdOverlay? AdOverlay { get; }

    /// <summary>The frame to draw: the engine's render list, and above it the ad placeholder if one is up.</summary>
    public void BuildFrame(Engine engine, RenderList into)
    {
        RenderListBuilder.Build(engine, into);
        AdOverlay?.AppendTo(into);
    }

    public static bool TryCreate(LaunchOptions options, HostPaths paths, ILog log, IAudioBackend audio, SdlKeepAwake keepAwake,
        SvgRasterizer rasterizer, [NotNullWhen(true)] out GameStart? start, [NotNullWhen(false)] out string? problem)
    {
        start = null;
        if (!File.Exists(paths.FontPath))
        {
            problem = $"The font {paths.FontPath} is missing.";
            return false;
        }
        try
        {
            var config = GameConfig.Load(Path.Combine(paths.ContentRoot, "settings.json"));
            var scenes = new SceneFileSource(paths.ContentRoot, new ComponentRegistry(typeof(Scene3).Assembly));
            var warmup = new DesktopSceneWarmup(scenes, rasterizer);
            var engine = new Engine(DesktopServices.Create(paths.DataDirectory, log, audio, keepAwake, config, warmup)) { SceneSource = scenes };
            warmup.MainThread = engine.MainThread;
            var overlay = ChooseAds(options.Ads ?? config.GetString("Ads", "none")!, engine, scenes.Catalog, out problem);
            if (problem is not null || !OpenFirstScene(engine, options, out problem)) return false;
            start = new GameStart(engine, warmup, overlay);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException or System.Text.Json.JsonException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>"none" keeps the game free of ads; "demo" shows placeholder cards, so the ad flow can be seen.</summary>
    private static DemoAdOverlay? ChooseAds(string mode, Engine engine, ContentCatalog catalog, out string? problem)
    {
        problem = null;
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
                problem = $"settings.json: \"Ads\" is \"{mode}\"; it must be \"none\" or \"demo\".";
                return null;
        }
    }

    /// <summary>
    /// The launch scene with the run-long managers, then the first scene (the one asked for, or the game's
    /// own); or, for the test pictures, the one scene asked for on its own. Built now, started with the
    /// first frame the window shows.
    /// </summary>
    private static bool OpenFirstScene(Engine engine, LaunchOptions options, [NotNullWhen(false)] out string? problem)
    {
        string? failure = null;
        void Failed(string scene, string error) => failure ??= $"The scene \"{scene}\" has problems:\n{error}";
        engine.SceneLoadFailed += Failed;
        try
        {
            if (options.SceneOnly)
            {
                engine.LoadSceneNow(options.Scene ?? SceneNames.Launch);
            }
            else
            {
                Launcher.StartSceneOverride = options.Scene;
                // A frame of no time: the managers wake and the launcher asks for the first scene, which is built.
                if (engine.LoadSceneNow(SceneNames.Launch)) engine.Tick(FrameInput.NoTouch(1, 1), 0);
            }
        }
        finally
        {
            engine.SceneLoadFailed -= Failed;
        }
        problem = failure;
        return failure is null;
    }
}
