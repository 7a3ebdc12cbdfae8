using System.Globalization;

namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// Drops where a child puts things, played with the mouse in the real window: the bowl of batter held high
/// over the waiting tin, and the baked layer put on top of the cake on the plate.
/// </summary>
[Collection(WindowCollection.Name)]
public class DropPlaceWindowTests
{
    /// <summary>The mouse in a window of <paramref name="width"/> x <paramref name="height"/> that is all view (3:2), points given in world units.</summary>
    private sealed class Mouse(string window, int width, int height)
    {
        private float PerUnit => width / 15f;
        private int Px(float x) => (int)MathF.Round(width / 2f + PerUnit * x);
        private int Py(float y) => (int)MathF.Round(height / 2f - PerUnit * y);
        private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

        public void Press(float x, float y)
        {
            XDo.Run("mousemove", "--window", window, Text(Px(x)), Text(Py(y)));
            Thread.Sleep(150);
            XDo.Run("mousedown", "1");
            Thread.Sleep(120);
            XDo.Run("mouseup", "1");
        }

        /// <summary>Presses at one world point and carries the finger by relative moves to a pixel, then lets go there.</summary>
        public void DragToPixel(float fromX, float fromY, int toX, int toY)
        {
            int x0 = Px(fromX), y0 = Py(fromY);
            XDo.Run("mousemove", "--window", window, Text(x0), Text(y0));
            Thread.Sleep(150);
            XDo.Run("mousedown", "1");
            Thread.Sleep(200);
            const int steps = 12;
            for (int i = 1; i <= steps; i++)
            {
                int dx = x0 + (toX - x0) * i / steps - (x0 + (toX - x0) * (i - 1) / steps);
                int dy = y0 + (toY - y0) * i / steps - (y0 + (toY - y0) * (i - 1) / steps);
                XDo.Run("mousemove_relative", "--", Text(dx), Text(dy));
                Thread.Sleep(40);
            }
            Thread.Sleep(200);
            XDo.Run("mouseup", "1");
        }

        public void Drag(float fromX, float fromY, float toX, float toY) => DragToPixel(fromX, fromY, Px(toX), Py(toY));
    }

    [Fact]
    public void In_a_1377_by_918_window_the_bowl_held_with_the_finger_at_0_62_of_the_height_over_the_tin_is_taken()
    {
        var (run, window) = GameRun.StartFocused(new Dictionary<string, string>
        {
            ["LITTLEBAKER_SCENE"] = "Scene5",
            ["LITTLEBAKER_WINDOW"] = "1377x918",
            ["LITTLEBAKER_CAKE"] = "3",
        });
        using var _ = run;
        var mouse = new Mouse(window, 1377, 918);
        Thread.Sleep(2500);   // the bowl slides in

        // From the middle of the bowl at its place to the finger over the middle of the waiting tin (world
        // x 2.56) at 0.62 of the window's height: the bowl's foot is a good unit above the tin's rim there.
        mouse.DragToPixel(-1.39f, 0.19f, 923, (int)MathF.Round(0.62f * 918));
        Thread.Sleep(6500);   // the pour, and the filled tin moving aside into the row
        var shot = BatterWindow.Shot(run);
        Assert.Equal(0, run.Terminate());

        // The filled tin stands in the row along the bottom (world (-3.96, -2.99)), full of blueberry batter.
        var batter = shot.AtWorld(-3.6f, -2.6f);
        Assert.True(batter.B > 220 && batter.R > 140 && batter.R < 215 && batter.G > 150 && batter.G < 225, $"blue batter in the filled tin, found {batter}");
    }

    [Fact]
    public void In_the_second_oven_the_baked_layer_put_on_top_of_the_cake_on_the_plate_is_served_and_stays_there_into_the_third()
    {
        var (run, window) = GameRun.StartFocused(new Dictionary<string, string>
        {
            ["LITTLEBAKER_SCENE"] = "Scene7",
            ["LITTLEBAKER_WINDOW"] = "1500x1000",
            ["LITTLEBAKER_CAKE"] = "1",
        });
        using var _ = run;
        var mouse = new Mouse(window, 1500, 1000);
        // The oven's kitchen stands at world (-0.55, -0.8); these are its places as world points.
        mouse.Press(0.92f, 1.08f);                   // the closed door
        Thread.Sleep(4600);                          // it slides open and the tin slides in
        mouse.Drag(-3.23f, -1.56f, 0.92f, 0.48f);    // the tin, into the oven
        Thread.Sleep(800);
        mouse.Press(-2.62f, -0.12f);                 // shut
        Thread.Sleep(2100 + 6300);                   // it closes and bakes
        mouse.Press(0.92f, 1.08f);                   // open again
        Thread.Sleep(2600);
        var before = BatterWindow.Shot(run);

        // The baked tin from the oven to where its bottom rests a little above the bottom layer on the plate
        // (world (5.31, -0.2), the finger 0.6 lower): the plate used to refuse it there.
        mouse.Drag(0.7f, 0.73f, 5.31f, -0.8f);
        Thread.Sleep(2200);                          // set down, lifted out, hopped across
        var served = BatterWindow.Shot(run);
        mouse.Press(-2.62f, -0.12f);                 // shut: on to the third oven
        Thread.Sleep(3000);
        var third = BatterWindow.Shot(run);
        Assert.Equal(0, run.Terminate());

        // The middle layer stands on the bottom one: chocolate where the wall showed above the plate's cake.
        var wall = before.AtWorld(5.31f, -0.45f);
        var layer = served.AtWorld(5.31f, -0.45f);
        Assert.True(wall.R > 200 && wall.G > 180, $"the wall above the cake before, found {wall}");
        Assert.True(layer.R < 160 && layer.G < 120 && layer.B < 100, $"the middle layer on the cake, found {layer}");
        // No tin is left on the table where it was set down (world (-0.8, -2.65)): the table's wood shows.
        var table = served.AtWorld(-0.8f, -2.3f);
        Assert.True(table.R > 200 && table.G > 150 && table.G < 215 && table.B < 175, $"the table where the tin stood, found {table}");
        // The third oven opens with the two layers just where the second left them.
        foreach (var (x, y) in new[] { (5.31f, -0.45f), (5.31f, -1.3f), (4.4f, -1.9f), (6.2f, -1.9f), (5.31f, -2.9f) })
        {
            var a = served.AtWorld(x, y);
            var b = third.AtWorld(x, y);
            Assert.True(a.Near(b, 24), $"at ({x}, {y}) the second oven ended with {a} and the third starts with {b}");
        }
    }
}
