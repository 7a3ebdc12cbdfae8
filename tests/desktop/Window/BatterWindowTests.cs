using System.Globalization;

namespace LittleBaker.Desktop.Tests.Window;

/// <summary>The mouse and the screenshot key for the batter steps' window tests, at 1500 x 1000.</summary>
internal static class BatterWindow
{
    /// <summary>A press on a world point, twelve relative moves (a warp of the held pointer is not a drag) and a release on another.</summary>
    public static void Drag(string window, float fromX, float fromY, float toX, float toY)
    {
        // 1500 x 1000 is all view: 100 pixels a world unit, the origin at (750, 500).
        int x0 = Px(fromX), y0 = Py(fromY), x1 = Px(toX), y1 = Py(toY);
        XDo.Run("mousemove", "--window", window, Text(x0), Text(y0));
        Thread.Sleep(150);
        XDo.Run("mousedown", "1");
        Thread.Sleep(150);
        for (int i = 1; i <= 12; i++)
        {
            int dx = x0 + (x1 - x0) * i / 12 - (x0 + (x1 - x0) * (i - 1) / 12);
            int dy = y0 + (y1 - y0) * i / 12 - (y0 + (y1 - y0) * (i - 1) / 12);
            XDo.Run("mousemove_relative", "--", Text(dx), Text(dy));
            Thread.Sleep(40);
        }
        XDo.Run("mouseup", "1");
    }

    private static int Px(float x) => (int)MathF.Round(750 + 100 * x);
    private static int Py(float y) => (int)MathF.Round(500 - 100 * y);
    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A press held for a moment and a release, as a finger taps.</summary>
    public static void Press(string window, float x, float y)
    {
        XDo.Run("mousemove", "--window", window, Text(Px(x)), Text(Py(y)));
        Thread.Sleep(150);
        XDo.Run("mousedown", "1");
        Thread.Sleep(150);
        XDo.Run("mouseup", "1");
    }

    /// <summary>F12, and the picture the game saves once it says so.</summary>
    public static Png Shot(GameRun run)
    {
        static int Saved(GameRun run) => run.Output.Count(l => l.StartsWith("screenshot saved", StringComparison.Ordinal));
        int before = Saved(run);
        XDo.Press("F12");
        var deadline = DateTime.UtcNow + GameRun.Patience;
        while (Saved(run) == before)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("no screenshot was saved:\n" + string.Join("\n", run.Output));
            Thread.Sleep(50);
        }
        return Png.Load(Directory.GetFiles(run.PicturesDirectory, "LittleBaker-*.png").OrderBy(File.GetLastWriteTimeUtc).Last());
    }
}

[Collection(WindowCollection.Name)]
public class BatterWindowTests
{
    [Fact]
    public void TheEggsCheeseSmallBowlAndMixerDraggedWithTheMouseMakeTheChosenCakesBatterAndNextOpensTheTins()
    {
        var (run, window) = GameRun.StartFocused(new Dictionary<string, string>
        {
            ["LITTLEBAKER_SCENE"] = "Scene4",
            ["LITTLEBAKER_WINDOW"] = "1500x1000",
            ["LITTLEBAKER_CAKE"] = "2",
        }, "--input-log", "input.log");
        using var _ = run;

        // Each ingredient where it stands, dragged to a finger's place whose lifted point is over the bowl, and
        // left to play its turn: eggs 2.5 s, cheese 3.2 s, small bowl 6 s, mixer 6.8 s, with time to spare.
        var turns = new (float X, float Y, int Wait)[]
        {
            (5.35f, 0.46f, 3500), (4.05f, 0.46f, 3500), (3.4f, -1.7f, 4200), (-3.1f, -1.8f, 7000), (-4.5f, 1.0f, 8000),
        };
        foreach (var (x, y, wait) in turns)
        {
            BatterWindow.Drag(window, x, y, 0f, -1.0f);
            Thread.Sleep(wait);
        }
        var done = BatterWindow.Shot(run);

        // Every ingredient has left the table: the wood shows where the first egg (above the hand that now
        // points at Next) and the cheese stood.
        foreach (var (x, y) in new[] { (5.35f, 0.95f), (3.55f, -2.0f) })
        {
            var table = done.AtWorld(x, y);
            Assert.True(table.R > 200 && table.G > 150 && table.G < 215 && table.B < 175, $"the table at ({x}, {y}), found {table}");
        }
        // Strawberry batter in the bowl, and the Next button.
        var batter = done.AtWorld(0.4f, -1.45f);
        Assert.True(batter.R > 230 && batter.G > 140 && batter.G < 215 && batter.B > 160 && batter.B < 230, $"pink batter in the bowl, found {batter}");
        var next = done.AtWorld(6.15f, -0.45f);
        Assert.True(next.G > next.R + 30 && next.G > 170, $"the Next button, found {next}");

        BatterWindow.Press(window, 6.15f, 0f);
        Thread.Sleep(7500);   // the loading screen's 3.2 s, then the bowl's 2 s slide onto the table
        var tins = BatterWindow.Shot(run);
        Assert.Equal(0, run.Terminate());

        var bowlBatter = tins.AtWorld(-1.0f, 0.38f);   // below the hand that points at the bowl
        Assert.True(bowlBatter.R > 230 && bowlBatter.G > 140 && bowlBatter.G < 215 && bowlBatter.B > 160, $"the bowl of pink batter at its place, found {bowlBatter}");
        var tin = tins.AtWorld(2.0f, -2.85f);
        Assert.True(tin.B > 190 && tin.G > 190 && tin.R > 170 && tin.B >= tin.R, $"the widest tin at the filling place, found {tin}");

        var touches = File.ReadAllLines(Path.Combine(run.Folder, "input.log"));
        Assert.Equal(6, touches.Count(t => t.StartsWith("Began", StringComparison.Ordinal)));
    }
}

[Collection(WindowCollection.Name)]
public class PouringWindowTests
{
    [Fact]
    public void TheBowlDraggedWithTheMouseFillsTheThreeTinsAndNextGoesOnToTheFirstOven()
    {
        var (run, window) = GameRun.StartFocused(new Dictionary<string, string>
        {
            ["LITTLEBAKER_SCENE"] = "Scene5",
            ["LITTLEBAKER_WINDOW"] = "1500x1000",
            ["LITTLEBAKER_CAKE"] = "3",
        });
        using var _ = run;
        Thread.Sleep(2500);   // the bowl slides in

        // From the bowl at its place to a finger's place whose lifted point is over the tin at the filling
        // place; each pour and the next tin's slide take 4.8 s.
        for (int i = 0; i < 3; i++)
        {
            BatterWindow.Drag(window, -1.39f, 0.2f, 2.56f, -2.29f);
            Thread.Sleep(5600);
        }
        var done = BatterWindow.Shot(run);

        // Blueberry batter fills the three tins in their row along the bottom.
        foreach (var (x, y) in new[] { (-3.6f, -2.6f), (-0.75f, -2.86f), (1.75f, -3.0f) })
        {
            var batter = done.AtWorld(x, y);
            Assert.True(batter.B > 220 && batter.R > 140 && batter.R < 215 && batter.G > 150 && batter.G < 225, $"blue batter in the tin at ({x}, {y}), found {batter}");
        }

        BatterWindow.Press(window, 6.15f, 0f);
        if (File.Exists(Path.Combine(GameRun.RepositoryRoot, "scenes", "Scene6.scene.json")))
        {
            Thread.Sleep(5000);
            Assert.DoesNotContain(run.Output, l => l.Contains("\"Scene6\" is not available", StringComparison.Ordinal));
        }
        else
            run.WaitForLine(l => l.Contains("Scene \"Scene6\" is not available; going back to the start.", StringComparison.Ordinal));
        Assert.Equal(0, run.Terminate());
    }
}
