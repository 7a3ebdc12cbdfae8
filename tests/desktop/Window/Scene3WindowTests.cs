using System.Runtime.ExceptionServices;

namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// The first step played once with the mouse in a 1500 x 1000 window: the flour dragged into the bowl and
/// looked at once it has poured, then the sugar, the baking powder and the milk, then a quick click on Next.
/// The game runs four frames of its time for each frame it shows; nothing here depends on the pace.
/// </summary>
public sealed class Scene3Played
{
    /// <summary>Into the bowl, tilt, six seconds of pouring and upright: the next pack is due 7.2 s after the drop; the pack is off the table a second later.</summary>
    private const double PourSeconds = 8.5;

    public Scene3Played()
    {
        using var game = GameWindow.Open(1500, 1000, new Dictionary<string, string>
        {
            ["LITTLEBAKER_SCENE"] = "Scene3",
            ["LITTLEBAKER_FAST_FORWARD"] = "4",
        }, "--input-log", "input.log");

        // The flour pack stands at world (4.05, 0.52); the finger goes to (-0.03, -2.36), which lifts the pack's
        // pivot into the bowl's box.
        game.Drag((4.05f, 0.52f), (-0.03f, -2.36f));
        game.Wait(PourSeconds);   // the state then stays as it is until the next touch
        AfterFlour = game.Shot();
        TouchesOfFlour = game.Touches();

        // What goes wrong from here on is the second test's to tell; the flour's pictures stand as they are.
        try
        {
            // Sugar, baking powder and milk in their order, each into the bowl (the finger at world (0, -2.3)).
            foreach (var item in new[] { (-3.35f, -2.462f), (4.15f, -1.863f), (-3.938f, -0.3f) })
            {
                game.Drag(item, (0f, -2.3f));
                game.Wait(PourSeconds);
            }

            // Next stands at world (6.15, 0): a click as short as xdotool makes it, well inside one frame.
            XDo.Run("mousemove", "--window", game.Id, "1365", "500");
            Thread.Sleep(150);
            XDo.Run("click", "1");
            game.Run.WaitForLine(l => l.StartsWith("scene-opened LoadingScene ", StringComparison.Ordinal));
            game.Wait(0.25);   // the log is written once the frame that opened it is done, the release a frame later
            Touches = game.Touches();
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException)
        {
            WayToNext = ExceptionDispatchInfo.Capture(e);
        }
    }

    public Png AfterFlour { get; }
    public string[] TouchesOfFlour { get; }
    public string[] Touches { get; } = [];
    /// <summary>Why the way from the flour to the loading screen did not come to its end, if it did not.</summary>
    public ExceptionDispatchInfo? WayToNext { get; }
}

public class Scene3WindowTests(Scene3Played played) : IClassFixture<Scene3Played>
{
    [Fact]
    public void TheFlourDraggedWithTheMouseIntoTheBowlPoursAndTheHandMovesOnToTheSugar()
    {
        Assert.StartsWith("Began", played.TouchesOfFlour[0]);
        Assert.StartsWith("Ended", played.TouchesOfFlour[^1]);

        var shot = played.AfterFlour;
        // The flour has left its place: the table's wood shows where the pack stood.
        var rest = shot.AtWorld(4.05f, 0.3f);
        Assert.True(rest.R > 200 && rest.G > 150 && rest.G < 210 && rest.B < 170, $"the table at the flour's place, found {rest}");
        // The bowl holds flour now: a light mound where its dark inside was.
        var inBowl = shot.AtWorld(0f, -1.5f);
        Assert.True(inBowl.R > 200 && inBowl.G > 200 && inBowl.B > 180, $"flour in the bowl, found {inBowl}");
        // The hand points at the sugar: its skin colour stands over the sugar box.
        var hand = shot.AtWorld(-3.81f, -0.95f);
        Assert.True(hand.R > 230 && hand.G > 170 && hand.B > 130 && hand.B < 220, $"the hand over the sugar, found {hand}");
    }

    [Fact]
    public void AfterTheFourthPourAQuickClickOnNextIsReceivedAndOpensTheLoadingScreen()
    {
        played.WayToNext?.Throw();
        Assert.Equal("Began 6.1500 0.0000", played.Touches[^2]);
        Assert.Equal("Ended 6.1500 0.0000", played.Touches[^1]);
    }
}
