/*
 * Pins down which SVG pictures SvgCheck.TryCheck accepts, what size it reports and which words
 * explain a refusal. Most tests pass SVG text through the Check helper and look for a fragment of
 * the problem message, so changing a message or a limit in the checker means changing the rows
 * here. The cases move from size and well-formedness to outside references, then to the cost of
 * drawing: nesting, element counts, repeated references and embedded images. Small builders make
 * image headers and repetitive pictures, while the file tests go through a path instead of bytes.
 */
using System.Text;
using LittleBaker.Testing;

namespace LittleBaker.Platform.Tests.Rendering;

public class SvgCheckTests
{
    /// <summary>
    /// Declares the xlink prefix as well as the SVG namespace. With the prefix undeclared, a
    /// namespace-aware XML reader would reject xlink:href as malformed before its target could be
    /// judged.
    /// </summary>
    private const string Ns = "xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\"";

    /// <summary>
    /// Encodes the text as UTF-8 and calls the overload that takes bytes, so these tests need no
    /// file on disk.
    /// </summary>
    private static bool Check(string svg, out float w, out float h, out string? problem) =>
        SvgCheck.TryCheck(Encoding.UTF8.GetBytes(svg), out w, out h, out problem);

    /// <summary>
    /// Plain numbers and px values are used directly. Percentages, cm and zero give way to the last
    /// two numbers of the view box. When one side is missing it follows the view box's proportions:
    /// width 240 with a box of 120 x 80 gives 240 x 80 / 120 = 160, and height 40 gives 60.
    /// </summary>
    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"200px\" height=\"100px\"/>", 200f, 100f)]
    [InlineData("<svg width=\"64.5\" height=\" 32 \"><rect width=\"1\" height=\"1\"/></svg>", 64.5f, 32f)]
    [InlineData("<svg viewBox=\"0 0 300 150\"/>", 300f, 150f)]
    [InlineData("<svg viewBox=\"-10,-10, 40,20\"/>", 40f, 20f)]
    [InlineData("<svg width=\"100%\" height=\"100%\" viewBox=\"0 0 120 80\"/>", 120f, 80f)]
    [InlineData("<svg width=\"5cm\" height=\"3cm\" viewBox=\"0 0 50 30\"/>", 50f, 30f)]
    [InlineData("<svg width=\"240\" viewBox=\"0 0 120 80\"/>", 240f, 160f)]
    [InlineData("<svg height=\"40\" viewBox=\"0 0 120 80\"/>", 60f, 40f)]
    [InlineData("<svg width=\"0\" height=\"10\" viewBox=\"0 0 30 10\"/>", 30f, 10f)]
    [InlineData("<?xml version=\"1.0\"?>\n<!-- drawn for the flour pack -->\n<svg width=\"90\" height=\"45\"/>", 90f, 45f)]
    public void Reads_the_size_of_the_root_element(string svg, float width, float height)
    {
        // Arguments are evaluated from left to right, so Check has already filled problem when it
        // is passed on as the failure message.
        Assert.True(Check(svg, out float w, out float h, out var problem), problem);
        Assert.Equal(width, w, 4);
        Assert.Equal(height, h, 4);
    }

    /// <summary>
    /// Without a usable view box, a percentage leaves no size to fall back on. Broken or empty
    /// input must come back as false with a reason, since an exception would fail the test.
    /// </summary>
    [Theory]
    [InlineData("<svg/>", "has no readable size")]
    [InlineData("<svg width=\"50%\" height=\"20\"/>", "has no readable size")]
    [InlineData("<svg viewBox=\"0 0 0 10\"/>", "has no readable size")]
    [InlineData("<svg viewBox=\"0 0 10\"/>", "has no readable size")]
    [InlineData("<html width=\"10\" height=\"10\"/>", "has the root element <html>, not <svg>")]
    [InlineData("<svg width=\"10\" height=\"10\"", "is not well-formed XML")]
    [InlineData("<svg width=\"10\" height=\"10\"><g><rect/></svg>", "is not well-formed XML")]
    [InlineData("not a picture", "is not well-formed XML")]
    [InlineData("", "is not well-formed XML")]
    public void Refuses_a_picture_without_a_size_or_with_a_broken_body(string svg, string why)
    {
        Assert.False(Check(svg, out _, out _, out var problem));
        Assert.Contains(why, problem);
    }

    /// <summary>
    /// Each row holds a label, a picture and a fragment of the expected message. The fragments
    /// differ because references, stylesheet imports, a DOCTYPE, scripts, event handlers and
    /// foreign content are refused with different words. An embedded SVG counts as outside too,
    /// although its data sits in the picture itself.
    /// </summary>
    public static TheoryData<string, string, string> Outside => new()
    {
        { "an image file", $"<svg {Ns} width=\"10\" height=\"10\"><image href=\"photo.png\" width=\"10\" height=\"10\"/></svg>", "<image> that refers to \"photo.png\"" },
        { "an image by xlink", $"<svg {Ns} width=\"10\" height=\"10\"><image xlink:href=\"file:///etc/passwd\"/></svg>", "\"file:///etc/passwd\" outside the picture" },
        { "a web image", $"<svg {Ns} width=\"10\" height=\"10\"><image href=\"http://127.0.0.1:9/x.png\"/></svg>", "\"http://127.0.0.1:9/x.png\"" },
        { "a secure web image", $"<svg {Ns} width=\"10\" height=\"10\"><image href=\"https://example.org/x.png\"/></svg>", "outside the picture" },
        { "another file's shape", $"<svg {Ns} width=\"10\" height=\"10\"><use href=\"other.svg#star\"/></svg>", "<use> that refers to \"other.svg#star\"" },
        { "an embedded picture of another kind", $"<svg {Ns} width=\"10\" height=\"10\"><image href=\"data:image/svg+xml;base64,PHN2Zy8+\"/></svg>", "outside the picture" },
        { "a fill from another file", $"<svg {Ns} width=\"10\" height=\"10\"><rect fill=\"url(other.svg#g)\"/></svg>", "<rect> that refers to \"url(other.svg#g)\"" },
        { "a style's web background", $"<svg {Ns} width=\"10\" height=\"10\"><rect style=\"fill: url('http://x/y')\"/></svg>", "style that refers to" },
        { "an imported stylesheet", $"<svg {Ns} width=\"10\" height=\"10\"><style>@import \"site.css\";</style></svg>", "imports an external stylesheet" },
        { "a stylesheet's web font", $"<svg {Ns} width=\"10\" height=\"10\"><style>@font-face {{ src: url(https://x/f.ttf) }}</style></svg>", "style that refers to" },
        { "a linked stylesheet", $"<?xml-stylesheet href=\"site.css\"?><svg {Ns} width=\"10\" height=\"10\"/>", "external stylesheet" },
        { "an entity", "<!DOCTYPE svg [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><svg width=\"10\" height=\"10\">&x;</svg>", "has a DOCTYPE" },
        { "a public DTD", "<!DOCTYPE svg PUBLIC \"-//W3C//DTD SVG 1.1//EN\" \"http://www.w3.org/Graphics/SVG/1.1/DTD/svg11.dtd\"><svg width=\"10\" height=\"10\"/>", "has a DOCTYPE" },
        { "a script", $"<svg {Ns} width=\"10\" height=\"10\"><script>fetch('http://x')</script></svg>", "has a <script> element" },
        { "an event handler", $"<svg {Ns} width=\"10\" height=\"10\" onload=\"go()\"/>", "event handler \"onload\"" },
        { "foreign content", $"<svg {Ns} width=\"10\" height=\"10\"><foreignObject/></svg>", "has a <foreignObject> element" },
    };

    [Theory]
    [MemberData(nameof(Outside))]
    public void Refuses_a_picture_that_refers_to_anything_outside_itself(string what, string svg, string why)
    {
        // The label is the failure message, so a wrongly accepted row can be told from the others.
        Assert.False(Check(svg, out _, out _, out var problem), what);
        Assert.Contains(why, problem);
    }

    /// <summary>
    /// A reference stays inside when it is only a # and an id, also with spaces or quotes around
    /// it. Embedded raster data is allowed as well, which is why the PNG row passes where the
    /// embedded SVG in Outside does not.
    /// </summary>
    [Theory]
    [InlineData("<use href=\"#star\"/>")]
    [InlineData("<use xlink:href=\" #star\"/>")]
    [InlineData("<rect fill=\"url(#g)\" style=\"stroke: url( '#g' )\"/>")]
    [InlineData("<image href=\"data:image/png;base64,iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==\"/>")]
    [InlineData("<style>.a { fill: url(#g) }</style>")]
    public void Accepts_references_inside_the_picture_and_embedded_images(string body)
    {
        // The defs supply the ids g and star, so the references in the rows have a target to
        // resolve to.
        Assert.True(Check($"<svg {Ns} width=\"10\" height=\"10\"><defs><linearGradient id=\"g\"/><circle id=\"star\" r=\"1\"/></defs>{body}</svg>", out _, out _, out var problem), problem);
    }

    /// <summary>
    /// The root element counts as a level: 31 groups make 32 levels and pass, while 32 groups make
    /// 33 and fail. The last row takes about 700 KB, below the 1024 KB file limit, so it is the
    /// depth that refuses it. It also needs a checker that stops early, because deep recursion
    /// could overflow the stack, which ends a .NET process.
    /// </summary>
    [Theory]
    [InlineData(31, true)]
    [InlineData(32, false)]
    [InlineData(100_000, false)]
    public void Refuses_deep_nesting_at_32_levels(int groups, bool accepted)
    {
        var svg = new StringBuilder("<svg width=\"10\" height=\"10\">");
        for (int i = 0; i < groups; i++) svg.Append("<g>");
        for (int i = 0; i < groups; i++) svg.Append("</g>");
        svg.Append("</svg>");

        Assert.Equal(accepted, Check(svg.ToString(), out _, out _, out var problem));
        if (!accepted) Assert.Contains("nests elements more than 32 deep", problem);
    }

    /// <summary>
    /// The limit of 4096 is inclusive and holds for the view box too, even when width and height
    /// are small. The value 1e39 is beyond the range of a float (about 3.4e38), so it is reported
    /// as unreadable and not as too large.
    /// </summary>
    [Theory]
    [InlineData("width=\"4096\" height=\"4096\"", true, "")]
    [InlineData("width=\"100000\" height=\"100000\"", false, "is 100000 x 100000 px")]
    [InlineData("width=\"10\" height=\"10\" viewBox=\"0 0 100000 100000\"", false, "(its view box)")]
    [InlineData("width=\"1e39\" height=\"10\"", false, "has no readable size")]
    public void Refuses_a_picture_larger_than_4096_px_a_side(string size, bool accepted, string why)
    {
        Assert.Equal(accepted, Check($"<svg {size}/>", out _, out _, out var problem));
        if (!accepted) Assert.Contains(why, problem);
    }

    [Fact]
    public void Refuses_a_picture_with_too_many_elements_or_too_many_bytes()
    {
        // The 10,001 rectangles come to about 70 KB, far below the byte limit, so only the element
        // count can refuse them.
        var busy = new StringBuilder("<svg width=\"10\" height=\"10\">");
        for (int i = 0; i < 10_001; i++) busy.Append("<rect/>");
        busy.Append("</svg>");
        Assert.False(Check(busy.ToString(), out _, out _, out var problem));
        Assert.Contains("more than 10000 elements", problem);

        // The path data alone fills MaxFileBytes and the markup around it goes past the limit.
        // With just two elements, the element count plays no part.
        var big = "<svg width=\"10\" height=\"10\"><path d=\"" + new string('1', SvgCheck.MaxFileBytes) + "\"/></svg>";
        Assert.False(Check(big, out _, out _, out problem));
        Assert.Contains("a picture may be at most 1024 KB", problem);
    }

    [Fact]
    public void A_file_is_read_and_its_sprite_measures_a_hundredth_of_its_pixels()
    {
        // The fresh Guid keeps runs that overlap from writing to or deleting each other's file.
        var path = Path.Combine(Path.GetTempPath(), $"littlebaker-{Guid.NewGuid():N}.svg");
        File.WriteAllText(path, "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"250\" height=\"120\" viewBox=\"0 0 250 120\"><circle r=\"4\"/></svg>");
        try
        {
            Assert.True(Sprite.TryFromSvg("bowl", path, out var sprite, out var problem), problem);
            // A hundred pixels make one world unit, so 250 x 120 becomes 2.5 x 1.2.
            Assert.Equal(2.5f, sprite.Width, 5);
            Assert.Equal(1.2f, sprite.Height, 5);
            Assert.Equal(path, sprite.Path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_file_gives_no_sprite()
    {
        // Nothing creates this file, so the check has to report its absence as a problem and leave
        // the sprite null instead of throwing.
        var path = Path.Combine(Path.GetTempPath(), $"littlebaker-missing-{Guid.NewGuid():N}.svg");

        Assert.False(Sprite.TryFromSvg("ghost", path, out var sprite, out var problem));
        Assert.Null(sprite);
        Assert.Equal("is missing", problem);
    }

    // ---- pictures that grow when drawn ----

    [Fact]
    public void Refuses_uses_that_double_each_other_as_a_picture_of_millions_of_shapes()
    {
        // 26 elements and 2 KB: 2^24 dots when drawn.
        Assert.False(Check(DamagedPictures.Doubling(24), out _, out _, out var problem));
        Assert.Contains("expands to", problem);
        Assert.Contains("a picture may draw at most 20000", problem);
        // The same construction with 8 doublings draws 2^8 = 256 dots and passes: the total is
        // what counts, not the doubling itself.
        Assert.True(Check(DamagedPictures.Doubling(8), out _, out _, out problem), problem);
    }

    /// <summary>A group of two shapes used <paramref name="uses"/> times: 1 + 3 + 4 x uses elements drawn.</summary>
    private static string Reused(int uses)
    {
        // A use costs 4: itself, the group and its two rectangles. So 4999 uses give 4 + 19,996 =
        // 20,000 and 5000 give 20,004. The source holds only about 5,000 elements, which keeps it
        // clear of the separate limit of 10,000.
        var svg = new StringBuilder($"<svg {Ns} width=\"10\" height=\"10\"><g id=\"pair\"><rect/><rect/></g>");
        for (int i = 0; i < uses; i++) svg.Append("<use href=\"#pair\"/>");
        return svg.Append("</svg>").ToString();
    }

    [Theory]
    [InlineData(4999, true)]    // 20,000 drawn
    [InlineData(5000, false)]   // 20,004
    public void Refuses_a_picture_that_draws_more_than_20000_elements_with_its_uses_counted(int uses, bool accepted)
    {
        Assert.Equal(accepted, Check(Reused(uses), out _, out _, out var problem));
        if (!accepted) Assert.Contains("expands to 20004 elements when drawn", problem);
    }

    /// <summary>
    /// These pictures are small as written and pass 20,000 only when repeats are multiplied out.
    /// The clip path has 400 rectangles and 60 users, 24,000 in all. The marker rows keep a margin:
    /// even if the end points are left out, as marker-mid does, the polyline still has 398 x 60 =
    /// 23,880.
    /// </summary>
    public static TheoryData<string, string> Expanding => new()
    {
        // A marker is drawn on every corner of the path that names it: 400 corners of 60 shapes.
        { "a marker on every corner", $"<svg {Ns} width=\"10\" height=\"10\"><marker id=\"m\">{Repeat("<circle r=\"1\"/>", 60)}</marker>" +
            $"<path marker-mid=\"url(#m)\" d=\"M0 0{Repeat(" L1 1", 400)}\"/></svg>" },
        { "a marker given in a style", $"<svg {Ns} width=\"10\" height=\"10\"><marker id=\"m\">{Repeat("<circle r=\"1\"/>", 60)}</marker>" +
            $"<polyline style=\"marker-mid: url(#m)\" points=\"{Repeat("1,1 ", 400)}\"/></svg>" },
        // Patterns whose shapes are filled with the pattern before: 2^20 tiles.
        { "patterns within patterns", DamagedPictures.PatternChain(20) },
        { "a clip path used by every shape", $"<svg {Ns} width=\"10\" height=\"10\"><clipPath id=\"c\">{Repeat("<rect/>", 400)}</clipPath>{Repeat("<rect clip-path=\"url(#c)\"/>", 60)}</svg>" },
    };

    /// <summary>
    /// Insert with a count repeats the text without a loop; a count of 0 gives an empty string.
    /// </summary>
    private static string Repeat(string text, int times) => new StringBuilder().Insert(0, text, times).ToString();

    [Theory]
    [MemberData(nameof(Expanding))]
    public void Refuses_markers_patterns_and_clip_paths_that_multiply_what_is_drawn(string what, string svg)
    {
        Assert.False(Check(svg, out _, out _, out var problem), what);
        Assert.Contains("when drawn (references followed, repeats counted)", problem);
    }

    /// <summary>
    /// Loops may be direct, run through a second element, or pass through a pattern's own fill or a
    /// gradient's href. Where two elements refer to each other, the row expects just "#", so either
    /// of them may be the one the checker names.
    /// </summary>
    [Theory]
    [InlineData("<g id=\"a\"><use href=\"#a\"/></g>", "#a")]
    [InlineData("<use id=\"x\" href=\"#y\"/><use id=\"y\" href=\"#x\"/>", "#")]
    [InlineData("<pattern id=\"p\"><rect fill=\"url(#p)\"/></pattern><rect fill=\"url(#p)\"/>", "#p")]
    [InlineData("<linearGradient id=\"g\" href=\"#h\"/><linearGradient id=\"h\" href=\"#g\"/><rect fill=\"url(#g)\"/>", "#")]
    public void Refuses_a_reference_that_leads_back_to_itself(string body, string named)
    {
        Assert.False(Check($"<svg {Ns} width=\"10\" height=\"10\">{body}</svg>", out _, out _, out var problem));
        Assert.Contains("from inside itself; drawing it would never end", problem);
        // The closing quote is left out on purpose: a bare "#" then matches the start of any id.
        Assert.Contains($"refers to \"{named}", problem);
    }

    /// <summary>
    /// A stylesheet rule applies to whatever its selector matches, so its markers and patterns
    /// cannot be counted from the reference alone. In the second row the pattern's own rectangle
    /// has the class that the rule fills with that pattern, a loop visible only after matching
    /// selectors. Markers named in a style attribute are different: Expanding has one that is
    /// followed and counted.
    /// </summary>
    [Theory]
    [InlineData("<linearGradient id=\"g\"><stop/></linearGradient><style>.a { fill: url(#g) }</style>", true)]
    [InlineData("<pattern id=\"p\"><rect class=\"a\"/></pattern><style>.a { fill: url(#p) }</style>", false)]
    [InlineData("<marker id=\"m\"><rect/></marker><style>path { marker-mid: url(#m) }</style>", false)]
    public void A_stylesheet_may_give_gradients_only(string body, bool accepted)
    {
        Assert.Equal(accepted, Check($"<svg {Ns} width=\"10\" height=\"10\">{body}</svg>", out _, out _, out var problem));
        if (!accepted) Assert.Contains("only gradients may be given by a stylesheet", problem);
    }

    // ---- embedded images, judged by the size their header declares ----

    private static string Embedded(byte[] image, string type = "png", string element = "image") =>
        $"<svg {Ns} width=\"10\" height=\"10\"><{element} href=\"data:image/{type};base64,{Convert.ToBase64String(image)}\"/></svg>";

    private static byte[] Png(uint width, uint height) => DamagedPictures.PngHeader(width, height);


    /// <summary>
    /// Writes a header with no picture data behind it. Height comes before width, high byte first,
    /// so 300 is stored as 1, 44; swapping the two would swap the sizes in the expected message.
    /// </summary>
    private static byte[] Jpeg(ushort width, ushort height) =>
    [
        0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0,
        0xFF, 0xC0, 0, 11, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 1, 1, 0x11, 0,
    ];

    /// <summary>
    /// Here width comes first and the low byte leads: 4097 is stored as 1, 16.
    /// </summary>
    private static byte[] Gif(ushort width, ushort height) =>
        [(byte)'G', (byte)'I', (byte)'F', (byte)'8', (byte)'9', (byte)'a', (byte)width, (byte)(width >> 8), (byte)height, (byte)(height >> 8), 0, 0, 0];

    /// <summary>
    /// Width and height are stored less one, in three bytes with the low byte first: 30000 becomes
    /// 29999, or 47, 117, 0. Both must therefore be at least 1. The two lengths count the bytes
    /// that follow them, 22 = 8 + 4 + 10 and 10 = 4 + 3 + 3, and must change together with the
    /// fields.
    /// </summary>
    private static byte[] WebP(int width, int height)
    {
        var b = new List<byte>();
        b.AddRange("RIFF"u8.ToArray());
        b.AddRange(BitConverter.GetBytes(22));
        b.AddRange("WEBPVP8X"u8.ToArray());
        b.AddRange(BitConverter.GetBytes(10));
        b.AddRange(new byte[] { 0, 0, 0, 0 });
        b.AddRange(new[] { (byte)(width - 1), (byte)((width - 1) >> 8), (byte)((width - 1) >> 16) });
        b.AddRange(new[] { (byte)(height - 1), (byte)((height - 1) >> 8), (byte)((height - 1) >> 16) });
        return b.ToArray();
    }

    /// <summary>
    /// Some rows have few pixels but one side above 4096, such as 4097 x 1, which shows that the
    /// sides are judged and not just the area. The last two rows have no size to judge and must be
    /// refused for that.
    /// </summary>
    public static TheoryData<string, string, string> HugeImages => new()
    {
        { "a PNG of 25000 x 25000", Embedded(Png(25000, 25000)), "an embedded image of 25000 x 25000 pixels" },
        { "a JPEG of 5000 x 300", Embedded(Jpeg(5000, 300), "jpeg"), "an embedded image of 5000 x 300 pixels" },
        { "a GIF of 4097 x 1", Embedded(Gif(4097, 1), "gif"), "an embedded image of 4097 x 1 pixels" },
        { "a WebP of 30000 x 10", Embedded(WebP(30000, 10), "webp"), "an embedded image of 30000 x 10 pixels" },
        { "a filter's image", Embedded(Png(9000, 9000), element: "feImage"), "<feImage> with an embedded image of 9000 x 9000 pixels" },
        // The decoder tells a picture by its bytes, so the check does too.
        { "a GIF that says it is a PNG", Embedded(Gif(60000, 60000)), "an embedded image of 60000 x 60000 pixels" },
        { "a header that cannot be read", Embedded([1, 2, 3, 4, 5, 6, 7, 8, 9]), "is not a PNG, JPEG, GIF or WebP image with a readable size" },
        { "not base64 at all", $"<svg {Ns} width=\"10\" height=\"10\"><image href=\"data:image/png;base64,%%%%\"/></svg>", "is not valid base64" },
    };

    [Theory]
    [MemberData(nameof(HugeImages))]
    public void Refuses_an_embedded_image_by_the_pixels_its_header_declares(string what, string svg, string why)
    {
        Assert.False(Check(svg, out _, out _, out var problem), what);
        Assert.Contains(why, problem);
    }

    /// <summary>
    /// Each side is tested on its own, and 4096 itself is allowed. A square of that size has
    /// 16,777,216 pixels, so the limit on the total of decoded pixels has to be inclusive as well.
    /// </summary>
    [Theory]
    [InlineData(4096, 4096, true)]
    [InlineData(4097, 16, false)]
    [InlineData(16, 4097, false)]
    public void Accepts_an_embedded_image_of_at_most_4096_px_a_side(uint width, uint height, bool accepted)
    {
        Assert.Equal(accepted, Check(Embedded(Png(width, height)), out _, out _, out var problem));
        if (!accepted) Assert.Contains("an embedded image may be at most 4096 px a side", problem);
    }

    [Fact]
    public void Counts_an_embedded_image_each_time_it_is_used()
    {
        // At 3000 a side the image is within the side limit, so the refusal further down can only
        // come from adding up its uses.
        string image = $"<image id=\"big\" href=\"data:image/png;base64,{Convert.ToBase64String(Png(3000, 3000))}\"/>";
        Assert.True(Check($"<svg {Ns} width=\"10\" height=\"10\">{image}</svg>", out _, out _, out var problem), problem);

        // Twice 9,000,000 pixels is past one picture of the largest size (16,777,216).
        Assert.False(Check($"<svg {Ns} width=\"10\" height=\"10\">{image}<use href=\"#big\"/></svg>", out _, out _, out problem));
        // The image element draws itself once and the use draws it again, hence 2 x 9,000,000.
        Assert.Contains("decodes 18000000 pixels of embedded images when drawn", problem);
    }

    // ---- styles read as the stylesheet parser reads them ----

    public static TheoryData<string, string> SpelledAround => new()
    {
        { "an import with an escaped i", "<style>@\\69mport \"site.css\";</style>" },
        { "an import with a six-digit escape", "<style>@\\000069mport \"site.css\";</style>" },
        { "an import with an escape and its space", "<style>@\\69 mport \"site.css\";</style>" },
        { "an import with an escaped letter", "<style>@im\\port \"site.css\";</style>" },
        { "an import split by a comment", "<style>@imp/**/ort \"site.css\";</style>" },
        { "a web font behind an escape", "<style>@font-face { src: u\\72l(https://x/f.ttf) }</style>" },
        { "a web image behind an escape in a style attribute", "<rect style=\"fill: u\\72 l(http://127.0.0.1:9/x)\"/>" },
        { "a file behind an escape in a fill", "<rect fill=\"\\75rl(file:///etc/passwd)\"/>" },
        { "a web address in CDATA behind escapes", "<style><![CDATA[ .a { fill: \\55 \\52 \\4c (http://x/y) } ]]></style>" },
    };

    /// <summary>
    /// In CSS a backslash and up to six hex digits stand for one character, and one space after
    /// them belongs to the escape. So \69 followed by "mport" reads as import, because m is not a
    /// hex digit. A backslash before a letter that is not a hex digit, as in \port, gives the
    /// letter itself. The checker has to undo this before it looks for imports and addresses, in
    /// style elements, style attributes and fills alike.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpelledAround))]
    public void Refuses_what_a_style_hides_behind_escapes_and_comments(string what, string body)
    {
        Assert.False(Check($"<svg {Ns} width=\"10\" height=\"10\">{body}</svg>", out _, out _, out var problem), what);
        Assert.Contains("a picture must be self-contained", problem);
    }

    [Fact]
    public void An_escaped_reference_inside_the_picture_is_still_inside()
    {
        // The escape \23 with its space reads as #, so the address becomes #g, the gradient beside
        // it. References are judged after unescaping; an escape alone is no reason to refuse.
        string svg = $"<svg {Ns} width=\"10\" height=\"10\"><linearGradient id=\"g\"/><rect style=\"fill: url(\\23 g)\"/></svg>";
        Assert.True(Check(svg, out _, out _, out var problem), problem);
    }

    [Fact]
    public void Every_picture_of_the_game_passes()
    {
        // Reads the art folder itself without its subfolders, through the overload that takes a
        // path. A new or edited picture there that breaks a rule fails this test, with its file
        // name in front of the problem.
        foreach (var path in Directory.EnumerateFiles(Path.Combine(ContentRoot.Find(), "art"), "*.svg"))
            Assert.True(SvgCheck.TryCheck(path, out _, out _, out var problem), $"{Path.GetFileName(path)} {problem}");
    }
}
