namespace LittleBaker.Platform.Tests.Rendering;

public class CssTextTests
{
    /// <summary>
    /// A hex escape ends at a character that is no hex digit or after six digits, and takes one
    /// following blank with it, so of two spaces the second stays. Code 0 and codes above 10FFFF
    /// become U+FFFD. A comment left open runs to the end of the text.
    /// </summary>
    [Theory]
    [InlineData("fill: red", "fill: red")]
    [InlineData("@\\69mport", "@import")]
    [InlineData("@\\000069mport", "@import")]
    [InlineData("@\\69 mport", "@import")]
    [InlineData("@\\69\tmport", "@import")]
    [InlineData("@\\69  mport", "@i mport")]
    [InlineData("u\\72l(", "url(")]
    [InlineData("\\u\\r\\l", "url")]
    [InlineData("a/* hidden */b", "ab")]
    [InlineData("a/* never closed", "a")]
    [InlineData("\\0 x", "\uFFFDx")]
    [InlineData("\\110000 x", "\uFFFDx")]
    [InlineData("\\1F370 cake", "\U0001F370cake")]
    [InlineData("'a\\\nb'", "'ab'")]
    [InlineData("trailing\\", "trailing")]
    public void Reads_escapes_and_comments_as_a_stylesheet_parser_does(string css, string read)
    {
        Assert.Equal(read, CssText.Normalize(css));
    }
}

public class ImageHeaderTests
{
    [Fact]
    public void Reads_the_declared_size_of_each_kind_without_decoding()
    {
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0x61, 0xA8, 0, 0, 0x01, 0x2C];
        byte[] jpeg = [0xFF, 0xD8, 0xFF, 0xE1, 0, 4, 0, 0, 0xFF, 0xC2, 0, 11, 8, 0x01, 0x90, 0x02, 0x58, 1, 1, 0x11, 0];
        byte[] gif = [0x47, 0x49, 0x46, 0x38, 0x37, 0x61, 0x40, 0x01, 0xF0, 0x00];
        byte[] lossless = [.. "RIFF"u8, 0, 0, 0, 0, .. "WEBPVP8L"u8, 0, 0, 0, 0, 0x2F, 0x3F, 0xC0, 0x3F, 0, 0, 0, 0, 0, 0, 0, 0, 0];

        Assert.True(ImageHeader.TrySize(png, out int w, out int h));
        Assert.Equal((25000, 300), (w, h));
        Assert.True(ImageHeader.TrySize(jpeg, out w, out h));
        // A JPEG frame header stores the height before the width, so the reader has to swap them.
        Assert.Equal((600, 400), (w, h));
        Assert.True(ImageHeader.TrySize(gif, out w, out h));
        Assert.Equal((320, 240), (w, h));
        Assert.True(ImageHeader.TrySize(lossless, out w, out h));
        Assert.Equal((64, 256), (w, h));
    }

    [Theory]
    [InlineData(new byte[] { 0x42, 0x4D, 0, 0, 0, 0 })]            // a bitmap
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A })]  // a PNG cut before its header
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xDA, 0, 2 })]        // a JPEG whose samples begin before any frame
    [InlineData(new byte[0])]
    public void Gives_no_size_for_what_it_cannot_tell(byte[] image)
    {
        // Cut and empty input must give false, not an exception.
        Assert.False(ImageHeader.TrySize(image, out _, out _));
    }
}
