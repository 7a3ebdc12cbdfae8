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

    private static string Names(IEnumerable<DesktopLibraries.Library[]> choices) =>
        string.Join(" | ", choices.Select(c => string.Join(",", c.Select(l => l.File))));

    private const string X11 = "libX11.so.6,libXext.so.6,libGL.so.1";
    private const string Wayland = "libwayland-client.so.0,libwayland-egl.so.1,libwayland-cursor.so.0,libxkbcommon.so.0,libEGL.so.1";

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

    [Fact]
    public void NothingIsMissingWhileOneDesktopHasAllItNeeds()
    {
        var both = DesktopLibraries.Choices(Environment(":0", "wayland-0"));

        // No X11 OpenGL library, but Wayland's all there: SDL goes on to Wayland.
        Assert.Empty(DesktopLibraries.Missing(both, file => file != "libGL.so.1"));
        // Neither complete: what the first one SDL tries lacks.
        Assert.Equal(["libGL.so.1"], DesktopLibraries.Missing(both, file => file is not ("libGL.so.1" or "libEGL.so.1")).Select(l => l.File));
        Assert.Equal(["libX11.so.6", "libXext.so.6"], DesktopLibraries.Missing(DesktopLibraries.Choices(Environment(":0", null)), file => file == "libGL.so.1").Select(l => l.File));
    }

    [Theory]
    [InlineData("libGL.so.1", "the OpenGL library libGL.so.1 is missing (on Debian or Ubuntu: sudo apt install libgl1)")]
    [InlineData("libX11.so.6,libXext.so.6", "the X11 libraries libX11.so.6 and libXext.so.6 are missing (on Debian or Ubuntu: sudo apt install libx11-6 libxext6)")]
    [InlineData("libX11.so.6,libXext.so.6,libGL.so.1", "the X11 and OpenGL libraries libX11.so.6, libXext.so.6 and libGL.so.1 are missing (on Debian or Ubuntu: sudo apt install libx11-6 libxext6 libgl1)")]
    [InlineData("libwayland-egl.so.1,libEGL.so.1", "the Wayland and OpenGL libraries libwayland-egl.so.1 and libEGL.so.1 are missing (on Debian or Ubuntu: sudo apt install libwayland-egl1 libegl1)")]
    public void AMissingLibraryIsToldByItsNameAndThePackageThatBringsIt(string missing, string told)
    {
        var files = missing.Split(',');
        var libraries = DesktopLibraries.X11.Concat(DesktopLibraries.Wayland).Where(l => files.Contains(l.File)).ToList();

        Assert.Equal(told, DesktopLibraries.Describe(libraries));
    }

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
        if (refused) Assert.Equal($"SDL chose its \"{driver}\" video driver, which shows no window a person can see", problem);
    }
}
