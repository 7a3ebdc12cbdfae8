namespace LittleBaker.Desktop.Tests.Window;

/// <summary>The batter steps' gestures by window id, in a 1500 x 1000 window; <see cref="GameWindow"/> has them for any size.</summary>
internal static class BatterWindow
{
    public static void Drag(string window, float fromX, float fromY, float toX, float toY) =>
        XDo.Drag(window, GameWindow.PixelOf(1500, 1000, fromX, fromY), GameWindow.PixelOf(1500, 1000, toX, toY));

    public static void Press(string window, float x, float y)
    {
        var (px, py) = GameWindow.PixelOf(1500, 1000, x, y);
        XDo.Click(window, px, py);
    }

    public static Png Shot(GameRun run) => run.ShotNow();
}

/// <summary>
/// The second and third steps played with the mouse in a 1500 x 1000 window. The game runs four frames of
/// its time for each frame it shows, and the waits are the game's own seconds: nothing here depends on the pace.
/// </summary>
public class BatterWindowTests
{
    [Fact]
    public void TheEggsCheeseSmallBowlAndMixerDraggedWithTheMouseMakeTheChosenCakesBatterAndNextOpensTheTins()
    {
        using var game = GameWindow.Open(1500, 1000, new Dictionary<string, string>
        {
            ["LITTLEBAKER_SCENE"] = "Scene4",
            ["LITTLEBAKER_CAKE"] = "2",
            ["LITTLEBAKER_FAST_FORWARD"] = "4",
        }, "--input-log", "input.log");

        // Each ingredient where it stands, dragged to a finger's place whose lifted point is over the bowl, and
        // left to play its turn: eggs 2.5 s, cheese 3.2 s, small bowl 6 s, mixer 6.8 s, with time to spare.
        var turns = new (float X, float Y, double Seconds)[]
        {
            (5.35f, 0.46f, 3.5), (4.05f, 0.46f, 3.5), (3.4f, -1.7f, 4.2), (-3.1f, -1.8f, 7.0), (-4.5f, 1.0f, 8.0),
        };
        foreach (var (x, y, seconds) in turns)
        {
            game.Drag((x, y), (0f, -1.0f));
            game.Wait(seconds);
        }
        var done = game.Shot();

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

        game.Tap(6.15f, 0f);
        game.Wait(7.5);   // the loading screen's 3.2 s, then the bowl's 2 s slide onto the table
        var tins = game.Shot();
        Assert.Equal(0, game.Run.Terminate());

        var bowlBatter = tins.AtWorld(-1.0f, 0.38f);   // below the hand that points at the bowl
        Assert.True(bowlBatter.R > 230 && bowlBatter.G > 140 && bowlBatter.G < 215 && bowlBatter.B > 160, $"the bowl of pink batter at its place, found {bowlBatter}");
        var tin = tins.AtWorld(2.0f, -2.85f);
        Assert.True(tin.B > 190 && tin.G > 190 && tin.R > 170 && tin.B >= tin.R, $"the widest tin at the filling place, found {tin}");

        Assert.Equal(6, game.Touches().Count(t => t.StartsWith("Began", StringComparison.Ordinal)));
    }
}

public class PouringWindowTests
{
    [Fact]
    public void TheBowlDraggedWithTheMouseFillsTheThreeTinsAndNextGoesOnToTheFirstOven()
    {
        using var game = GameWindow.Open(1500, 1000, new Dictionary<string, string>
        {
            ["LITTLEBAKER_SCENE"] = "Scene5",
            ["LITTLEBAKER_CAKE"] = "3",
            ["LITTLEBAKER_FAST_FORWARD"] = "4",
        });
        game.Wait(2.5);   // the bowl slides in

        // From the bowl at its place to a finger's place whose lifted point is over the tin at the filling
        // place; each pour and the next tin's slide take 4.8 s.
        for (int i = 0; i < 3; i++)
        {
            game.Drag((-1.39f, 0.2f), (2.56f, -2.29f));
            game.Wait(5.6);
        }
        var done = game.Shot();

        // Blueberry batter fills the three tins in their row along the bottom.
        foreach (var (x, y) in new[] { (-3.6f, -2.6f), (-0.75f, -2.86f), (1.75f, -3.0f) })
        {
            var batter = done.AtWorld(x, y);
            Assert.True(batter.B > 220 && batter.R > 140 && batter.R < 215 && batter.G > 150 && batter.G < 225, $"blue batter in the tin at ({x}, {y}), found {batter}");
        }

        game.Tap(6.15f, 0f);
        if (File.Exists(Path.Combine(GameRun.RepositoryRoot, "scenes", "Scene6.scene.json")))
        {
            game.Run.WaitForLine(l => l.StartsWith("scene-opened Scene6 ", StringComparison.Ordinal));
            Assert.DoesNotContain(game.Run.Output, l => l.Contains("\"Scene6\" is not available", StringComparison.Ordinal));
        }
        else
            game.Run.WaitForLine(l => l.Contains("Scene \"Scene6\" is not available; going back to the start.", StringComparison.Ordinal));
        Assert.Equal(0, game.Run.Terminate());
    }
}
