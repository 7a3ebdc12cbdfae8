using System.Reflection;
using System.Runtime.InteropServices;

namespace LittleBaker.Desktop;

/// <summary>
/// The few SDL calls MonoGame has no API for, made on the SDL library MonoGame ships. Each call is guarded:
/// without the library (or the function) the game runs on without that nicety.
/// </summary>
internal static class Sdl
{
    private const string Library = "SDL2";
    private const uint MessageBoxError = 0x10;

    static Sdl() => NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, Resolve);

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (name != Library) return IntPtr.Zero;
        string[] candidates = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        foreach (var candidate in candidates)
            if (NativeLibrary.TryLoad(candidate, assembly, searchPath, out var handle)) return handle;
        return IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int X, Y, W, H;
    }

    [DllImport(Library)] private static extern int SDL_InitSubSystem(uint flags);
    [DllImport(Library)] private static extern IntPtr SDL_GetError();
    [DllImport(Library)] private static extern IntPtr SDL_GetCurrentVideoDriver();

    [DllImport(Library)]
    private static extern int SDL_SetHint([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value);
    [DllImport(Library)] private static extern void SDL_DisableScreenSaver();
    [DllImport(Library)] private static extern void SDL_EnableScreenSaver();
    [DllImport(Library)] private static extern uint SDL_GetGlobalMouseState(out int x, out int y);
    [DllImport(Library)] private static extern int SDL_GetNumVideoDisplays();
    [DllImport(Library)] private static extern int SDL_GetDisplayBounds(int displayIndex, out Rect rect);
    [DllImport(Library)] private static extern int SDL_GetWindowDisplayIndex(IntPtr window);
    [DllImport(Library)] private static extern uint SDL_GetWindowFlags(IntPtr window);
    [DllImport(Library)] private static extern void SDL_GetWindowPosition(IntPtr window, out int x, out int y);
    [DllImport(Library)] private static extern void SDL_GetWindowSize(IntPtr window, out int w, out int h);
    [DllImport(Library)] private static extern void SDL_RestoreWindow(IntPtr window);
    [DllImport(Library)] private static extern void SDL_ShowWindow(IntPtr window);
    [DllImport(Library)] private static extern void SDL_RaiseWindow(IntPtr window);
    [DllImport(Library)] private static extern int SDL_SetWindowFullscreen(IntPtr window, uint flags);
    [DllImport(Library)] private static extern void SDL_SetWindowKeyboardGrab(IntPtr window, int grabbed);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventWatch(IntPtr userData, IntPtr sdlEvent);

    [DllImport(Library)] private static extern void SDL_AddEventWatch(EventWatch filter, IntPtr userData);

    [DllImport(Library)]
    private static extern int SDL_ShowSimpleMessageBox(
        uint flags,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string title,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string message,
        IntPtr window);

    private static bool Guard(Action call)
    {
        try
        {
            call();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    private const uint MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const byte LeftButton = 1;
    private static EventWatch? s_watch;
    private static Action<bool, int, int>? s_onLeftButton;

    /// <summary>
    /// Tells <paramref name="onLeftButton"/> of every press and release of the left button (or the first
    /// finger) as SDL receives it, with the window position: a click shorter than a frame is seen too,
    /// which sampling the button once a frame would miss. Called on the game's thread while SDL pumps events.
    /// </summary>
    public static bool WatchLeftButton(Action<bool, int, int> onLeftButton)
    {
        s_onLeftButton = onLeftButton;
        // Kept in a static field: SDL holds the pointer for the whole run.
        s_watch ??= OnEvent;
        return Guard(() => SDL_AddEventWatch(s_watch, IntPtr.Zero));
    }

    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
        uint type = (uint)Marshal.ReadInt32(sdlEvent, 0);
        if ((type == MouseButtonDown || type == MouseButtonUp) && Marshal.ReadByte(sdlEvent, 16) == LeftButton)
            s_onLeftButton?.Invoke(type == MouseButtonDown, Marshal.ReadInt32(sdlEvent, 20), Marshal.ReadInt32(sdlEvent, 24));
        return 1;
    }

    private const uint InitVideo = 0x20;

    /// <summary>
    /// Starts SDL's video part ahead of MonoGame (which starts it again, counted, and would carry on without
    /// it): why it cannot start, in SDL's words, or null when it did. Without the library it is left to MonoGame.
    /// </summary>
    public static string? VideoProblem()
    {
        string? problem = null;
        Guard(() =>
        {
            if (SDL_InitSubSystem(InitVideo) != 0) problem = Marshal.PtrToStringUTF8(SDL_GetError()) ?? "unknown error";
        });
        return problem;
    }

    /// <summary>The video driver SDL started with ("x11", "wayland", "offscreen" ...), or null before it has (or without SDL).</summary>
    public static string? CurrentVideoDriver()
    {
        string? driver = null;
        Guard(() => driver = Marshal.PtrToStringUTF8(SDL_GetCurrentVideoDriver()));
        return driver;
    }

    /// <summary>Sets one of SDL's hints; to have effect, before the part of SDL that reads it starts.</summary>
    public static bool SetHint(string name, string value) => Guard(() => SDL_SetHint(name, value));

    public static bool SetScreenSaverAllowed(bool allowed) => Guard(allowed ? SDL_EnableScreenSaver : SDL_DisableScreenSaver);

    public static bool ShowErrorBox(string title, string message) =>
        Guard(() => SDL_ShowSimpleMessageBox(MessageBoxError, title, message, IntPtr.Zero));

    /// <summary>The mouse in desktop coordinates, or null without SDL.</summary>
    public static (int X, int Y)? GlobalMouse()
    {
        int x = 0, y = 0;
        return Guard(() => SDL_GetGlobalMouseState(out x, out y)) ? (x, y) : null;
    }

    /// <summary>The bounds of every display, empty without SDL.</summary>
    public static List<PixelRect> Displays()
    {
        var displays = new List<PixelRect>();
        Guard(() =>
        {
            int count = SDL_GetNumVideoDisplays();
            for (int i = 0; i < count; i++)
                if (SDL_GetDisplayBounds(i, out var r) == 0) displays.Add(new PixelRect(r.X, r.Y, r.W, r.H));
        });
        return displays;
    }

    /// <summary>Bounds of the display that holds most of the window, or null.</summary>
    public static PixelRect? DisplayOf(IntPtr window)
    {
        PixelRect? result = null;
        Guard(() =>
        {
            int index = SDL_GetWindowDisplayIndex(window);
            if (index >= 0 && SDL_GetDisplayBounds(index, out var r) == 0) result = new PixelRect(r.X, r.Y, r.W, r.H);
        });
        return result;
    }

    /// <summary>
    /// SDL's window flags (<see cref="SdlWindowFlags"/>), and whether the window covers the whole of the display
    /// it is on; no flags without SDL. Called every frame in kiosk mode, so it allocates nothing.
    /// </summary>
    public static SdlWindowFlags WindowState(IntPtr window, out bool coversDisplay)
    {
        coversDisplay = false;
        try
        {
            var flags = (SdlWindowFlags)SDL_GetWindowFlags(window);
            int display = SDL_GetWindowDisplayIndex(window);
            if (display >= 0 && SDL_GetDisplayBounds(display, out var bounds) == 0)
            {
                SDL_GetWindowPosition(window, out int x, out int y);
                SDL_GetWindowSize(window, out int w, out int h);
                coversDisplay = x == bounds.X && y == bounds.Y && w == bounds.W && h == bounds.H;
            }
            return flags;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return SdlWindowFlags.None;
        }
    }

    /// <summary>Brings a minimized or hidden window back as it was, then to the front with the focus.</summary>
    public static bool BringBack(IntPtr window, SdlWindowFlags flags) => Guard(() =>
    {
        if ((flags & SdlWindowFlags.Minimized) != 0) SDL_RestoreWindow(window);
        if ((flags & SdlWindowFlags.Hidden) != 0) SDL_ShowWindow(window);
        SDL_RaiseWindow(window);
    });

    /// <summary>
    /// Borderless full screen on the window's display again, as MonoGame sets it, for when the desktop took it
    /// away behind MonoGame's back. SDL still counts such a window full screen and would not ask again, so
    /// full screen is left first.
    /// </summary>
    public static bool BackToFullScreen(IntPtr window) => Guard(() =>
    {
        SDL_SetWindowFullscreen(window, 0);
        SDL_SetWindowFullscreen(window, (uint)SdlWindowFlags.FullScreenDesktop);
    });

    /// <summary>
    /// Holds the keyboard for the window while it has the focus (SDL takes and gives back the hold as the
    /// focus comes and goes): the desktop's own shortcuts (the window menu on Alt+Space, switching windows,
    /// the Super key) reach the game instead, where they do nothing. SDL's own way out of a held full-screen
    /// window, minimizing it on Alt+Tab, is switched off with it.
    /// </summary>
    public static bool HoldKeyboard(IntPtr window, bool hold) => Guard(() =>
    {
        SDL_SetHint(AllowAltTabWhileGrabbed, hold ? "0" : "1");
        SDL_SetWindowKeyboardGrab(window, hold ? 1 : 0);
    });

    private const string AllowAltTabWhileGrabbed = "SDL_ALLOW_ALT_TAB_WHILE_GRABBED";
}

/// <summary>The few of SDL's window flags the host looks at.</summary>
[Flags]
public enum SdlWindowFlags : uint
{
    None = 0,
    FullScreen = 0x1,
    Shown = 0x4,
    Hidden = 0x8,
    Minimized = 0x40,
    FullScreenDesktop = FullScreen | 0x1000,
}
