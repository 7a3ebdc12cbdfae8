using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// A virtual X display (Xvfb) of one test's own, so that window tests run side by side without sharing a
/// screen, a pointer or the keyboard's focus. The server picks a free display number itself (-displayfd),
/// so no number is ever assumed free; it admits only clients that hold this test process's cookie.
/// </summary>
/// <remarks>
/// A test reaches its display through <see cref="Current"/>: the first game run, xdotool call or X request
/// of a test starts one, and the rest of that test (its own thread, and tasks it starts) use the same.
/// Each game run holds the display while it lives; when the last one is disposed the server ends, and
/// whatever the test asks after that gets a fresh display. A test process that ends without disposing its
/// runs (killed, or a run forgotten) leaves no server behind, nor a game: the server goes with the process.
/// </remarks>
public sealed class XDisplay
{
    /// <summary>The screen every display has: a common desktop monitor.</summary>
    public const int ScreenWidth = 1920, ScreenHeight = 1080;

    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(30);
    private static readonly AsyncLocal<XDisplay?> CurrentOfTest = new();
    private static readonly Lazy<Cookie> ProcessCookie = new(Cookie.Create);
    private static readonly object XlibLock = new();

    private readonly Process _server;
    private readonly IntPtr _connection;
    private readonly object _gate = new();
    private int _holders;
    private bool _ended;

    private XDisplay(Process server, string name, IntPtr connection)
    {
        _server = server;
        Name = name;
        _connection = connection;
    }

    /// <summary>The value of DISPLAY that reaches this display (":N").</summary>
    public string Name { get; }

    /// <summary>The display of the test that runs on this thread, started when the test first needs one.</summary>
    public static XDisplay Current
    {
        get
        {
            var display = CurrentOfTest.Value;
            if (display is null || display.HasEnded)
            {
                display = Start();
                CurrentOfTest.Value = display;
            }
            return display;
        }
    }

    private bool HasEnded
    {
        get
        {
            lock (_gate) return _ended;
        }
    }

    /// <summary>What a client process needs to reach this display (and no other, nor a Wayland compositor).</summary>
    public void Serve(ProcessStartInfo client)
    {
        client.Environment["DISPLAY"] = Name;
        client.Environment["XAUTHORITY"] = ProcessCookie.Value.File;
        client.Environment.Remove("WAYLAND_DISPLAY");
    }

    /// <summary>Keeps the display up until the returned holder is disposed (a game run holds it while it lives).</summary>
    public IDisposable Hold()
    {
        lock (_gate)
        {
            if (_ended) throw new InvalidOperationException($"display {Name} has ended");
            _holders++;
        }
        return new Holder(this);
    }

    private void Release()
    {
        lock (_gate)
        {
            if (--_holders > 0 || _ended) return;
            _ended = true;
        }
        End();
    }

    private sealed class Holder(XDisplay display) : IDisposable
    {
        private int _released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _released, 1) == 0) display.Release();
        }
    }

    private static XDisplay Start()
    {
        var cookie = ProcessCookie.Value;
        // The server under a shell that ends it once this process lets go of the shell's input, as it does
        // when it ends, however it ends: no server outlives the test run, nor a game on it.
        var start = new ProcessStartInfo("/bin/sh")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("Xvfb \"$@\" & read _; kill $! 2>/dev/null; wait");
        start.ArgumentList.Add("Xvfb");
        // -displayfd 1: the server takes the first free number and writes it to its output once clients can
        // connect. -terminate: it ends when its last client has gone, which is this process at the latest.
        foreach (var a in new[] { "-displayfd", "1", "-auth", cookie.File, "-nolisten", "tcp", "-terminate", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24" })
            start.ArgumentList.Add(a);
        var server = Process.Start(start)!;
        var said = new List<string>();
        server.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (said) said.Add(e.Data);
        };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(StartPatience) || !int.TryParse(number.Result, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            Stop(server);
            lock (said) throw new InvalidOperationException("Xvfb did not start (./test.sh installs it):\n" + string.Join("\n", said));
        }
        string name = ":" + n.ToString(CultureInfo.InvariantCulture);
        IntPtr connection;
        lock (XlibLock) connection = Xlib.XOpenDisplay(name);
        if (connection == IntPtr.Zero)
        {
            Stop(server);
            throw new InvalidOperationException($"Xvfb started on {name} but does not let this process in");
        }
        return new XDisplay(server, name, connection);
    }

    private void End()
    {
        lock (XlibLock) Xlib.XCloseDisplay(_connection);
        Stop(_server);
    }

    private static void Stop(Process server)
    {
        server.StandardInput.Close();
        if (!server.WaitForExit(5000)) server.Kill(entireProcessTree: true);
        server.WaitForExit();
        server.Dispose();
    }

    /// <summary>What a window manager sends when a window's close button is pressed: WM_DELETE_WINDOW.</summary>
    public void AskToClose(string window)
    {
        var id = (IntPtr)long.Parse(window, CultureInfo.InvariantCulture);
        lock (XlibLock)
        {
            var message = new Xlib.ClientMessage
            {
                Type = Xlib.ClientMessageType, Display = _connection, Window = id, Format = 32,
                MessageType = Xlib.XInternAtom(_connection, "WM_PROTOCOLS", false), Data0 = Xlib.XInternAtom(_connection, "WM_DELETE_WINDOW", false),
            };
            Assert.NotEqual(0, Xlib.XSendEvent(_connection, id, false, 0, ref message));
            Xlib.XFlush(_connection);
        }
    }

    /// <summary>
    /// One secret for every display of this test process: the servers read it from the file at start, the
    /// game and the tools from XAUTHORITY, this process through Xlib. The file's one entry matches any display.
    /// </summary>
    private sealed record Cookie(string File)
    {
        private const ushort AnyAddress = 0xFFFF;
        private const string Protocol = "MIT-MAGIC-COOKIE-1";

        public static Cookie Create()
        {
            byte[] secret = RandomNumberGenerator.GetBytes(16);
            string folder = Directory.CreateTempSubdirectory("lb-x11-").FullName;
            string file = Path.Combine(folder, "Xauthority");
            // An Xauthority entry: family, address, display number, protocol and secret, each counted in big-endian.
            var entry = new List<byte>();
            void Counted(ushort count) => entry.AddRange([(byte)(count >> 8), (byte)count]);
            Counted(AnyAddress);
            foreach (var part in new[] { [], [], System.Text.Encoding.ASCII.GetBytes(Protocol), secret })
            {
                Counted((ushort)part.Length);
                entry.AddRange(part);
            }
            System.IO.File.WriteAllBytes(file, [.. entry]);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => GameRun.DeleteFolder(folder);
            lock (XlibLock)
            {
                Xlib.XInitThreads();
                Xlib.XSetAuthorization(Protocol, Protocol.Length, secret, secret.Length);
            }
            return new Cookie(file);
        }
    }

    private static class Xlib
    {
        [StructLayout(LayoutKind.Sequential)]
        public struct ClientMessage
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

        public const int ClientMessageType = 33;

        [DllImport("libX11.so.6")] public static extern int XInitThreads();
        [DllImport("libX11.so.6")] public static extern void XSetAuthorization(string name, int nameLength, byte[] data, int dataLength);
        [DllImport("libX11.so.6")] public static extern IntPtr XOpenDisplay(string name);
        [DllImport("libX11.so.6")] public static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] public static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
        [DllImport("libX11.so.6")] public static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, long mask, ref ClientMessage message);
        [DllImport("libX11.so.6")] public static extern int XFlush(IntPtr display);
    }
}
