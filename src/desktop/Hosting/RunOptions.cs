using System.Diagnostics;
using System.Globalization;
using LittleBaker.Platform;
using Microsoft.Xna.Framework.Graphics;

namespace LittleBaker.Desktop;

/// <summary>
/// What this run was asked to do besides playing, frame by frame: a screenshot of a given frame (and
/// quitting after it), quitting after so many frames, the player's own screenshots (F12), and the start-up
/// and scene-change reports the benchmarks read.
/// </summary>
public sealed class RunOptions
{
    /// <summary>Frames counted as a scene change's own: the change itself and the frames that upload its pictures.</summary>
    private const int SceneChangeFrames = 30;

    private readonly LaunchOptions _options;
    private readonly HostPaths _paths;
    private readonly ILog _log;
    private readonly Stopwatch _frameClock = new(), _workClock = new();
    private bool _presented, _sceneShown;
    private readonly PlayerPictures _pictures = new();
    private long _framesDrawn, _sceneFramesDrawn;
    private int _sceneChanges;
    private string _changedTo = "";
    private int _framesSinceChange = -1;
    private double _longestMs, _longestWorkMs, _workMs, _steadyMs;
    private readonly FrameMeter? _meter;
    private string? _scene;

    public RunOptions(LaunchOptions options, HostPaths paths, ILog log)
    {
        _options = options;
        _paths = paths;
        _log = log;
        if (options.ReportStartup) _meter = new FrameMeter();
    }

    /// <summary>Frames the first scene shows before the tour of scene changes goes round again.</summary>
    private const int TourFrames = 70;
    private int _tourFrames;

    /// <summary>
    /// With --change-scenes, before each frame: a second after the first scene shows, back through the
    /// loading screen to it, as the game goes from step to step. True once enough changes have been made.
    /// </summary>
    public bool Tour(Engine engine)
    {
        if (_options.ChangeScenes is not int changes) return false;
        if (_sceneChanges >= changes && _framesSinceChange < 0) return true;
        if (engine.ActiveScene is not { } scene || scene == LittleBaker.Game.SceneNames.Loading || scene == LittleBaker.Game.SceneNames.Launch) return false;
        if (++_tourFrames < TourFrames) return false;
        _tourFrames = 0;
        LittleBaker.Game.SceneFlow.GoThroughLoading(engine, scene);
        return false;
    }

    /// <summary>F12: a screenshot of the next frame into the player's pictures folder (never in kiosk mode, at most one a second).</summary>
    public void RequestPicture(bool kiosk) => _pictures.Pressed(kiosk);

    /// <summary>The first scene shows: its frames are measured as its own (it opened before the window could see it open).</summary>
    public void FirstScene(string scene) => _scene ??= scene;

    /// <summary>A scene was built: the frames that follow are measured as its change.</summary>
    public void SceneChanged(string scene)
    {
        _tourFrames = 0;
        ReportFrames();
        _scene = scene;
        if (!_options.ReportStartup && _options.ChangeScenes is null) return;
        _sceneChanges++;
        _changedTo = scene;
        _framesSinceChange = 0;
        _longestMs = _longestWorkMs = _steadyMs = 0;
    }

    /// <summary>The host's own work of a frame (update and draw) starts.</summary>
    public void FrameStarted()
    {
        _meter?.FrameStarted(_workMs);
        _workClock.Restart();
    }

    /// <summary>What the frames of the scene that was on screen cost, once it is over.</summary>
    private void ReportFrames()
    {
        if (_meter is null || _scene is null) return;
        string summary = _meter.Summary(_scene);
        if (summary.Length > 0) _log.Info(summary);
    }

    /// <summary>
    /// With --report-soak, each time the menu opens after a playthrough of the demo: what is kept after a
    /// full collection, in the process and in the game, so that a long run shows whether anything piles up.
    /// </summary>
    public void ReportSoak(int playthroughs, Engine engine, SvgRasterizer rasterizer, SpriteAtlas atlas)
    {
        if (!_options.ReportSoak) return;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        _log.Info(string.Create(CultureInfo.InvariantCulture,
            $"soak {playthroughs} managed-kb {GC.GetTotalMemory(forceFullCollection: true) / 1024} objects {engine.ObjectCount()} tweens {engine.Tweens.RunningCount} " +
            $"sequences {engine.Sequences.RunningCount} painted {rasterizer.PaintedCount} parsed {rasterizer.ParsedCount} textures {atlas.TextureCount} rss-kb {ResidentMemory.KilobytesOrNull() ?? 0}"));
    }

    /// <summary>The frame is drawn and goes to the screen; what follows is the driver's and the display's.</summary>
    public void BeforePresent()
    {
        _workMs = _workClock.Elapsed.TotalMilliseconds;
        _meter?.WorkDone();
    }

    /// <summary>After a frame is drawn; true when the run should end now.</summary>
    public bool FrameDrawn(GraphicsDevice device, RenderListRenderer renderer, bool sceneShowing, bool kiosk)
    {
        _framesDrawn++;
        if (sceneShowing) _sceneFramesDrawn++;
        bool quit = false;
        if (_options.ScreenshotPath is { } path && sceneShowing && _sceneFramesDrawn == _options.ScreenshotFrame)
        {
            Save(device, renderer, path);
            quit = _options.ExitAfterScreenshot;
        }
        if (_pictures.Due(FramePacer.Now(), kiosk))
        {
            string name = $"LittleBaker-{DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}.png";
            Save(device, renderer, Path.Combine(_paths.PicturesDirectory, name));
        }
        return quit || _options.ExitAfterFrames is int frames && _framesDrawn >= frames;
    }

    private void Save(GraphicsDevice device, RenderListRenderer renderer, string path)
    {
        try
        {
            FrameCapture.SavePng(device, path);
            _log.Info($"screenshot saved: {path} ({renderer.LastDrawCalls} draw calls, {renderer.Atlas.TextureCount} textures)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"screenshot not saved to {path}: {e.Message}");
        }
    }

    /// <summary>After the frame is on screen: when the first frames appeared, and how long the frames of a scene change took.</summary>
    public void Presented(bool sceneShowing)
    {
        _meter?.Presented();
        if (!_options.ReportStartup && _options.ChangeScenes is null) return;
        double frameMs = _frameClock.IsRunning ? _frameClock.Elapsed.TotalMilliseconds : 0;
        _frameClock.Restart();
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

    /// <summary>At the end of the run.</summary>
    public void Exiting()
    {
        ReportFrames();
        if (_options.ReportStartup && ResidentMemory.PeakKilobytesOrNull() is long kb) _log.Info($"peak-rss-kb {kb}");
    }

    private static double MillisecondsSinceLaunch => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
}
