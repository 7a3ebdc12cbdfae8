namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// The party table played with the mouse in a 1500 x 1000 window. The game runs four frames of its time for
/// each frame it shows, and the waits are the game's own seconds: nothing here depends on the pace.
/// </summary>
public class Scene9WindowTests
{
    private static bool IsCake(Rgb c) => c.R < 170 && c.G < 120 && c.B < 100;   // the chocolate sponge and its icing

    private static bool Same(Rgb a, Rgb b) => a.Near(b, 6);

    private static bool IsHole(Rgb c) => c.R > 200 && c.G > 190 && c.B > 180;   // the wall or the cloth behind the cake

    /// <summary>The chocolate cake's crumbs round a bite.</summary>
    private static readonly Rgb Crumb = new(0xA8, 0x71, 0x4A);

    /// <summary>
    /// The chocolate cake's step in a window of its own, decorated with the three buttons and Next pressed (the
    /// badge has popped in, Home and Replay have slid in); with a picture of the cake before any bite.
    /// </summary>
    private static (GameWindow Game, Png Before) Eating()
    {
        var game = GameWindow.OpenAt("Scene9");
        try
        {
            game.Wait(1.5);                                              // the title pops in
            foreach (var (x, y) in new[] { (-6f, 2.3f), (-6f, 0.4f), (-6f, -1.5f) })   // candles, flowers, a topper: Next shows
            {
                game.Tap(x, y);
                game.Wait(0.3);
            }
            game.Tap(6.15f, 3.3f);                                       // Next
            game.Wait(1.5);
            return (game, game.Shot());
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Walking out from a bite's middle: where the hole ends, the crumbs' colour shows within a few pixels
    /// before the cake's own, and none of it was there before the bite.
    /// </summary>
    private static void AssertCrumbEdge(Png before, Png after, float x, float y, float dx, float dy)
    {
        float edge = -1f;
        for (float d = 0.3f; d < 0.9f && edge < 0f; d += 0.005f)
            if (!IsHole(after.AtWorld(x + dx * d, y + dy * d))) edge = d;
        Assert.True(edge > 0.4f && edge < 0.7f, $"the hole round ({x}, {y}) towards ({dx}, {dy}) ends at {edge}");
        // A band of crumbs some pixels wide, not a stray blend of hole and sponge at the hole's rim.
        int crumbs = 0;
        for (float d = edge; d < edge + 0.08f; d += 0.005f)
        {
            if (after.AtWorld(x + dx * d, y + dy * d).Near(Crumb, 18)) crumbs++;
            Assert.False(before.AtWorld(x + dx * d, y + dy * d).Near(Crumb, 18), $"crumb-coloured at {d} from ({x}, {y}) before the bite");
        }
        Assert.True(crumbs >= 6, $"{crumbs} crumb-coloured samples where the hole round ({x}, {y}) ends towards ({dx}, {dy})");
        Assert.True(IsCake(after.AtWorld(x + dx * (edge + 0.2f), y + dy * (edge + 0.2f))), $"the cake past the crumbs round ({x}, {y})");
    }

    [Fact]
    public void ThreeBitesTakenWithTheMouseLeaveHolesWithCrumbEdgesInTheCakeWhereTheyLandAndNowhereElse()
    {
        var (game, before) = Eating();
        using var _ = game;

        // On the top, middle and bottom tier, each well apart from the others and from the hand.
        var bites = new[] { (0f, 0.9f), (1.1f, -0.25f), (1.3f, -2.0f) };
        foreach (var (x, y) in bites)
        {
            game.Tap(x, y);
            game.Wait(0.25);
        }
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
                Assert.True(IsHole(now), $"a hole at ({x + dx}, {y + dy}), found {now}");
            }
        foreach (var (x, y) in bites) AssertCrumbEdge(before, after, x, y, -1f, 0f);
        AssertCrumbEdge(before, after, 0f, 0.9f, 0f, -1f);

        // Elsewhere nothing changed: the sponge, a rose, the cream piping, the bear on top, the stand.
        var untouched = new[] { (-0.4f, -1.3f), (-0.8f, -0.3f), (-0.8f, 1.3f), (-0.2f, -2.6f), (0.8f, -3.1f), (0f, 2.9f), (-1.7f, -3.85f) };
        foreach (var (x, y) in untouched)
        {
            var was = before.AtWorld(x, y);
            var now = after.AtWorld(x, y);
            Assert.True(Same(was, now), $"({x}, {y}) changed from {was} to {now}");
        }
    }

    [Fact]
    public void TheCakeEatenToTheLastCrumbLeavesTheStandShiningAndTheHandOnReplay()
    {
        var (game, before) = Eating();
        using var _ = game;
        // Row after row across the cake, from the top down, 0.7 units apart.
        for (float y = 3.0f; y > -3.5f; y -= 0.7f)
            for (float x = -1.75f; x < 2.1f; x += 0.7f)
            {
                game.Tap(x, y);
                game.Wait(0.12);
            }
        game.Wait(2);                    // the stars have flown, Home and Replay pulse
        var after = game.Shot();
        Assert.Equal(0, game.Run.Terminate());

        // Nothing of the cake is left, where all of it stood (down to the stand's dark rim).
        for (float x = -1.6f; x <= 1.6f; x += 0.4f)
            for (float y = -2.8f; y <= 1.4f; y += 0.4f)
                Assert.False(IsCake(after.AtWorld(x, y)), $"cake left at ({x}, {y}): {after.AtWorld(x, y)}");
        foreach (var (x, y) in new[] { (-0.4f, -1.3f), (-0.8f, -0.3f), (-0.8f, 1.3f) })
            Assert.True(IsCake(before.AtWorld(x, y)), $"no sponge at ({x}, {y}) before: {before.AtWorld(x, y)}");
        // The stand shines: warm golden light over it, where the cake stood (the cloth behind is a pale pink, (252, 238, 231)).
        foreach (var (x, y) in new[] { (0f, -2.0f), (-1.0f, -2.6f), (1.0f, -2.6f) })
        {
            var lit = after.AtWorld(x, y);
            Assert.True(lit.R > 235 && lit.R - lit.B > 45, $"no shine at ({x}, {y}): {lit}");
        }
        // The hand lies on Replay's left, pointing at it; the eat-now badge is gone.
        var hand = after.AtWorld(4.5f, -1.3f);
        Assert.True(hand.R > 230 && hand.G > 180 && hand.G < 230 && hand.B > 140 && hand.B < 200, $"no hand beside Replay: {hand}");
        Assert.True(IsHole(after.AtWorld(-5.6f, 0.6f)), $"the badge still shows: {after.AtWorld(-5.6f, 0.6f)}");
    }
}
