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
}
