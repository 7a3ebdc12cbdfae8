using LittleBaker.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LittleBaker.Desktop;

/// <summary>
/// The window's place, size and full-screen state: chosen before the device is made (the size asked for,
/// else the remembered place, else a fresh one, always fitted to the display it opens on), borderless full
/// screen on the display the window is on, the back buffer following the user's resizing, and the place
/// remembered in window.json at the end.
/// </summary>
public sealed class WindowControl
{
    private readonly GameWindow _window;
    private readonly GraphicsDeviceManager _graphics;
    private readonly WindowStateFile _file;
    private readonly ILog _log;
    private WindowState _windowed;
    private bool _resizing;
    private bool _startFullScreen;
    private bool _kiosk;
    private int _framesSinceRepair = RepairEveryFrames;
    /// <summary>The computer's settings for every user fix full screen on or off: F11 and Alt+Enter do nothing.</summary>
    private readonly bool _fullScreenLocked;
    /// <summary>This run was told to start full screen or in a window: unless the player switches, the state left before is remembered again.</summary>
    private readonly bool _fullScreenForRun;
    private readonly bool _fullScreenAsLeft;
    private bool _switched;
    /// <summary>In kiosk mode, the window has covered its display since it last went full screen.</summary>
    private bool _coveredDisplay;
    private KioskRepair _lastRepair;

    /// <summary>A repair the desktop has not carried out yet is asked again this often (frames), not every frame.</summary>
    private const int RepairEveryFrames = 10;

    /// <summary>Call once SDL is up (after the game's base constructor), before the device is made.</summary>
    public WindowControl(GameWindow window, GraphicsDeviceManager graphics, LaunchOptions options, string dataDirectory, ILog log)
    {
        _window = window;
        _graphics = graphics;
        _log = log;
        _file = new WindowStateFile(dataDirectory, log);
        _fullScreenLocked = options.FullScreenLocked;
        _windowed = ChoosePlace(options);
        // --fullscreen and --windowed (or a locked setting) win over the remembered state for this run, and
        // are not remembered after it; the computer's default counts only where nothing is remembered.
        _fullScreenAsLeft = _windowed.FullScreen;
        if (options.FullScreen is bool fullScreen)
        {
            _fullScreenForRun = true;
            _windowed = _windowed with { FullScreen = fullScreen };
        }
        _graphics.PreferredBackBufferWidth = _windowed.Width;
        _graphics.PreferredBackBufferHeight = _windowed.Height;
        FirstPaintSize = _windowed.FullScreen ? null : (_windowed.Width, _windowed.Height);
        _window.ClientSizeChanged += OnClientSizeChanged;
    }

    /// <summary>The window's size for painting the first scene ahead, known once the place is chosen; null when it opens full screen (the size comes later).</summary>
    public (int Width, int Height)? FirstPaintSize { get; private set; }

    public bool IsFullScreen => _graphics.IsFullScreen;

    /// <summary>In the game's Initialize: the window goes to its place; full screen waits for the first frame.</summary>
    public void PlaceWindow()
    {
        _window.Position = new Point(_windowed.X, _windowed.Y);
        // SDL takes a window to full screen only once it is on the screen.
        _startFullScreen = _windowed.FullScreen;
        _windowed = _windowed with { FullScreen = false };
    }

    /// <summary>
    /// After each drawn frame: a window remembered in full screen goes there once the first frame is up, and
    /// a window held in full screen (kiosk) goes back there whenever it has left it.
    /// </summary>
    public void FrameDrawn()
    {
        if (!_startFullScreen && !(_kiosk && !_graphics.IsFullScreen)) return;
        _startFullScreen = false;
        SetFullScreen(true);
    }

    /// <summary>
    /// Before each frame, whether the game is in kiosk mode. In it the window stays full screen (it goes
    /// there after the next frame is drawn), holds the keyboard while it has the focus, and comes straight
    /// back when it is minimized, hidden or taken out of full screen; out of it, the keyboard is let go.
    /// </summary>
    public void HoldKiosk(bool kiosk)
    {
        if (kiosk != _kiosk)
        {
            _kiosk = kiosk;
            Sdl.HoldKeyboard(_window.Handle, kiosk);
            if (kiosk) _log.Info("kiosk: the window holds the keyboard and stays full screen");
        }
        if (!kiosk) return;
        if (_framesSinceRepair < RepairEveryFrames)
        {
            _framesSinceRepair++;
            return;
        }
        var flags = Sdl.WindowState(_window.Handle, out bool covers);
        bool meant = _graphics.IsFullScreen;
        _coveredDisplay |= meant && covers;
        var repair = KioskWindow.Needed(flags, meant, covers, _coveredDisplay);
        // Told once a time it happens, not at each ask while the desktop takes its time.
        if (repair != _lastRepair && repair != KioskRepair.None)
            _log.Info(repair == KioskRepair.BringBack ? "kiosk: the window was minimized or hidden; it is brought back" : "kiosk: the window was taken out of full screen; it goes back");
        _lastRepair = repair;
        switch (repair)
        {
            case KioskRepair.BringBack:
                Sdl.BringBack(_window.Handle, flags);
                break;
            case KioskRepair.FullScreenAgain:
                Sdl.BackToFullScreen(_window.Handle);
                _coveredDisplay = false;
                break;
            default:
                return;
        }
        _framesSinceRepair = 0;
    }

    public void ToggleFullScreen()
    {
        if (_fullScreenLocked) return;
        _switched = true;
        SetFullScreen(!_graphics.IsFullScreen);
    }

    private static List<PixelRect> Displays()
    {
        var displays = Sdl.Displays();
        if (displays.Count == 0)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            displays.Add(new PixelRect(0, 0, mode.Width, mode.Height));
        }
        return displays;
    }

    /// <summary>The size asked for, else the remembered place, else a fresh one on the display under the mouse; fitted to that display.</summary>
    private WindowState ChoosePlace(LaunchOptions options)
    {
        var displays = Displays();
        var (mouseX, mouseY) = Sdl.GlobalMouse() ?? (0, 0);
        if (options.WindowSize is { } size)
        {
            var display = WindowPlacement.DisplayAt(displays, mouseX, mouseY);
            var fitted = WindowPlacement.FitSize(display, size);
            if (fitted != size) _log.Info($"--window {size.Width}x{size.Height} is larger than the screen; the window opens at {fitted.Width}x{fitted.Height}");
            return WindowPlacement.Centred(display, fitted);
        }
        var remembered = _file.Load();
        var chosen = WindowPlacement.Choose(remembered, displays, mouseX, mouseY);
        if (remembered is null && options.FullScreenByDefault is bool byDefault) chosen = chosen with { FullScreen = byDefault };
        if (remembered is not null && chosen != remembered)
            _log.Info($"{WindowStateFile.FileName}: the remembered place {remembered.Width}x{remembered.Height} at {remembered.X},{remembered.Y} does not fit the screen; the window is placed afresh");
        return chosen;
    }

    private void ApplyWindowed(WindowState state)
    {
        _resizing = true;
        _graphics.IsFullScreen = false;
        _graphics.PreferredBackBufferWidth = state.Width;
        _graphics.PreferredBackBufferHeight = state.Height;
        _graphics.ApplyChanges();
        _resizing = false;
        _window.Position = new Point(state.X, state.Y);
        _windowed = state;
    }

    private WindowState CurrentWindowed() =>
        new(_window.Position.X, _window.Position.Y, _window.ClientBounds.Width, _window.ClientBounds.Height, false);

    /// <summary>Borderless full screen on the display the window is on; back to the same place and size after.</summary>
    private void SetFullScreen(bool on)
    {
        _coveredDisplay = false;
        if (on == _graphics.IsFullScreen) return;
        if (!on)
        {
            ApplyWindowed(_windowed);
            return;
        }
        _windowed = CurrentWindowed();
        var display = Sdl.DisplayOf(_window.Handle) ?? Displays()[0];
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
        var bounds = _window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        if (bounds.Width == _graphics.PreferredBackBufferWidth && bounds.Height == _graphics.PreferredBackBufferHeight) return;
        _resizing = true;
        _graphics.PreferredBackBufferWidth = bounds.Width;
        _graphics.PreferredBackBufferHeight = bounds.Height;
        _graphics.ApplyChanges();
        _resizing = false;
    }

    /// <summary>At the end of the run: the place to open at next time.</summary>
    public void Remember()
    {
        var state = _graphics.IsFullScreen ? _windowed with { FullScreen = true } : CurrentWindowed();
        if (_fullScreenForRun && !_switched) state = state with { FullScreen = _fullScreenAsLeft };
        try
        {
            _file.Save(state);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"window place not remembered: {e.Message}");
        }
    }
}
