/*
 * Pins down how SvgHeader gets a picture's pixel size from SVG markup and how Sprite turns that
 * size into world units. The two theories pass strings straight to TryParse, first headers that
 * give a size, then headers that do not. The two facts go through paths in the temp folder, so
 * that TryRead and Sprite.TryFromSvg are covered as well.
 */
namespace LittleBaker.Platform.Tests.Rendering;

public class SvgHeaderTests
{
    /// <summary>
    /// Plain and px sizes win over the viewBox; a percentage, a cm length or a zero does not count
    /// as a size. One usable side takes the other from the viewBox ratio: width 240 with a box of
    /// 120 by 80 gives 240 * 80 / 120 = 160.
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
    [InlineData("<?xml version=\"1.0\"?>\n<!-- drawn for the flour pack -->\n<!DOCTYPE svg PUBLIC \"-//W3C//DTD SVG 1.1//EN\" \"http://www.w3.org/Graphics/SVG/1.1/DTD/svg11.dtd\">\n<svg width=\"90\" height=\"45\"/>", 90f, 45f)]
    public void Reads_the_size_of_the_root_element(string svg, float width, float height)
    {
        Assert.True(SvgHeader.TryParse(svg, out float w, out float h));
        Assert.Equal(width, w, 4);
        Assert.Equal(height, h, 4);
    }

    /// <summary>
    /// One usable side is not enough without a viewBox to give the ratio, and an unclosed tag is
    /// refused even though both its sizes are there.
    /// </summary>
    [Theory]
    [InlineData("<svg/>")]
    [InlineData("<svg width=\"50%\" height=\"20\"/>")]
    [InlineData("<svg viewBox=\"0 0 0 10\"/>")]
    [InlineData("<svg viewBox=\"0 0 10\"/>")]
    [InlineData("<html width=\"10\" height=\"10\"/>")]
    [InlineData("<svg width=\"10\" height=\"10\"")]
    [InlineData("not a picture")]
    [InlineData("")]
    public void Gives_no_size_when_the_header_has_none(string svg)
    {
        Assert.False(SvgHeader.TryParse(svg, out _, out _));
    }

    [Fact]
    public void A_file_is_read_and_its_sprite_measures_a_hundredth_of_its_pixels()
    {
        // The GUID keeps runs at the same time from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"littlebaker-{Guid.NewGuid():N}.svg");
        File.WriteAllText(path, "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"250\" height=\"120\" viewBox=\"0 0 250 120\"><circle r=\"4\"/></svg>");
        try
        {
            Assert.True(SvgHeader.TryRead(path, out float w, out float h));
            Assert.Equal((250f, 120f), (w, h));

            Assert.True(Sprite.TryFromSvg("bowl", path, out var sprite));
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
    public void A_missing_file_gives_no_size_and_no_sprite()
    {
        // Nothing is ever written to this path.
        var path = Path.Combine(Path.GetTempPath(), $"littlebaker-missing-{Guid.NewGuid():N}.svg");

        Assert.False(SvgHeader.TryRead(path, out _, out _));
        Assert.False(Sprite.TryFromSvg("ghost", path, out var sprite));
        Assert.Null(sprite);
    }
}
