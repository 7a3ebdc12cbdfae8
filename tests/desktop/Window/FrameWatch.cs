using System.Globalization;
using System.Runtime.InteropServices;

namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// Follows the game's clock from the frames its window puts on the display, as the X server sees them drawn
/// (the DAMAGE extension), on a connection of its own. The game steps its clock in steps of 1/60 s, as many
/// as real time has made due since the last frame but at least one and at most four (then it drops the
/// rest); the watch counts the steps the same way from when each frame arrives. However slowly a loaded
/// machine draws, a test that waits for the game's seconds then neither waits too little nor much too long.
/// </summary>
public sealed class FrameWatch : IDisposable
{
    private const int ReportNonEmpty = 3;
    private const int DamageNotify = 0;
    private const double Step = 1.0 / 60;
    /// <summary>The most steps the game takes for one frame after a stall.</summary>
    private const int MostSteps = 4;

    private readonly IntPtr _connection;
    private readonly IntPtr _damage;
    private readonly int _damageEvent;
    private readonly Thread _thread;
    private volatile bool _stopping;
    private long _frames, _steps;
    private double _last = double.NaN, _owed;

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
        _damage = Xlib.XDamageCreate(_connection, (IntPtr)long.Parse(window, CultureInfo.InvariantCulture), ReportNonEmpty);
        Xlib.XSync(_connection, false);
        _thread = new Thread(Watch) { IsBackground = true, Name = "frames of " + window };
        _thread.Start();
    }

    /// <summary>Frames shown since the watch began (frames drawn faster than the watch reads them count as one).</summary>
    public long Frames => Interlocked.Read(ref _frames);

    /// <summary>Steps of 1/60 s the game's clock has taken since the watch began, as far as the frames tell.</summary>
    public long Steps => Interlocked.Read(ref _steps);

    /// <summary>The steps a frame shown at <paramref name="now"/> took, counted as the game counts them.</summary>
    private int StepsOfFrameAt(double now)
    {
        if (double.IsNaN(_last))
        {
            _last = now;
            return 1;
        }
        _owed += now - _last;
        _last = now;
        int steps = (int)Math.Clamp(Math.Floor(_owed / Step + 1e-9), 1, MostSteps);
        _owed = Math.Max(0, _owed - steps * Step);
        if (_owed >= Step) _owed %= Step;
        return steps;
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
                    // Emptied, the damage reports the next drawing as a new event: one a frame (frames drawn
                    // before this catches up merge into one, whose steps the time between counts).
                    Xlib.XDamageSubtract(_connection, _damage, IntPtr.Zero, IntPtr.Zero);
                    Interlocked.Add(ref _steps, StepsOfFrameAt(System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency));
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
        [DllImport("libXdamage.so.1")] public static extern void XDamageSubtract(IntPtr display, IntPtr damage, IntPtr repair, IntPtr parts);
    }
}
