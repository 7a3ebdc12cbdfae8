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

    public static string Describe()
    {
        string? x11 = Environment.GetEnvironmentVariable("DISPLAY"), wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        return string.IsNullOrEmpty(wayland) ? $"DISPLAY={x11}" : $"DISPLAY={x11}, WAYLAND_DISPLAY={wayland}";
    }

    /// <summary>What MonoGame throws when SDL's video part cannot start: no display server answered.</summary>
    public static bool IsNoDisplay(Exception e)
    {
        for (var inner = e; inner is not null; inner = inner.InnerException)
        {
            string message = inner.Message;
            if (message.Contains("video", StringComparison.OrdinalIgnoreCase) || message.Contains("display", StringComparison.OrdinalIgnoreCase)
                || message.Contains("SDL", StringComparison.Ordinal))
                return true;
        }
        return false;
    }
}
