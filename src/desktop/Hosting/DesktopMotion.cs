using System.Diagnostics;
using System.IO.Pipes;
using Microsoft.Win32.SafeHandles;
using System.Runtime.InteropServices;

namespace LittleBaker.Desktop;

/// <summary>
/// Whether the desktop asks its programs for less motion, read once at start: GNOME's "enable-animations"
/// turned off, Windows' animations in windows turned off, or macOS's "Reduce motion" on. Whatever cannot
/// be read (no gsettings, no GNOME schema, a reader that hangs) is no such wish: the game moves as always.
/// Only fixed programs with fixed arguments are run, never through a shell, and each for a second at most.
/// </summary>
public static class DesktopMotion
{
    private static readonly TimeSpan Longest = TimeSpan.FromSeconds(1);

    public static bool AsksForCalm()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return !ClientAreaAnimations();
            if (OperatingSystem.IsMacOS()) return MacReduceMotion(Read("/usr/bin/defaults", "read", "com.apple.universalaccess", "reduceMotion"));
            if (OperatingSystem.IsLinux()) return GnomeAnimationsOff(Read("gsettings", "get", "org.gnome.desktop.interface", "enable-animations"));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException
            or DllNotFoundException or EntryPointNotFoundException or PlatformNotSupportedException)
        {
        }
        return false;
    }

    /// <summary>What gsettings printed for enable-animations: only "false" asks for calm.</summary>
    public static bool GnomeAnimationsOff(string? printed) => printed?.Trim() == "false";

    /// <summary>What <c>defaults</c> printed for reduceMotion: "1" asks for calm.</summary>
    public static bool MacReduceMotion(string? printed) => printed?.Trim() is "1" or "true";

    /// <summary>What a program prints, or null when it cannot be run, fails or takes too long.</summary>
    internal static string? Read(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start);
        if (process is null) return null;
        // Both pipes are read to their end with plain blocking reads of the file they are, each on a
        // short-lived thread of its own: the pipes' own streams read through the socket library on Linux and
        // macOS, which would stay loaded with a thread of its own for the whole run, only for this question.
        string? output = null;
        var printed = Drain(process.StandardOutput.BaseStream, text => output = text);
        Drain(process.StandardError.BaseStream, null);
        if (!process.WaitForExit(Longest))
        {
            process.Kill(entireProcessTree: true);
            return null;
        }
        return process.ExitCode == 0 && printed.Join(Longest) ? output : null;
    }

    /// <summary>Reads a pipe to its end on a thread of its own with a small stack, and hands over what it read.</summary>
    private static Thread Drain(Stream pipe, Action<string>? read)
    {
        // The pipe's handle is held until the thread is done with it, even when the process is let go first.
        var handle = pipe is PipeStream unix ? unix.SafePipeHandle : null;
        bool held = false;
        handle?.DangerousAddRef(ref held);
        var thread = new Thread(() =>
        {
            try
            {
                using var file = handle is null ? pipe : new FileStream(new SafeFileHandle(handle.DangerousGetHandle(), ownsHandle: false), FileAccess.Read, 1);
                using var reader = new StreamReader(file);
                string text = reader.ReadToEnd();
                read?.Invoke(text);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // The program was ended, or its pipe closed under us: nothing more to read.
            }
            finally
            {
                if (held) handle!.DangerousRelease();
            }
        }, 64 * 1024) { IsBackground = true, Name = "desktop setting" };
        thread.Start();
        return thread;
    }

    private const uint GetClientAreaAnimation = 0x1042;

    [DllImport("user32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool SystemParametersInfoW(uint action, uint param, [MarshalAs(UnmanagedType.Bool)] out bool value, uint winIni);

    private static bool ClientAreaAnimations() => !SystemParametersInfoW(GetClientAreaAnimation, 0, out bool on, 0) || on;
}
