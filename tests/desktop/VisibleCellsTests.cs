using System.Numerics;

namespace LittleBaker.Desktop.Tests;

/// <summary>
/// The cells of 32 texels that a picture shows anything in, found from its premultiplied pixels with the
/// atlas's two texel border around it, and the strips they make.
/// </summary>
public class VisibleCellsTests
{
    private const int Border = 2;

    /// <summary>A picture of the given size whose texel (x, y) has the alpha <paramref name="alpha"/> gives, in a buffer with its border.</summary>
    private static VisibleCells? CellsOf(int width, int height, Func<int, int, byte> alpha)
    {
        int stride = width + 2 * Border;
        var rgba = new byte[stride * (height + 2 * Border) * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = ((y + Border) * stride + x + Border) * 4;
                byte a = alpha(x, y);
                rgba[i] = rgba[i + 1] = rgba[i + 2] = a;
                rgba[i + 3] = a;
            }
        return VisibleCells.Of(rgba, stride, Border, Border, width, height);
    }

    private static bool Inside(int v, int from, int to) => v >= from && v < to;

    public static TheoryData<string, int, int, Func<int, int, byte>, CellStrip[]> Pictures => new()
    {
        {
            "a dot in the middle, clear of the cells' sides: one strip of its four cells",
            192, 192, (x, y) => Inside(x, 66, 126) && Inside(y, 66, 126) ? (byte)255 : (byte)0,
            [new(64, 64, 128, 128, false)]
        },
        {
            "an opaque square on the cells' lines: opaque inside, the cells around it partly seen (filtering reaches a texel over)",
            192, 192, (x, y) => Inside(x, 64, 128) && Inside(y, 64, 128) ? (byte)255 : (byte)0,
            [new(32, 32, 160, 64, false), new(32, 64, 64, 128, false), new(64, 64, 128, 128, true), new(128, 64, 160, 128, false), new(32, 128, 160, 160, false)]
        },
        {
            "an opaque picture with a transparent hole: opaque runs around the hole, the hole partly seen for its edge",
            192, 192, (x, y) => Inside(x, 64, 128) && Inside(y, 64, 128) ? (byte)0 : (byte)255,
            [new(0, 0, 192, 64, true), new(0, 64, 64, 128, true), new(64, 64, 128, 128, false), new(128, 64, 192, 128, true), new(0, 128, 192, 192, true)]
        },
        {
            "a wholly opaque picture: one opaque run",
            160, 128, (_, _) => 255,
            [new(0, 0, 160, 128, true)]
        },
        {
            "a picture cut at 200 texels, seen only in its last eight columns: the cells at its edge are eight texels wide",
            200, 200, (x, y) => x >= 192 && y < 40 ? (byte)255 : (byte)0,
            [new(160, 0, 192, 32, false), new(192, 0, 200, 32, true), new(160, 32, 200, 64, false)]
        },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void APictureGivesExactlyTheStripsOfTheCellsItShowsAnythingIn(string picture, int width, int height, Func<int, int, byte> alpha, CellStrip[] expected)
    {
        var cells = CellsOf(width, height, alpha);

        Assert.NotNull(cells);
        Assert.Equal(expected, cells.Strips.ToArray());
        Assert.True((width, height) == (cells.Width, cells.Height), picture);
    }

    [Theory]
    [InlineData(64, 64, 255, 0)]     // too small to be worth cutting
    [InlineData(192, 192, 128, 128)] // seen everywhere and nowhere opaque: nothing saved
    [InlineData(192, 192, 0, 0)]     // nothing seen at all: drawn as it is
    public void APictureThatStripsWouldNotHelpIsDrawnWhole(int width, int height, byte inside, byte outside)
    {
        Assert.Null(CellsOf(width, height, (x, y) => Inside(x, 10, 20) && Inside(y, 10, 20) ? inside : outside));
    }

    [Fact]
    public void APointWithinAQuadLiesAtItsSharesAndItsCornersComeOutExactly()
    {
        // Leaning: the top is 4 units right of the bottom.
        var quad = new Quad(BottomLeft: new(0.1f, 0.3f), BottomRight: new(20.1f, 0.3f), TopLeft: new(4.1f, 10.3f), TopRight: new(24.1f, 10.3f));

        Assert.Equal(new Vector2(4.1f, 10.3f), QuadMath.Within(quad, 0f, 0f));
        Assert.Equal(new Vector2(24.1f, 10.3f), QuadMath.Within(quad, 1f, 0f));
        Assert.Equal(new Vector2(0.1f, 0.3f), QuadMath.Within(quad, 0f, 1f));
        Assert.Equal(new Vector2(20.1f, 0.3f), QuadMath.Within(quad, 1f, 1f));
        var middle = QuadMath.Within(quad, 0.25f, 0.5f);
        Assert.Equal(7.1f, middle.X, 4);
        Assert.Equal(5.3f, middle.Y, 4);
    }

    [Theory]
    // A picture 256 texels wide at 0.25 to 0.75 of its page, drawn whole.
    [InlineData(0, 256, 0.25f, 0.75f, 0f, 1f)]
    [InlineData(64, 128, 0.25f, 0.75f, 0.25f, 0.5f)]
    // Drawn only its left half (a bar filled half way): its right half falls past the quad's side.
    [InlineData(64, 128, 0.25f, 0.5f, 0.5f, 1f)]
    [InlineData(128, 256, 0.25f, 0.5f, 1f, 1f)]
    [InlineData(0, 32, 0.25f, 0.5f, 0f, 0.25f)]
    // Drawn mirrored: the texture coordinates run the other way across the quad.
    [InlineData(0, 64, 0.75f, 0.25f, 0.75f, 1f)]
    public void ThePicturesTexelsFallAcrossTheQuadAsSharesCutToIt(int from, int to, float drawnFrom, float drawnTo, float shareFrom, float shareTo)
    {
        var (a, b) = QuadMath.TexelShares(from, to, 256, 0.25f, 0.75f, drawnFrom, drawnTo);

        Assert.Equal(shareFrom, a, 5);
        Assert.Equal(shareTo, b, 5);
    }
}
