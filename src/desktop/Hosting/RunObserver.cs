using System.Diagnostics;
using System.Globalization;
using LittleBaker.Platform;
using Microsoft.Xna.Framework.Graphics;

namespace LittleBaker.Desktop;

/// <summary>
/// Whatever watches or steers a run from outside its player: the benchmarks' reports, the tests' screenshots,
/// the tour of scene changes. The host calls it at the same fixed points of every frame and ends the run
/// when it asks to; nothing else of the frame knows it is there. A player's run has <see cref="None"/>.
/// </summary>
public interface IRunObserver
{
    /// <summary>True once the run has done what it was started for.</summary>
    bool WantsToEnd { get; }

    /// <summary>The game is put together; its first scene opens next (every scene it opens is told from here on).</summary>
    void GameBuilt(GameStart game);

    /// <summary>The game's first scene has opened and the window now drives it.</summary>
    void GameStarted(GameStart game, RenderListRenderer renderer, SvgRasterizer rasterizer);

    /// <summary>A frame starts (update, then draw).</summary>
    void FrameStarting();

    /// <summary>Before each step of game time the frame runs.</summary>
    void BeforeStep(Engine engine);

    /// <summary>After each step of game time, with the input it was given.</summary>
    void StepTaken(in FrameInput input, Engine engine);

    /// <summary>A scene was built, after the first.</summary>
    void SceneChanged(string scene);

    /// <summary>The frame is drawn on the back buffer, not yet presented.</summary>
    void FrameDrawn(GraphicsDevice device, bool sceneShowing);

    /// <summary>The frame goes to the screen now.</summary>
    void Presenting();

    /// <summary>The frame is on its way to the screen.</summary>
    void Presented(bool sceneShowing);

    /// <summary>The run ends.</summary>
    void Exiting();

    /// <summary>A run that nothing watches: what a player's game has.</summary>
    public static readonly IRunObserver None = new NoObserver();

    /// <summary>The observer the run's options ask for, or <see cref="None"/> when they ask for nothing but play.</summary>
    public static IRunObserver For(LaunchOptions options, ILog log, InputLog? inputLog = null) =>
        inputLog is null && options is { ScreenshotPath: null, ExitAfterFrames: null, ReportStartup: false, ChangeScenes: null, ReportSoak: false }
            ? None
            : new RunReports(options, log, inputLog);

    private sealed class NoObserver : IRunObserver
    {
        public bool WantsToEnd => false;
        public void GameBuilt(GameStart game) { }
        public void GameStarted(GameStart game, RenderListRenderer renderer, SvgRasterizer rasterizer) { }
        public void FrameStarting() { }
        public void BeforeStep(Engine engine) { }
        public void StepTaken(in FrameInput input, Engine engine) { }
        public void SceneChanged(string scene) { }
        public void FrameDrawn(GraphicsDevice device, bool sceneShowing) { }
        public void Presenting() { }
        public void Presented(bool sceneShowing) { }
        public void Exiting() { }
    }
}

/// <summary>
/// What the run's options ask for besides playing: a screenshot of a given frame (and quitting after it),
/// quitting after so many frames, the tour of scene changes, the log of touches, and the start-up,
/// scene-change, frame and soak reports the benchmarks and the window tests read.
/// </summary>
public sealed class RunReports : IRunObserver
{
    /// <summary>Frames counted as a scene change's own: the change itself and the frames that upload its pictures.</summary>
    private const int SceneChangeFrames = 30;
    /// <summary>Frames the first scene shows before the tour of scene changes goes round again.</summary>
    private const int TourFrames = 70;

    private readonly LaunchOptions _options;
    private readonly ILog _log;
    private readonly InputLog? _inputLog;
    private readonly Stopwatch _frameClock = new(), _workClock = new(), _stepClock = new(), _presentClock = new();
    // Two of each, in turn: the one of the scene that ended is summed up on a worker while the other takes the new scene's frames.
    private FrameMeter? _meter, _meterBefore;
    private SceneFrameMeter? _shown, _shownBefore;
    private Task _summing = Task.CompletedTask;
    private double _stepsMs;
    private int _loadsSeen;
    private int _visits;
    private int _collectionsAtStart, _fullCollectionsAtStart;
    private TimeSpan _pauseAtStart;
    private bool _presented, _sceneShown, _quit;
    private long _framesDrawn, _sceneFramesDrawn;
    private int _sceneChanges, _tourFrames, _soakReported;
    private string _changedTo = "";
    private int _framesSinceChange = -1;
    private double _longestMs, _longestWorkMs, _workMs, _steadyMs;
    private string? _scene;
    private GameStart? _game;
    private RenderListRenderer? _renderer;
    private SvgRasterizer? _rasterizer;

    public RunReports(LaunchOptions options, ILog log, InputLog? inputLog = null)
    {
        _options = options;
        _log = log;
        _inputLog = inputLog;
        if (!options.ReportStartup) return;
        _meter = new FrameMeter();
        _meterBefore = new FrameMeter();
        _shown = new SceneFrameMeter();
        _shownBefore = new SceneFrameMeter();
        _shown.SceneOpened(0);
    }

    public bool WantsToEnd => _quit;

    public void GameBuilt(GameStart game)
    {
        // Each scene as it opens, the first one too, with the cake chosen by then: the window tests follow the game's way through it.
        if (_options.ReportStartup)
            game.Engine.SceneLoaded += name => _log.Info($"scene-opened {name} cake {LittleBaker.Game.RunState.Of(game.Engine).SelectedCake}");
    }

    public void GameStarted(GameStart game, RenderListRenderer renderer, SvgRasterizer rasterizer)
    {
        _game = game;
        _renderer = renderer;
        _rasterizer = rasterizer;
        // Its frames are measured as its own: it opened before the window could see it open.
        _scene ??= game.Engine.ActiveScene;
        // The report's code, compiled in the background while the menu shows.
        if (_meter is not null) CodeWarmup.Start([], () =>
        {
            FrameMeter.WarmUp();
            SceneFrameMeter.WarmUp();
        });
    }

    /// <summary>
    /// With --change-scenes: a second after the first scene shows, back through the loading screen to it, as
    /// the game goes from step to step; the run ends once enough changes have been made.
    /// </summary>
    public void BeforeStep(Engine engine)
    {
        _stepClock.Restart();
        if (_options.ChangeScenes is not int changes) return;
        if (_sceneChanges >= changes && _framesSinceChange < 0)
        {
            _quit = true;
            return;
        }
        if (engine.ActiveScene is not { } scene || scene == LittleBaker.Game.SceneNames.Loading || scene == LittleBaker.Game.SceneNames.Launch) return;
        if (++_tourFrames < TourFrames) return;
        _tourFrames = 0;
        LittleBaker.Game.SceneFlow.GoThroughLoading(engine, scene);
    }

    public void StepTaken(in FrameInput input, Engine engine)
    {
        _stepsMs += _stepClock.Elapsed.TotalMilliseconds;
        if (engine.LastSceneLoad.Count != _loadsSeen)
        {
            _loadsSeen = engine.LastSceneLoad.Count;
            FrameParts.SceneChanged(engine.LastSceneLoad);
        }
        _inputLog?.Write(input, engine);
    }

    public void SceneChanged(string scene)
    {
        _tourFrames = 0;
        ReportFrames();
        _scene = scene;
        ReportSoak(scene);
        if (!_options.ReportStartup && _options.ChangeScenes is null) return;
        _sceneChanges++;
        _changedTo = scene;
        _framesSinceChange = 0;
        _longestMs = _longestWorkMs = _steadyMs = 0;
    }

    public void FrameStarting()
    {
        _meter?.FrameStarted(_workMs);
        _stepsMs = 0;
        _collectionsAtStart = GC.CollectionCount(0);
        _fullCollectionsAtStart = GC.CollectionCount(2);
        _pauseAtStart = GC.GetTotalPauseDuration();
        FrameParts.Clear();
        _workClock.Restart();
    }

    /// <summary>
    /// What the frames of the scene that was on screen cost, once it is over: summed up and told on a worker,
    /// so the frame the next scene opens in carries none of it.
    /// </summary>
    private void ReportFrames(bool now = false)
    {
        if (_meter is null || _shown is null || _scene is null) return;
        // The scene before that is told by now: its meters are free for the next one.
        _summing.Wait();
        var (meter, shown, scene, visit) = (_meter, _shown, _scene, ++_visits);
        (_meter, _meterBefore) = (_meterBefore!, _meter);
        (_shown, _shownBefore) = (_shownBefore!, _shown);
        _meter.ContinueFrom(meter);
        _shown.SceneOpened(_game is { } game ? LittleBaker.Game.RunState.Of(game.Engine).SelectedCake : 0);
        void Tell()
        {
            string frames = meter.Summary(scene), seen = shown.Summary(scene, visit);
            if (frames.Length > 0) _log.Info(frames);
            if (seen.Length > 0) _log.Info(seen);
        }
        if (now) Tell();
        else _summing = Task.Run(Tell);
    }

    /// <summary>
    /// With --report-soak, each time the menu opens after a playthrough of the demo: what is kept after a
    /// full collection, in the process and in the game, so that a long run shows whether anything piles up.
    /// </summary>
    private void ReportSoak(string scene)
    {
        if (!_options.ReportSoak || scene != LittleBaker.Game.SceneNames.MainMenu || _game is not { Demo: { Playthroughs: > 0 and var done } } game
            || done == _soakReported || _renderer is not { } renderer || _rasterizer is not { } rasterizer) return;
        _soakReported = done;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var engine = game.Engine;
        _log.Info(string.Create(CultureInfo.InvariantCulture,
            $"soak {done} managed-kb {GC.GetTotalMemory(forceFullCollection: true) / 1024} objects {engine.ObjectCount()} tweens {engine.Tweens.RunningCount} " +
            $"sequences {engine.Sequences.RunningCount} painted {rasterizer.PaintedCount} parsed {rasterizer.ParsedCount} textures {renderer.Atlas.TextureCount} rss-kb {ResidentMemory.KilobytesOrNull() ?? 0}"));
    }

    public void FrameDrawn(GraphicsDevice device, bool sceneShowing)
    {
        _framesDrawn++;
        if (sceneShowing) _sceneFramesDrawn++;
        if (_options.ScreenshotPath is { } path && (_options.ScreenshotFrame == 0 ? _framesDrawn == 1 : sceneShowing && _sceneFramesDrawn == _options.ScreenshotFrame))
        {
            if (FrameCapture.TrySavePng(device, path, _log)) _log.Info($"screenshot saved: {path} ({_renderer?.LastDrawCalls ?? 0} draw calls, {_renderer?.Atlas.TextureCount ?? 0} textures)");
            _quit |= _options.ExitAfterScreenshot;
        }
        _quit |= _options.ExitAfterFrames is int frames && _framesDrawn >= frames;
    }

    public void Presenting()
    {
        _workMs = _workClock.Elapsed.TotalMilliseconds;
        _meter?.WorkDone();
        _presentClock.Restart();
    }

    /// <summary>When the first frames appeared, and how long the frames of a scene change took.</summary>
    public void Presented(bool sceneShowing)
    {
        _meter?.Presented();
        double presentMs = _presentClock.Elapsed.TotalMilliseconds;
        if (!_options.ReportStartup && _options.ChangeScenes is null) return;
        double frameMs = _frameClock.IsRunning ? _frameClock.Elapsed.TotalMilliseconds : 0;
        _frameClock.Restart();
        // The first frame has nothing before it to be apart from.
        if (frameMs > 0 && sceneShowing)
            _shown?.Frame(frameMs, presentMs, _workMs, _stepsMs, GC.CollectionCount(0) - _collectionsAtStart, GC.CollectionCount(2) - _fullCollectionsAtStart,
                (GC.GetTotalPauseDuration() - _pauseAtStart).TotalMilliseconds, picturesShown: _renderer is not { Atlas.Uploading: true });
        if (!_presented)
        {
            _presented = true;
            _log.Info($"first-frame {MillisecondsSinceLaunch:0} ms after launch");
        }
        if (sceneShowing && !_sceneShown)
        {
            _sceneShown = true;
            _log.Info($"scene-frame {MillisecondsSinceLaunch:0} ms after launch");
        }
        if (_framesSinceChange < 0) return;
        // The change's own frames, then as many ordinary ones of the same scene to compare them with.
        if (_framesSinceChange < SceneChangeFrames)
        {
            _longestMs = Math.Max(_longestMs, frameMs);
            _longestWorkMs = Math.Max(_longestWorkMs, _workMs);
        }
        else _steadyMs = Math.Max(_steadyMs, frameMs);
        if (++_framesSinceChange < 2 * SceneChangeFrames - 2) return;
        _framesSinceChange = -1;
        _log.Info(string.Create(CultureInfo.InvariantCulture,
            $"scene-change {_sceneChanges} {_changedTo} longest-frame {_longestMs:0.0} ms longest-work {_longestWorkMs:0.0} ms rss-kb {ResidentMemory.KilobytesOrNull() ?? 0} steady-frame {_steadyMs:0.0} ms"));
    }

    public void Exiting()
    {
        ReportFrames(now: true);
        if (_options.ReportStartup && ResidentMemory.PeakKilobytesOrNull() is long kb) _log.Info($"peak-rss-kb {kb}");
        if (_options.ReportStartup) _log.Info(MemoryReport());
    }

    /// <summary>Where the memory went, at the end of a run: the collector's heap and what it holds committed, the atlas's textures, the threads.</summary>
    private string MemoryReport()
    {
        var gc = GC.GetGCMemoryInfo(GCKind.Any);
        using var self = Process.GetCurrentProcess();
        return string.Create(CultureInfo.InvariantCulture,
            $"memory gc-committed-kb {gc.TotalCommittedBytes / 1024} gc-heap-kb {gc.HeapSizeBytes / 1024} allocated-kb {GC.GetTotalAllocatedBytes() / 1024} " +
            $"gc-pause-ms {GC.GetTotalPauseDuration().TotalMilliseconds:0.0} textures-kb {(_renderer?.Atlas.TextureBytes ?? 0) / 1024} threads {self.Threads.Count}");
    }

    private static double MillisecondsSinceLaunch => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
}
