namespace LittleBaker.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public class DemoAdTests
{
    private static readonly Rgb CardSky = new(150, 200, 255);

    [Fact]
    public void WithDemoAdsACardComesUpOverTheLoadingScreenAndItsCloseButtonLetsTheGameGoOn()
    {
        var (run, window) = GameRun.StartFocused(new Dictionary<string, string>
        {
            ["LITTLEBAKER_ADS"] = "demo",
            // Wider than the view: 100 pixel bars on either side.
            ["LITTLEBAKER_WINDOW"] = "1700x1000",
            ["LITTLEBAKER_SCENE"] = "SelectionScene",
        });
        using var _ = run;
        // 100 pixels a world unit, the origin at (850, 500): the chocolate cake once the cakes have popped in, then Next.
        Thread.Sleep(1800);
        XDo.Click(window, 500, 580);
        Thread.Sleep(300);
        XDo.Click(window, 1495, 95);
        // The window closes in 0.5 s; the loading screen asks for its ad 1 to 2.5 s in; the card's close button comes 3 s after the card.
        Thread.Sleep(7000);   // the card stays up until it is closed
        var card = run.ShotNow();
        card.AssertAtWorld(-3f, 1.7f, CardSky, "the card's picture", tolerance: 60);
        card.AssertAtWorld(4.25f + 0.3f, 2.95f, new Rgb(255, 253, 248), "the close button", tolerance: 40);
        // The whole window is dimmed, the bars too (the step has opened behind the card): its #F6E3C6 under the card's 60% veil of #291A12.
        var veiled = new Rgb((int)(0.4 * 246 + 0.6 * 41), (int)(0.4 * 227 + 0.6 * 26), (int)(0.4 * 198 + 0.6 * 18));
        Assert.True(card.Pixel(50, 500).Near(veiled, 6), $"the left bar under the card: {card.Pixel(50, 500)}, expected {veiled}");
        Assert.True(card.Pixel(1650, 20).Near(veiled, 6), $"the right bar under the card: {card.Pixel(1650, 20)}, expected {veiled}");

        // The close button stands at world (4.25, 2.95): 100 pixels a unit, the origin at (850, 500).
        XDo.Click(window, 1275, 205);
        Thread.Sleep(800);
        var after = run.ShotNow();
        var wall = after.AtWorld(-3f, 1.7f);
        Assert.True(wall.R > 200 && wall.G > 190, $"the kitchen, no longer dimmed, shows {wall}");
        Assert.True(after.Pixel(50, 500).R > 200, $"the bars, no longer dimmed, show {after.Pixel(50, 500)}");
        Assert.Equal(0, run.Terminate());
    }
}
