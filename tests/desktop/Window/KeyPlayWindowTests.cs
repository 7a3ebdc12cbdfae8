namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// The first step's flour played with the keyboard alone in a 1500 x 1000 window, tap to place off: Tab
/// shows the focus ring on the flour, Space lifts it, Space again carries it into the bowl.
/// </summary>
public class KeyPlayWindowTests
{
    /// <summary>The ring's band is butter yellow (#FFD86B) between two dark lines.</summary>
    private static bool Butter(Rgb c) => Math.Abs(c.R - 255) < 30 && Math.Abs(c.G - 216) < 30 && Math.Abs(c.B - 107) < 40;

    /// <summary>Whether the ring's band crosses the column of world x <paramref name="x"/> between two heights.</summary>
    private static bool RingAcross(Png shot, float x, float fromY, float toY)
    {
        for (float y = fromY; y <= toY; y += 0.005f)
            if (Butter(shot.AtWorld(x, y))) return true;
        return false;
    }

    [Fact]
    public void Tab_rings_the_flour_space_lifts_it_and_space_again_carries_it_into_the_bowl_with_no_pointer()
    {
        using var game = GameWindow.Open(1500, 1000, new Dictionary<string, string>
        {
            ["LITTLEBAKER_SCENE"] = "Scene3",
            ["LITTLEBAKER_FAST_FORWARD"] = "4",
        }, "--input-log", "input.log");
        var before = game.Shot();
        // The flour pack stands at world (4.05, 0.52), about 1.5 tall: nothing rings it yet.
        Assert.False(RingAcross(before, 4.05f, 1.1f, 2.2f), "a ring above the flour before any key");

        XDo.Press("Tab");
        game.Wait(0.5);
        var ringed = game.Shot();
        Assert.True(RingAcross(ringed, 4.05f, 1.1f, 2.2f), "the ring's top band above the flour");
        Assert.True(RingAcross(ringed, 4.05f, -1.2f, -0.1f), "the ring's bottom band below the flour");

        XDo.Press("space");
        game.Wait(1.5);   // the pack hovers where it was lifted while the hand hops to the bowl
        XDo.Press("space");
        game.Wait(8.5);   // carried at a child's pace, in, tilted, poured and upright
        var poured = game.Shot();
        // The flour has left its place, and the bowl holds it: a light mound where its dark inside was.
        var rest = poured.AtWorld(4.05f, 0.3f);
        Assert.True(rest.R > 200 && rest.G > 150 && rest.G < 210 && rest.B < 170, $"the table at the flour's place, found {rest}");
        var inBowl = poured.AtWorld(0f, -1.5f);
        Assert.True(inBowl.R > 200 && inBowl.G > 200 && inBowl.B > 180, $"flour in the bowl, found {inBowl}");
        // Not one touch of a pointer reached the game.
        Assert.Empty(game.Touches());
    }
}
