using System.Diagnostics;
using System.Globalization;

namespace LittleBaker.Desktop.Tests.Window;

/// <summary>The game's window as the desktop sees it: its name, its icon and the class the desktop entry names.</summary>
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
        var (run, window) = GameProcess.StartFocused(new Dictionary<string, string> { ["LITTLEBAKER_WINDOW"] = "800x600" });
        using var _ = run;

        Assert.Contains("_NET_WM_NAME(UTF8_STRING) = \"Little Baker\"", Tool("xprop", "-id", window, "_NET_WM_NAME"));
        Assert.Contains("\"LittleBaker\"", Tool("xprop", "-id", window, "WM_CLASS"));

        // "= width, height, then a pixel a value, as 0xAARRGGBB, rows from the top"
        var values = Tool("xprop", "-notype", "-id", window, "32c", "_NET_WM_ICON").Split('=', 2)[1]
            .Split(',', StringSplitOptions.TrimEntries).Select(v => uint.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal((128u, 128u), (values[0], values[1]));
        var icon = File.ReadAllBytes(Path.Combine(GameProcess.RepositoryRoot, "src", "desktop", "Icon.bmp"));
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
}
