/*
 * Damages a good font in one place at a time and expects the glyph check to refuse it with a
 * message that names the fault. DamagedFonts builds the broken bytes, Problem runs them through
 * the outer FontCheck and then through FontGlyphCheck, and the tests compare the text that comes
 * back. The damage has to pass the first check, or the case would never reach the second. The
 * undamaged fonts are run too, in order, over the characters gathered from the content folder.
 */
using LittleBaker.Testing;

namespace LittleBaker.Platform.Tests.Content;

/// <summary>
/// The game's font with junk inside one table or one glyph, checked for the characters the game shows:
/// each damage is refused with the table or glyph at fault, before the glyph code could read it.
/// </summary>
public class FontGlyphCheckTests
{
    private static readonly byte[] Font = DamagedFonts.GameFont();
    private static readonly int[] Digits = "0123456789 +=".Select(c => (int)c).ToArray();

    /// <summary>
    /// Gives null when the glyph check passes and its message otherwise. Without a list of
    /// characters it checks Digits, which is why the damage below goes into the glyph of '8'.
    /// </summary>
    private static string? Problem(byte[] font, IReadOnlyList<int>? characters = null)
    {
        Assert.True(FontCheck.TryCheck(font, out var outside), $"the damage should keep the font whole on the outside: {outside}");
        return FontGlyphCheck.TryCheck(font, characters ?? Digits, out _, out var problem) ? null : problem;
    }

    [Fact]
    public void The_games_fonts_pass_for_every_character_the_game_shows_each_taken_by_the_first_font_that_has_it()
    {
        var texts = ContentFolderCheck.Run(new SceneFileSource(ContentRoot.Find(), GamePlay.Registry)).Texts;
        string[] names = ["Quicksand-Bold.ttf", "NotoSans-Bold.cut.ttf", "NotoSansCJKsc-Bold.cut.ttf", "NotoSansCJKjp-Bold.cut.ttf"];
        // A copy, because each font takes its characters out of this list and the next font is
        // asked only about what remains.
        var left = texts.Characters.ToList();
        var drawnBy = new Dictionary<int, string>();
        foreach (var name in names)
        {
            var font = File.ReadAllBytes(Path.Combine(ContentRoot.Find(), "fonts", name));
            var own = FontGlyphCheck.Covered(font, left);
            Assert.True(FontGlyphCheck.TryCheck(font, own, out var read, out var problem), $"{name} {problem}");
            // Glyph 0 is what a font draws for a character it lacks, so a covered character must
            // map above it.
            Assert.All(own, c => Assert.True(read.GlyphOf[c] > 0));
            if (name == names[0])
            {
                Assert.Equal((1000, 1000, -250), (read.UnitsPerEm, read.Ascent, read.Descent));
                // The damaged cases overwrite the glyph DamagedFonts finds for '8', so it must be
                // the same one the check reads.
                Assert.Equal(read.GlyphOf['8'], DamagedFonts.GlyphOf(Font, '8'));
            }
            foreach (int c in own) drawnBy[c] = name;
            left.RemoveAll(own.Contains);
        }
        Assert.Empty(left);
        // Latin from Quicksand, Greek and Cyrillic from Noto Sans, Chinese and Korean and then the Japanese kana from Noto Sans CJK.
        Assert.Equal(["Quicksand-Bold.ttf", "Quicksand-Bold.ttf", "NotoSans-Bold.cut.ttf", "NotoSans-Bold.cut.ttf", "NotoSansCJKsc-Bold.cut.ttf", "NotoSansCJKsc-Bold.cut.ttf", "NotoSansCJKjp-Bold.cut.ttf"],
            new[] { 'K', 'ü', 'Д', 'λ', '语', '한', 'キ' }.Select(c => drawnBy[c]));
    }

    /// <summary>
    /// Each row holds a name, a function that builds the font when the test runs, and a piece of
    /// the expected message. With 1000 units to the em the limit of 2 em is 2000, so a width of
    /// 30000 breaks the size rule, while the box from -9000 to -8500 is only 500 wide and breaks
    /// the distance rule alone. Writing 1000 at byte 6 of hhea makes the descent equal the ascent.
    /// The cast of 0xFFF0 needs unchecked because the constant does not fit a short.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Damaged => new()
    {
        { "a box far wider than an em", () => DamagedFonts.WithGlyph(Font, '8', DamagedFonts.Box(0, 0, 30000, 700)),
            "whose box is 30000 x 700 units; a glyph may be at most 2 em (2000 units) across" },
        { "a box turned inside out", () => DamagedFonts.WithGlyph(Font, '8', DamagedFonts.Box(500, 0, -500, 700)), "whose box is turned inside out (500, 0) to (-500, 700)" },
        { "a box far from its origin", () => DamagedFonts.WithGlyph(Font, '8', DamagedFonts.Box(-9000, -9000, -8500, -8500)), "reaches (-9000, -9000), outside 2 em (2000 units) of its origin" },
        { "thirty thousand contours", () => DamagedFonts.WithGlyph(Font, '8', DamagedFonts.Contours(30000)), "(its contours do not follow each other)" },
        { "instructions longer than the glyph", () => DamagedFonts.WithGlyph(Font, '8', DamagedFonts.Instructions(60000)), "has a damaged \"glyf\" table: it points outside itself" },
        { "a glyph composed of itself", () => DamagedFonts.WithGlyph(Font, '8', DamagedFonts.ComposedOf(DamagedFonts.GlyphOf(Font, '8'))), "composed of itself" },
        { "a part the font does not have", () => DamagedFonts.WithGlyph(Font, '8', DamagedFonts.ComposedOf(40000)), "composed of glyph 40000, which it does not have" },
        { "a part placed far away", () => DamagedFonts.WithGlyph(Font, '8', DamagedFonts.ComposedOf(DamagedFonts.GlyphOf(Font, '0'), dx: 5000)), "reaches (5000, 0), outside 2 em" },
        { "no height between ascent and descent", () => DamagedFonts.WithValue(Font, "hhea", 6, 1000), "has a damaged \"hhea\" table (its ascent 1000 and descent 1000" },
        { "a character map's search fields", () => DamagedFonts.WithValue(DamagedFonts.WithValue(Font, "cmap", Format4(Font) + 8, 2), "cmap", Format4(Font) + 10, 7), "its search fields do not match its segments" },
        { "kerning that points outside its table", () => DamagedFonts.WithValue(Font, "GPOS", 8, unchecked((short)0xFFF0)), "has a damaged \"GPOS\" table: it points outside itself" },
    };

    /// <summary>Where the Unicode map of format 4 lies in the cmap table (the one the glyph code reads).</summary>
    private static int Format4(byte[] font)
    {
        var (cmap, _) = DamagedFonts.Table(font, "cmap");
        int count = font[cmap + 2] << 8 | font[cmap + 3];
        for (int i = 0; i < count; i++)
        {
            // A 4-byte header comes before records of 8 bytes, so record 1 starts at cmap + 12;
            // numbers are stored high byte first.
            int record = cmap + 4 + 8 * i;
            int at = font[record + 4] << 24 | font[record + 5] << 16 | font[record + 6] << 8 | font[record + 7];
            // The offset returned counts from the start of the cmap table, as WithValue expects,
            // and not from the start of the file.
            if ((font[cmap + at] << 8 | font[cmap + at + 1]) == 4) return at;
        }
        throw new InvalidOperationException("the game's font has no map of format 4");
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Refuses_a_font_whose_tables_hold_junk_naming_what_is_wrong(string what, Func<byte[]> font, string why)
    {
        // A font that passes gives null, which is turned into a text no row expects, so the
        // failure names the case.
        Assert.Contains(why, Problem(font()) ?? $"{what}: passed");
    }

    [Fact]
    public void Refuses_random_outlines_every_time()
    {
        // One seeded generator serves the whole loop, so the 40 fonts get different junk but a
        // failing run can be repeated.
        var random = new XorShiftRandom(20);
        for (int i = 0; i < 40; i++)
            Assert.NotNull(Problem(DamagedFonts.WithJunk(Font, "glyf", random)));
    }

    /// <summary>
    /// The font is undamaged here and 'a' is in it, so the message can only come from the second
    /// character.
    /// </summary>
    [Fact]
    public void Refuses_a_font_without_a_glyph_for_a_character_the_game_shows()
    {
        // A translation would bring characters the font has never had.
        Assert.Equal("has no glyph for \"U+86CB\", which the game's texts use", Problem(Font, ['a', 0x86CB]));
    }
}
