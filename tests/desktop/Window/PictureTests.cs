/*
 * Checks the rendered picture by starting the game on a chosen scene and comparing pixels of a
 * saved screenshot with expected colours. The test pattern and mask scenes are each shot once and
 * shared by their cases through an xUnit class fixture, while the letterbox cases take a fresh
 * shot for each window size. World positions go through AtWorld or AssertAtWorld, and the
 * letterbox checks work on raw pixels and the view rectangle instead. The batching check reads the
 * draw call and texture counts from the line the game prints when it saves its screenshot.
 */
namespace LittleBaker.Desktop.Tests.Window;

/// <summary>One screenshot of the test pattern at 1500 x 1000 (no bars), looked at in many places.</summary>
public sealed class TestPatternShot
{
    public Png Shot { get; } = GameRun.Screenshot("TestPattern", 1500, 1000);
}

/// <summary>
/// xUnit builds the fixture once for the class and passes it to each case's constructor, so the
/// game is launched once however many rows Places has. The cases only read the picture, so their
/// order does not matter.
/// </summary>
public class TestPatternTests(TestPatternShot pattern) : IClassFixture<TestPatternShot>
{
    private static readonly Rgb Purple = new(128, 0, 128), Teal = new(0, 128, 128), LightBlue = new(128, 128, 255);

    // Places are world units of the test pattern (see scenes/TestPattern.scene.json): the backdrop's quadrants are
    // red (top left), green, blue, white; copies of the checker stand over them.
    public static TheoryData<float, float, string, string> Places => new()
    {
        { -6.5f, 4.5f, "Red", "backdrop, top left" },
        { 6.5f, 4.5f, "Green", "backdrop, top right" },
        { -6.5f, -4.5f, "Blue", "backdrop, bottom left" },
        { 6.5f, -4.5f, "White", "backdrop, bottom right" },
        { 1.5f, -2f, "Red", "A's top left, left uncovered" },
        { 1.5f, -3f, "Blue", "A's bottom left" },
        { 2.5f, -3f, "Red", "B on a higher layer over A (A shows white here)" },
        { 3.5f, -2f, "White", "B turned 90 degrees anticlockwise: its top right" },
        { 3.5f, -3f, "Blue", "B's bottom right" },
        { -2.5f, -2f, "Purple", "C at half alpha: red over blue" },
        { -1.5f, -2f, "Teal", "C at half alpha: green over blue" },
        { -1.5f, -3f, "LightBlue", "C at half alpha: white over blue" },
        { -1.75f, 2.5f, "White", "sheared diamond D, right corner" },
        { -3.75f, 3.5f, "Green", "D, top corner" },
        { -3.75f, 1.5f, "Blue", "D, bottom corner" },
        { -1.75f, 3.3f, "Red", "outside D's slanted edge: the backdrop" },
        { 3.5f, 3f, "Red", "half-filled image: the left half of the picture, not the whole squeezed" },
        { 3.25f, 2f, "Blue", "half-filled image, bottom left" },
        { 4.25f, 2f, "Green", "the unfilled half shows the backdrop" },
        { -5f, -3f, "White", "the button, not held" },
    };

    /// <summary>
    /// Turns the colour name of a Places row into its value. A name without an arm throws, so a
    /// misspelt row fails instead of being compared with some default colour.
    /// </summary>
    private static Rgb Named(string name) => name switch
    {
        "Red" => Rgb.Red,
        "Green" => Rgb.Green,
        "Blue" => Rgb.Blue,
        "White" => Rgb.White,
        "Purple" => Purple,
        "Teal" => Teal,
        "LightBlue" => LightBlue,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void EachPictureShowsItsColoursWhereItStands(float x, float y, string colour, string what) =>
        pattern.Shot.AssertAtWorld(x, y, Named(colour), what);

    [Fact]
    public void TheWindowIsTheSizeAskedFor() => Assert.Equal((1500, 1000), (pattern.Shot.Width, pattern.Shot.Height));

    [Fact]
    public void TheLabelIsDrawnInDarkText()
    {
        var view = pattern.Shot.View;
        // The scan takes about 270 by 100 samples, and at 100 pixels a world unit each is roughly
        // one pixel. The 2000 required below is therefore about 7% of the box, enough to rule out
        // stray dark pixels.
        int dark = 0;
        // "Bake!" stands centred at (3.75, -4.2), 0.9 units tall, on the white quadrant.
        for (float x = 2.4f; x < 5.1f; x += 0.01f)
            for (float y = -4.7f; y < -3.7f; y += 0.01f)
            {
                var c = pattern.Shot.AtWorld(x, y);
                // All three channels must be low, which leaves out the white ground and also the
                // pure red, green and blue of the other quadrants.
                if (c.R < 70 && c.G < 70 && c.B < 70) dark++;
            }
        Assert.True(dark > 2000, $"only {dark} dark samples where the label stands (view {view})");
        // Just above the scanned box the ground must still be white, so a dark patch spreading
        // over the quadrant cannot pass as text.
        pattern.Shot.AssertAtWorld(3.75f, -3.6f, Rgb.White, "above the label");
    }
}

public class BatchingTests
{
    [Fact]
    public void TheFirstCookingStepWithItsTwentyPicturesDrawsInAHandfulOfDrawCalls()
    {
        string folder = Directory.CreateTempSubdirectory("lb-batch-").FullName;
        try
        {
            // Declared inside the try, so the run is disposed before the finally block deletes the
            // folder it was given.
            using var run = GameRun.Start(GameRun.ScreenshotSettings(folder, "Scene3", new Dictionary<string, string> { ["LITTLEBAKER_WINDOW"] = "1500x1000", ["LITTLEBAKER_SCENE_ONLY"] = "0" }), folder);
            run.ExpectScreenshot();

            // Single throws unless exactly one such line was printed, so the counts cannot come
            // from a second screenshot.
            var saved = run.Output.Single(l => l.StartsWith("screenshot saved", StringComparison.Ordinal));
            var match = System.Text.RegularExpressions.Regex.Match(saved, @"\((\d+) draw calls, (\d+) textures\)");
            Assert.True(match.Success, saved);
            // The lower bound of 1 rejects a count of zero, which would otherwise pass as very
            // good batching.
            Assert.InRange(int.Parse(match.Groups[1].Value), 1, 5);
            // The step's pictures on a page or two, and the loading screen's two, kept ready across scenes.
            Assert.InRange(int.Parse(match.Groups[2].Value), 1, 4);
        }
        finally
        {
            GameRun.DeleteFolder(folder);
        }
    }
}

public class LetterboxTests
{
    [Theory]
    [InlineData(1200, 1000)]
    [InlineData(1600, 800)]
    [InlineData(1500, 1000)]
    public void TheViewKeeps3By2AndTheBarsTakeTheBackground(int width, int height)
    {
        var shot = GameRun.Screenshot("TestPattern", width, height);
        var view = shot.View;
        // The edges are inclusive pixels, hence the -1. A centred view in 1200 x 1000 is 1200 x
        // 800, giving top 100 and bottom 899; in 1600 x 800 it is 1200 x 800, giving left 200 and
        // right 1399.
        int left = (int)view.X, top = (int)view.Y, right = (int)(view.X + view.Width) - 1, bottom = (int)(view.Y + view.Height) - 1;

        Assert.Equal((width, height), (shot.Width, shot.Height));
        Assert.Equal(1.5f, view.Width / view.Height, 3);
        // The corners are read two pixels inside the view, so rounding at its edge does not decide
        // the result.
        Assert.True(shot.Pixel(left + 2, top + 2).Near(Rgb.Red), "the view's top left corner");
        Assert.True(shot.Pixel(right - 2, bottom - 2).Near(Rgb.White), "the view's bottom right corner");
        Assert.True(shot.Pixel(right - 2, top + 2).Near(Rgb.Green), "the view's top right corner");
        Assert.True(shot.Pixel(left + 2, bottom - 2).Near(Rgb.Blue), "the view's bottom left corner");
        // The quadrants meet in the middle of the view: nothing is stretched one way more than the other.
        int cx = (left + right) / 2, cy = (top + bottom) / 2;
        // Pixel rows count downwards, so minus three is up and left, in red, and plus three is
        // down and right, in white.
        Assert.True(shot.Pixel(cx - 3, cy - 3).Near(Rgb.Red) && shot.Pixel(cx + 3, cy + 3).Near(Rgb.White), "the view's centre");

        var bars = new List<(int X, int Y)>();
        // Two points lie just outside the view's edges and two near the window's corners. For 1200
        // x 1000 they are (600, 98), (600, 901), (3, 3) and (1197, 997).
        if (top > 0) bars.AddRange([(width / 2, top - 2), (width / 2, bottom + 2), (3, 3), (width - 3, height - 3)]);
        if (left > 0) bars.AddRange([(left - 2, height / 2), (right + 2, height / 2), (3, 3), (width - 3, height - 3)]);
        foreach (var (x, y) in bars)
            Assert.True(shot.Pixel(x, y).Near(Rgb.Bars), $"bar at ({x}, {y}) shows {shot.Pixel(x, y)}");
        // With no bars the loop above checks nothing, so this confirms that the view starts at the
        // window's corner.
        if (bars.Count == 0) Assert.True(left == 0 && top == 0, "a 3:2 window has no bars");
    }
}

/// <summary>One screenshot of the mask scene.</summary>
public sealed class MaskShot
{
    public Png Shot { get; } = GameRun.Screenshot("MaskTest", 1500, 1000);
}

/// <summary>
/// Offsets of 1.3 both ways lie about 1.84 from the circle's centre, outside its radius of 1 but
/// within the checker's half-width of 1.5. Offsets of 0.5 lie about 0.71 away, inside the circle.
/// </summary>
public class MaskTests(MaskShot masks) : IClassFixture<MaskShot>
{
    // Left: a 3 x 3 checker at (-3.75, 2.5) visible outside a circle of radius 1 there. Right: one at
    // (3.75, -2.5) visible only inside its circle.
    public static TheoryData<float, float, string, string> Places => new()
    {
        { -3.75f + 1.3f, 2.5f + 1.3f, "Green", "outside the mask: the masked checker shows" },
        { -3.75f - 1.3f, 2.5f - 1.3f, "Blue", "outside the mask, other corner" },
        { -3.75f + 0.5f, 2.5f + 0.5f, "Red", "inside the mask: hidden, the backdrop shows" },
        { -3.75f - 0.5f, 2.5f - 0.5f, "Red", "inside the mask: hidden" },
        { 3.75f + 0.5f, -2.5f + 0.5f, "Green", "inside its mask: shown" },
        { 3.75f - 0.5f, -2.5f - 0.5f, "Blue", "inside its mask: shown" },
        { 3.75f + 1.3f, -2.5f + 1.3f, "White", "outside its mask: hidden" },
        { 3.75f - 1.3f, -2.5f + 1.3f, "White", "outside its mask: hidden" },
    };

    /// <summary>
    /// Names other than Green, Blue and Red are compared with white, so a row using a further
    /// colour needs its own arm in the switch.
    /// </summary>
    [Theory]
    [MemberData(nameof(Places))]
    public void MasksHideAndShowWhereTheyLie(float x, float y, string colour, string what) =>
        masks.Shot.AssertAtWorld(x, y, colour switch { "Green" => Rgb.Green, "Blue" => Rgb.Blue, "Red" => Rgb.Red, _ => Rgb.White }, what);
}
