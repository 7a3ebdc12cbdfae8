using System.Text;

namespace LittleBaker.Platform.Tests.Rendering;

public class SvgCheckTests
{
    private const string Ns = "xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\"";

    private static bool Check(string svg, out float w, out float h, out string? problem) =>
        SvgCheck.TryCheck(Encoding.UTF8.GetBytes(svg), out w, out h, out problem);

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
        Assert.True(Check(svg, out float w, out float h, out var problem), problem);
        Assert.Equal(width, w, 4);
        Assert.Equal(height, h, 4);
    }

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
        Assert.False(Check(svg, out _, out _, out var problem), what);
        Assert.Contains(why, problem);
    }

    [Theory]
    [InlineData("<use href=\"#star\"/>")]
    [InlineData("<use xlink:href=\" #star\"/>")]
    [InlineData("<rect fill=\"url(#g)\" style=\"stroke: url( '#g' )\"/>")]
    [InlineData("<image href=\"data:image/png;base64,iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==\"/>")]
    [InlineData("<style>.a { fill: url(#g) }</style>")]
    public void Accepts_references_inside_the_picture_and_embedded_images(string body)
    {
        Assert.True(Check($"<svg {Ns} width=\"10\" height=\"10\"><defs><linearGradient id=\"g\"/><circle id=\"star\" r=\"1\"/></defs>{body}</svg>", out _, out _, out var problem), problem);
    }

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
        var busy = new StringBuilder("<svg width=\"10\" height=\"10\">");
        for (int i = 0; i < 10_001; i++) busy.Append("<rect/>");
        busy.Append("</svg>");
        Assert.False(Check(busy.ToString(), out _, out _, out var problem));
        Assert.Contains("more than 10000 elements", problem);

        var big = "<svg width=\"10\" height=\"10\"><path d=\"" + new string('1', SvgCheck.MaxFileBytes) + "\"/></svg>";
        Assert.False(Check(big, out _, out _, out problem));
        Assert.Contains("a picture may be at most 1024 KB", problem);
    }

    [Fact]
    public void A_file_is_read_and_its_sprite_measures_a_hundredth_of_its_pixels()
    {
        var path = Path.Combine(Path.GetTempPath(), $"littlebaker-{Guid.NewGuid():N}.svg");
        File.WriteAllText(path, "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"250\" height=\"120\" viewBox=\"0 0 250 120\"><circle r=\"4\"/></svg>");
        try
        {
            Assert.True(Sprite.TryFromSvg("bowl", path, out var sprite, out var problem), problem);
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
        var path = Path.Combine(Path.GetTempPath(), $"littlebaker-missing-{Guid.NewGuid():N}.svg");

        Assert.False(Sprite.TryFromSvg("ghost", path, out var sprite, out var problem));
        Assert.Null(sprite);
        Assert.Equal("is missing", problem);
    }

    [Fact]
    public void Every_picture_of_the_game_passes()
    {
        foreach (var path in Directory.EnumerateFiles(Path.Combine(ContentRoot.Find(), "art"), "*.svg"))
            Assert.True(SvgCheck.TryCheck(path, out _, out _, out var problem), $"{Path.GetFileName(path)} {problem}");
    }
}
