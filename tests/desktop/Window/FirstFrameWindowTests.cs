namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// What the window shows first: the menu as drawn, or on a start that must paint it, at least the menu's
/// backdrop; never a window of nothing but the background colour. And the first scene's pictures kept from
/// one start are read back by the next at the same window size, showing exactly the pixels painting showed.
/// </summary>
public class FirstFrameWindowTests
{
    /// <summary>The waiting colour of a window that shows nothing yet.</summary>
    private static readonly Rgb Cream = new(255, 244, 224);

    // Three places of the menu at 1500 x 1000: the rug on the floor, the wall on the left, the settings
    // button; as the backdrop alone shows them, and as the whole menu does under the privacy notice's veil.
    private static readonly (int X, int Y) Rug = (750, 960), Wall = (100, 500), Settings = (105, 800);
    private static readonly Rgb RugAlone = new(251, 206, 194), WallAlone = new(254, 235, 222);
    private static readonly Rgb RugVeiled = new(171, 132, 118), WallVeiled = new(173, 146, 132), SettingsVeiled = new(117, 134, 148);

    private static Dictionary<string, string> FirstShown(string folder, string shot) => new()
    {
        ["LITTLEBAKER_WINDOW"] = "1500x1000",
        ["LITTLEBAKER_SCREENSHOT"] = Path.Combine(folder, shot),
        ["LITTLEBAKER_SCREENSHOT_FRAME"] = "0",
        ["LITTLEBAKER_EXIT_AFTER_SCREENSHOT"] = "1",
        ["LITTLEBAKER_REPORT_STARTUP"] = "1",
    };

    private static (Png Shot, IReadOnlyList<string> Output) Run(string folder, Dictionary<string, string> settings, string shot)
    {
        using var run = GameProcess.Start(settings, folder);
        int code = run.WaitForExit();
        Assert.True(code == 0, $"the game ended with {code}:\n{string.Join("\n", run.Output)}");
        return (Png.Load(Path.Combine(folder, shot)), run.Output);
    }

    private static bool Whole(Png shot) =>
        shot.Pixel(Rug.X, Rug.Y).Near(RugVeiled, 8) && shot.Pixel(Wall.X, Wall.Y).Near(WallVeiled, 8) && shot.Pixel(Settings.X, Settings.Y).Near(SettingsVeiled, 8);

    private static bool BackdropAlone(Png shot) => shot.Pixel(Rug.X, Rug.Y).Near(RugAlone, 8) && shot.Pixel(Wall.X, Wall.Y).Near(WallAlone, 8);

    [Fact]
    public void TheFirstFrameShownIsTheMenuOrItsBackdropOnANewInstallAndTheWholeMenuOnceItsPicturesAreKept()
    {
        string folder = Directory.CreateTempSubdirectory("lb-first-").FullName;
        try
        {
            var (installed, firstSaid) = Run(folder, FirstShown(folder, "install.png"), "install.png");
            Assert.Contains(firstSaid, l => l.StartsWith("start-step no-kept-pictures ", StringComparison.Ordinal));
            Assert.False(installed.Pixel(Rug.X, Rug.Y).Near(Cream, 8), "the first frame of a new install is a blank window");
            Assert.True(Whole(installed) || BackdropAlone(installed),
                $"the first frame of a new install shows neither the menu nor its backdrop: {installed.Pixel(Rug.X, Rug.Y)}, {installed.Pixel(Wall.X, Wall.Y)}");

            var (kept, laterSaid) = Run(folder, FirstShown(folder, "kept.png"), "kept.png");
            Assert.Contains(laterSaid, l => l.StartsWith("start-step kept-pictures-read ", StringComparison.Ordinal));
            Assert.True(Whole(kept), $"the first frame of a start with its pictures kept is not the whole menu: {kept.Pixel(Rug.X, Rug.Y)}, " +
                $"{kept.Pixel(Wall.X, Wall.Y)}, {kept.Pixel(Settings.X, Settings.Y)}");
        }
        finally
        {
            GameProcess.DeleteFolder(folder);
        }
    }

    /// <summary>
    /// The test pattern, which stands still, opened first at 1500 x 1000: painted at the first start, read back
    /// at the second (the same pixels, every one), painted again in a window of another size.
    /// </summary>
    [Fact]
    public void KeptPicturesShowTheSamePixelsAsPaintedOnesAndAnotherWindowSizePaintsThemAgain()
    {
        string folder = Directory.CreateTempSubdirectory("lb-kept-").FullName;
        try
        {
            Dictionary<string, string> Pattern(string size) => GameProcess.ScreenshotSettings(folder, "TestPattern", new Dictionary<string, string>
            {
                ["LITTLEBAKER_WINDOW"] = size,
                ["LITTLEBAKER_SCREENSHOT_FRAME"] = "3",
                ["LITTLEBAKER_REPORT_STARTUP"] = "1",
            });
            var (painted, paintedSaid) = Run(folder, Pattern("1500x1000"), "shot.png");
            Assert.Contains(paintedSaid, l => l.StartsWith("start-step no-kept-pictures ", StringComparison.Ordinal));
            Assert.Contains(paintedSaid, l => l.StartsWith("start-step first-scene-painted-ahead ", StringComparison.Ordinal));
            Assert.True(File.Exists(Path.Combine(folder, "data", "first-pictures-1500x1000.cache")));

            var (read, readSaid) = Run(folder, Pattern("1500x1000"), "shot.png");
            Assert.Contains(readSaid, l => l.StartsWith("start-step kept-pictures-read ", StringComparison.Ordinal));
            Assert.Contains(readSaid, l => l.StartsWith("start-step first-scene-all-kept ", StringComparison.Ordinal));
            int differing = 0;
            for (int y = 0; y < 1000; y++)
                for (int x = 0; x < 1500; x++)
                    if (painted.Pixel(x, y) != read.Pixel(x, y)) differing++;
            Assert.Equal(0, differing);

            var (_, resizedSaid) = Run(folder, Pattern("1200x800"), "shot.png");
            Assert.Contains(resizedSaid, l => l.StartsWith("start-step no-kept-pictures ", StringComparison.Ordinal));
            Assert.Contains(resizedSaid, l => l.StartsWith("start-step first-scene-painted-ahead ", StringComparison.Ordinal));
            // Kept for its own size beside the other, for a window that goes back and forth (to full screen and back).
            Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(folder, "data", "first-pictures-1200x800.cache")), TimeSpan.FromSeconds(10)));
            Assert.True(File.Exists(Path.Combine(folder, "data", "first-pictures-1500x1000.cache")));
        }
        finally
        {
            GameProcess.DeleteFolder(folder);
        }
    }
}
