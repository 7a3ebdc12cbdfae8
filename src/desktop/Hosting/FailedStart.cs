using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.InteropServices;

namespace LittleBaker.Desktop;

/// <summary>
/// A start that cannot go on (bad options, no display or library, no OpenGL, bad content): it is said on the
/// console and, where the desktop can show one, in a message box, so that a parent who started the game from
/// the menu sees it too; then the process ends at once. It never waits on the window system's own ending
/// (SDL and the OpenGL driver, which can hang for ever closing a window that has only just opened), and a
/// SIGTERM or Ctrl+C ends the box as well as the game.
/// </summary>
public static class FailedStart
{
    public const string Title = "Little Baker";

    private static int s_ending = -1;

    /// <summary>
    /// Says <paramref name="message"/> (already escaped wherever it holds outside text) on stderr, shows it in
    /// a box when <paramref name="box"/> is set, and ends the process with <paramref name="exitCode"/>.
    /// </summary>
    [DoesNotReturn]
    public static void End(int exitCode, string message, bool box, string? consoleOnly = null)
    {
        // A second failure (the box's own, a signal) ends with the first one's code.
        if (Interlocked.CompareExchange(ref s_ending, exitCode, -1) != -1) exitCode = s_ending;
        Console.Error.WriteLine(message);
        if (consoleOnly is not null) Console.Error.WriteLine(consoleOnly);
        Flush();
        if (box)
        {
            // While the box is up the game's thread waits on it (on X11, on the child process SDL shows it
            // in); a request to end is answered here, and takes the box with it.
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
            using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal);
            Sdl.ShowErrorBox(Title, message);
        }
        Now(exitCode);
    }

    /// <summary>Whether a failed start is being told (its box may be up).</summary>
    public static bool IsEnding => Volatile.Read(ref s_ending) >= 0;

    private static void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        EndChildren();
        Now(Volatile.Read(ref s_ending));
    }

    /// <summary>Ends the process here and now, with what was written to the console flushed.</summary>
    [DoesNotReturn]
    public static void Now(int exitCode)
    {
        Flush();
        try
        {
            if (OperatingSystem.IsWindows()) TerminateProcess(GetCurrentProcess(), (uint)exitCode);
            else ExitNow(exitCode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No way around the runtime's own ending: it is the next best.
        }
        Environment.Exit(exitCode);
        throw new System.Diagnostics.UnreachableException();
    }

    private static void Flush()
    {
        try
        {
            Console.Out.Flush();
            Console.Error.Flush();
        }
        catch (IOException)
        {
            // A console closed under the game: nothing more can be said there.
        }
    }

    /// <summary>
    /// The processes this one started (on X11, SDL shows its message box from a child of its own): ended with
    /// the game, so no box is left on the screen with no game behind it. Such a child is a copy of the game
    /// that has inherited the runtime's handler for SIGTERM but none of the threads that answer it, so only
    /// SIGKILL ends it.
    /// </summary>
    private static void EndChildren()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                string children = Path.Combine(task, "children");
                if (!File.Exists(children)) continue;
                foreach (var pid in File.ReadAllText(children).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    if (int.TryParse(pid, NumberStyles.None, CultureInfo.InvariantCulture, out int child)) Kill(child, 9);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            // The game still ends; a box left behind closes with its button.
        }
    }

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void ExitNow(int status);

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    [DllImport("kernel32.dll")]
    private static extern IntPtr GetCurrentProcess();

    [DllImport("kernel32.dll")]
    private static extern bool TerminateProcess(IntPtr process, uint exitCode);
}
