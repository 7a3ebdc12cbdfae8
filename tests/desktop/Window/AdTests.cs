namespace LittleBaker.Desktop.Tests.Window;

public class DemoAdTests
{
    private static readonly Rgb CardSky = new(150, 200, 255);

    [Fact]
    public void WithDemoAdsACardComesUpOverTheLoadingScreenAndItsCloseButtonLetsTheGameGoOn()
    {
        // Wider than the view: 100 pixel bars on either side, 100 pixels a world unit, the origin at (850, 500).
        // Four frames of game time for each frame shown: the card and its button are what is tested, not the pace.
        using var game = GameWindow.Open(1700, 1000, new Dictionary<string, string>
        {
            ["LITTLEBAKER_ADS"] = "demo",
            ["LITTLEBAKER_SCENE"] = "SelectionScene",
            ["LITTLEBAKER_FAST_FORWARD"] = "4",
        });
        game.Wait(1.8);   // the cakes pop in
        game.Tap(-3.5f, -0.8f);   // the chocolate cake
        game.Wait(0.3);
        game.Tap(6.45f, 4.05f);   // Next
        // The window closes in 0.5 s; the loading screen asks for its ad 1 to 2.5 s in; the card's close button comes 3 s after the card.
        game.Wait(7);   // the card stays up until it is closed
        var card = game.Shot();
        card.AssertAtWorld(-3f, 1.7f, CardSky, "the card's picture", tolerance: 60);
        card.AssertAtWorld(4.25f + 0.3f, 2.95f, new Rgb(255, 253, 248), "the close button", tolerance: 40);
        // The whole window is dimmed, the bars too (the step has opened behind the card): its #F6E3C6 under the card's 60% veil of #291A12.
        var veiled = new Rgb((int)(0.4 * 246 + 0.6 * 41), (int)(0.4 * 227 + 0.6 * 26), (int)(0.4 * 198 + 0.6 * 18));
        Assert.True(card.Pixel(50, 500).Near(veiled, 6), $"the left bar under the card: {card.Pixel(50, 500)}, expected {veiled}");
        Assert.True(card.Pixel(1650, 20).Near(veiled, 6), $"the right bar under the card: {card.Pixel(1650, 20)}, expected {veiled}");

        game.Tap(4.25f, 2.95f);   // the close button
        game.Wait(0.8);
        var after = game.Shot();
        var wall = after.AtWorld(-3f, 1.7f);
        Assert.True(wall.R > 200 && wall.G > 190, $"the kitchen, no longer dimmed, shows {wall}");
        Assert.True(after.Pixel(50, 500).R > 200, $"the bars, no longer dimmed, show {after.Pixel(50, 500)}");
        Assert.Equal(0, game.Run.Terminate());
    }
}
