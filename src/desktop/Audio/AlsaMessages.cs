using System.Runtime.InteropServices;

namespace LittleBaker.Desktop;

/// <summary>
/// ALSA prints a page of its own complaints to the console when the sound library looks for a sound card
/// that is not there. The game says what matters in one line of its own, so ALSA's printing is switched
/// off for this process before the sound device is opened. Without ALSA (Windows, macOS) this does nothing.
/// </summary>
internal static class AlsaMessages
{
    // snd_lib_error_handler_t is variadic in C; the arguments after the fixed ones are simply not read.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ErrorHandler(IntPtr file, int line, IntPtr function, int error, IntPtr format);

    [DllImport("libasound.so.2")] private static extern int snd_lib_error_set_handler(ErrorHandler? handler);

    private static ErrorHandler? s_quiet;

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // Kept in a static field: ALSA holds the pointer for the whole run.
            s_quiet ??= static (_, _, _, _, _) => { };
            snd_lib_error_set_handler(s_quiet);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No ALSA here: nothing will print.
        }
    }
}
