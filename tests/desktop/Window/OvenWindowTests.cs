namespace LittleBaker.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public class OvenWindowTests
{
    // 100 pixels a world unit, the origin at (750, 500). The oven's places are given in its kitchen, which
    // stands at world (-0.55, -0.8): the kitchen's (x, y) is the pixel (695 + 100x, 580 - 100y).
    private static (string X, string Y) Pixel(float x, float y) =>
        (((int)MathF.Round(695 + 100 * x)).ToString(System.Globalization.CultureInfo.InvariantCulture),
         ((int)MathF.Round(580 - 100 * y)).ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static void Tap(string window, float x, float y)
    {
        var (px, py) = Pixel(x, y);
        XDo.Run("mousemove", "--window", window, px, py);
        Thread.Sleep(150);
        XDo.Run("mousedown", "1");
        Thread.Sleep(100);
        XDo.Run("mouseup", "1");
    }

    /// <summary>Presses at one kitchen place and carries the finger by relative moves to another, then lets go.</summary>
    private static void Drag(string window, (float X, float Y) from, (float X, float Y) to)
    {
        var (px, py) = Pixel(from.X, from.Y);
        XDo.Run("mousemove", "--window", window, px, py);
        Thread.Sleep(150);
        XDo.Run("mousedown", "1");
        Thread.Sleep(200);
        int dx = (int)MathF.Round(100 * (to.X - from.X)), dy = (int)MathF.Round(-100 * (to.Y - from.Y));
        const int steps = 12;
        for (int i = 0; i < steps; i++)
        {
            int sx = dx * (i + 1) / steps - dx * i / steps, sy = dy * (i + 1) / steps - dy * i / steps;
            XDo.Run("mousemove_relative", "--", sx.ToString(System.Globalization.CultureInfo.InvariantCulture), sy.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Thread.Sleep(40);
        }
        Thread.Sleep(150);
        XDo.Run("mouseup", "1");
    }

    private static Png Shot(GameRun run, int count)
    {
        XDo.Press("F12");
        run.WaitForLine(l => l.StartsWith("screenshot saved", StringComparison.Ordinal) && CountShots(run) >= count);
        return Png.Load(Directory.GetFiles(run.PicturesDirectory, "LittleBaker-*.png").OrderBy(File.GetLastWriteTimeUtc).Last());
    }

    private static int CountShots(GameRun run) => Directory.Exists(run.PicturesDirectory) ? Directory.GetFiles(run.PicturesDirectory, "LittleBaker-*.png").Length : 0;

    [Fact]
    public void OneLayerIsBakedWithTheMouseAndServedOnThePlate()
    {
        var (run, window) = GameRun.StartFocused(new Dictionary<string, string>
        {
            ["LITTLEBAKER_SCENE"] = "Scene6",
            ["LITTLEBAKER_WINDOW"] = "1500x1000",
        }, "--input-log", "input.log");
        using var _ = run;

        Tap(window, 1.47f, 1.88f);                          // the closed door, where the hand points
        Thread.Sleep(4500);                                 // it slides open and the tin slides in
        Drag(window, (-2.68f, -0.76f), (1.47f, 1.28f));     // the tin, into the oven (it rides 0.6 above the finger)
        Thread.Sleep(700);
        Tap(window, -2.07f, 0.68f);                         // the open door: shut
        Thread.Sleep(2000 + 3000);
        var baking = Shot(run, 1);
        Thread.Sleep(4200);                                 // six seconds in all, and the glow has gone
        var baked = Shot(run, 2);
        Tap(window, 1.47f, 1.88f);                          // open again
        Thread.Sleep(2500);
        Drag(window, (1.25f, 1.53f), (5.86f, -2.1f));       // the baked tin, onto the serving plate where the hand points
        Thread.Sleep(2200);                                 // set down beside the plate, the layer hops out onto it
        var served = Shot(run, 3);
        Assert.Equal(0, run.Terminate());

        var touches = File.ReadAllLines(Path.Combine(run.Folder, "input.log"));
        Assert.StartsWith("Began", touches[0]);
        Assert.StartsWith("Ended", touches[^1]);

        // Through the door's window while it bakes the oven glows: warmer than the same place once it is done.
        float wx = 0.5f - 0.55f, wy = 2.4f - 0.8f;
        var hot = baking.AtWorld(wx, wy);
        var cool = baked.AtWorld(wx, wy);
        Assert.True(hot.R - hot.B > cool.R - cool.B + 25, $"the window while baking {hot}, after {cool}");
        // The baked layer stands on the plate out of its tin: dark chocolate icing where the table showed behind the empty plate,
        // and the wood of the table where the emptied tin was set down (world (-0.8, -2.65)).
        var onPlate = served.AtWorld(5.31f, -1.3f);
        var bare = baked.AtWorld(5.31f, -1.3f);
        Assert.True(onPlate.R < 120 && onPlate.G < 90 && onPlate.B < 70, $"the icing on the plate, found {onPlate}");
        Assert.True(bare.R > 200 && bare.G > 180, $"the table behind the empty plate before, found {bare}");
        var table = served.AtWorld(-0.8f, -2.3f);
        Assert.True(table.R > 200 && table.G > 150 && table.G < 215 && table.B < 175, $"the table where the tin stood, found {table}");
    }
}
