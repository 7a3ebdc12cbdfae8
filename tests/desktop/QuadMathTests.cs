/*
 * Checks the quad, colour and text-placement arithmetic of QuadMath, and the cutting of a UvRect,
 * against values worked out by hand. Each test builds its inputs, makes its calls and compares the
 * outcome, with no state carried between tests. Y grows upwards throughout: a quad's top corners
 * have the larger y.
 */
using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Desktop.Tests;

public class QuadMathTests
{
    /// <summary>
    /// Compares by distance, since scaling and rotating floats leaves rounding errors that exact
    /// equality would trip over.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ASpriteCoversItsBoxAroundThePivot()
    {
        // The pivot lies a quarter of the way along the width of 2, so the box reaches 0.5 left of
        // it and 1.5 right. Moved to (10, 20), it spans x 9.5 to 11.5.
        var sprite = new Sprite("s", "", 2f, 1f, new Vector2(0.25f, 0f));

        var q = QuadMath.SpriteQuad(sprite, Matrix3x2.CreateTranslation(10f, 20f));

        Near(new Vector2(9.5f, 20f), q.BottomLeft);
        Near(new Vector2(11.5f, 20f), q.BottomRight);
        Near(new Vector2(9.5f, 21f), q.TopLeft);
        Near(new Vector2(11.5f, 21f), q.TopRight);
    }

    [Fact]
    public void AShearKeepsEveryCorner()
    {
        var sprite = new Sprite("s", "", 2f, 2f);
        // Each x gains half its y: corner (-1, -1) goes to -1.5, while (-1, 1) goes to -0.5. An
        // axis-aligned bounding box would lose that difference.
        var shear = new Matrix3x2(1f, 0f, 0.5f, 1f, 0f, 0f);

        var q = QuadMath.SpriteQuad(sprite, shear);

        Near(new Vector2(-1.5f, -1f), q.BottomLeft);
        Near(new Vector2(1.5f, 1f), q.TopRight);
        Near(new Vector2(-0.5f, 1f), q.TopLeft);
    }

    /// <summary>
    /// The unpressed box spans x -100 to 100. Fill 0.25 keeps 50 of its 200 units, so the right
    /// edge falls at -50; fills outside 0 to 1 are clamped. Pressing scales by 0.95, and half a
    /// fill then still ends at x 0.
    /// </summary>
    public static TheoryData<float, bool, Vector2, Vector2, float> ImageCases => new()
    {
        // fill, pressed, bottom-left, top-right, fill shown
        { 1f, false, new Vector2(-100f, -50f), new Vector2(100f, 50f), 1f },
        { 0.25f, false, new Vector2(-100f, -50f), new Vector2(-50f, 50f), 0.25f },
        { 1.7f, false, new Vector2(-100f, -50f), new Vector2(100f, 50f), 1f },
        { -1f, false, new Vector2(-100f, -50f), new Vector2(-100f, 50f), 0f },
        { 1f, true, new Vector2(-95f, -47.5f), new Vector2(95f, 47.5f), 1f },
        { 0.5f, true, new Vector2(-95f, -47.5f), new Vector2(0f, 47.5f), 0.5f },
    };

    [Theory]
    [MemberData(nameof(ImageCases))]
    public void AnImageIsFilledFromTheLeftAndShrinksAboutItsCentreWhenHeld(float fill, bool pressed, Vector2 bottomLeft, Vector2 topRight, float shown)
    {
        var draw = new UiDraw { Size = new Vector2(200f, 100f), Pivot = new Vector2(0.5f, 0.5f), FillAmount = fill, Pressed = pressed, Transform = Matrix3x2.Identity };

        var (quad, f) = QuadMath.UiImage(draw);

        Near(bottomLeft, quad.BottomLeft);
        Near(topRight, quad.TopRight);
        Assert.Equal(shown, f, 5);
    }

    [Fact]
    public void AHeldButtonWithACornerPivotStillShrinksAboutItsCentre()
    {
        // Shrinking the 100-unit box about its centre takes 2.5 off each side; shrinking about
        // this pivot would give 0 to 95 instead.
        var draw = new UiDraw { Size = new Vector2(100f, 100f), Pivot = Vector2.Zero, FillAmount = 1f, Pressed = true, Transform = Matrix3x2.Identity };

        var (quad, _) = QuadMath.UiImage(draw);

        Near(new Vector2(2.5f, 2.5f), quad.BottomLeft);
        Near(new Vector2(97.5f, 97.5f), quad.TopRight);
    }

    [Fact]
    public void TheFilledPartShowsTheLeftPartOfThePicture()
    {
        // The right edge becomes 0.2 + 0.25 × (0.6 - 0.2) = 0.3.
        var uv = new UvRect(0.2f, 0.1f, 0.6f, 0.3f).LeftPart(0.25f);

        Assert.Equal((0.2f, 0.1f, 0.3f), (uv.Left, uv.Top, uv.Bottom));
        Assert.Equal(0.3f, uv.Right, 5);
    }

    /// <summary>
    /// Half alpha gives 127.5, rounded to 128. Shade darkens the colour but not alpha: 0.85 × 255 =
    /// 216.75 becomes 217. Channels and alpha are clamped before they are multiplied, or the last
    /// row's blue would exceed 128.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0.5f, 1f, 128, 0, 0, 128)]
    [InlineData(1f, 1f, 1f, 1f, 0.85f, 217, 217, 217, 255)]
    [InlineData(0.2f, 0.4f, 0.6f, 0f, 1f, 0, 0, 0, 0)]
    [InlineData(2f, -1f, 0.5f, 1.5f, 1f, 255, 0, 128, 255)]
    public void ColoursArePremultipliedAndShaded(float r, float g, float b, float a, float shade, int er, int eg, int eb, int ea) =>
        Assert.Equal(new PremultipliedColor((byte)er, (byte)eg, (byte)eb, (byte)ea), QuadMath.Premultiply(new Rgba(r, g, b, a), shade));

    [Theory]
    [InlineData(TextAlign.Left, -100f)]
    [InlineData(TextAlign.Center, -30f)]
    [InlineData(TextAlign.Right, 40f)]
    public void TextIsAlignedAcrossAndCentredUpAndDown(TextAlign align, float left)
    {
        // The origin is the text's top left. Across, centring gives 0 - 60 / 2 = -30; upwards, the
        // middle 10 plus half the height of 30 gives 25.
        var origin = QuadMath.TextOrigin(new Vector2(-100f, -20f), new Vector2(100f, 40f), 60f, 30f, align);

        Assert.Equal(new Vector2(left, 25f), origin);
    }

    [Fact]
    public void StretchIsTheDrawnSizeOverTheNaturalSizeAlongTheLongerWay()
    {
        // The drawn size is 6 by 1 against a natural 2 by 1, so the ratios are 3 and 1 and the
        // larger counts. Rotation comes last and leaves both lengths alone.
        var m = Matrix3x2.CreateScale(0.01f * 3f, 0.01f) * Matrix3x2.CreateRotation(0.7f);

        Assert.Equal(3f, QuadMath.Stretch(new Vector2(200f, 100f), new Vector2(2f, 1f), m), 4);
        Assert.Equal(1.5f, QuadMath.Stretch(new Vector2(1f, 1f), new Vector2(1f, 1f), Matrix3x2.CreateScale(1.5f, 0.5f)), 4);
    }

    /// <summary>
    /// Scale 0.02 times 100 pixels per unit gives 2; the rotation keeps the area, so it must not
    /// alter the result.
    /// </summary>
    [Fact]
    public void PixelsPerLocalUnitFollowTheTransformsArea() =>
        Assert.Equal(2f, QuadMath.PixelsPerLocalUnit(Matrix3x2.CreateScale(0.02f) * Matrix3x2.CreateRotation(1f), 100f), 4);
}
