namespace LittleBaker.Desktop.Tests.Window;

public class Scene9WindowTests
{
    private static bool IsCake(Rgb c) => c.R < 170 && c.G < 120 && c.B < 100;   // the chocolate sponge and its icing

    private static bool Same(Rgb a, Rgb b) => a.Near(b, 6);

    /// <summary>In a 1500 x 1000 window, four frames of the game's time for each frame shown (the bites are what is tested, not the pace).</summary>
    [Fact]
    public void ThreeBitesTakenWithTheMouseLeaveHolesInTheCakeWhereTheyLandAndNowhereElse()
    {
        using var game = GameWindow.Open(1500, 1000, new Dictionary<string, string>
        {
            ["LITTLEBAKER_SCENE"] = "Scene9",
            ["LITTLEBAKER_FAST_FORWARD"] = "4",
        });
        void Tap(float x, float y, double thenSeconds)
        {
            game.Tap(x, y);
            game.Wait(thenSeconds);
        }

        game.Wait(1.5);                  // the title pops in
        Tap(-6f, 2.3f, 0.3);             // candles
        Tap(-6f, 0.4f, 0.3);             // flowers
        Tap(-6f, -1.5f, 0.3);            // a topper: Next shows
        Tap(6.15f, 3.3f, 1.5);           // Next: the badge pops in, Home and Replay slide in
        var before = game.Shot();

        // On the top, middle and bottom tier, each well apart from the others and from the hand.
        var bites = new[] { (-0.8f, 0.9f), (0.3f, -0.25f), (0.5f, -2.0f) };
        foreach (var (x, y) in bites) Tap(x, y, 0.25);
        game.Wait(1.5);                  // the crumbs have fallen
        var after = game.Shot();
        Assert.Equal(0, game.Run.Terminate());

        foreach (var (x, y) in bites)
            foreach (var (dx, dy) in new[] { (0f, 0f), (0.3f, 0f), (-0.3f, 0f), (0f, 0.3f), (0f, -0.3f) })
            {
                var was = before.AtWorld(x + dx, y + dy);
                var now = after.AtWorld(x + dx, y + dy);
                Assert.True(IsCake(was), $"the cake at ({x + dx}, {y + dy}) before the bite, found {was}");
                // The wall or the table cloth shows through: light where the sponge was dark.
                Assert.True(now.R > 200 && now.G > 190 && now.B > 180, $"a hole at ({x + dx}, {y + dy}), found {now}");
            }

        // Elsewhere nothing changed: the sponge, a rose, the cream piping, the bear on top, the stand.
        var untouched = new[] { (-1.2f, -1.3f), (-1.6f, -0.3f), (-1.6f, 1.3f), (-1.0f, -2.6f), (0.0f, -3.1f), (-0.8f, 2.9f), (-2.5f, -3.85f) };
        foreach (var (x, y) in untouched)
        {
            var was = before.AtWorld(x, y);
            var now = after.AtWorld(x, y);
            Assert.True(Same(was, now), $"({x}, {y}) changed from {was} to {now}");
        }
    }
}
