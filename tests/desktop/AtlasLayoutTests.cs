using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Desktop.Tests;

/// <summary>Textures counted instead of made: what the atlas asks of the device, headless.</summary>
internal sealed class CountedTextures : IAtlasTextures
{
    public List<AtlasTexture> Made { get; } = new();
    public List<AtlasTexture> Freed { get; } = new();
    public List<(AtlasTexture Texture, int X, int Y, int Width, int Height)> Uploads { get; } = new();
    /// <summary>The pixels handed over for each upload, to see that the atlas gives them back.</summary>
    public List<PixelBuffer> Uploaded { get; } = new();
    public int Alive => Made.Count - Freed.Count;

    public AtlasTexture Create(int width, int height)
    {
        var texture = new AtlasTexture(width, height);
        Made.Add(texture);
        return texture;
    }

    public void Upload(AtlasTexture texture, int x, int y, int width, int height, PixelBuffer pixels)
    {
        Assert.False(texture.Released, "uploaded into a page let go");
        Assert.True(x >= 0 && y >= 0 && x + width <= texture.Width && y + height <= texture.Height, $"{width} x {height} at ({x}, {y}) is outside its {texture.Width} x {texture.Height} page");
        Assert.Equal(width * height * 4, pixels.Length);
        Assert.False(pixels.IsFreed, "uploaded from pixels already given back");
        Uploads.Add((texture, x, y, width, height));
        Uploaded.Add(pixels);
    }

    public void Release(AtlasTexture texture) => Freed.Add(texture);
}

public sealed class AtlasLayoutTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lb-atlas-").FullName;
    private readonly SvgRasterizer _rasterizer = new(new RecordingLog());
    private readonly CountedTextures _textures = new();

    public void Dispose()
    {
        _rasterizer.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>A picture of <paramref name="size"/> x <paramref name="size"/> px (a sprite of size / 100 units): a filled square, or a dot in its middle.</summary>
    private Sprite Picture(string name, int size, bool filled = true)
    {
        string path = Path.Combine(_folder, name + ".svg");
        string shape = filled
            ? $"<rect width=\"{size}\" height=\"{size}\" fill=\"#E8434F\"/>"
            : $"<circle cx=\"{size / 2}\" cy=\"{size / 2}\" r=\"{size / 8}\" fill=\"#E8434F\"/>";
        File.WriteAllText(path, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{size}\" height=\"{size}\">{shape}</svg>");
        return new Sprite(name, path, size / 100f, size / 100f);
    }

    /// <summary>An atlas at 100 px a unit (the 1500 x 1000 view) with these pictures painted ahead and taken, as the loading screen's frames take them.</summary>
    private SpriteAtlas AtlasWith(bool resident, params Sprite[] pictures)
    {
        var atlas = new SpriteAtlas(_textures, _rasterizer);
        atlas.Reset(100f);
        PaintAhead(atlas, resident, pictures);
        return atlas;
    }

    private Sprite? _lastPainted;

    private void PaintAhead(SpriteAtlas atlas, bool resident, params Sprite[] pictures)
    {
        _lastPainted = pictures[^1];
        _rasterizer.PrePaint(pictures.Select(p => SpriteAtlas.RequestFor(p, 1f, 100f)), resident);
        Assert.True(SpinWait.SpinUntil(() => !_rasterizer.IsPreloading, TimeSpan.FromSeconds(30)), "the painting ahead did not end");
        atlas.UploadAhead(long.MaxValue);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_picture_painted_again_larger_stays_in_its_own_set_and_is_never_drawn_from_a_page_let_go(bool resident)
    {
        var star = Picture("star", 100);
        var atlas = AtlasWith(resident, star);
        Assert.True(atlas.TryGet(star, 1f, out var first));
        if (!resident) atlas.SceneChanged();   // the next scene's set is now the scene on screen

        // Drawn twice as large in this scene: painted again, sharp at that size.
        Assert.True(atlas.TryGet(star, 2f, out var larger));
        Assert.Equal(220, larger.Width);
        // The scene goes, and the next: the resident set stays, the set it came with stays while its scene shows.
        atlas.SceneChanged();
        if (resident) atlas.SceneChanged();
        bool held = atlas.TryGet(star, 2f, out var now);

        if (resident)
        {
            Assert.True(held);
            Assert.False(now.Page.Released, "the resident picture is drawn from a page let go with the scene before");
            Assert.Same(larger.Page, now.Page);
        }
        else Assert.True(!held || !now.Page.Released, "the picture is drawn from a page let go");
        Assert.False(first.Page.Released && resident, "the resident set lost its first page");
    }

    [Fact]
    public void A_scenes_pictures_go_on_one_page_cut_to_what_they_hold()
    {
        var atlas = AtlasWith(false, Picture("a", 100), Picture("b", 100), Picture("c", 50));

        // Three pictures with their 2 px borders on one shelf: 104 + 104 + 54 = 262 wide, 104 high; in steps of 16, 272 x 112.
        var page = Assert.Single(_textures.Made);
        Assert.Equal((272, 112), (page.Width, page.Height));
        Assert.Equal(3, _textures.Uploads.Count);
        Assert.False(atlas.Uploading);
    }

    [Fact]
    public void A_narrower_page_is_taken_when_it_keeps_fewer_texels_on_as_many_pages()
    {
        // On a 2048 wide page: 1004 + 804 on the first shelf, 604 on a second; 1808 x 1616 texels.
        // Narrower: 1004 alone, then 804 + 604; 1408 x 1808, a sixth fewer texels.
        AtlasWith(false, Picture("a", 1000), Picture("b", 800), Picture("c", 600));
        var page = Assert.Single(_textures.Made);
        Assert.Equal((1408, 1808), (page.Width, page.Height));
        Assert.Equal(3, _textures.Uploads.Count);
    }

    [Theory]
    // a filled picture's side (opaque), and the page sizes made: at 100 px a unit pages are at most 2048 px
    [InlineData(1100, new[] { 1104, 64 })]   // 1104 x 1104 is more than a quarter of a 2048 page: a texture of its own; the two dots (31 px with their borders) a page
    [InlineData(1000, new[] { 1008 })]       // 1004 x 1004 is less: on one page with the dots, cut to what it holds
    public void A_large_opaque_picture_gets_a_texture_of_its_own_size_and_the_others_a_page(int side, int[] widths)
    {
        AtlasWith(false, Picture("back", side), Picture("a", 100, filled: false), Picture("b", 100, filled: false));
        Assert.Equal(widths, _textures.Made.Select(t => t.Width).Order().Reverse());
    }

    [Fact]
    public void Uploads_are_spread_over_frames_in_the_order_the_pictures_are_drawn()
    {
        var atlas = new SpriteAtlas(_textures, _rasterizer);
        atlas.Reset(100f);
        var pictures = new[] { Picture("big", 600), Picture("small", 50), Picture("mid", 400) };
        _rasterizer.PrePaint(pictures.Select(p => SpriteAtlas.RequestFor(p, 1f, 100f)));
        Assert.True(SpinWait.SpinUntil(() => !_rasterizer.IsPreloading, TimeSpan.FromSeconds(30)));

        // 604 x 604 x 4 bytes is 1.46 MB: one frame's 2 MB takes it and the 54 x 54 picture, but not the 404 x 404 one (0.65 MB) too.
        atlas.UploadAhead();
        Assert.Equal([(604, 604), (54, 54)], _textures.Uploads.Select(u => (u.Width, u.Height)));
        Assert.True(atlas.Uploading);
        atlas.UploadAhead();
        Assert.Equal((404, 404), (_textures.Uploads[^1].Width, _textures.Uploads[^1].Height));
        Assert.False(atlas.Uploading);
    }

    [Fact]
    public void A_picture_drawn_before_its_upload_frame_is_uploaded_at_once()
    {
        var atlas = new SpriteAtlas(_textures, _rasterizer);
        atlas.Reset(100f);
        var late = Picture("late", 50);
        var pictures = new[] { Picture("big", 700), Picture("big2", 700), late };
        _rasterizer.PrePaint(pictures.Select(p => SpriteAtlas.RequestFor(p, 1f, 100f)));
        Assert.True(SpinWait.SpinUntil(() => !_rasterizer.IsPreloading, TimeSpan.FromSeconds(30)));
        atlas.UploadAhead(1);
        Assert.True(atlas.IsWaiting(late));

        Assert.True(atlas.TryGet(late, 1f, out _));
        Assert.False(atlas.IsWaiting(late));
        Assert.Contains(_textures.Uploads, u => (u.Width, u.Height) == (54, 54));
    }

    [Fact]
    public void Of_the_pages_let_go_the_largest_is_kept_for_reuse_and_every_other_is_freed()
    {
        var atlas = AtlasWith(false, Picture("s", 200));   // a page of 208
        atlas.SceneChanged();
        PaintAhead(atlas, false, Picture("l", 1500));   // 1504
        atlas.SceneChanged();                            // the 208 page goes: kept
        PaintAhead(atlas, false, Picture("u", 500));    // 504, in steps of 16 512: the 208 page is too small for it
        atlas.SceneChanged();                            // the 1504 page goes: kept, and the 208 one freed

        Assert.Equal([208], _textures.Freed.Select(t => t.Width));
        Assert.Equal(2, _textures.Alive);

        atlas.SceneChanged();                            // the 512 page goes: freed, the 1504 one still kept
        PaintAhead(atlas, false, Picture("v", 1400));   // 1408: on the 1504 page, no new texture
        Assert.Equal([208, 1504, 512], _textures.Made.Select(t => t.Width));
        Assert.Equal([208, 512], _textures.Freed.Select(t => t.Width));
        Assert.True(atlas.TryGet(_lastPainted!, 1f, out var region));
        Assert.Equal(1504, region.Page.Width);
    }

    [Fact]
    public void Every_pictures_pixels_are_given_back_once_uploaded_painted_ahead_or_on_demand()
    {
        var atlas = AtlasWith(false, Picture("a", 100), Picture("b", 300, filled: false), Picture("c", 50));
        Assert.Equal(3, _textures.Uploaded.Count);
        Assert.All(_textures.Uploaded, p => Assert.True(p.IsFreed, "a picture painted ahead kept its pixels after its upload"));

        Assert.True(atlas.TryGet(Picture("late", 80), 1f, out _));
        Assert.True(atlas.TryGet(Picture("a", 100), 3f, out _));   // drawn three times as large: painted again
        Assert.Equal(5, _textures.Uploaded.Count);
        Assert.All(_textures.Uploaded, p => Assert.True(p.IsFreed, "a picture painted on demand kept its pixels after its upload"));
    }

    [Fact]
    public void A_picture_asked_for_unpainted_goes_on_a_small_page_of_its_own_scene()
    {
        var atlas = new SpriteAtlas(_textures, _rasterizer);
        atlas.Reset(100f);
        Assert.True(atlas.TryGet(Picture("dot", 100, filled: false), 1f, out var region));
        Assert.Equal((256, 256), (region.Page.Width, region.Page.Height));
        atlas.SceneChanged();
        Assert.True(region.Page.Released || _textures.Alive == 1);
    }
}

public class PictureCutTests
{
    private static byte[] Pixels(int width, int height, int pad, params (int X, int Y, byte Alpha)[] shown)
    {
        int stride = (width + 2 * pad) * 4;
        var pixels = new byte[stride * (height + 2 * pad)];
        foreach (var (x, y, a) in shown)
        {
            int at = (y + pad) * stride + (x + pad) * 4;
            pixels[at] = pixels[at + 1] = pixels[at + 2] = pixels[at + 3] = a;
        }
        return pixels;
    }

    [Fact]
    public void The_transparent_margins_go_and_one_transparent_pixel_stays_round_what_shows()
    {
        var request = new PaintRequest("p", 6, 4, 6, 4, 2);
        var cut = PaintedPicture.Cut(request, Pixels(6, 4, 2, (2, 1, 255), (3, 2, 40)));

        Assert.Equal((4, 4), (cut.Width, cut.Height));
        Assert.Equal(new UvRect(1f / 6f, 0f, 5f / 6f, 1f), cut.Crop);
        Assert.False(cut.Opaque);
        Assert.Equal(8 * 8 * 4, cut.Pixels.Length);
        // The shown pixel (2, 1) lies at (1, 1) of the cut, inside its 2 px border.
        Assert.Equal(255, cut.Pixels[(3 * 8 + 3) * 4 + 3]);
        Assert.Equal(40, cut.Pixels[(4 * 8 + 4) * 4 + 3]);
    }

    [Theory]
    // picture width, height, border; the shown block's corners; the cut's size
    [InlineData(10, 8, 2, 5, 4, 7, 6, 5, 5)]     // low and right: every row moves up and left
    [InlineData(10, 8, 2, 0, 0, 2, 1, 4, 3)]     // at the top left corner: nothing to keep on those sides
    [InlineData(12, 3, 3, 6, 0, 11, 2, 7, 3)]    // a wide border, the block reaching the right and bottom edges
    [InlineData(40, 30, 2, 1, 20, 38, 28, 40, 11)] // nearly as wide as the picture: rows move over themselves
    public void A_picture_cut_inside_its_own_buffer_keeps_what_shows_in_place_and_a_clear_border(
        int width, int height, int pad, int x0, int y0, int x1, int y1, int cutWidth, int cutHeight)
    {
        var shown = new List<(int, int, byte)>();
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) shown.Add((x, y, (byte)(1 + (x + y * width) % 250)));
        var cut = PaintedPicture.Cut(new PaintRequest("p", width, height, width, height, pad), Pixels(width, height, pad, [.. shown]));

        Assert.Equal((cutWidth, cutHeight), (cut.Width, cut.Height));
        int left = Math.Max(0, x0 - 1), top = Math.Max(0, y0 - 1), stride = (cutWidth + 2 * pad) * 4;
        Assert.Equal(stride * (cutHeight + 2 * pad), cut.Pixels.Length);
        for (int cy = 0; cy < cutHeight + 2 * pad; cy++)
            for (int cx = 0; cx < cutWidth + 2 * pad; cx++)
            {
                int x = cx - pad + left, y = cy - pad + top;
                bool inBlock = cx >= pad && cx < pad + cutWidth && cy >= pad && cy < pad + cutHeight && x >= x0 && x <= x1 && y >= y0 && y <= y1;
                byte expected = inBlock ? (byte)(1 + (x + y * width) % 250) : (byte)0;
                for (int c = 0; c < 4; c++)
                    Assert.True(expected == cut.Pixels[cy * stride + cx * 4 + c], $"byte {c} of the cut's pixel ({cx}, {cy}) is {cut.Pixels[cy * stride + cx * 4 + c]}, not {expected}");
            }
    }

    [Fact]
    public void A_picture_without_a_transparent_pixel_is_kept_whole_and_told_opaque()
    {
        var all = Enumerable.Range(0, 12).Select(i => (i % 4, i / 4, (byte)255)).ToArray();
        var cut = PaintedPicture.Cut(new PaintRequest("p", 4, 3, 4, 3, 2), Pixels(4, 3, 2, all));
        Assert.Equal((4, 3, true), (cut.Width, cut.Height, cut.Opaque));
        Assert.Equal(UvRect.Full, cut.Crop);

        var almost = all[..^1].Append((3, 2, (byte)254)).ToArray();
        Assert.False(PaintedPicture.Cut(new PaintRequest("p", 4, 3, 4, 3, 2), Pixels(4, 3, 2, almost)).Opaque);
    }

    [Fact]
    public void A_picture_that_shows_nothing_keeps_one_transparent_pixel()
    {
        var cut = PaintedPicture.Cut(new PaintRequest("p", 5, 5, 5, 5, 2), Pixels(5, 5, 2));
        Assert.Equal((1, 1, false), (cut.Width, cut.Height, cut.Opaque));
    }
}

public class DrawingFailureTests
{
    [Fact]
    public void What_the_drawing_library_throws_over_a_picture_is_the_pictures()
    {
        var thrown = Record.Exception(() => Svg.SvgDocument.Open<Svg.SvgDocument>(new MemoryStream("<svg><g"u8.ToArray())));
        Assert.NotNull(thrown);
        Assert.True(DrawingFailure.IsThePictures(thrown));
        Assert.True(DrawingFailure.IsThePictures(new InvalidDataException("refused by the check")));
    }

    [Fact]
    public void A_fault_of_the_games_own_code_is_not_a_pictures()
    {
        string? none = Environment.GetEnvironmentVariable("LITTLEBAKER_NO_SUCH_VARIABLE");
        var nullReference = Record.Exception(() => none!.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var invalid = Record.Exception(() => new List<int>().First());
        var argument = Record.Exception(() => new Sprite("s", "", 1f, 1f).ToString().Substring(5));

        Assert.False(DrawingFailure.IsThePictures(nullReference));
        Assert.False(DrawingFailure.IsThePictures(invalid));
        Assert.False(DrawingFailure.IsThePictures(argument));
    }
}

public class CutQuadTests
{
    [Fact]
    public void A_cut_picture_stands_where_that_part_stood_in_the_whole()
    {
        // A 2 x 1 unit picture centred on its pivot, cut to its right half's top half.
        var (min, max) = QuadMath.CropRect(new System.Numerics.Vector2(-1f, -0.5f), new System.Numerics.Vector2(1f, 0.5f), new UvRect(0.5f, 0f, 1f, 0.5f));
        Assert.Equal((0f, 0f, 1f, 0.5f), (min.X, min.Y, max.X, max.Y));
    }

    public static TheoryData<float, float, float, float, float, bool, string> Images => new()
    {
        // fill, crop left, crop right, expected left, expected uv right fraction, shown, what
        { 1f, 0.2f, 0.8f, -30f, 1f, true, "whole: the cut part, all of its texels" },
        { 0.5f, 0.2f, 0.8f, -30f, 0.5f, true, "half filled: from the cut's left to the middle, half its texels" },
        { 0.1f, 0.2f, 0.8f, 0f, 0f, false, "filled less than the cut's left: nothing shows" },
    };

    [Theory]
    [MemberData(nameof(Images))]
    public void A_filled_image_shows_the_filled_part_of_what_was_cut(float fill, float left, float right, float quadLeft, float uvShown, bool shown, string what)
    {
        var image = new UiDraw { Kind = UiDrawKind.Image, Size = new System.Numerics.Vector2(100f, 50f), Pivot = new System.Numerics.Vector2(0.5f, 0.5f),
            Transform = System.Numerics.Matrix3x2.Identity, FillAmount = fill, Color = Rgba.White };
        var uv = new UvRect(0.1f, 0.1f, 0.3f, 0.2f);
        var cut = QuadMath.UiImage(image, new UvRect(left, 0f, right, 1f), uv);

        Assert.True(shown == cut.HasValue, what);
        if (cut is not var (quad, drawn)) return;
        Assert.Equal(quadLeft, quad.BottomLeft.X, 3);
        Assert.Equal(-50f + 100f * MathF.Min(fill, right), quad.BottomRight.X, 3);
        Assert.Equal(0.1f + 0.2f * uvShown, drawn.Right, 4);
    }

    public static TheoryData<float, float, float, int, int, bool, string> Places => new()
    {
        // x of the quad's left edge (world), its width (world), a turn (radians), texels across, texels down, exact, what
        { -7.5f, 15f, 0f, 1500, 1000, true, "the background over the whole 1500 x 1000 view" },
        { -7.495f, 15f, 0f, 1500, 1000, false, "half a pixel to the right" },
        { -7.5f, 15f, 0f, 1499, 1000, false, "a texel fewer than pixels: stretched" },
        { -7.5f, 15f, 0.001f, 1500, 1000, false, "turned a little" },
        { -2f, 2f, 0f, 200, 1000, true, "a part of it, on pixel corners" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_picture_is_exact_only_upright_unscaled_and_on_pixel_corners(float left, float width, float turn, int texelsWide, int texelsHigh, bool exact, string what)
    {
        // 100 px a unit: the view of 15 x 10 units in 1500 x 1000 pixels (clip = world / (7.5, 5)).
        var m = System.Numerics.Matrix3x2.CreateRotation(turn);
        var quad = QuadMath.Transform(new System.Numerics.Vector2(left, -5f), new System.Numerics.Vector2(left + width, 5f), m);
        Assert.True(exact == QuadMath.IsPixelExact(quad, 1f / 7.5f, 1f / 5f, 0f, 0f, 1500, 1000, texelsWide, texelsHigh), what);
    }
}

public class PixelBufferTests
{
    [Fact]
    public void A_buffer_starts_clear_holds_what_is_written_and_refuses_reads_once_given_back()
    {
        var buffer = new PixelBuffer(64 * 1024 + 3);
        Assert.Equal(65539, buffer.Length);
        Assert.All(new[] { 0, 4096, 65538 }, i => Assert.Equal(0, buffer[i]));
        buffer.Span[65538] = 7;
        Assert.Equal(7, buffer[65538]);
        Assert.Throws<IndexOutOfRangeException>(() => buffer[65539]);
        buffer.Shorten(10);
        Assert.Equal(10, buffer.Span.Length);

        buffer.Dispose();
        buffer.Dispose();   // twice is harmless
        Assert.True(buffer.IsFreed);
        Assert.Throws<ObjectDisposedException>(() => buffer[0]);
        Assert.Throws<ObjectDisposedException>(() => buffer.Span.Length);
    }
}
