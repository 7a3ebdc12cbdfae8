using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Testing;

/// <summary>
/// A run of the real game with nothing recording it, played by the self-playing demo: the services a host
/// gives when there is no sound device and nothing to keep (silent sound, settings in memory, links and log
/// lines dropped), stepped at exactly 1/60 s with the render list built every frame as a window builds it.
/// For the soak and the whole-game benchmarks, where a test's recorders would be what grows and costs.
/// </summary>
public sealed class HeadlessRun
{
    public const int Width = 1500, Height = 1000;
    public const double FrameSeconds = 1.0 / 60.0;

    private static readonly FrameInput NoTouch = FrameInput.NoTouch(Width, Height);

    private HeadlessRun(Engine engine, DemoPlayer demo)
    {
        Engine = engine;
        Demo = demo;
    }

    public Engine Engine { get; }
    public DemoPlayer Demo { get; }
    /// <summary>The frame as the window would draw it, built after every step.</summary>
    public RenderList Frame { get; } = new();

    public static HeadlessRun Launch(float pace = 1f, int firstCake = 1)
    {
        var scenes = new SceneFileSource(ContentRoot.Find(), GamePlay.Registry);
        // As the host does: the loading screen comes between every two scenes, its reading is kept.
        scenes.KeepPrepared(SceneNames.Loading);
        var services = new EngineServices
        {
            Log = new DroppedLog(),
            Config = GameConfig.Load(Path.Combine(ContentRoot.Find(), "settings.json")),
        };
        var engine = new Engine(services) { SceneSource = scenes, SortingLayers = scenes.Layers };
        engine.MakeCurrent();
        if (!engine.LoadSceneNow(SceneNames.Launch)) throw new InvalidOperationException("the launch scene cannot be built");
        var demo = new DemoPlayer(engine, scenes.Catalog.GetSprite(DemoPlayer.FingerPicture), scenes.Catalog.GetSprite(DemoPlayer.TouchPicture), pace, firstCake);
        return new HeadlessRun(engine, demo);
    }

    /// <summary>One frame: the demo's touch, the engine's frame, and the frame to draw.</summary>
    public void Step()
    {
        Engine.Tick(Demo.Drive(NoTouch), FrameSeconds);
        RenderListBuilder.Build(Engine, Frame);
        Demo.AppendTo(Frame);
    }

    /// <summary>Steps until the demo has pressed Home <paramref name="count"/> times in all and the menu has opened again.</summary>
    public void PlayUntilPlaythroughs(int count, double timeoutSeconds = 900)
    {
        double limit = Engine.Time.UnscaledTime + timeoutSeconds;
        while (Demo.Playthroughs < count || Engine.ActiveScene != SceneNames.MainMenu)
        {
            if (Engine.Time.UnscaledTime > limit)
                throw new TimeoutException($"the demo did not finish {count} playthroughs in {timeoutSeconds} s (scene \"{Engine.ActiveScene}\")");
            Step();
        }
    }

    private sealed class DroppedLog : ILog
    {
        public void Info(string message) { }
        public void Warning(string message) { }
        public void Error(string message) { }
    }
}
