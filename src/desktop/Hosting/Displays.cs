using LittleBaker.Platform;

namespace LittleBaker.Desktop;

/// <summary>Whether there is a display to open the window on, told in one line instead of a crash or a game running unseen.</summary>
public static class Displays
{
    /// <summary>On Linux without X11 or Wayland there is nothing to open a window on: why, in words; otherwise null.</summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux()) return null;
        bool x11 = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return x11 || wayland ? null : "there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set).";
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeVariable(string name, string value, int overwrite);

    /// <summary>
    /// On X11 (no Wayland) SDL is held to its X11 driver: when the display does not answer it would otherwise
    /// fall back to a driver that shows nothing, and the game would run where no one can see it. A driver
    /// the user chose stays. SDL reads the process's own environment, so the variable is set there.
    /// </summary>
    public static void HoldToX11()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))) return;
        SetNativeVariable("SDL_VIDEODRIVER", "x11", 0);
    }

    /// <summary>The window's class on Linux desktops, which the desktop entry names, so the dock shows the game's own icon and name for it.</summary>
    public const string WindowClass = "LittleBaker";

    /// <summary>Names the window's class for SDL (X11 and Wayland) before it opens; a class the user chose stays.</summary>
    public static void NameTheWindowClass()
    {
        if (!OperatingSystem.IsLinux()) return;
        SetNativeVariable("SDL_VIDEO_X11_WMCLASS", WindowClass, 0);
        SetNativeVariable("SDL_VIDEO_WAYLAND_WMCLASS", WindowClass, 0);
    }

    /// <summary>SDL's video drivers that show a window a person can see; the others (offscreen, dummy, a console's kmsdrm) draw where no one looks.</summary>
    private static readonly string[] SeenDrivers = ["x11", "wayland", "windows", "cocoa"];

    /// <summary>
    /// Why the game's window would not be seen with the video driver SDL chose, or null when it would. SDL
    /// falls back to a driver that shows nothing when the desktop's own does not answer (a Wayland display
    /// named whose server is gone, say): the game would then play its music to no one. A run of the tests
    /// may ask for such a driver on purpose.
    /// </summary>
    public static string? UnseenDriver(string? driver, bool unseenAllowed)
    {
        if (unseenAllowed || driver is null || SeenDrivers.Contains(driver, StringComparer.OrdinalIgnoreCase)) return null;
        return $"SDL chose its \"{LogText.Escape(driver)}\" video driver, which shows no window a person can see";
    }

    public static string Describe()
    {
        string? x11 = Environment.GetEnvironmentVariable("DISPLAY"), wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        return string.IsNullOrEmpty(wayland) ? $"DISPLAY={x11}" : $"DISPLAY={x11}, WAYLAND_DISPLAY={wayland}";
    }
}
