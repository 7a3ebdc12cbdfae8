using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Desktop.Tests;

public class AtlasSizingTests
{
    [Theory]
    [InlineData(0f, 80f, true)]     // nothing rasterised yet
    [InlineData(80f, 85f, false)]   // a small resize keeps the pictures
    [InlineData(80f, 88.5f, true)]  // more than 10% larger: soft
    [InlineData(100f, 91f, false)]
    [InlineData(100f, 90.5f, true)] // more than 10% smaller: wasteful
    [InlineData(100f, 0f, false)]   // a minimised window draws nothing
    public void PicturesAreRasterisedAgainOnceTheViewsScaleDriftsPastTenPercent(float rasterised, float current, bool again) =>
        Assert.Equal(again, RenderListRenderer.NeedsReraster(rasterised, current));

    [Theory]
    [InlineData(1500, 1000, 100f)]
    [InlineData(1200, 1000, 80f)]  // bars above and below: the width rules
    [InlineData(1600, 800, 80f)]   // bars at the sides: the height rules
    [InlineData(3840, 2160, 216f)]
    public void PixelsPerUnitFollowTheLetterboxedView(int width, int height, float expected) =>
        Assert.Equal(expected, RenderListRenderer.PixelsPerUnit(new RenderList(), width, height), 3);

    [Theory]
    [InlineData(2f, 1f, 100f, 200, 100)]
    [InlineData(1.234f, 0.5f, 91.8f, 114, 46)]  // rounded up: no picture is drawn larger than its pixels
    [InlineData(15f, 10f, 216f, 3240, 2160)]
    [InlineData(15f, 10f, 400f, 4092, 2728)]    // within the largest texture, in proportion
    [InlineData(0.001f, 0.001f, 100f, 1, 1)]
    public void RasterSizes(float width, float height, float pixelsPerUnit, int w, int h) =>
        Assert.Equal((w, h), SpriteAtlas.RasterSize(width, height, pixelsPerUnit));

    [Theory]
    [InlineData(80f, 1024)]
    [InlineData(90f, 1024)]
    [InlineData(100f, 2048)]
    [InlineData(120f, 2048)]
    [InlineData(144f, 4096)]
    public void LargeViewsGetLargerPages(float pixelsPerUnit, int page) => Assert.Equal(page, SpriteAtlas.PageSizeFor(pixelsPerUnit));

    [Fact]
    public void PaintingAheadAsksForEachPictureOnceAtItsFirstDrawsSize()
    {
        var star = new Sprite("star", "/art/star.svg", 0.5f, 0.5f);
        var starPivoted = new Sprite("star", "/art/star.svg", 0.5f, 0.5f, Vector2.Zero);
        var button = new Sprite("btn", "/art/btn.svg", 1.4f, 1.4f);
        var mask = new Sprite("mask", "/art/mask.svg", 2f, 2f);
        var list = new RenderList();
        list.Masks.Add(new WorldDraw { Sprite = mask, Transform = Matrix3x2.CreateScale(1.5f) });
        list.World.Add(new WorldDraw { Sprite = star, Transform = Matrix3x2.CreateScale(2f) });
        list.World.Add(new WorldDraw { Sprite = starPivoted, Transform = Matrix3x2.CreateScale(4f) });
        list.World.Add(new WorldDraw { Sprite = new Sprite("code", "", 1f, 1f), Transform = Matrix3x2.Identity });
        list.Ui.Add(new UiDraw { Kind = UiDrawKind.Image, Sprite = button, Size = new Vector2(70f, 70f), Transform = Matrix3x2.CreateScale(0.01f) });
        list.Ui.Add(new UiDraw { Kind = UiDrawKind.Text, Text = "7", Transform = Matrix3x2.Identity });

        var requests = SpriteAtlas.RequestsFor(list, 100f);

        Assert.Equal(["/art/mask.svg", "/art/star.svg", "/art/btn.svg"], requests.Select(r => r.Path));
        Assert.Equal((300, 300), (requests[0].PixelWidth, requests[0].PixelHeight));
        Assert.Equal((100, 100), (requests[1].PixelWidth, requests[1].PixelHeight));
        // Drawn at half its natural size, the button is still painted at its natural size at least.
        Assert.Equal((140, 140), (requests[2].PixelWidth, requests[2].PixelHeight));
        Assert.Equal((140f, 140f), (requests[2].SvgWidth, requests[2].SvgHeight));
    }
}
