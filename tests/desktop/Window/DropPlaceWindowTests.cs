namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// Drops where a child puts things, played with the mouse in the real window: the bowl of batter held high
/// over the waiting tin, and the baked layer put on top of the cake on the plate. The game runs four frames
/// of its time for each frame it shows, and the waits are the game's own seconds.
/// </summary>
public class DropPlaceWindowTests
{
    [Fact]
    public void In_a_1377_by_918_window_the_bowl_held_with_the_finger_at_0_62_of_the_height_over_the_tin_is_taken()
    {
        using var game = GameWindow.OpenAt("Scene5", cake: 3, width: 1377, height: 918);
        game.Wait(2.5);   // the bowl slides in

        // From the middle of the bowl at its place to the finger over the middle of the waiting tin (world
        // x 2.56) at 0.62 of the window's height: the bowl's foot is a good unit above the tin's rim there.
        game.DragToPixel((-1.39f, 0.19f), (923, (int)MathF.Round(0.62f * 918)), holdBeforeMoving: 200, restBeforeRelease: 200);
        game.Wait(6.5);   // the pour, and the filled tin moving aside into the row
        var shot = game.Shot();
        Assert.Equal(0, game.Run.Terminate());

        // The filled tin stands in the row along the bottom (world (-3.96, -2.99)), full of blueberry batter.
        var batter = shot.AtWorld(-3.6f, -2.6f);
        Assert.True(batter.B > 220 && batter.R > 140 && batter.R < 215 && batter.G > 150 && batter.G < 225, $"blue batter in the filled tin, found {batter}");
    }

    [Fact]
    public void In_the_second_oven_the_baked_layer_put_on_top_of_the_cake_on_the_plate_is_served_and_stays_there_into_the_third()
    {
        using var game = GameWindow.OpenAt("Scene7", cake: 1);
        // The finger carried to the place, and a moment there before it lets go.
        void Drag((float X, float Y) from, (float X, float Y) to) => game.Drag(from, to, holdBeforeMoving: 200, restBeforeRelease: 200);
        // The oven's kitchen stands at world (-0.55, -0.8); these are its places as world points.
        game.Tap(0.92f, 1.08f);                      // the closed door
        game.Wait(4.6);                              // it slides open and the tin slides in
        Drag((-3.23f, -1.56f), (0.92f, 0.48f));      // the tin, into the oven
        game.Wait(0.8);
        game.Tap(-2.62f, -0.12f);                    // shut
        game.Wait(2.1 + 6.3);                        // it closes and bakes
        game.Tap(0.92f, 1.08f);                      // open again
        game.Wait(2.6);
        var before = game.Shot();

        // The baked tin from the oven to where its bottom rests a little above the bottom layer on the plate
        // (world (5.31, -0.2), the finger 0.6 lower): the plate used to refuse it there.
        Drag((0.7f, 0.73f), (5.31f, -0.8f));
        game.Wait(2.2);                              // set down, lifted out, hopped across
        var served = game.Shot();
        game.Tap(-2.62f, -0.12f);                    // shut: on to the third oven
        game.Wait(3);
        var third = game.Shot();
        Assert.Equal(0, game.Run.Terminate());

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
