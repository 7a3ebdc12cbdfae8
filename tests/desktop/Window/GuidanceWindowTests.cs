namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// The hand that shows the way, in a 1500 x 1000 window. The game runs at its own pace, and the test follows
/// the hand's six seconds and the bounces that follow a tenth of a second at a time, finer than a
/// fast-forwarded frame.
/// </summary>
public class GuidanceWindowTests
{
    /// <summary>The hand's skin colour, flat in its picture, and what the table around Next never is.</summary>
    private static readonly Rgb Skin = new(255, 214, 181);

    /// <summary>The middle of the hand's skin in a box of the world around Next, from (3, -1.2) to (6.9, 1.2), or null if no skin shows there.</summary>
    private static (float X, float Y, int Pixels)? HandNearNext(GameWindow game, Png shot)
    {
        var (left, top) = game.Pixel(3f, 1.2f);
        var (right, bottom) = game.Pixel(6.9f, -1.2f);
        double sx = 0, sy = 0;
        int n = 0;
        for (int px = left; px <= right; px++)
            for (int py = top; py <= bottom; py++)
            {
                if (!shot.Pixel(px, py).Near(Skin, 8)) continue;
                sx += px;
                sy += py;
                n++;
            }
        if (n == 0) return null;
        var (x, y) = game.World(sx / n, sy / n);
        return (x, y, n);
    }

    [Fact]
    public void AFinishedStepShowsTheHandOnNextAndAfterSixSecondsWithoutATouchTheHandMoves()
    {
        using var game = GameWindow.Open(1500, 1000, new Dictionary<string, string>
        {
            ["LITTLEBAKER_SCENE"] = "Scene5",
            ["LITTLEBAKER_CAKE"] = "1",
        });
        game.Wait(2.5);   // the bowl slides in
        for (int i = 0; i < 3; i++)
        {
            game.Drag((-1.39f, 0.2f), (2.56f, -2.29f));
            game.Wait(5.6);   // the pour, and the next tin's slide (after the last, the tin goes aside and Next shows)
        }

        // A tap on the empty table: from the moment it lifts, nothing is touched.
        game.Tap(-4f, -0.5f);
        game.Wait(5);
        var still = game.Shot();
        var atRest = HandNearNext(game, still) ?? throw new Xunit.Sdk.XunitException("no hand by Next after 5 s");
        // Then, until well after the two bounces of a second each that begin six seconds after the tap, the
        // hand as each frame shows it (a loaded machine shows fewer of them; the bounces still fall between).
        // The frames tell the game's time only roughly on a loaded machine, so the pictures go on until the
        // hand, lifted, has been seen back at rest, for at most the twelve seconds after which it shows again.
        var seen = new List<(float X, float Y, int Pixels)>();
        bool lifted = false, back = false;
        for (double waited = 5; waited < 8.6 || (!back && waited < 17); waited += 0.1)
        {
            game.Wait(0.1);
            var hand = HandNearNext(game, game.Shot()) ?? throw new Xunit.Sdk.XunitException($"no hand by Next after {waited + 0.1:0.0} s");
            seen.Add(hand);
            lifted |= atRest.X - hand.X > 0.12f;
            back |= lifted && MathF.Abs(atRest.X - hand.X) < 0.03f;
        }
        Assert.Equal(0, game.Run.Terminate());

        // Next stands at the right side, at (6.15, 0); the hand lies left of it, its fingertip on the button's edge.
        var next = still.AtWorld(6.15f, -0.45f);
        Assert.True(next.G > next.R + 30 && next.G > 170, $"the Next button, found {next}");
        Assert.InRange(atRest.X, 4.6f, 5.5f);
        Assert.InRange(atRest.Y, -0.4f, 0.6f);
        Assert.True(atRest.Pixels > 2000, $"the whole hand shows ({atRest.Pixels} pixels of skin)");

        // Six seconds after the tap the hand shows the way: it lifts off Next, to the left (0.3 at the top of a
        // bounce), and comes back to rest on it.
        var highest = seen.MaxBy(h => atRest.X - h.X);
        Assert.True(atRest.X - highest.X > 0.12f, $"the hand lifted off Next: from {atRest} to at most {highest}");
        Assert.InRange(highest.Y - atRest.Y, -0.08f, 0.08f);
        Assert.True(back, $"the hand came back to rest on Next: last {seen[^1]}, at rest {atRest}");
    }
}
