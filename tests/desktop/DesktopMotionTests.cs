namespace LittleBaker.Desktop.Tests;

/// <summary>What the desktop's own tools print about motion, as the game reads it.</summary>
public class DesktopMotionTests
{
    [Theory]
    [InlineData("false\n", true)]
    [InlineData("false", true)]
    [InlineData("true\n", false)]
    [InlineData("", false)]
    [InlineData(null, false)]   // no gsettings, or no GNOME schema
    [InlineData("No such schema “org.gnome.desktop.interface”\n", false)]
    public void Gnome_asks_for_calm_only_when_animations_are_off(string? printed, bool calm) =>
        Assert.Equal(calm, DesktopMotion.GnomeAnimationsOff(printed));

    [Theory]
    [InlineData("1\n", true)]
    [InlineData("0\n", false)]
    [InlineData(null, false)]   // never set: "does not exist", and a failing exit
    public void Mac_asks_for_calm_when_reduce_motion_is_on(string? printed, bool calm) =>
        Assert.Equal(calm, DesktopMotion.MacReduceMotion(printed));

    /// <summary>What the game reads from a program it runs: its whole output on success, nothing otherwise.</summary>
    [Theory]
    [InlineData("echo false", "false\n")]
    // A program that fills its error pipe before it prints: both pipes are read, neither blocks it.
    [InlineData("head -c 300000 /dev/zero >&2; echo true", "true\n")]
    // A long output, then a failing exit: what was printed is not taken.
    [InlineData("head -c 200000 /dev/zero | tr '\\0' x; exit 3", null)]
    [InlineData("echo 1; exit 1", null)]
    [InlineData("sleep 20; echo false", null)]   // takes longer than the second the game waits
    public void A_program_is_read_whole_or_not_at_all(string script, string? expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        string? read = DesktopMotion.Read("/bin/sh", "-c", script);
        Assert.Equal(expected, read);
    }

    [Fact]
    public void A_long_output_is_read_whole()
    {
        if (!OperatingSystem.IsLinux()) return;
        string? read = DesktopMotion.Read("/bin/sh", "-c", "head -c 200000 /dev/zero | tr '\\0' x");
        Assert.Equal(200000, read?.Length);
        Assert.True(read!.All(c => c == 'x'));
    }

    [Fact]
    public void A_program_that_is_not_there_cannot_be_read() =>
        Assert.ThrowsAny<System.ComponentModel.Win32Exception>(() => DesktopMotion.Read("/nonexistent/gsettings", "get"));
}
