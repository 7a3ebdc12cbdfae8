namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// The first oven played with the mouse in a 1500 x 1000 window. The game runs four frames of its time for
/// each frame it shows, and the waits are the game's own seconds: nothing here depends on the pace.
/// </summary>
public class OvenWindowTests
{
    /// <summary>The oven's places are given in its kitchen, which stands at world (-0.55, -0.8).</summary>
    private static (float X, float Y) Kitchen(float x, float y) => (x - 0.55f, y - 0.8f);

    [Fact]
    public void OneLayerIsBakedWithTheMouseAndServedOnThePlate()
    {
        using var game = GameWindow.Open(1500, 1000, new Dictionary<string, string>
        {
            ["LITTLEBAKER_SCENE"] = "Scene6",
            ["LITTLEBAKER_FAST_FORWARD"] = "4",
        }, "--input-log", "input.log");
        void Tap((float X, float Y) at) => game.Tap(at.X, at.Y);
        // The finger carried to the place, and a moment there before it lets go.
        void Drag((float X, float Y) from, (float X, float Y) to) => game.Drag(from, to, holdBeforeMoving: 200, restBeforeRelease: 150);

        Tap(Kitchen(1.47f, 1.88f));                                 // the closed door, where the hand points
        game.Wait(4.5);                                             // it slides open and the tin slides in
        Drag(Kitchen(-2.68f, -0.76f), Kitchen(1.47f, 1.28f));       // the tin, into the oven (it rides 0.6 above the finger)
        game.Wait(0.7);
        Tap(Kitchen(-2.07f, 0.68f));                                // the open door: shut
        game.Wait(2 + 3);
        var baking = game.Shot();
        game.Wait(4.2);                                             // six seconds in all, and the glow has gone
        var baked = game.Shot();
        Tap(Kitchen(1.47f, 1.88f));                                 // open again
        game.Wait(2.5);
        Drag(Kitchen(1.25f, 1.53f), Kitchen(5.86f, -2.1f));         // the baked tin, onto the serving plate where the hand points
        game.Wait(2.2);                                             // set down beside the plate, the layer hops out onto it
        var served = game.Shot();
        Assert.Equal(0, game.Run.Terminate());

        var touches = game.Touches();
        Assert.StartsWith("Began", touches[0]);
        Assert.StartsWith("Ended", touches[^1]);

        // Through the door's window while it bakes the oven glows: warmer than the same place once it is done.
        var (wx, wy) = Kitchen(0.5f, 2.4f);
        var hot = baking.AtWorld(wx, wy);
        var cool = baked.AtWorld(wx, wy);
        Assert.True(hot.R - hot.B > cool.R - cool.B + 25, $"the window while baking {hot}, after {cool}");
        // The baked layer stands on the plate out of its tin: dark chocolate icing where the table showed behind the empty plate,
        // and the wood of the table where the emptied tin was set down (world (-0.8, -2.65)).
        var onPlate = served.AtWorld(5.31f, -1.3f);
        var bare = baked.AtWorld(5.31f, -1.3f);
        Assert.True(onPlate.R < 120 && onPlate.G < 90 && onPlate.B < 70, $"the icing on the plate, found {onPlate}");
        Assert.True(bare.R > 200 && bare.G > 180, $"the table behind the empty plate before, found {bare}");
        var table = served.AtWorld(-0.8f, -2.3f);
        Assert.True(table.R > 200 && table.G > 150 && table.G < 215 && table.B < 175, $"the table where the tin stood, found {table}");
    }
}
