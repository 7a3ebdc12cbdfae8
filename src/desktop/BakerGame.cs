using LittleBaker.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace LittleBaker.Desktop;

/// <summary>Folders a run of the game works with.</summary>
public sealed record HostPaths(string ContentRoot, string DataDirectory, string PicturesDirectory)
{
    public string FontPath => Path.Combine(ContentRoot, "fonts", "Quicksand-Bold.ttf");

    /// <summary>
    /// Every font of the game's texts, in the order a character is looked for: Quicksand, then the letters it
    /// lacks (Greek, Cyrillic), then Chinese and Korean, then Japanese (cut by tools/fontcut to the tables' characters).
    /// </summary>
    public IReadOnlyList<string> FontPaths =>
        [FontPath, .. new[] { "NotoSans-Bold.cut.ttf", "NotoSansCJKsc-Bold.cut.ttf", "NotoSansCJKjp-Bold.cut.ttf" }.Select(f => Path.Combine(ContentRoot, "fonts", f))];
}

/// <summary>
/// The desktop host: one window that feeds the engine a frame at a time with the mouse as the first touch,
/// and draws the engine's render list. The game itself lives in the engine; the window's place
/// (<see cref="WindowControl"/>), the start-up (<see cref="GameLaunch"/>) and the run's options
/// (<see cref="RunOptions"/>) each have their own class; this only carries the frame.
/// </summary>
public sealed class BakerGame : Microsoft.Xna.Framework.Game
{
    public const string Title = "Little Baker";
    /// <summary>After a stall the game catches up this many frames at most, then simply goes on.</summary>
    private const int MaxCatchUpFrames = 4;

    private readonly GraphicsDeviceManager _graphics;
    private readonly GameLaunch _launch;
    private readonly LaunchOptions _options;
    private readonly SdlKeepAwake _keepAwake;
    private readonly SvgRasterizer _rasterizer;
    private readonly TextDrawer _text;
    private readonly WindowControl _place;
    private readonly RunOptions _run;
    private readonly RenderList _frame = new();
    private readonly MouseTouchSource _mouse = new();
    private readonly HostKeys _keys = new();
    private readonly InputLog? _inputLog;
    private readonly FramePacer _pacer = new(1.0 / 60.0, MaxCatchUpFrames);
    private RenderListRenderer? _renderer;
    private volatile bool _quitRequested;
    private bool _quitting;
    private bool _sceneStarted;
    private int _soakReported;

    /// <summary>
    /// <paramref name="starting"/> puts the game together on a worker thread while the window opens; until
    /// it is done the window shows the background colour.
    /// </summary>
    public BakerGame(Task<GameStartResult> starting, LaunchOptions options, HostPaths paths, SdlKeepAwake keepAwake,
        SvgRasterizer rasterizer, TextDrawer text, InputLog? inputLog, ILog log)
    {
        _options = options;
        _keepAwake = keepAwake;
        _rasterizer = rasterizer;
        _text = text;
        _inputLog = inputLog;
        _launch = new GameLaunch(starting, options, rasterizer, log);
        _run = new RunOptions(options, paths, log);

        _graphics = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            PreferMultiSampling = false,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
        };
        // The steps of game time are the pacer's: MonoGame calls Update and Draw once a loop, and the pacer sleeps between.
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = Title;
        Window.AllowUserResizing = true;
        // SDL is up once the base constructor has run, so the window's size is chosen before its device is made.
        _place = new WindowControl(Window, _graphics, options, paths.DataDirectory, log);
        Window.KeyDown += (_, e) =>
        {
            // Any key is the player's: the demo stops for them.
            _launch.Game?.Demo?.Stop();
            Run(_keys.KeyDown(e.Key));
        };
        Window.KeyUp += (_, e) => _keys.KeyUp(e.Key);
        Deactivated += (_, _) => _keys.FocusLost();
        Sdl.WatchLeftButton(_mouse.ButtonEvent);
        _frame.Background = GameStart.WaitingColour;
    }

    protected override void Initialize()
    {
        _place.PlaceWindow();
        _keepAwake.Apply();
        base.Initialize();
    }

    protected override void LoadContent() => _renderer = new RenderListRenderer(GraphicsDevice, _rasterizer, _text);

    private (int Width, int Height) ViewSize =>
        (GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    protected override void Update(GameTime gameTime)
    {
        int steps = _pacer.Due(FramePacer.Now());
        if (steps == 0)
        {
            // Woken before the next step: nothing new to show yet.
            SuppressDraw();
            _pacer.SleepUntilNext(FramePacer.Now());
            return;
        }
        _run.FrameStarted();
        if (_quitRequested) Quit();
        if (!TakeOver())
        {
            SampleMouse();
            _keys.TakeGameKeys();
            base.Update(gameTime);
            return;
        }
        var game = _launch.Game!;
        // What the game asks of the window: to end the run (its gate was passed), to stay full screen (kiosk).
        if (game.Engine.Window.QuitRequested) Quit();
        _place.HoldKiosk(game.Engine.Window.KeepFullScreen);
        // The window is up at once, in the scene's colour; the scene itself starts (its clock, its sounds)
        // with the first frame that can show it.
        _sceneStarted |= _renderer!.Ready;
        if (_sceneStarted)
        {
            // The keys pressed since the last frame go to the first of the frames run now.
            var keys = _keys.TakeGameKeys();
            for (int i = 0; i < steps * _options.FastForward; i++)
            {
                var input = game.Input(SampleMouse() with { Keys = i == 0 ? keys : KeyPresses.None });
                if (_run.Tour(game.Engine)) Quit();
                game.Engine.Tick(input, _pacer.StepSeconds);
                _inputLog?.Write(input, game.Engine);
            }
        }
        else
        {
            SampleMouse();
            _keys.TakeGameKeys();
        }
        base.Update(gameTime);
    }

    private FrameInput SampleMouse()
    {
        var (width, height) = ViewSize;
        var mouse = Mouse.GetState();
        return _mouse.Sample(mouse.X, mouse.Y, mouse.LeftButton == ButtonState.Pressed, IsActive, width, height);
    }

    /// <summary>What a parent can do about content found bad: the game's own files are never changed by playing it.</summary>
    public const string DamagedContentHint = "The game's files are damaged or incomplete: installing Little Baker again puts them right.";

    /// <summary>True once the game runs; bad content ends the process here with exit code 2 and the report.</summary>
    private bool TakeOver()
    {
        bool firstTime = _launch.Game is null;
        if (_launch.TryTakeOver(_place.FirstPaintSize, _frame))
        {
            if (firstTime)
            {
                _text.Use(_launch.Game!.Fonts);
                _launch.Game.Engine.SceneLoaded += OnSceneLoaded;
                if (_launch.Game.Engine.ActiveScene is { } first) _run.FirstScene(first);
            }
            return true;
        }
        // Bad content ends the start here: told, and the process ended at once, without waiting on the
        // window system to close a window that has only just opened.
        if (_launch.Failure is { } report) FailedStart.End(2, report + "\n" + DamagedContentHint, box: !_options.NoDialogs);
        return false;
    }

    private void OnSceneLoaded(string scene)
    {
        _renderer?.SceneChanged();
        _run.SceneChanged(scene);
        if (scene == LittleBaker.Game.SceneNames.MainMenu && _launch.Game?.Demo is { Playthroughs: > 0 and var done } && done != _soakReported && _renderer is { } renderer)
        {
            _soakReported = done;
            _run.ReportSoak(done, _launch.Game.Engine, _rasterizer, renderer.Atlas);
        }
    }

    private void Run(HostCommand command)
    {
        switch (command)
        {
            // In kiosk mode the window stays full screen whatever is pressed.
            case HostCommand.ToggleFullScreen when _launch.Game?.Engine.Window.KeepFullScreen != true: _place.ToggleFullScreen(); break;
            case HostCommand.SaveScreenshot: _run.RequestPicture(InKiosk); break;
            case HostCommand.Close: if (MayClose()) Quit(); break;
        }
    }

    /// <summary>The game keeps the window in kiosk mode. Before it has started its setting is not known, so F12 takes nothing yet.</summary>
    private bool InKiosk => _launch.Game is not { } game || game.Engine.Window.KeepFullScreen;

    /// <summary>
    /// The player asks to close the window (its close button, Alt+F4): the game answers. In kiosk mode it
    /// brings up its gate and keeps the window, then ends the run itself once a grown-up has passed it.
    /// Before the game has started there is nothing to ask.
    /// </summary>
    private bool MayClose() => _launch.Game is not { } game || game.Engine.Window.RequestClose();

    /// <summary>Ends the run because the game or the run's options ask for it: nothing is asked any more.</summary>
    private void Quit()
    {
        _quitting = true;
        Exit();
    }

    /// <summary>Asks the game to close at its next frame, as logging out does; safe from any thread. It asks no one.</summary>
    public void RequestQuit() => _quitRequested = true;

    protected override void Draw(GameTime gameTime)
    {
        var (width, height) = ViewSize;
        if (_launch.Game is { } game)
        {
            game.BuildFrame(game.Engine, _frame);
            game.Warmup.PixelsPerUnit = RenderListRenderer.PixelsPerUnit(_frame, width, height);
            _renderer!.Album = game.Engine.Services.Album as DesktopAlbum;
        }
        _renderer!.Draw(_frame, width, height, _sceneStarted);
        if (_run.FrameDrawn(GraphicsDevice, _renderer, _sceneStarted, InKiosk)) Quit();
        _place.FrameDrawn();
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        _run.BeforePresent();
        base.EndDraw();
        _run.Presented(_sceneStarted);
        _pacer.SleepUntilNext(FramePacer.Now());
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // The window's close button: the game may keep the window open and ask a grown-up first.
        if (!_quitting && !MayClose())
        {
            args.Cancel = true;
            return;
        }
        _place.Remember();
        _run.Exiting();
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) _renderer?.Dispose();
        base.Dispose(disposing);
    }
}
