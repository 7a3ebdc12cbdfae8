/*
 * Checks the guards around the game's drawing: pictures that are slow or too large to paint, and
 * fonts whose glyphs, sizes or kerning must be known before text is drawn. The picture tests write
 * small SVG files into a temporary folder, hand them to an SvgRasterizer, and read the outcome
 * from the returned pixels and the recorded log. The font tests run the texts and font files of
 * the real content folder through FontDrawCheck, whose checked font then feeds a
 * CheckedFontSource. Between the two, the ladder of text sizes is tested as plain numbers.
 */
using System.Text;
using System.Diagnostics;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Desktop.Tests;

/// <summary>
/// The last line behind the picture check: drawing runs under a deadline, into a bounded buffer, so a
/// picture that passes the check and still draws for ever is told once and left out, and the game goes on.
/// </summary>
public sealed class DrawingBoundsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so a test starts with its own folder and an empty
    /// log; the checks for a single error message depend on that.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("lb-drawing-").FullName;
    private readonly RecordingLog _log = new();

    public void Dispose() => Directory.Delete(_folder, true);

    private string Picture(string name, string svg)
    {
        string path = Path.Combine(_folder, name + ".svg");
        File.WriteAllText(path, svg);
        return path;
    }

    /// <summary>
    /// The height keeps the 3 to 2 shape of a 1500 x 1000 picture. Multiplying before the integer
    /// division keeps it exact: 750 gives 500 and 600 gives 400.
    /// </summary>
    private static PaintRequest Request(string path, int pixels = 750) => new(path, 1500, 1000, pixels, pixels * 2 / 3, 2);

    [Fact]
    public void A_picture_that_draws_past_the_deadline_is_told_once_and_left_out_and_the_next_one_draws()
    {
        string slow = Picture("slow", DamagedPictures.SlowToDraw(shapes: 200));
        string good = Picture("good", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"1500\" height=\"1000\"><rect width=\"10\" height=\"10\" fill=\"#E8434F\"/></svg>");
        // If the check refused this picture, the nulls below would come from the refusal and say
        // nothing about the deadline.
        Assert.True(SvgCheck.TryCheck(slow, out _, out _, out var problem), $"the slow picture should pass the check: {problem}");
        using var rasterizer = new SvgRasterizer(_log, TimeSpan.FromSeconds(1.5));
        // A good picture draws first, which shows that the rasterizer works and that the later
        // nulls belong to the slow picture.
        Assert.NotNull(rasterizer.Rasterize(Request(good)));

        var clock = Stopwatch.StartNew();
        Assert.Null(rasterizer.Rasterize(Request(slow)));
        // Its drawing takes many seconds; the game's thread waited for the deadline only.
        Assert.InRange(clock.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(30));
        // Asked again, the picture is still left out, and the single error expected below shows
        // that the second request added no message.
        Assert.Null(rasterizer.Rasterize(Request(slow)));

        var told = Assert.Single(_log.Messages(LogLevel.Error));
        Assert.Contains("slow.svg cannot be drawn: it took longer than 1.5 s to draw, and is left out", told);
        // Another size than the first request, so pixels kept from the 750 wide painting cannot
        // pass for a new drawing after the timeout.
        var pixels = rasterizer.Rasterize(Request(good, pixels: 600));
        Assert.NotNull(pixels);
        // A buffer of zeros would mean nothing was painted; the red square is small (10 of 1500
        // units, about 4 of 600 pixels), so one non-zero byte is enough.
        Assert.Contains(pixels, b => b != 0);
    }

    [Fact]
    public void A_picture_is_never_painted_larger_than_the_largest_atlas_page()
    {
        string path = Picture("big", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"100\"><rect width=\"10\" height=\"10\"/></svg>");
        using var rasterizer = new SvgRasterizer(_log);

        // 9000 is over the limit of 4112 a side and gives null with a message, while 4096 just
        // below it is painted from the same file, so the refusal belongs to the size asked for and
        // not to the picture.
        Assert.Null(rasterizer.Rasterize(new PaintRequest(path, 100, 100, 9000, 9000, 2)));
        Assert.Contains("it cannot be painted at 9000 x 9000 px (at most 4112 a side)", Assert.Single(_log.Messages(LogLevel.Error)));
        Assert.NotNull(rasterizer.Rasterize(new PaintRequest(path, 100, 100, 4096, 4096, 2)));
    }

    [Fact]
    public void Forgetting_the_pictures_does_not_wait_for_one_still_drawing()
    {
        string slow = Picture("slow", DamagedPictures.SlowToDraw(shapes: 40));
        using var rasterizer = new SvgRasterizer(_log, TimeSpan.FromSeconds(1.5));
        // The slow picture is handed over in advance, so that Clear and Dispose meet it while it
        // may still be drawing. Dispose is called by hand to be timed and once more by the using,
        // so a second call must do no harm.
        rasterizer.PrePaint([Request(slow)]);

        var clock = Stopwatch.StartNew();
        rasterizer.Clear();
        rasterizer.Dispose();

        Assert.InRange(clock.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(30));
    }
}

public class TextSizesTests
{
    /// <summary>
    /// Sizes are held between 1 and 400, and NaN falls to 1. Between the steps 96 and 102 the
    /// middle is 99: 98.9 goes down to 96, and 99 itself goes up to 102.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.3f, 1)]
    [InlineData(1f, 1)]
    [InlineData(16f, 16)]
    [InlineData(16.4f, 16)]
    [InlineData(96f, 96)]
    [InlineData(98.9f, 96)]
    [InlineData(99f, 102)]
    [InlineData(399f, 400)]
    [InlineData(5000f, 400)]
    [InlineData(float.NaN, 1)]
    public void Text_is_drawn_at_the_nearest_size_of_the_ladder(float onScreen, int drawn)
    {
        Assert.Equal(drawn, TextSizes.Snap(onScreen));
    }

    [Fact]
    public void Every_pixel_size_to_16_and_then_steps_of_at_most_8_percent_to_400()
    {
        var all = TextSizes.All;
        Assert.Equal(Enumerable.Range(1, 16), all.Take(16));
        Assert.Equal(400, all[^1]);
        // The lower bound proves that the sizes strictly rise, the upper one that no step is
        // coarser than 8 percent. After 16 only 17 fits: 17 / 16 is 1.0625, while 18 / 16 would be
        // 1.125.
        for (int i = 16; i < all.Count; i++) Assert.InRange((double)all[i] / all[i - 1], 1.0001, 1.08);
        Assert.Equal(73, all.Count);
    }
}

/// <summary>The font is drawn glyph by glyph at every size before the game starts, and the game's text asks the checked font, never the glyph code, which glyph to draw.</summary>
public class FontDrawCheckTests
{
    private static readonly byte[] Font = DamagedFonts.GameFont();
    /// <summary>
    /// Static, so the content folder is run through once for all tests of the class. Static fields
    /// are set in the order they are written, so GameTexts must stay below Font and AllTexts, which
    /// it reads.
    /// </summary>
    private static readonly ShownTexts AllTexts = ContentFolderCheck.Run(new SceneFileSource(ContentRoot.Find(), GamePlay.Registry)).Texts;
    /// <summary>The game's texts in the scripts Quicksand draws itself (the others go to the fonts behind it).</summary>
    private static readonly ShownTexts GameTexts = OwnTexts(Font, AllTexts);

    /// <summary>
    /// One character the font lacks drops the whole text, as a text is kept or left as a unit.
    /// Control characters such as a line break need no glyph and are let through; going by runes
    /// keeps a surrogate pair as one character.
    /// </summary>
    private static ShownTexts OwnTexts(byte[] font, ShownTexts texts)
    {
        var covered = new HashSet<int>(FontGlyphCheck.Covered(font, texts.Characters));
        var own = new ShownTexts();
        foreach (var (text, size) in texts.Texts)
            if (text.EnumerateRunes().All(r => covered.Contains(r.Value) || Rune.IsControl(r))) own.Add(text, size);
        return own;
    }

    /// <summary>
    /// The order is part of the tests: a character belongs to the first font that has it, and the
    /// failed index and the true/false rows below count in this order.
    /// </summary>
    private static readonly string[] FontNames = ["Quicksand-Bold.ttf", "NotoSans-Bold.cut.ttf", "NotoSansCJKsc-Bold.cut.ttf", "NotoSansCJKjp-Bold.cut.ttf"];
    private static byte[][] GameFonts() => FontNames.Select(n => File.ReadAllBytes(Path.Combine(ContentRoot.Find(), "fonts", n))).ToArray();

    [Fact]
    public void The_games_font_draws_every_glyph_of_the_games_texts_at_every_size()
    {
        Assert.True(FontDrawCheck.TryCheck(Font, GameTexts, out var checkedFont, out var problem), problem);
        Assert.Equal(GameTexts.Characters.Count, checkedFont.GlyphOf.Count);
        // Guards the filter itself: at least 60 characters must be left to test, and at least 300
        // must have gone to the other fonts.
        Assert.InRange(GameTexts.Characters.Count, 60, AllTexts.Characters.Count - 300);
    }

    [Fact]
    public void The_games_fonts_together_draw_every_glyph_of_every_language_each_character_by_the_first_that_has_it()
    {
        Assert.True(FontDrawCheck.TryCheck(GameFonts(), AllTexts, out var checkedFonts, out int failed, out var problem), problem);
        Assert.Equal(-1, failed);
        // A character drawn by two fonts would make the sum too large and one drawn by none too
        // small. The four rows below then show one character for each font in turn.
        Assert.Equal(AllTexts.Characters.Count, checkedFonts.Sum(f => f.GlyphOf.Count));
        Assert.Equal([true, false, false, false], checkedFonts.Select(f => f.GlyphOf.ContainsKey('K')));
        Assert.Equal([false, true, false, false], checkedFonts.Select(f => f.GlyphOf.ContainsKey('Д')));
        Assert.Equal([false, false, true, false], checkedFonts.Select(f => f.GlyphOf.ContainsKey('语')));
        Assert.Equal([false, false, false, true], checkedFonts.Select(f => f.GlyphOf.ContainsKey('キ')));
    }

    [Theory]
    [InlineData(1, "has no glyph for \"U+0389\", which the game's texts use")]
    [InlineData(3, "has no glyph for \"U+3001\", which the game's texts use")]
    public void A_character_that_no_font_has_is_told_by_the_first_font(int left, string problem)
    {
        // Leaving a font out moves the later ones down a place. The missing character is told with
        // index 0 whichever font was removed, since no font in particular is to blame.
        var fonts = GameFonts().Where((_, i) => i != left).ToArray();
        Assert.False(FontDrawCheck.TryCheck(fonts, AllTexts, out _, out int failed, out var told));
        Assert.Equal((0, problem), (failed, told));
    }

    [Fact]
    public void A_damaged_glyph_in_a_font_behind_the_first_is_told_with_that_font()
    {
        var fonts = GameFonts();
        // Only the second font is damaged, so the failed index must be 1, unlike a missing
        // character, which is told with the first font.
        fonts[1] = DamagedFonts.WithGlyph(fonts[1], 'Д', DamagedFonts.Box(0, 0, 2500, 700));
        Assert.False(FontDrawCheck.TryCheck(fonts, AllTexts, out _, out int failed, out var problem));
        Assert.Equal(1, failed);
        Assert.Contains("a glyph may be at most 2 em (2000 units) across", problem);
    }

    [Fact]
    public void A_font_still_drawing_at_the_deadline_is_refused()
    {
        // One tick is 100 nanoseconds, too short for any font to finish, and it shows as "0 s" in
        // the message.
        Assert.False(FontDrawCheck.TryCheck(Font, GameTexts, TimeSpan.FromTicks(1), out _, out var problem));
        Assert.StartsWith("takes longer than 0 s to draw the game's ", problem);
    }

    [Fact]
    public void A_damaged_glyph_is_refused_before_the_glyph_code_sees_it()
    {
        // The box is 2500 units wide against a limit of 2000, while its height of 700 is well
        // within it, so the width alone causes the refusal.
        var font = DamagedFonts.WithGlyph(Font, 'K', DamagedFonts.Box(0, 0, 2500, 700));

        Assert.False(FontDrawCheck.TryCheck(font, GameTexts, out _, out var problem));
        Assert.Contains("a glyph may be at most 2 em (2000 units) across", problem);
    }

    [Fact]
    public void The_glyph_code_is_asked_only_for_the_glyphs_the_check_drew()
    {
        Assert.True(FontDrawCheck.TryCheck(Font, GameTexts, out var checkedFont, out _));
        var source = new CheckedFontSource(Font, checkedFont);

        // K appears in the game's texts and so was drawn by the check. The two below stay null
        // only as long as no text of the game uses them.
        Assert.NotNull(source.GetGlyphId('K'));
        // Characters the game never shows, which the font does have: they show nothing.
        Assert.Null(source.GetGlyphId('#'));
        Assert.Null(source.GetGlyphId('%'));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(117)]
    [InlineData(400)]
    public void The_kerning_read_by_the_check_is_the_glyph_codes_own_for_every_pair(int size)
    {
        Assert.True(FontDrawCheck.TryCheck(Font, GameTexts, out var checkedFont, out _));
        var ours = new CheckedFontSource(Font, checkedFont);
        var theirs = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(Font);

        // Both ways round of a pair are compared, as kerning depends on which glyph comes first.
        // The count guards against an empty success in which both sides answer 0 everywhere.
        int kerned = 0;
        foreach (int first in checkedFont.GlyphOf.Values)
            foreach (int second in checkedFont.GlyphOf.Values)
            {
                int expected = theirs.GetGlyphKernAdvance(first, second, size);
                Assert.Equal(expected, ours.GetGlyphKernAdvance(first, second, size));
                if (expected != 0) kerned++;
            }
        Assert.True(kerned > 0, "the game's font kerns some pairs of its texts");
    }
}
