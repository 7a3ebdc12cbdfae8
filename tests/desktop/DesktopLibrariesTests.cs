/*
 * Checks how the game works out which system libraries SDL needs for a window, which of them are
 * missing, and what the player is told. Choices turns the environment into one set of libraries
 * for each desktop SDL may try, Missing asks a loader about those sets, and Describe words the
 * outcome. Environment and Loader replace the real variables and the real loader, so the results
 * do not depend on the machine. The last test covers a separate question: whether SDL's chosen
 * video driver shows a visible window.
 */
namespace LittleBaker.Desktop.Tests;

/// <summary>Which of the desktop's own libraries the window needs, and how a missing one is told.</summary>
public class DesktopLibrariesTests
{
    private static Func<string, string?> Environment(string? display, string? wayland, string? driver = null) => name => name switch
    {
        "DISPLAY" => display,
        "WAYLAND_DISPLAY" => wayland,
        "SDL_VIDEODRIVER" => driver,
        _ => null,
    };

    /// <summary>
    /// Commas join the libraries of one desktop and bars separate the desktops, so the comparison
    /// covers the order of both. No choices at all gives an empty text.
    /// </summary>
    private static string Names(IEnumerable<DesktopLibraries.Library[]> choices) =>
        string.Join(" | ", choices.Select(c => string.Join(",", c.Select(l => l.File))));

    private const string X11 = "libX11.so.6,libXext.so.6,libGL.so.1";
    private const string Wayland = "libwayland-client.so.0,libwayland-egl.so.1,libwayland-cursor.so.0,libxkbcommon.so.0,libEGL.so.1";

    /// <summary>
    /// A driver list in SDL_VIDEODRIVER decides by itself: "x11, wayland" asks for both sets
    /// although DISPLAY is unset, and the space after the comma does no harm. A list that contains
    /// offscreen asks for nothing, even with x11 before it.
    /// </summary>
    [Theory]
    [InlineData(":0", null, null, X11)]
    [InlineData(null, "wayland-0", null, Wayland)]
    [InlineData(":0", "wayland-0", null, X11 + " | " + Wayland)]   // SDL tries X11 first
    [InlineData(":0", "wayland-0", "wayland", Wayland)]            // held to one driver, SDL tries that one only
    [InlineData(null, "wayland-0", "x11, wayland", X11 + " | " + Wayland)]
    [InlineData(":0", null, "x11,offscreen", "")]
    [InlineData(":0", null, "offscreen", "")]
    [InlineData(null, null, null, "")]
    public void TheLibrariesNeededAreThoseOfTheDesktopsSdlWillTry(string? display, string? wayland, string? driver, string expected) =>
        Assert.Equal(expected, Names(DesktopLibraries.Choices(Environment(display, wayland, driver))));

    /// <summary>The loader's answer for each library: null when it opens, else its words (which name a missing dependency first).</summary>
    private static Func<string, string?> Loader(params (string File, string Error)[] failing) =>
        file => failing.FirstOrDefault(f => f.File == file).Error;

    private static string Missing(Func<string, string?> environment, Func<string, string?> loader) =>
        string.Join(",", DesktopLibraries.Missing(DesktopLibraries.Choices(environment), loader).Select(l => l.File));

    [Fact]
    public void NothingIsMissingWhileOneDesktopHasAllItNeedsAndOtherwiseWhatTheFirstOneSdlTriesLacks()
    {
        var noGl = ("libGL.so.1", "libGL.so.1: cannot open shared object file: No such file or directory");
        var noEgl = ("libEGL.so.1", "libEGL.so.1: cannot open shared object file: No such file or directory");

        // No X11 OpenGL library, but Wayland's all there: SDL goes on to Wayland.
        Assert.Equal("", Missing(Environment(":0", "wayland-0"), Loader(noGl)));
        // Neither desktop is complete now, and only the gap of the first one is reported; libEGL
        // is left out.
        Assert.Equal("libGL.so.1", Missing(Environment(":0", "wayland-0"), Loader(noGl, noEgl)));
        Assert.Equal("libEGL.so.1", Missing(Environment(null, "wayland-0"), Loader(noGl, noEgl)));
        // With no failing entries, FirstOrDefault gives a default tuple whose Error is null, which
        // means that the library opens.
        Assert.Equal("", Missing(Environment(":0", null), Loader()));
    }

    [Fact]
    public void ALibraryThatFailsOnlyForWantOfAnotherOnTheListIsNotCounted()
    {
        // Without libX11, libXext and libGL cannot open either: the loader names libX11 as what they lack.
        var loader = Loader(
            ("libX11.so.6", "Unable to load shared library 'libX11.so.6': /lib/x86_64-linux-gnu/libX11.so.6: file too short"),
            ("libXext.so.6", "Unable to load shared library 'libXext.so.6': libX11.so.6: cannot open shared object file"),
            ("libGL.so.1", "Unable to load shared library 'libGL.so.1': libX11.so.6: cannot open shared object file"));

        // The errors of libXext and libGL name libX11, which is itself on the list, so they are
        // put down to it and only the cause is told.
        Assert.Equal("libX11.so.6", Missing(Environment(":0", null), loader));
        // Missing on their own, both are told.
        Assert.Equal("libX11.so.6,libGL.so.1", Missing(Environment(":0", null), Loader(
            ("libX11.so.6", "libX11.so.6: cannot open shared object file"),
            ("libXext.so.6", "libX11.so.6: cannot open shared object file"),
            ("libGL.so.1", "libGL.so.1: cannot open shared object file"))));
    }

    /// <summary>
    /// The wording changes with the number: "is" for one library, "and" between two, commas before
    /// the last of three. The kinds and the packages follow the same order as the files.
    /// </summary>
    [Theory]
    [InlineData("libGL.so.1", "the OpenGL library libGL.so.1 is missing (on Debian or Ubuntu: sudo apt install libgl1)")]
    [InlineData("libX11.so.6,libXext.so.6", "the X11 libraries libX11.so.6 and libXext.so.6 are missing (on Debian or Ubuntu: sudo apt install libx11-6 libxext6)")]
    [InlineData("libX11.so.6,libXext.so.6,libGL.so.1", "the X11 and OpenGL libraries libX11.so.6, libXext.so.6 and libGL.so.1 are missing (on Debian or Ubuntu: sudo apt install libx11-6 libxext6 libgl1)")]
    [InlineData("libwayland-egl.so.1,libEGL.so.1", "the Wayland and OpenGL libraries libwayland-egl.so.1 and libEGL.so.1 are missing (on Debian or Ubuntu: sudo apt install libwayland-egl1 libegl1)")]
    public void AMissingLibraryIsToldByItsNameAndThePackageThatBringsIt(string missing, string told)
    {
        var files = missing.Split(',');
        // The order comes from the X11 and Wayland lists, not from the test's text, so a row has
        // to name its files in that order to match.
        var libraries = DesktopLibraries.X11.Concat(DesktopLibraries.Wayland).Where(l => files.Contains(l.File)).ToList();

        Assert.Equal(told, DesktopLibraries.Describe(libraries));
    }

    /// <summary>
    /// Drivers without a visible window are refused unless the caller allows them: offscreen
    /// appears twice, with only the flag changed, and the result turns round.
    /// </summary>
    [Theory]
    [InlineData("x11", false, false)]
    [InlineData("wayland", false, false)]
    [InlineData("windows", false, false)]
    [InlineData("cocoa", false, false)]
    [InlineData("offscreen", false, true)]
    [InlineData("dummy", false, true)]
    [InlineData("evdev", false, true)]
    [InlineData("KMSDRM", false, true)]
    [InlineData("offscreen", true, false)]
    public void OnlyTheDriversOfARealDesktopShowAWindowAPersonCanSee(string driver, bool unseenAllowed, bool refused)
    {
        string? problem = Displays.UnseenDriver(driver, unseenAllowed);

        Assert.Equal(refused, problem is not null);
        // The message is compared in full, with the driver's name spelled as it was given,
        // capitals included for KMSDRM.
        if (refused) Assert.Equal($"SDL chose its \"{driver}\" video driver, which shows no window a person can see", problem);
    }
}
