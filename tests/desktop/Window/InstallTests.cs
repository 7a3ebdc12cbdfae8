using System.Diagnostics;
using System.Globalization;

namespace LittleBaker.Desktop.Tests.Window;

/// <summary>The game as parents install it: its window's name and icon, and the self-contained Linux build.</summary>
public class InstallTests
{
    private static string Tool(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        XDisplay.Current.Serve(start);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(4))) process.Kill(entireProcessTree: true);
        Assert.True(process.ExitCode == 0, $"{file} {string.Join(' ', args)} failed:\n{output.Result}\n{errors.Result}");
        return output.Result;
    }

    [Fact]
    public void TheWindowIsCalledLittleBakerAndShowsTheGamesIconUnderTheClassTheDesktopEntryNames()
    {
        var (run, window) = GameRun.StartFocused(new Dictionary<string, string> { ["LITTLEBAKER_WINDOW"] = "800x600" });
        using var _ = run;

        Assert.Contains("_NET_WM_NAME(UTF8_STRING) = \"Little Baker\"", Tool("xprop", "-id", window, "_NET_WM_NAME"));
        Assert.Contains("\"LittleBaker\"", Tool("xprop", "-id", window, "WM_CLASS"));

        // "= width, height, then a pixel a value, as 0xAARRGGBB, rows from the top"
        var values = Tool("xprop", "-notype", "-id", window, "32c", "_NET_WM_ICON").Split('=', 2)[1]
            .Split(',', StringSplitOptions.TrimEntries).Select(v => uint.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal((128u, 128u), (values[0], values[1]));
        var icon = File.ReadAllBytes(Path.Combine(GameRun.RepositoryRoot, "src", "desktop", "Icon.bmp"));
        // The picture the game carries (BGRA rows from the top after a 122-byte header), pixel for pixel.
        for (int i = 0; i < 128 * 128; i += 97)
        {
            int at = 122 + i * 4;
            uint argb = (uint)icon[at + 3] << 24 | (uint)icon[at + 2] << 16 | (uint)icon[at + 1] << 8 | icon[at];
            Assert.Equal(argb, values[2 + i]);
        }
        Assert.Equal(0u, values[2] >> 24);                 // the rounded corner is clear
        Assert.Equal(0xFFu, values[2 + 64 * 128 + 64] >> 24);   // the middle is the cake
        Assert.Equal(0, run.Terminate());
    }

    [Fact]
    public void ThePublishedLinuxBuildStartsFromItsOwnFolderAndItsInstallerPutsItAmongTheGames()
    {
        string folder = Directory.CreateTempSubdirectory("lb-publish-").FullName;
        try
        {
            var publish = new ProcessStartInfo(Path.Combine(GameRun.RepositoryRoot, "packaging", "publish.sh")) { UseShellExecute = false };
            publish.ArgumentList.Add("linux-x64");
            publish.Environment["DIST"] = Path.Combine(folder, "dist");
            using (var p = Process.Start(publish)!)
            {
                Assert.True(p.WaitForExit(TimeSpan.FromMinutes(4)) && p.ExitCode == 0, "packaging/publish.sh linux-x64 failed");
            }
            string dist = Path.Combine(folder, "dist", "linux-x64");
            foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 }) Assert.True(File.Exists(Path.Combine(dist, "icons", $"little-baker-{size}.png")));
            Assert.True(File.Exists(Path.Combine(dist, "little-baker.desktop")));

            // Self-contained: the program itself, no dotnet, started from another folder.
            Shot(Path.Combine(dist, "game", "LittleBaker"), folder, "published");

            string home = Path.Combine(folder, "home");
            var install = new ProcessStartInfo(Path.Combine(dist, "install.sh")) { UseShellExecute = false, RedirectStandardOutput = true };
            install.Environment["HOME"] = home;
            install.Environment.Remove("XDG_DATA_HOME");
            using (var p = Process.Start(install)!)
            {
                p.StandardOutput.ReadToEnd();
                Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)) && p.ExitCode == 0, "install.sh failed");
            }
            string share = Path.Combine(home, ".local", "share");
            string entry = File.ReadAllText(Path.Combine(share, "applications", "little-baker.desktop"));
            Assert.Contains($"Exec=\"{Path.Combine(share, "little-baker", "LittleBaker")}\"", entry);
            Assert.True(File.Exists(Path.Combine(share, "icons", "hicolor", "256x256", "apps", "little-baker.png")));
            Shot(Path.Combine(home, ".local", "bin", "little-baker"), folder, "installed");
        }
        finally
        {
            GameRun.DeleteFolder(folder);
        }
    }

    /// <summary>Starts a build of the game by itself and checks that it shows the menu.</summary>
    private static void Shot(string program, string folder, string name)
    {
        string shot = Path.Combine(folder, name + ".png");
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        foreach (var a in new[] { "--window", "600x400", "--data-dir", Path.Combine(folder, name + "-data"), "--screenshot", shot, "--screenshot-frame", "20", "--exit-after-screenshot", "--no-dialogs" })
            start.ArgumentList.Add(a);
        start.Environment["ALSOFT_DRIVERS"] = "null";
        var display = XDisplay.Current;
        display.Serve(start);
        using var held = display.Hold();
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(GameRun.Patience) && process.ExitCode == 0, $"the {name} game did not run: {output.Result}");
        var png = Png.Load(shot);
        Assert.Equal((600, 400), (png.Width, png.Height));
        // The note for parents over the menu: its cream panel in the middle.
        Assert.True(png.AtWorld(0f, 0.5f).Near(new Rgb(255, 248, 236), 24), $"the {name} game shows {png.AtWorld(0f, 0.5f)} where the note stands");
    }
}
