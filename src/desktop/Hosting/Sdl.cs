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

    private const uint WindowEvent = 0x200, MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const uint FingerDown = 0x700, FingerUp = 0x701, FingerMotion = 0x702;
    private const byte LeftButton = 1, FocusGainedEvent = 12, FocusLostEvent = 13;
    /// <summary>The mouse SDL names as "which" in the mouse events it makes of a finger.</summary>
    private const uint TouchMouse = 0xFFFFFFFF;
    /// <summary>The touch device SDL names in the finger events it makes of the mouse.</summary>
    private const long MouseTouchDevice = -1;
    private const int TouchDeviceIndirectAbsolute = 1, TouchDeviceIndirectRelative = 2;
    private static EventWatch? s_watch;
    private static IPointerEvents? s_pointer;

    [DllImport(Library)] private static extern int SDL_GetTouchDeviceType(long touchId);

    /// <summary>
    /// Tells <paramref name="pointer"/> of every press and release of the mouse's left button, every finger on
    /// a touch screen and the window losing the focus, as SDL receives them: a click shorter than a frame is
    /// seen too, which sampling the button once a frame would miss. The mouse events SDL makes of fingers
    /// are not told (a finger would be seen twice), and SDL is asked not to make them. Called on the game's
    /// thread while SDL pumps events.
    /// </summary>
    public static bool WatchInput(IPointerEvents pointer)
    {
        s_pointer = pointer;
        Guard(() => SDL_SetHint(TouchMouseEvents, "0"));
        Guard(() => SDL_SetHint(MouseTouchEvents, "0"));
        // Kept in a static field: SDL holds the pointer for the whole run.
        s_watch ??= OnEvent;
        return Guard(() => SDL_AddEventWatch(s_watch, IntPtr.Zero));
    }

    private const string TouchMouseEvents = "SDL_TOUCH_MOUSE_EVENTS", MouseTouchEvents = "SDL_MOUSE_TOUCH_EVENTS";

    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        if (s_pointer is { } pointer) Tell(sdlEvent, pointer, IsTrackpad);
        return 1;
    }

    /// <summary>Passes one SDL event on to <paramref name="pointer"/>, if it is one of the few the touches are made of.</summary>
    internal static void Tell(IntPtr sdlEvent, IPointerEvents pointer, Func<long, bool> isTrackpad)
    {
        uint type = (uint)Marshal.ReadInt32(sdlEvent, 0);
        switch (type)
        {
            case MouseButtonDown or MouseButtonUp:
                // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
                if ((uint)Marshal.ReadInt32(sdlEvent, 12) != TouchMouse && Marshal.ReadByte(sdlEvent, 16) == LeftButton)
                    pointer.MouseButton(type == MouseButtonDown, Marshal.ReadInt32(sdlEvent, 20), Marshal.ReadInt32(sdlEvent, 24));
                break;
            case FingerDown or FingerMotion or FingerUp:
                // SDL_TouchFingerEvent: type, timestamp (4 bytes each), touchId, fingerId (8 bytes each), x, y, dx, dy, pressure, windowID.
                // A trackpad's fingers are places on the pad, not on the window: the pad is the mouse.
                // The touches SDL makes of the mouse, where it is let to, name the device -1: the mouse is told as itself.
                long device = Marshal.ReadInt64(sdlEvent, 8);
                if (device == MouseTouchDevice || isTrackpad(device)) break;
                var action = type == FingerDown ? FingerAction.Down : type == FingerUp ? FingerAction.Up : FingerAction.Move;
                pointer.Finger(action, Marshal.ReadInt64(sdlEvent, 16), ReadFloat(sdlEvent, 24), ReadFloat(sdlEvent, 28));
                break;
            case WindowEvent:
                // SDL_WindowEvent: type, timestamp, windowID (4 bytes each), event.
                if (Marshal.ReadByte(sdlEvent, 12) == FocusLostEvent) pointer.FocusLost();
                break;
        }
    }

    private static float ReadFloat(IntPtr at, int offset) => BitConverter.Int32BitsToSingle(Marshal.ReadInt32(at, offset));

    private static bool IsTrackpad(long touchDevice)
    {
        try
        {
            // An unknown device (-1) is taken for a screen: what the tests push names none.
            return SDL_GetTouchDeviceType(touchDevice) is TouchDeviceIndirectAbsolute or TouchDeviceIndirectRelative;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    // ---- pushed by the test option --test-fingers ----

    private const int EventSize = 56;
    /// <summary>The touch device the pushed fingers name: one SDL does not know, as no screen has it.</summary>
    private const long PushedTouchDevice = 0x4C42_0000;

    /// <summary>The few fields of SDL_Event that a pushed finger, mouse button or focus change fills.</summary>
    [StructLayout(LayoutKind.Explicit, Size = EventSize)]
    private struct PushedEvent
    {
        [FieldOffset(0)] public uint Type;
        // SDL_TouchFingerEvent
        [FieldOffset(8)] public long TouchId;
        [FieldOffset(16)] public long FingerId;
        [FieldOffset(24)] public float FingerX;
        [FieldOffset(28)] public float FingerY;
        [FieldOffset(40)] public float Pressure;
        [FieldOffset(44)] public uint FingerWindow;
        // SDL_MouseButtonEvent, SDL_MouseMotionEvent and SDL_WindowEvent
        [FieldOffset(8)] public uint Window;
        [FieldOffset(12)] public uint Which;
        [FieldOffset(12)] public byte WindowEventId;
        [FieldOffset(16)] public uint MotionState;
        [FieldOffset(16)] public byte Button;
        [FieldOffset(17)] public byte State;
        [FieldOffset(18)] public byte Clicks;
        [FieldOffset(20)] public int X;
        [FieldOffset(24)] public int Y;
    }

    [DllImport(Library)] private static extern int SDL_PushEvent(ref PushedEvent sdlEvent);
    [DllImport(Library)] private static extern uint SDL_GetWindowID(IntPtr window);

    /// <summary>SDL's number for the window, which its events carry; 0 without SDL.</summary>
    public static uint WindowId(IntPtr window)
    {
        uint id = 0;
        Guard(() => id = SDL_GetWindowID(window));
        return id;
    }

    /// <summary>A finger event into SDL's queue, as a touch screen makes it (<paramref name="x"/>, <paramref name="y"/> normalized to the window).</summary>
    public static bool PushFinger(FingerAction action, long finger, float x, float y, uint window)
    {
        var e = new PushedEvent
        {
            Type = action switch { FingerAction.Down => FingerDown, FingerAction.Up => FingerUp, _ => FingerMotion },
            TouchId = PushedTouchDevice, FingerId = finger, FingerX = x, FingerY = y,
            Pressure = action == FingerAction.Up ? 0f : 1f, FingerWindow = window,
        };
        return Push(ref e);
    }

    /// <summary>The mouse event SDL itself makes of a finger where it is let to, marked as made from touch, at a window pixel.</summary>
    public static bool PushMouseOfFinger(FingerAction action, int x, int y, uint window)
    {
        var e = action == FingerAction.Move
            ? new PushedEvent { Type = MouseMotion, MotionState = LeftButton }
            : new PushedEvent { Type = action == FingerAction.Down ? MouseButtonDown : MouseButtonUp, Button = LeftButton, State = (byte)(action == FingerAction.Down ? 1 : 0), Clicks = 1 };
        e.Window = window;
        e.Which = TouchMouse;
        e.X = x;
        e.Y = y;
        return Push(ref e);
    }

    /// <summary>The window gaining or losing the keyboard's focus, as the window system tells SDL.</summary>
    public static bool PushFocus(bool gained, uint window)
    {
        var e = new PushedEvent { Type = WindowEvent, Window = window };
        e.WindowEventId = gained ? FocusGainedEvent : FocusLostEvent;
        return Push(ref e);
    }

    private static bool Push(ref PushedEvent e)
    {
        int pushed = -1;
        var copy = e;
        Guard(() => pushed = SDL_PushEvent(ref copy));
        return pushed == 1;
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
