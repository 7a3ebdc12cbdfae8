using System.Globalization;

namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// Frames drawn only where they changed, in the real window: with the setting on "check" the game draws each
/// such frame, reads the back buffer, draws the same frame whole, reads it again and prints how many pixels
/// differ by more than a level (the software renderer may round a picture a level apart from one frame to
/// the next when what shares its tiles differs). The demo plays from the menu through the cake choice into the
/// first steps (a scene's first frames with pictures still arriving, slides, fades, the pointing hand, text),
/// and, from the party, the cake eaten bite by bite (the masks and their edges) and the way home.
/// </summary>
public class PartialRedrawWindowTests
{
    [Theory]
    [InlineData(null, "Scene4", 100)]
    [InlineData("Scene9", "Main_Menue", 10)]
    public void EveryFrameDrawnInPartIsTheWholeFrame(string? startAt, string until, int leastChecked)
    {
        var environment = new Dictionary<string, string>
        {
            ["LITTLEBAKER_WINDOW"] = "1200x800",
            ["LITTLEBAKER_DEMO"] = "1",
            ["LITTLEBAKER_DEMO_PACE"] = "8",
            ["LITTLEBAKER_FAST_FORWARD"] = "2",
            ["LITTLEBAKER_PARTIAL_REDRAW"] = "check",
            ["LITTLEBAKER_REPORT_STARTUP"] = "1",
        };
        if (startAt is not null)
        {
            environment["LITTLEBAKER_SCENE"] = startAt;
            environment["LITTLEBAKER_CAKE"] = "2";
        }
        using var run = GameProcess.Start(environment);
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(2);
        while (!run.Output.Any(l => l.StartsWith("scene-opened " + until, StringComparison.Ordinal)))
        {
            if (DateTime.UtcNow > deadline || run.HasExited) throw new TimeoutException($"the demo did not reach {until}. It printed:\n" + string.Join("\n", run.Output));
            Thread.Sleep(50);
        }
        run.Terminate();

        var lines = run.Output;
        Assert.DoesNotContain(lines, l => l.StartsWith("partial-redraw-differs", StringComparison.Ordinal));
        var counts = lines.Where(l => l.StartsWith("partial-redraw-checked", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(counts);
        int checkedFrames = int.Parse(counts[^1].Split(' ')[1], CultureInfo.InvariantCulture);
        Assert.True(checkedFrames >= leastChecked, $"only {checkedFrames} frames were drawn in part");
    }
}
