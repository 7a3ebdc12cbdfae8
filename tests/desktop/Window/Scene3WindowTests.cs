using System.Globalization;

namespace LittleBaker.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public class Scene3WindowTests
{
    [Fact]
    public void TheFlourDraggedWithTheMouseIntoTheBowlPoursAndTheHandMovesOnToTheSugar()
    {
        var (run, window) = GameRun.StartFocused(new Dictionary<string, string>
        {
            ["LITTLEBAKER_SCENE"] = "Scene3",
            ["LITTLEBAKER_WINDOW"] = "1500x1000",
        }, "--input-log", "input.log");
        using var _ = run;

        // 100 pixels a world unit, the origin at (750, 500). The flour pack stands at world (4.05, 0.52);
        // the finger goes to (0, -2.36), which lifts the pack's pivot into the bowl's box.
        XDo.Run("mousemove", "--window", window, "1155", "448");
        Thread.Sleep(150);
        XDo.Run("mousedown", "1");
        Thread.Sleep(150);
        for (int i = 0; i < 12; i++)
        {
            XDo.Run("mousemove_relative", "--", "-34", "24");
            Thread.Sleep(40);
        }
        XDo.Run("mouseup", "1");
        // Into the bowl, tilt, six seconds of pouring, upright again and sliding away.
        Thread.Sleep(11000);   // the state then stays as it is until the next touch
        XDo.Press("F12");
        run.WaitForLine(l => l.StartsWith("screenshot saved", StringComparison.Ordinal));
        var shot = Png.Load(Directory.GetFiles(run.PicturesDirectory, "LittleBaker-*.png").Single());
        Assert.Equal(0, run.Terminate());

        var touches = File.ReadAllLines(Path.Combine(run.Folder, "input.log"));
        Assert.StartsWith("Began", touches[0]);
        Assert.StartsWith("Ended", touches[^1]);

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
    /// <summary>Presses at a world point, drags with relative moves (as a hand does) to another and lets go.</summary>
    private static void Drag(string window, (float X, float Y) from, (float X, float Y) to)
    {
        static (int, int) Pixel((float X, float Y) w) => ((int)MathF.Round(750 + 100 * w.X), (int)MathF.Round(500 - 100 * w.Y));
        var (fx, fy) = Pixel(from);
        var (tx, ty) = Pixel(to);
        XDo.Run("mousemove", "--window", window, fx.ToString(CultureInfo.InvariantCulture), fy.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        XDo.Run("mousedown", "1");
        Thread.Sleep(150);
        const int steps = 12;
        for (int i = 0; i < steps; i++)
        {
            int dx = (tx - fx) * (i + 1) / steps - (tx - fx) * i / steps, dy = (ty - fy) * (i + 1) / steps - (ty - fy) * i / steps;
            XDo.Run("mousemove_relative", "--", dx.ToString(CultureInfo.InvariantCulture), dy.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(40);
        }
        XDo.Run("mouseup", "1");
    }

    [Fact]
    public void AfterTheFourthPourAQuickClickOnNextIsReceivedAndOpensTheLoadingScreen()
    {
        var (run, window) = GameRun.StartFocused(new Dictionary<string, string>
        {
            ["LITTLEBAKER_SCENE"] = "Scene3",
            ["LITTLEBAKER_WINDOW"] = "1500x1000",
        }, "--input-log", "input.log");
        using var _ = run;

        // Flour, sugar, baking powder and milk in their order, each into the bowl (the finger at world (0, -2.3)).
        (float, float) bowl = (0f, -2.3f);
        foreach (var item in new[] { (3.562f, -0.362f), (-3.35f, -2.462f), (4.15f, -1.863f), (-3.938f, -0.3f) })
        {
            Drag(window, item, bowl);
            Thread.Sleep(10000);   // into the bowl, tilt, six seconds of pouring, upright and away
        }

        // Next stands at world (6.15, 0): a click as short as xdotool makes it, well inside one frame.
        XDo.Run("mousemove", "--window", window, "1365", "500");
        Thread.Sleep(150);
        XDo.Run("click", "1");
        run.WaitForLine(l => l.StartsWith("scene-change", StringComparison.Ordinal) && l.Contains("LoadingScene", StringComparison.Ordinal));

        var touches = File.ReadAllLines(Path.Combine(run.Folder, "input.log"));
        Assert.Equal("Began 6.1500 0.0000", touches[^2]);
        Assert.Equal("Ended 6.1500 0.0000", touches[^1]);
    }
}
