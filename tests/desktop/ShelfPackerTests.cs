/*
 * Checks that ShelfPacker places rectangles inside a fixed page without overlap, uses the room it
 * has and refuses what cannot fit. TryPack returns false on refusal and otherwise gives the corner
 * with the smallest x and y. The packer remembers earlier placements, so the order of calls
 * matters within a test.
 */
namespace LittleBaker.Desktop.Tests;

public class ShelfPackerTests
{
    /// <summary>
    /// Refused sizes are skipped and packing goes on, so the result may be shorter than the input.
    /// </summary>
    private static List<(int X, int Y, int W, int H)> PackAll(ShelfPacker packer, IEnumerable<(int W, int H)> sizes)
    {
        var placed = new List<(int, int, int, int)>();
        foreach (var (w, h) in sizes)
            if (packer.TryPack(w, h, out int x, out int y)) placed.Add((x, y, w, h));
        return placed;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void PlacedPicturesStayOnThePageAndNeverOverlap(int seed)
    {
        var random = new Random(seed);
        // Sides run from 4 to 299. Together the pictures far exceed the page's area, so refusals
        // are exercised too.
        var sizes = Enumerable.Range(0, 300).Select(_ => (random.Next(4, 300), random.Next(4, 300))).ToList();
        var packer = new ShelfPacker(1024, 1024);

        var placed = PackAll(packer, sizes);

        Assert.NotEmpty(placed);
        foreach (var (x, y, w, h) in placed)
            Assert.True(x >= 0 && y >= 0 && x + w <= 1024 && y + h <= 1024, $"({x},{y},{w},{h}) leaves the page");
        for (int i = 0; i < placed.Count; i++)
            for (int j = i + 1; j < placed.Count; j++)
            {
                var a = placed[i];
                var b = placed[j];
                // Sharing an edge counts as apart, hence <= and not <.
                bool apart = a.X + a.W <= b.X || b.X + b.W <= a.X || a.Y + a.H <= b.Y || b.Y + b.H <= a.Y;
                Assert.True(apart, $"{a} overlaps {b}");
            }
    }

    [Fact]
    public void FillsAPageOfEqualTilesCompletely()
    {
        var packer = new ShelfPacker(256, 256);

        // Four tiles across by four down fill the page, so the seventeenth is refused.
        var placed = PackAll(packer, Enumerable.Repeat((64, 64), 17));

        Assert.Equal(16, placed.Count);
        Assert.False(packer.TryPack(1, 1, out _, out _));
    }

    [Fact]
    public void ALowPictureJoinsAShelfItFitsWhenThePageIsFull()
    {
        var packer = new ShelfPacker(256, 200);
        // The full-height picture leaves no room for another shelf, so the next must go beside it
        // at x 100.
        Assert.True(packer.TryPack(100, 200, out _, out _));

        Assert.True(packer.TryPack(50, 20, out int x, out int y));
        Assert.Equal((100, 0), (x, y));
    }

    [Theory]
    [InlineData(257, 10)]
    [InlineData(10, 257)]
    [InlineData(0, 10)]
    public void RefusesWhatCannotFit(int w, int h) => Assert.False(new ShelfPacker(256, 256).TryPack(w, h, out _, out _));
}
