using System.Globalization;
using System.Runtime.InteropServices;

namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// Follows the game's clock from the frames its window puts on the display, as the X server sees them drawn
/// (the DAMAGE extension, a report for every drawing with the server's time of it), on a connection of its
/// own. The game steps its clock in steps of 1/60 s, as many as real time has made due since the last frame
/// but at most four (then it drops the rest); the watch counts the steps the same way from the server's times
/// of the frames. However slowly a loaded machine draws, and however late this process reads the reports, a
/// test that waits for the game's seconds then neither waits too little nor much too long.
/// </summary>
public sealed class FrameWatch : IDisposable
{
    private const int ReportRawRectangles = 0;
    private const int DamageNotify = 0;
    /// <summary>The most steps the game takes for one frame after a stall.</summary>
    private const int MostSteps = 4;

    private readonly IntPtr _connection;
    private readonly int _damageEvent;
    private readonly Thread _thread;
    private readonly FramePacer _steps = new(1.0 / 60, MostSteps);
    private volatile bool _stopping;
    private long _frames, _stepsTaken;
    private uint _lastTime;
    private long _serverMs = -1;

    public FrameWatch(string displayName, string window)
    {
        Xlib.IgnoreErrors();
        _connection = Xlib.XOpenDisplay(displayName);
        if (_connection == IntPtr.Zero) throw new InvalidOperationException($"cannot watch display {displayName}");
        if (!Xlib.XDamageQueryExtension(_connection, out _damageEvent, out _))
        {
            Xlib.XCloseDisplay(_connection);
            throw new InvalidOperationException($"display {displayName} has no DAMAGE extension");
        }
        // Every drawing reported as it comes (nothing to acknowledge), so no frame is missed while this
        // process is slow to read: each report waits in the connection with the server's time of it.
        Xlib.XDamageCreate(_connection, (IntPtr)long.Parse(window, CultureInfo.InvariantCulture), ReportRawRectangles);
        Xlib.XSync(_connection, false);
        _thread = new Thread(Watch) { IsBackground = true, Name = "frames of " + window };
        _thread.Start();
    }

    /// <summary>Frames shown since the watch began.</summary>
    public long Frames => Interlocked.Read(ref _frames);

    /// <summary>Steps of 1/60 s the game's clock has taken since the watch began, as far as the frames tell.</summary>
    public long Steps => Interlocked.Read(ref _stepsTaken);

    /// <summary>The steps of a frame the server drew at <paramref name="serverTime"/> (its milliseconds, which wrap), counted as the game counts them.</summary>
    private int StepsOfFrameAt(uint serverTime)
    {
        _serverMs = _serverMs < 0 ? 0 : _serverMs + (uint)(serverTime - _lastTime);
        _lastTime = serverTime;
        return _steps.Due(_serverMs / 1000.0);
    }

    private void Watch()
    {
        var xevent = Marshal.AllocHGlobal(24 * IntPtr.Size);   // the size of Xlib's XEvent
        try
        {
            while (!_stopping)
            {
                while (Xlib.XPending(_connection) > 0)
                {
                    Xlib.XNextEvent(_connection, xevent);
                    if (Marshal.ReadInt32(xevent) != _damageEvent + DamageNotify) continue;
                    // XDamageNotifyEvent: `more` at 52 (more rectangles of the same drawing follow), the server's time at 56.
                    if (Marshal.ReadInt32(xevent, 52) != 0) continue;
                    Interlocked.Add(ref _stepsTaken, StepsOfFrameAt((uint)Marshal.ReadInt64(xevent, 56)));
                    Interlocked.Increment(ref _frames);
                }
                Thread.Sleep(2);
            }
        }
        finally
        {
            Marshal.FreeHGlobal(xevent);
        }
    }

    public void Dispose()
    {
        if (_stopping) return;
        _stopping = true;
        _thread.Join();
        // The damage goes with the connection (and with the window, should the game have closed it).
        Xlib.XCloseDisplay(_connection);
    }

    private static class Xlib
    {
        private delegate int ErrorHandler(IntPtr display, IntPtr error);

        private static readonly object Once = new();
        private static ErrorHandler? _handler;

        /// <summary>
        /// Xlib ends the process on a protocol error by default; a window that closes while it is watched
        /// (its damage gone with it) is no reason to end the test run.
        /// </summary>
        public static void IgnoreErrors()
        {
            lock (Once)
            {
                if (_handler is not null) return;
                _handler = static (_, _) => 0;
                XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(_handler));
            }
        }

        [DllImport("libX11.so.6")] private static extern IntPtr XSetErrorHandler(IntPtr handler);
        [DllImport("libX11.so.6")] public static extern IntPtr XOpenDisplay(string name);
        [DllImport("libX11.so.6")] public static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] public static extern int XSync(IntPtr display, bool discard);
        [DllImport("libX11.so.6")] public static extern int XPending(IntPtr display);
        [DllImport("libX11.so.6")] public static extern int XNextEvent(IntPtr display, IntPtr xevent);
        [DllImport("libXdamage.so.1")] public static extern bool XDamageQueryExtension(IntPtr display, out int eventBase, out int errorBase);
        [DllImport("libXdamage.so.1")] public static extern IntPtr XDamageCreate(IntPtr display, IntPtr drawable, int level);
    }
}
