using System.Diagnostics;

namespace LittleBaker.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public class GuidanceWindowTests
{
    /// <summary>The hand's skin colour, flat in its picture, and what the table around Next never is.</summary>
    private static readonly Rgb Skin = new(255, 214, 181);

    /// <summary>The middle of the hand's skin in a box of the world around Next (at 100 pixels a unit), or null if no skin shows there.</summary>
    private static (float X, float Y, int Pixels)? HandNearNext(Png shot)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int px = 1050; px <= 1440; px++)
            for (int py = 380; py <= 620; py++)
            {
                if (!shot.Pixel(px, py).Near(Skin, 8)) continue;
                sx += px;
                sy += py;
                n++;
            }
        if (n == 0) return null;
        return ((float)((sx / n - 750) / 100), (float)((500 - sy / n) / 100), n);
    }

    [Fact]
    public void AFinishedStepShowsTheHandOnNextAndAfterSixSecondsWithoutATouchTheHandMoves()
    {
        var (run, window) = GameRun.StartFocused(new Dictionary<string, string>
        {
            ["LITTLEBAKER_SCENE"] = "Scene5",
            ["LITTLEBAKER_WINDOW"] = "1500x1000",
            ["LITTLEBAKER_CAKE"] = "1",
        });
        using var _ = run;
        Thread.Sleep(2500);   // the bowl slides in
        for (int i = 0; i < 3; i++)
        {
            BatterWindow.Drag(window, -1.39f, 0.2f, 2.56f, -2.29f);
            Thread.Sleep(5600);   // the pour, and the next tin's slide (after the last, the tin goes aside and Next shows)
        }

        // A tap on the empty table: from the moment it lifts, nothing is touched.
        BatterWindow.Press(window, -4f, -0.5f);
        var quiet = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(5) - quiet.Elapsed);
        var still = BatterWindow.Shot(run);
        Thread.Sleep(TimeSpan.FromSeconds(6.5) - quiet.Elapsed);
        var moving = BatterWindow.Shot(run);
        Assert.Equal(0, run.Terminate());

        // Next stands at the right side, at (6.15, 0); the hand lies left of it, its fingertip on the button's edge.
        var next = still.AtWorld(6.15f, -0.45f);
        Assert.True(next.G > next.R + 30 && next.G > 170, $"the Next button, found {next}");
        var atRest = HandNearNext(still) ?? throw new Xunit.Sdk.XunitException("no hand by Next after 5 s");
        Assert.InRange(atRest.X, 4.6f, 5.5f);
        Assert.InRange(atRest.Y, -0.4f, 0.6f);
        Assert.True(atRest.Pixels > 2000, $"the whole hand shows ({atRest.Pixels} pixels of skin)");

        // Six seconds after the tap the hand shows the way: it lifts off Next, to the left, and bounces back.
        var shown = HandNearNext(moving) ?? throw new Xunit.Sdk.XunitException("no hand by Next after 6.5 s");
        Assert.True(atRest.X - shown.X > 0.12f, $"the hand lifted off Next: from {atRest} to {shown}");
        Assert.InRange(shown.Y - atRest.Y, -0.08f, 0.08f);
    }
}
