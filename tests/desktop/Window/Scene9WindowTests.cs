using System.Globalization;

namespace LittleBaker.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public class Scene9WindowTests
{
    // 100 pixels a world unit, the origin at (750, 500), in a 1500 x 1000 window.
    private static (int X, int Y) Pixel(float x, float y) => ((int)MathF.Round(750 + 100 * x), (int)MathF.Round(500 - 100 * y));

    private static void Click(string window, float x, float y, int settleMs = 300)
    {
        var (px, py) = Pixel(x, y);
        XDo.Run("mousemove", "--window", window, px.ToString(CultureInfo.InvariantCulture), py.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(120);
        XDo.Run("mousedown", "1");
        Thread.Sleep(80);
        XDo.Run("mouseup", "1");
        Thread.Sleep(settleMs);
    }

    private static Png Screenshot(GameRun run, int number)
    {
        XDo.Press("F12");
        run.WaitForLine(l => l.StartsWith("screenshot saved", StringComparison.Ordinal) && run.Output.Count(o => o.StartsWith("screenshot saved", StringComparison.Ordinal)) >= number);
        var files = Directory.GetFiles(run.PicturesDirectory, "LittleBaker-*.png").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(number, files.Length);
        return Png.Load(files[^1]);
    }

    private static bool IsCake(Rgb c) => c.R < 170 && c.G < 120 && c.B < 100;   // the chocolate sponge and its icing

    private static bool Same(Rgb a, Rgb b) => a.Near(b, 6);

    [Fact]
    public void ThreeBitesTakenWithTheMouseLeaveHolesInTheCakeWhereTheyLandAndNowhereElse()
    {
        var (run, window) = GameRun.StartFocused(new Dictionary<string, string>
        {
            ["LITTLEBAKER_SCENE"] = "Scene9",
            ["LITTLEBAKER_WINDOW"] = "1500x1000",
        });
        using var _ = run;

        Thread.Sleep(1500);              // the title pops in
        Click(window, -6f, 2.3f);        // candles
        Click(window, -6f, 0.4f);        // flowers
        Click(window, -6f, -1.5f);       // a topper: Next shows
        Click(window, 6.15f, 3.3f, 1500); // Next: the badge pops in, Home and Replay slide in
        var before = Screenshot(run, 1);

        // On the top, middle and bottom tier, each well apart from the others and from the hand.
        var bites = new[] { (-0.8f, 0.9f), (0.3f, -0.25f), (0.5f, -2.0f) };
        foreach (var (x, y) in bites) Click(window, x, y, 250);
        Thread.Sleep(1500);              // the crumbs have fallen
        var after = Screenshot(run, 2);
        Assert.Equal(0, run.Terminate());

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
