namespace LittleBaker.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public class DemoAdTests
{
    private static readonly Rgb CardSky = new(150, 200, 255);

    /// <summary>Presses F12 and reads the picture it saved.</summary>
    private static Png ShotNow(GameRun run, int shotsBefore)
    {
        XDo.Press("F12");
        var deadline = DateTime.UtcNow + GameRun.Patience;
        while (Directory.Exists(run.PicturesDirectory) && Directory.GetFiles(run.PicturesDirectory, "LittleBaker-*.png").Length <= shotsBefore || !Directory.Exists(run.PicturesDirectory))
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("no screenshot was saved");
            Thread.Sleep(100);
        }
        Thread.Sleep(200);
        var newest = new DirectoryInfo(run.PicturesDirectory).GetFiles("LittleBaker-*.png").OrderBy(f => f.LastWriteTimeUtc).Last();
        return Png.Load(newest.FullName);
    }

    [Fact]
    public void WithDemoAdsACardComesUpOverTheLoadingScreenAndItsCloseButtonLetsTheGameGoOn()
    {
        var (run, window) = GameRun.StartFocused(new Dictionary<string, string>
        {
            ["LITTLEBAKER_ADS"] = "demo",
            // Wider than the view: 100 pixel bars on either side.
            ["LITTLEBAKER_WINDOW"] = "1700x1000",
        });
        using var _ = run;
        // The loading screen asks for its ad 1 to 2.5 s in; the card's close button comes 3 s after the card.
        Thread.Sleep(8000);   // the card stays up until it is closed
        var card = ShotNow(run, 0);
        card.AssertAtWorld(-3f, 1.7f, CardSky, "the card's picture", tolerance: 60);
        card.AssertAtWorld(4.25f + 0.3f, 2.95f, new Rgb(255, 253, 248), "the close button", tolerance: 40);
        // The whole window is dimmed, the bars too (the step has opened behind the card): its #F6E3C6 under the card's 60% veil of #291A12.
        var veiled = new Rgb((int)(0.4 * 246 + 0.6 * 41), (int)(0.4 * 227 + 0.6 * 26), (int)(0.4 * 198 + 0.6 * 18));
        Assert.True(card.Pixel(50, 500).Near(veiled, 6), $"the left bar under the card: {card.Pixel(50, 500)}, expected {veiled}");
        Assert.True(card.Pixel(1650, 20).Near(veiled, 6), $"the right bar under the card: {card.Pixel(1650, 20)}, expected {veiled}");

        // The close button stands at world (4.25, 2.95): 100 pixels a unit, the origin at (850, 500).
        XDo.Run("mousemove", "--window", window, "1275", "205");
        Thread.Sleep(150);
        XDo.Run("mousedown", "1");
        Thread.Sleep(100);
        XDo.Run("mouseup", "1");
        Thread.Sleep(800);
        var after = ShotNow(run, 1);
        var wall = after.AtWorld(-3f, 1.7f);
        Assert.True(wall.R > 200 && wall.G > 190, $"the kitchen, no longer dimmed, shows {wall}");
        Assert.True(after.Pixel(50, 500).R > 200, $"the bars, no longer dimmed, show {after.Pixel(50, 500)}");
        Assert.Equal(0, run.Terminate());
    }
}
