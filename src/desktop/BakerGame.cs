using System.Diagnostics;
using System.Globalization;
using LittleBaker.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace LittleBaker.Desktop;

/// <summary>Folders a run of the game works with.</summary>
public sealed record HostPaths(string ContentRoot, string DataDirectory, string PicturesDirectory)
{
    public string FontPath => Path.Combine(ContentRoot, "fonts", "Quicksand-Bold.ttf");
}

/// <summary>
/// The desktop host: one window that feeds the engine a frame at a time with the mouse as the first touch,
/// and draws the engine's render list. The game itself lives in the engine; this only carries it.
/// </summary>
public sealed class BakerGame : Microsoft.Xna.Framework.Game
{
    public const string Title = "Little Baker";
    /// <summary>After a stall the game catches up this many frames at most, then simply goes on.</summary>
    private const int MaxCatchUpFrames = 4;

    private readonly GraphicsDeviceManager _graphics;
    private readonly Task<GameStartResult> _starting;
    private Engine _engine = null!;
    private readonly LaunchOptions _options;
    private readonly HostPaths _paths;
    private readonly SdlKeepAwake _keepAwake;
    private Action<Engine, RenderList> _buildFrame = static (_, _) => { };
    private GameStart? _start;
    private (int Width, int Height)? _firstPaintSize;
    private readonly SvgRasterizer _rasterizer;
    private readonly TextDrawer _text;
    private readonly ILog _log;
    private readonly WindowStateFile _windowFile;
    private readonly RenderList _frame = new();
    private readonly MouseTouchSource _mouse = new();
    private readonly HostKeys _keys = new();
    private readonly InputLog? _inputLog;
    private RenderListRenderer? _renderer;
    private WindowState _windowed;
    private volatile bool _quitRequested;
    private bool _resizing;
    private bool _startFullScreen;
    private bool _pictureRequested;
    private bool _presented;
    private bool _sceneStarted;
    private bool _sceneShown;
    private long _framesDrawn;
    private long _sceneFramesDrawn;

    /// <summary>
    /// <paramref name="starting"/> puts the game together on a worker thread while the window opens; until
    /// it is done the window shows the background colour.
    /// </summary>
    public BakerGame(Task<GameStartResult> starting, LaunchOptions options, HostPaths paths, SdlKeepAwake keepAwake,
        SvgRasterizer rasterizer, TextDrawer text, ILog log)
    {
        _starting = starting;
        _options = options;
        _paths = paths;
        _keepAwake = keepAwake;
        _rasterizer = rasterizer;
        _text = text;
        _log = log;
        _windowFile = new WindowStateFile(paths.DataDirectory);
        if (options.InputLogPath is { } inputLog) _inputLog = new InputLog(inputLog);

        _graphics = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            PreferMultiSampling = false,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
        MaxElapsedTime = TargetElapsedTime * MaxCatchUpFrames;
        IsMouseVisible = true;
        Window.Title = Title;
        Window.AllowUserResizing = true;
        // SDL is up once the base constructor has run, so the window's size is chosen before its device is made.
        _windowed = ChoosePlace();
        _graphics.PreferredBackBufferWidth = _windowed.Width;
        _graphics.PreferredBackBufferHeight = _windowed.Height;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.KeyDown += (_, e) => Run(_keys.KeyDown(e.Key));
        Window.KeyUp += (_, e) => _keys.KeyUp(e.Key);
        Deactivated += (_, _) => _keys.FocusLost();
        _frame.Background = GameStart.WaitingColour;
    }

    /// <summary>0 after a normal run; 2 when the content was bad and the game never started.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Takes over the game once it is put together; false while it is not (yet) there.</summary>
    private bool EnsureStarted()
    {
        if (_start is not null) return true;
        if (!_starting.IsCompleted) return false;
        var result = _starting.Result;
        string? problem = result.Problem;
        // Each scene as it opens, with the cake chosen by then: the window tests follow the game's way through it.
        if (_options.ReportStartup && result.Start is { } reported)
            reported.Engine.SceneLoaded += name => _log.Info($"scene-opened {name} cake {LittleBaker.Game.SelectionScene.selectedCake}");
        if (result.Start is { } start && start.OpenFirstScene(_options, out problem))
        {
            _start = start;
            _engine = start.Engine;
            _buildFrame = start.BuildFrame;
            _engine.SceneLoaded += _ => _renderer?.SceneChanged();
            PaintFirstFrameAhead(_firstPaintSize);
            return true;
        }
        // Bad content stops the game here, with the whole report, before any scene has started.
        string report = $"Little Baker cannot start.\n{problem}";
        Console.Error.WriteLine(report);
        if (!_options.NoDialogs) Sdl.ShowErrorBox(Title, report);
        ExitCode = 2;
        Exit();
        return false;
    }

    protected override void Initialize()
    {
        Window.Position = new Point(_windowed.X, _windowed.Y);
        _firstPaintSize = _windowed.FullScreen ? null : (_windowed.Width, _windowed.Height);
        // SDL takes a window to full screen only once it is on the screen, so that waits for the first frame.
        _startFullScreen = _windowed.FullScreen;
        _windowed = _windowed with { FullScreen = false };
        _keepAwake.Apply();
        base.Initialize();
    }

    protected override void LoadContent() => _renderer = new RenderListRenderer(GraphicsDevice, _rasterizer, _text, _log);

    /// <summary>The size asked for, else the remembered place, else a fresh one on the display under the mouse.</summary>
    private WindowState ChoosePlace()
    {
        var displays = Sdl.Displays();
        if (displays.Count == 0)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            displays.Add(new PixelRect(0, 0, mode.Width, mode.Height));
        }
        var (mouseX, mouseY) = Sdl.GlobalMouse() ?? (0, 0);
        return _options.WindowSize is { } size
            ? WindowPlacement.Centred(WindowPlacement.DisplayAt(displays, mouseX, mouseY), size)
            : WindowPlacement.Choose(_windowFile.Load(), displays, mouseX, mouseY);
    }

    /// <summary>Now that the window's size is known, the worker threads can paint the first scene at it.</summary>
    private void PaintFirstFrameAhead((int Width, int Height)? size)
    {
        if (size is not var (width, height)) return;
        _buildFrame(_engine, _frame);
        _rasterizer.PrePaint(SpriteAtlas.RequestsFor(_frame, RenderListRenderer.PixelsPerUnit(_frame, width, height)));
    }

    private void ApplyWindowed(WindowState state)
    {
        _resizing = true;
        _graphics.IsFullScreen = false;
        _graphics.PreferredBackBufferWidth = state.Width;
        _graphics.PreferredBackBufferHeight = state.Height;
        _graphics.ApplyChanges();
        _resizing = false;
        Window.Position = new Point(state.X, state.Y);
        _windowed = state;
    }

    private WindowState CurrentWindowed() =>
        new(Window.Position.X, Window.Position.Y, Window.ClientBounds.Width, Window.ClientBounds.Height, false);

    /// <summary>Borderless full screen on the display the window is on; back to the same place and size after.</summary>
    private void SetFullScreen(bool on)
    {
        if (on == _graphics.IsFullScreen) return;
        if (!on)
        {
            ApplyWindowed(_windowed);
            return;
        }
        _windowed = CurrentWindowed();
        var display = Sdl.DisplayOf(Window.Handle) ?? new PixelRect(0, 0, GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Width, GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Height);
        _resizing = true;
        _graphics.PreferredBackBufferWidth = display.Width;
        _graphics.PreferredBackBufferHeight = display.Height;
        _graphics.IsFullScreen = true;
        _graphics.ApplyChanges();
        _resizing = false;
    }

    /// <summary>
    /// The window was resized by the user: the back buffer follows, the view letterboxes itself. In full
    /// screen the display's size rules, whatever late news of the window's old size arrives.
    /// </summary>
    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing || _graphics.IsFullScreen) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        if (bounds.Width == _graphics.PreferredBackBufferWidth && bounds.Height == _graphics.PreferredBackBufferHeight) return;
        _resizing = true;
        _graphics.PreferredBackBufferWidth = bounds.Width;
        _graphics.PreferredBackBufferHeight = bounds.Height;
        _graphics.ApplyChanges();
        _resizing = false;
    }

    private (int Width, int Height) ViewSize =>
        (GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    protected override void Update(GameTime gameTime)
    {
        var (width, height) = ViewSize;
        var mouse = Mouse.GetState();
        var input = _mouse.Sample(mouse.X, mouse.Y, mouse.LeftButton == ButtonState.Pressed, IsActive, width, height);
        if (_quitRequested) Exit();
        if (_startFullScreen && _framesDrawn >= 1)
        {
            _startFullScreen = false;
            SetFullScreen(true);
        }
        if (!EnsureStarted())
        {
            base.Update(gameTime);
            return;
        }
        if (_start!.AdOverlay is { } overlay) input = overlay.Filter(input, _engine.Camera);
        // The window is up at once, in the scene's colour; the scene itself starts (its clock, its sounds)
        // with the first frame that can show it.
        _sceneStarted |= _renderer!.Ready;
        if (_sceneStarted)
        {
            _engine.Tick(input, gameTime.ElapsedGameTime.TotalSeconds);
            _inputLog?.Write(input, _engine);
        }
        base.Update(gameTime);
    }

    private void Run(HostCommand command)
    {
        switch (command)
        {
            case HostCommand.ToggleFullScreen: SetFullScreen(!_graphics.IsFullScreen); break;
            case HostCommand.SaveScreenshot: _pictureRequested = true; break;
            case HostCommand.Quit: Exit(); break;
        }
    }

    /// <summary>Asks the game to close at its next frame, as the close button does; safe from any thread.</summary>
    public void RequestQuit() => _quitRequested = true;

    protected override void Draw(GameTime gameTime)
    {
        var (width, height) = ViewSize;
        if (_start is not null)
        {
            _buildFrame(_engine, _frame);
            _start.Warmup.PixelsPerUnit = RenderListRenderer.PixelsPerUnit(_frame, width, height);
        }
        _renderer!.Draw(_frame, width, height, _sceneStarted);
        _framesDrawn++;
        if (_sceneStarted) _sceneFramesDrawn++;
        if (_options.ScreenshotPath is { } path && _sceneStarted && _sceneFramesDrawn == _options.ScreenshotFrame)
        {
            SaveScreenshot(path);
            if (_options.ExitAfterScreenshot) Exit();
        }
        if (_pictureRequested)
        {
            _pictureRequested = false;
            string name = $"LittleBaker-{DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}.png";
            SaveScreenshot(Path.Combine(_paths.PicturesDirectory, name));
        }
        if (_options.ExitAfterFrames is int frames && _framesDrawn >= frames) Exit();
        base.Draw(gameTime);
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            FrameCapture.SavePng(GraphicsDevice, path);
            _log.Info($"screenshot saved: {path} ({_renderer!.LastDrawCalls} draw calls, {_renderer.Atlas.TextureCount} textures)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"screenshot not saved to {path}: {e.Message}");
        }
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (!_options.ReportStartup) return;
        if (!_presented)
        {
            _presented = true;
            _log.Info($"first-frame {MillisecondsSinceLaunch:0} ms after launch");
        }
        if (_sceneStarted && !_sceneShown)
        {
            _sceneShown = true;
            _log.Info($"scene-frame {MillisecondsSinceLaunch:0} ms after launch");
        }
    }

    private static double MillisecondsSinceLaunch => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        var state = _graphics.IsFullScreen ? _windowed with { FullScreen = true } : CurrentWindowed();
        try
        {
            _windowFile.Save(state);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"window place not remembered: {e.Message}");
        }
        if (_options.ReportStartup && PeakMemory.KilobytesOrNull() is long kb) _log.Info($"peak-rss-kb {kb}");
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _renderer?.Dispose();
            _inputLog?.Dispose();
        }
        base.Dispose(disposing);
    }
}
