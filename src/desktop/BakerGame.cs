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
/// The desktop host: one window that feeds the engine a frame at a time with its touches (the mouse's and
/// the fingers'), and draws the engine's render list. The game itself lives in the engine; the window's place
/// (<see cref="WindowControl"/>) and the start-up (<see cref="GameLaunch"/>) each have their own class;
/// this only carries the frame, as a player's game runs it. Whatever a test or a benchmark watches of the
/// run is an <see cref="IRunObserver"/>, called at fixed points of the frame and nowhere else.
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
    private readonly IRunObserver _observer;
    private readonly PlayerPictures _pictures = new();
    private readonly HostPaths _paths;
    private readonly ILog _log;
    private readonly RenderList _frame = new();
    private readonly WindowTouches _touches = new();
    private readonly FingerScript? _fingerScript;
    private readonly HostKeys _keys = new();
    private readonly FramePacer _pacer = new(1.0 / 60.0, MaxCatchUpFrames);
    private readonly SceneChangeWindow _change = new();
    private RenderListRenderer? _renderer;
    private volatile bool _quitRequested;
    private bool _quitting;
    private bool _sceneStarted;
    /// <summary>The first whole frame of the scene is drawn (told once, with --report-startup).</summary>
    private bool _markedDrawn;
    /// <summary>A frame has been let through to the window.</summary>
    private bool _shown;

    /// <summary>
    /// <paramref name="starting"/> puts the game together on a worker thread while the window opens; until
    /// it is done, and the first scene's pictures (or at least its backdrop and title) are painted, the
    /// window shows nothing.
    /// </summary>
    /// <param name="windowSize">Told the window's size as soon as it is chosen, so the first scene's pictures are painted at it while the window opens.</param>
    public BakerGame(Task<GameStartResult> starting, LaunchOptions options, HostPaths paths, SdlKeepAwake keepAwake,
        SvgRasterizer rasterizer, TextDrawer text, ILog log, IRunObserver observer, TaskCompletionSource<(int Width, int Height)?>? windowSize = null,
        FingerScript? fingerScript = null)
    {
        _fingerScript = fingerScript;
        _options = options;
        _paths = paths;
        _log = log;
        _observer = observer;
        _keepAwake = keepAwake;
        _rasterizer = rasterizer;
        _text = text;
        _launch = new GameLaunch(starting, options, rasterizer, observer);

        _graphics = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            // Nothing the game draws tests depth or stencil: a window without them saves their memory and a clear a frame.
            PreferredDepthStencilFormat = DepthFormat.None,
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
        windowSize?.TrySetResult(_place.FirstPaintSize);
        Window.KeyDown += (_, e) =>
        {
            // Any key is the player's: the demo stops for them.
            _launch.Game?.Demo?.Stop();
            Run(_keys.KeyDown(e.Key));
        };
        Window.KeyUp += (_, e) => _keys.KeyUp(e.Key);
        Deactivated += (_, _) => _keys.FocusLost();
        Sdl.WatchInput(_touches);
        _frame.Background = GameStart.WaitingColour;
    }

    protected override void Initialize()
    {
        StartTimeline.Mark("initialize");
        _place.PlaceWindow();
        _keepAwake.Apply();
        base.Initialize();
    }

    protected override void LoadContent()
    {
        _renderer = new RenderListRenderer(GraphicsDevice, _rasterizer, _text, _log);
        // One frame shown while the window is still hidden (no one sees it): a drawing surface takes the
        // window's size only once a frame has been shown, and the first frame the window does show, the
        // first scene's, would otherwise fill only the corner of the size it was made at.
        var c = GameStart.WaitingColour;
        GraphicsDevice.Clear(new Color(c.R, c.G, c.B));
        GraphicsDevice.Present();
        StartTimeline.Mark("device-ready");
    }

    private (int Width, int Height) ViewSize =>
        (GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    /// <summary>How long the window may upload pictures between two looks at the start, while it shows nothing yet.</summary>
    private static readonly TimeSpan WaitingUploadTime = TimeSpan.FromMilliseconds(8);

    protected override void Update(GameTime gameTime)
    {
        if (!_shown && !MayShow())
        {
            // Nothing is shown before the first scene can be, whole or at least its backdrop and title: a
            // window of nothing but the background colour is no menu. The window asks again a millisecond later.
            SuppressDraw();
            if (_quitRequested || _observer.WantsToEnd) Quit();
            SampleTouches();
            _keys.TakeGameKeys();
            Thread.Sleep(1);
            base.Update(gameTime);
            return;
        }
        _shown = true;
        int steps = _pacer.Due(FramePacer.Now());
        if (steps == 0)
        {
            // Woken before the next step: nothing new to show yet.
            SuppressDraw();
            _pacer.SleepUntilNext(FramePacer.Now());
            return;
        }
        _observer.FrameStarting();
        if (_quitRequested || _observer.WantsToEnd) Quit();
        if (!TakeOver())
        {
            SampleTouches();
            _keys.TakeGameKeys();
            base.Update(gameTime);
            return;
        }
        var game = _launch.Game!;
        // What the game asks of the window: to end the run (its gate was passed), to stay full screen (kiosk).
        if (game.Engine.Window.QuitRequested) Quit();
        _place.HoldKiosk(game.Engine.Window.KeepFullScreen);
        // The window shows the scene's first pictures as soon as they are painted; the scene itself starts
        // (its clock, its sounds) with the first frame that can show it whole.
        if (!_sceneStarted && _renderer!.Ready) StartTimeline.Mark("pictures-ready");
        _sceneStarted |= _renderer!.Ready;
        if (_sceneStarted)
        {
            // The keys pressed since the last frame go to the first of the frames run now.
            var keys = _keys.TakeGameKeys();
            for (int i = 0; i < steps * _options.FastForward; i++)
            {
                _fingerScript?.PushDue(IsActive, Window.Handle, ViewSize.Width, ViewSize.Height, _log);
                var input = game.Input(SampleTouches() with { Keys = i == 0 ? keys : KeyPresses.None });
                _observer.BeforeStep(game.Engine);
                game.Engine.Tick(input, _pacer.StepSeconds);
                _observer.StepTaken(input, game.Engine);
            }
        }
        else
        {
            SampleTouches();
            _keys.TakeGameKeys();
        }
        base.Update(gameTime);
    }

    /// <summary>
    /// Whether the first frame may be shown: the game is put together and its first scene's pictures are
    /// painted, or at least those it shows first. Until then what is painted for it is uploaded.
    /// </summary>
    private bool MayShow()
    {
        var (width, height) = ViewSize;
        _renderer!.UploadAhead(RenderListRenderer.PixelsPerUnit(_frame, width, height), WaitingUploadTime);
        if (!TakeOver()) return false;
        if (_renderer.Ready) return true;
        var first = _launch.Game!.ShownFirst;
        return first.Count > 0 && first.All(_renderer.Atlas.Holds);
    }

    /// <summary>A frame of the first scene before all its pictures are painted: only the pictures painted already, no text, no masks.</summary>
    private void KeepOnlyPainted(RenderList frame)
    {
        var atlas = _renderer!.Atlas;
        frame.World.RemoveAll(d => !atlas.Holds(d.Sprite.Path));
        frame.Ui.RemoveAll(d => d.Kind != UiDrawKind.Image || d.Sprite is not { } sprite || !atlas.Holds(sprite.Path));
        frame.Masks.Clear();
        frame.MaskEdges.Clear();
    }

    private FrameInput SampleTouches()
    {
        var (width, height) = ViewSize;
        var mouse = Mouse.GetState();
        return _touches.Sample(mouse.X, mouse.Y, mouse.LeftButton == ButtonState.Pressed, IsActive, width, height);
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
                _observer.GameStarted(_launch.Game, _renderer!, _rasterizer);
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
        _change.SceneOpened();
        _launch.Game?.Warmup.HoldUntilChangeOver();
        _renderer?.SceneChanged();
        _observer.SceneChanged(scene);
    }

    private void Run(HostCommand command)
    {
        switch (command)
        {
            // In kiosk mode the window stays full screen whatever is pressed.
            case HostCommand.ToggleFullScreen when _launch.Game?.Engine.Window.KeepFullScreen != true: _place.ToggleFullScreen(); break;
            case HostCommand.SaveScreenshot: _pictures.Pressed(InKiosk); break;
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
            long building = FrameParts.Now();
            var mouse = Mouse.GetState();
            bool over = IsActive && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < width && mouse.Y < height;
            bool bigPointer = game.BuildFrame(game.Engine, _frame, over ? new System.Numerics.Vector2(mouse.X, mouse.Y) : null,
                mouse.LeftButton == ButtonState.Pressed, width, height);
            // The system's arrow goes while the game draws its own hand in its place.
            IsMouseVisible = !bigPointer;
            FrameParts.Add(FrameParts.Building, building);
            game.Warmup.PixelsPerUnit = RenderListRenderer.PixelsPerUnit(_frame, width, height);
            _renderer!.Album = game.Engine.Services.Album as DesktopAlbum;
            if (!_sceneStarted) KeepOnlyPainted(_frame);
        }
        _renderer!.Draw(_frame, width, height, _launch.Game is not null);
        if (_sceneStarted && !_markedDrawn)
        {
            _markedDrawn = true;
            StartTimeline.Mark("scene-drawn");
        }
        if (_change.FrameDrawn(picturesShown: !_renderer.Atlas.Uploading)) _launch.Game?.Warmup.ChangeOver();
        if (_pictures.Due(FramePacer.Now(), InKiosk)) SavePlayersPicture();
        _observer.FrameDrawn(GraphicsDevice, _sceneStarted);
        if (_observer.WantsToEnd) Quit();
        _place.FrameDrawn();
        base.Draw(gameTime);
    }

    /// <summary>F12: the frame just drawn, into the player's pictures folder.</summary>
    private void SavePlayersPicture()
    {
        string name = $"LittleBaker-{DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture)}.png";
        string path = Path.Combine(_paths.PicturesDirectory, name);
        if (FrameCapture.TrySavePng(GraphicsDevice, path, _log))
            _log.Info($"screenshot saved: {path} ({_renderer?.LastDrawCalls ?? 0} draw calls, {_renderer?.Atlas.TextureCount ?? 0} textures)");
    }

    protected override void EndDraw()
    {
        _observer.Presenting();
        base.EndDraw();
        _observer.Presented(_sceneStarted);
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
        _observer.Exiting();
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) _renderer?.Dispose();
        base.Dispose(disposing);
    }
}
