using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// What the window tests ask of the X display itself, beside xdotool: what a window manager would send
/// (the close button, leaving full screen), whether a window is mapped and full screen, whether anyone
/// holds the keyboard, which pop-up menus show, and a picture of the screen as it is.
/// </summary>
public static class XDesktop
{
    private static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The screen's size in pixels.</summary>
    public static (int Width, int Height) ScreenSize()
    {
        var size = XDo.Run("getdisplaygeometry").Split(' ').Select(int.Parse).ToArray();
        return (size[0], size[1]);
    }

    /// <summary>Waits until <paramref name="condition"/> holds, for at most <paramref name="seconds"/>, looking every tenth of a second.</summary>
    public static bool Within(double seconds, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(100);
        }
        return true;
    }

    /// <summary>The window is on the screen: mapped, with its parents.</summary>
    public static bool IsViewable(string window) => WithDisplay(d =>
        XGetWindowAttributes(d, Id(window), out var a) != 0 && a.MapState == IsViewableState);

    /// <summary>The window's size in pixels.</summary>
    public static (int Width, int Height) Size(string window) => WithDisplay(d =>
        XGetWindowAttributes(d, Id(window), out var a) != 0 ? (a.Width, a.Height) : (0, 0));

    /// <summary>The window covers the whole screen and the window manager has it in its full-screen state.</summary>
    public static bool IsFullScreen(string window)
    {
        return Size(window) == ScreenSize() && Tool("xprop", "-id", window, "_NET_WM_STATE").Contains("_NET_WM_STATE_FULLSCREEN", StringComparison.Ordinal);
    }

    /// <summary>
    /// The other windows showing besides <paramref name="window"/>'s: windows straight on the screen (the
    /// window manager's frame of the game's window aside) larger than a speck, such as the window manager's
    /// own menus.
    /// </summary>
    public static int OthersShown(string window) => WithDisplay(d =>
    {
        var root = XDefaultRootWindow(d);
        // The game's window as it stands on the screen: in the frame the window manager put it in, if any.
        var own = Id(window);
        while (XQueryTree(d, own, out _, out var parent, out var owned, out _) != 0)
        {
            if (owned != IntPtr.Zero) XFree(owned);
            if (parent == root || parent == IntPtr.Zero) break;
            own = parent;
        }
        int shown = 0;
        if (XQueryTree(d, root, out _, out _, out var children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var child = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (child != own && XGetWindowAttributes(d, child, out var a) != 0 && a.MapState == IsViewableState && a.Width > 20 && a.Height > 20)
                    shown++;
            }
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
        return shown;
    });

    /// <summary>Whether some client holds the keyboard: this one's try to take it is refused. If the try succeeds, the keyboard is let go at once.</summary>
    public static bool KeyboardHeld() => WithDisplay(d =>
    {
        int result = XGrabKeyboard(d, XDefaultRootWindow(d), 0, GrabModeAsync, GrabModeAsync, IntPtr.Zero);
        if (result == GrabSuccess)
        {
            XUngrabKeyboard(d, IntPtr.Zero);
            XFlush(d);
        }
        return result == AlreadyGrabbed;
    });

    /// <summary>What a window manager sends when the window's close button is pressed: WM_DELETE_WINDOW.</summary>
    public static void AskToClose(string window) => WithDisplay(d =>
    {
        var id = Id(window);
        var message = new ClientMessage
        {
            Type = ClientMessageType, Display = d, Window = id, Format = 32,
            MessageType = XInternAtom(d, "WM_PROTOCOLS", false), Data0 = XInternAtom(d, "WM_DELETE_WINDOW", false),
        };
        Assert.NotEqual(0, XSendEvent(d, id, false, 0, ref message));
        XFlush(d);
        return true;
    });

    /// <summary>Asks the window manager to take the window out of full screen, as a taskbar or a pager does.</summary>
    public static void AskToLeaveFullScreen(string window) => WithDisplay(d =>
    {
        var message = new ClientMessage
        {
            Type = ClientMessageType, Display = d, Window = Id(window), Format = 32,
            MessageType = XInternAtom(d, "_NET_WM_STATE", false),
            Data0 = IntPtr.Zero,   // remove
            Data1 = XInternAtom(d, "_NET_WM_STATE_FULLSCREEN", false),
            Data3 = 2,             // asked by a pager
        };
        Assert.NotEqual(0, XSendEvent(d, XDefaultRootWindow(d), false, SubstructureNotifyMask | SubstructureRedirectMask, ref message));
        XFlush(d);
        return true;
    });

    /// <summary>A picture of the whole screen as it shows now, saved as <paramref name="path"/> and read back.</summary>
    public static Png Shot(string path)
    {
        var (w, h) = ScreenSize();
        WithDisplay(d =>
        {
            var image = XGetImage(d, XDefaultRootWindow(d), 0, 0, (uint)w, (uint)h, ~0UL, ZPixmap);
            Assert.True(image != IntPtr.Zero, "the screen could not be read");
            try
            {
                // The image's fields: data at 16, bytes a line at 44, bits a pixel at 48 (24-bit screens give 32: B, G, R, unused).
                var data = Marshal.ReadIntPtr(image, 16);
                int stride = Marshal.ReadInt32(image, 44), bits = Marshal.ReadInt32(image, 48);
                Assert.Equal(32, bits);
                using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Opaque));
                var row = new byte[w * 4];
                for (int y = 0; y < h; y++)
                {
                    Marshal.Copy(data + y * stride, row, 0, row.Length);
                    for (int x = 0; x < w; x++) row[x * 4 + 3] = 255;
                    Marshal.Copy(row, 0, bitmap.GetPixels() + y * bitmap.RowBytes, row.Length);
                }
                using var file = File.Create(path);
                bitmap.Encode(file, SKEncodedImageFormat.Png, 100);
            }
            finally
            {
                XDestroyImage(image);
            }
            return true;
        });
        return Png.Load(path);
    }

    /// <summary>Runs one of the X utilities and gives what it printed.</summary>
    public static string Tool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        XDisplay.Current.Serve(start);
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        if (!process.WaitForExit(GameRun.Patience)) process.Kill();
        return output;
    }

    private static IntPtr Id(string window) => (IntPtr)long.Parse(window, CultureInfo.InvariantCulture);

    private static T WithDisplay<T>(Func<IntPtr, T> use)
    {
        // The test's own display; this process's cookie, which the display set up, lets it in.
        var display = XOpenDisplay(XDisplay.Current.Name);
        Assert.True(display != IntPtr.Zero, "no X display");
        try
        {
            return use(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ClientMessage
    {
        public int Type;
        public IntPtr Serial;
        public int SendEvent;
        public IntPtr Display;
        public IntPtr Window;
        public IntPtr MessageType;
        public int Format;
        public IntPtr Data0, Data1, Data2, Data3, Data4;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct WindowAttributes
    {
        public int X, Y, Width, Height, BorderWidth, Depth;
        public IntPtr Visual, Root;
        public int Class, BitGravity, WinGravity, BackingStore;
        public UIntPtr BackingPlanes, BackingPixel;
        public int SaveUnder;
        public IntPtr Colormap;
        public int MapInstalled, MapState;
        public IntPtr AllEventMasks, YourEventMask, DoNotPropagateMask;
        public int OverrideRedirect;
        public IntPtr Screen;
    }

    private const int ClientMessageType = 33, IsViewableState = 2, ZPixmap = 2;
    private const int GrabModeAsync = 1, GrabSuccess = 0, AlreadyGrabbed = 1;
    private const long SubstructureNotifyMask = 1L << 19, SubstructureRedirectMask = 1L << 20;

    private const string X11 = "libX11.so.6";
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, long mask, ref ClientMessage message);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern int XGetWindowAttributes(IntPtr display, IntPtr window, out WindowAttributes attributes);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(X11)] private static extern int XGrabKeyboard(IntPtr display, IntPtr window, int ownerEvents, int pointerMode, int keyboardMode, IntPtr time);
    [DllImport(X11)] private static extern int XUngrabKeyboard(IntPtr display, IntPtr time);
    [DllImport(X11)] private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
    [DllImport(X11)] private static extern int XDestroyImage(IntPtr image);
}

/// <summary>
/// Openbox, a small window manager, on the test's display for as long as it is held: Alt+Space opens its
/// window menu, and it carries out minimizing and full screen as a desktop does. It reads a configuration
/// folder of its own, so nothing of the machine's desktop changes it.
/// </summary>
public sealed class Openbox : IDisposable
{
    private readonly Process _process;
    private readonly string _home;

    private readonly IDisposable _display;

    private Openbox(Process process, string home, IDisposable display)
    {
        _process = process;
        _home = home;
        _display = display;
    }

    public static Openbox Start()
    {
        Assert.False(ManagerRuns(), "a window manager already runs on this display; the window tests run in a virtual display of their own (./test.sh)");
        string home = Directory.CreateTempSubdirectory("lb-openbox-").FullName;
        var start = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("--sm-disable");
        start.Environment["HOME"] = home;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
        // It holds the test's display while it runs, as a game run does.
        var display = XDisplay.Current;
        display.Serve(start);
        var hold = display.Hold();
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            hold.Dispose();
            throw new InvalidOperationException("The kiosk window tests need openbox (./test.sh installs it): " + e.Message, e);
        }
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var manager = new Openbox(process, home, hold);
        if (!XDesktop.Within(GameRun.Patience.TotalSeconds, () => process.HasExited || ManagerRuns()) || process.HasExited)
        {
            manager.Dispose();
            throw new InvalidOperationException("openbox did not start on the display");
        }
        return manager;
    }

    /// <summary>
    /// A window manager runs on the display: the root names its check window, and that window is there (a
    /// manager that was killed leaves the name behind).
    /// </summary>
    private static bool ManagerRuns()
    {
        string check = XDesktop.Tool("xprop", "-root", "_NET_SUPPORTING_WM_CHECK");
        int at = check.IndexOf("window id # ", StringComparison.Ordinal);
        if (at < 0) return false;
        string id = check[(at + "window id # ".Length)..].Trim();
        return XDesktop.Tool("xprop", "-id", id, "_NET_SUPPORTING_WM_CHECK").Contains("window id", StringComparison.Ordinal);
    }

    public void Dispose()
    {
        // Asked to end, as logging out asks it, so that it hands the windows back to the display.
        if (!_process.HasExited)
        {
            Kill(_process.Id, 15);
            if (!_process.WaitForExit(5000)) _process.Kill();
        }
        _process.WaitForExit();
        _process.Dispose();
        GameRun.DeleteFolder(_home);
        _display.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
