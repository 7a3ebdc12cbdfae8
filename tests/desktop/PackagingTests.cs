using LittleBaker.Desktop.Tests.Window;

namespace LittleBaker.Desktop.Tests;

/// <summary>What the Linux desktop reads of the game before it starts it: the menu entry and the icon in each size.</summary>
public class PackagingTests
{
    private static string Packaging(params string[] parts) => Path.Combine([GameProcess.RepositoryRoot, "packaging", .. parts]);

    [Fact]
    public void TheDesktopEntryStartsTheProgramAmongTheGamesForChildrenWithItsIconAndWindowClass()
    {
        // The entry and the icon go by the game's reverse-DNS id, as the AppStream description does.
        var lines = File.ReadAllLines(Packaging("linux", "org.littlebaker.LittleBaker.desktop"));
        Assert.Equal("[Desktop Entry]", lines[0]);
        var keys = lines.Skip(1).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
        Assert.Equal("Application", keys["Type"]);
        Assert.Equal("Little Baker", keys["Name"]);
        Assert.Equal("little-baker", keys["Exec"]);
        Assert.Equal("org.littlebaker.LittleBaker", keys["Icon"]);
        Assert.Equal("false", keys["Terminal"]);
        Assert.Equal("LittleBaker", keys["StartupWMClass"]);
        // One main category (two would show the game twice in some menus), and the one for children beside it.
        Assert.Equal("Game;KidsGame;", keys["Categories"]);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(24)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(64)]
    [InlineData(128)]
    [InlineData(256)]
    [InlineData(512)]
    public void EachIconIsAPictureOfTheSizeItsNameGives(int size)
    {
        var png = Png.Load(Packaging("icons", $"little-baker-{size}.png"));
        Assert.Equal((size, size), (png.Width, png.Height));
    }
}
