using System.Runtime.InteropServices;

namespace LittleBaker.Desktop;

/// <summary>
/// The system's own libraries that the window needs on Linux (MonoGame brings SDL and OpenAL, but SDL opens
/// the desktop's X11 or Wayland libraries and the OpenGL driver by name). Each is tried before SDL starts,
/// so a missing one is told by its name and its package, not as a display that does not answer.
/// </summary>
public static class DesktopLibraries
{
    /// <summary>A library SDL opens by this name, what it is for, and the Debian (and Ubuntu) package that brings it.</summary>
    public sealed record Library(string File, string Role, string Package);

    public static readonly Library[] X11 =
    [
        new("libX11.so.6", "X11", "libx11-6"),
        new("libXext.so.6", "X11", "libxext6"),
        new("libGL.so.1", "OpenGL", "libgl1"),
    ];

    public static readonly Library[] Wayland =
    [
        new("libwayland-client.so.0", "Wayland", "libwayland-client0"),
        new("libwayland-egl.so.1", "Wayland", "libwayland-egl1"),
        new("libwayland-cursor.so.0", "Wayland", "libwayland-cursor0"),
        new("libxkbcommon.so.0", "Wayland", "libxkbcommon0"),
        new("libEGL.so.1", "OpenGL", "libegl1"),
    ];

    /// <summary>
    /// The sets of libraries SDL may open, in the order it tries them: X11's where an X display is named (SDL
    /// tries X11 first), then Wayland's where a Wayland display is; those asked for when SDL is held to
    /// drivers. The window can open when one set is all there.
    /// </summary>
    public static IReadOnlyList<Library[]> Choices(Func<string, string?> environment)
    {
        string? driver = environment("SDL_VIDEODRIVER");
        if (!string.IsNullOrEmpty(driver))
        {
            // SDL tries the drivers named, in their order; one that needs none of these is left to SDL.
            var named = driver.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            if (named.Any(d => d is not ("x11" or "wayland"))) return [];
            return named.Select(d => d == "x11" ? X11 : Wayland).ToList();
        }
        var choices = new List<Library[]>();
        if (!string.IsNullOrEmpty(environment("DISPLAY"))) choices.Add(X11);
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) choices.Add(Wayland);
        return choices;
    }

    /// <summary>
    /// What keeps every choice from opening: the libraries missing from the first choice (the one SDL tries
    /// first), or none when one choice has all it needs. <paramref name="loadError"/> opens a library and
    /// tells why it could not (null when it could); a library that fails only for want of another one on the
    /// list (OpenGL's, without X11's) is not counted: installing the other mends it.
    /// </summary>
    public static IReadOnlyList<Library> Missing(IReadOnlyList<Library[]> choices, Func<string, string?> loadError)
    {
        IReadOnlyList<Library>? first = null;
        foreach (var choice in choices)
        {
            var failed = choice.Select(library => (library, Error: loadError(library.File))).Where(f => f.Error is not null).ToList();
            if (failed.Count == 0) return [];
            first ??= failed
                .Where(f => !failed.Any(other => other.library != f.library && f.Error!.Contains(other.library.File, StringComparison.Ordinal)))
                .Select(f => f.library)
                .ToList();
        }
        return first ?? [];
    }

    /// <summary>
    /// One line: which libraries are missing, by their names, and the packages that bring them:
    /// "the OpenGL library libGL.so.1 is missing (on Debian or Ubuntu: sudo apt install libgl1)".
    /// </summary>
    public static string Describe(IReadOnlyList<Library> missing)
    {
        var roles = missing.Select(l => l.Role).Distinct().ToList();
        string what = string.Join(" and ", roles);
        string names = JoinWords(missing.Select(l => l.File).ToList());
        string packages = string.Join(' ', missing.Select(l => l.Package).Distinct());
        return missing.Count == 1
            ? $"the {what} library {names} is missing (on Debian or Ubuntu: sudo apt install {packages})"
            : $"the {what} libraries {names} are missing (on Debian or Ubuntu: sudo apt install {packages})";
    }

    /// <summary>What the window needs and this system lacks, in one line, or null (always null off Linux).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var missing = Missing(Choices(Environment.GetEnvironmentVariable), LoadError);
        return missing.Count == 0 ? null : Describe(missing);
    }

    /// <summary>
    /// Opens the library as SDL opens it, by name through the system's search (it stays loaded for SDL to
    /// find); the loader's own words when it cannot, which name a missing dependency.
    /// </summary>
    private static string? LoadError(string file)
    {
        try
        {
            NativeLibrary.Load(file);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            return e.Message;
        }
    }

    private static string JoinWords(List<string> words) => words.Count switch
    {
        1 => words[0],
        _ => string.Join(", ", words.Take(words.Count - 1)) + " and " + words[^1],
    };
}
