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

    [DllImport(Library)] private static extern void SDL_DisableScreenSaver();
    [DllImport(Library)] private static extern void SDL_EnableScreenSaver();
    [DllImport(Library)] private static extern uint SDL_GetGlobalMouseState(out int x, out int y);
    [DllImport(Library)] private static extern int SDL_GetNumVideoDisplays();
    [DllImport(Library)] private static extern int SDL_GetDisplayBounds(int displayIndex, out Rect rect);
    [DllImport(Library)] private static extern int SDL_GetWindowDisplayIndex(IntPtr window);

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
}
