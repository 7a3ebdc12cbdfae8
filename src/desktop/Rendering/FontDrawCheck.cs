using System.Diagnostics.CodeAnalysis;
using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using LittleBaker.Platform;

namespace LittleBaker.Desktop;

/// <summary>
/// The pixel sizes text is drawn at. Text is drawn at the size it covers on screen, rounded to the next
/// of these (and its glyphs scaled the last few percent), so the font can be checked at every size it is
/// ever drawn at, and a window dragged to a new size does not make a new set of glyphs at each step.
/// </summary>
public static class TextSizes
{
    public const int Largest = 400;
    /// <summary>Above 16 px each size is about 6% larger than the one before (8% at most): a step no eye sees in scaled text.</summary>
    private const float Step = 1.06f;

    public static IReadOnlyList<int> All { get; } = Make();

    private static int[] Make()
    {
        var sizes = new List<int>();
        for (int s = 1; s <= 16; s++) sizes.Add(s);
        for (int s = 16; s < Largest;)
        {
            s = Math.Min(Largest, Math.Max(s + 1, (int)MathF.Round(s * Step)));
            sizes.Add(s);
        }
        return sizes.ToArray();
    }

    /// <summary>The size text covering <paramref name="onScreen"/> pixels is drawn at: the nearest, by ratio.</summary>
    public static int Snap(float onScreen)
    {
        if (!(onScreen > 1f)) return 1;
        if (onScreen >= Largest) return Largest;
        var all = All;
        int lo = 0, hi = all.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (all[mid] <= onScreen) lo = mid;
            else hi = mid;
        }
        return onScreen * onScreen <= (float)all[lo] * all[hi] ? all[lo] : all[hi];
    }
}

/// <summary>
/// Draws every glyph of the game's texts, at every size text is drawn at, into a scratch atlas before
/// the game starts, through the same glyph code the game draws with: a font that fails here, or makes a
/// glyph larger than its em box allows, is refused with its file named, instead of ending the game once
/// the text shows. The glyph code trusts the font, so the font's tables are read first with every offset
/// checked (<see cref="FontGlyphCheck"/>), and the drawing runs under a deadline.
/// </summary>
public static class FontDrawCheck
{
    /// <summary>The atlas the game's glyphs are packed into: each glyph, with its border, must fit one.</summary>
    public const int AtlasSize = 1024;
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);

    /// <summary>The font settings the game draws with, its glyphs asked of the checked font: the check draws with the same.</summary>
    public static FontSystemSettings Settings(CheckedFont checkedFont) => new()
    {
        PremultiplyAlpha = true,
        FontLoader = new CheckedFontSource.Loader(checkedFont),
        TextureWidth = AtlasSize,
        TextureHeight = AtlasSize,
    };

    /// <summary>The font, checked for <paramref name="texts"/>; the problem reads after the file's name.</summary>
    public static bool TryCheck(byte[] font, ShownTexts texts, [NotNullWhen(true)] out CheckedFont? checkedFont, [NotNullWhen(false)] out string? problem) =>
        TryCheck(font, texts, Deadline, out checkedFont, out problem);

    internal static bool TryCheck(byte[] font, ShownTexts texts, TimeSpan deadline, [NotNullWhen(true)] out CheckedFont? checkedFont, [NotNullWhen(false)] out string? problem) =>
        TryCheck(font, texts.Characters, deadline, out checkedFont, out problem);

    /// <summary>
    /// The game's fonts in the order they are asked for a character: each is checked for the characters of
    /// <paramref name="texts"/> that none before it has, so every character is drawn by the first font that
    /// has it. A character no font has is a problem of the first font; a font's own problem reads after the
    /// name of the font at <paramref name="failed"/>.
    /// </summary>
    public static bool TryCheck(IReadOnlyList<byte[]> fonts, ShownTexts texts, [NotNullWhen(true)] out CheckedFont[]? checkedFonts,
        out int failed, [NotNullWhen(false)] out string? problem)
    {
        checkedFonts = null;
        for (failed = 0; failed < fonts.Count; failed++)
            if (!FontCheck.TryCheck(fonts[failed], out problem))
            {
                problem ??= "is damaged";
                return false;
            }
        var left = texts.Characters.ToList();
        var checkedOnes = new CheckedFont[fonts.Count];
        // The first font is asked for every character no later font has, so it names one that no font has.
        var later = new HashSet<int>(fonts.Skip(1).SelectMany(f => FontGlyphCheck.Covered(f, left)));
        var first = new HashSet<int>(FontGlyphCheck.Covered(fonts[0], left));
        for (failed = 0; failed < fonts.Count; failed++)
        {
            var own = failed == 0 ? left.Where(c => first.Contains(c) || !later.Contains(c)).ToList() : FontGlyphCheck.Covered(fonts[failed], left);
            if (!TryCheck(fonts[failed], own, Deadline, out var read, out problem)) return false;
            checkedOnes[failed] = read;
            var done = new HashSet<int>(own);
            left.RemoveAll(done.Contains);
        }
        failed = -1;
        checkedFonts = checkedOnes;
        problem = null;
        return true;
    }

    private static bool TryCheck(byte[] font, IReadOnlyList<int> characters, TimeSpan deadline, [NotNullWhen(true)] out CheckedFont? checkedFont, [NotNullWhen(false)] out string? problem)
    {
        checkedFont = null;
        if (!FontCheck.TryCheck(font, out problem) || !FontGlyphCheck.TryCheck(font, characters, out var read, out problem))
        {
            problem ??= "is damaged";
            return false;
        }
        var drawing = new DrawingDeadline(deadline);
        if (!drawing.TryRun(() => Draw(font, read), out string? found, out var failure))
        {
            problem = $"takes longer than {deadline.TotalSeconds:0} s to draw the game's {characters.Count} characters";
            return false;
        }
        if (failure is AggregateException { InnerException: { } inner }) failure = inner;
        problem = failure is not null ? $"cannot be drawn: the glyph code failed ({failure.GetType().Name}: {failure.Message})" : found;
        if (problem is not null) return false;
        checkedFont = read;
        return true;
    }

    /// <summary>Every glyph at every size, the sizes on the processor's cores (the largest first, as they take longest).</summary>
    private static string? Draw(byte[] font, CheckedFont checkedFont)
    {
        var glyphs = checkedFont.GlyphOf.Values.Distinct().Order().ToArray();
        string? problem = null;
        var largestFirst = TextSizes.All.Reverse().ToArray();
        Parallel.ForEach(largestFirst, () => (new CheckedFontSource(font, checkedFont), new ScratchAtlas()), (size, loop, own) =>
        {
            if (DrawAt(own.Item1, own.Item2, checkedFont, glyphs, size) is { } found)
            {
                Interlocked.CompareExchange(ref problem, found, null);
                loop.Stop();
            }
            return own;
        }, static _ => { });
        return problem;
    }

    private static string? DrawAt(IFontSource source, ScratchAtlas atlas, CheckedFont font, int[] glyphs, int size)
    {
        source.GetMetricsForSize(size, out _, out _, out _);
        // Rounding adds a pixel on each side.
        int most = (int)MathF.Ceiling(FontGlyphCheck.MaxEms * font.UnitsPerEm * font.Scale(size)) + 2;
        foreach (int glyph in glyphs)
        {
            source.GetGlyphMetrics(glyph, size, out _, out int x0, out int y0, out int x1, out int y1);
            int w = x1 - x0, h = y1 - y0;
            if (w < 0 || h < 0 || w > most || h > most)
                return $"draws glyph {glyph} at {w} x {h} px at {size} px, larger than its em box allows ({FontGlyphCheck.MaxEms} em, {most} px)";
            if (w == 0 || h == 0) continue;
            var pixels = atlas.Take(w, h, out var place);
            if (pixels is null) return $"draws glyph {glyph} at {w} x {h} px at {size} px, which does not fit its atlas of {AtlasSize} px";
            source.RasterizeGlyphBitmap(glyph, size, pixels, place, w, h, AtlasSize);
        }
        return null;
    }

    /// <summary>Pages of glyphs as the font's atlas packs them, with the same border round each.</summary>
    private sealed class ScratchAtlas
    {
        private readonly byte[] _page = new byte[AtlasSize * AtlasSize];
        private ShelfPacker _packer = new(AtlasSize, AtlasSize);

        public byte[]? Take(int w, int h, out int offset)
        {
            offset = 0;
            int pw = w + 2 * FontSystem.GlyphPad, ph = h + 2 * FontSystem.GlyphPad;
            if (pw > AtlasSize || ph > AtlasSize) return null;
            if (!_packer.TryPack(pw, ph, out int x, out int y))
            {
                // A full page is cleared and used again: what matters is that each glyph fits and draws.
                _packer = new ShelfPacker(AtlasSize, AtlasSize);
                Array.Clear(_page);
                if (!_packer.TryPack(pw, ph, out x, out y)) return null;
            }
            offset = (y + FontSystem.GlyphPad) * AtlasSize + x + FontSystem.GlyphPad;
            return _page;
        }
    }
}

/// <summary>
/// The glyph code behind a checked font: which glyph draws a character, and the kerning of a pair, are
/// answered from the check's own reading, so the glyph code is only ever handed the glyphs the check drew
/// (a character outside the game's texts shows nothing) and never reads the font's maps itself.
/// </summary>
internal sealed class CheckedFontSource : IFontSource
{
    private readonly IFontSource _glyphCode;
    private readonly CheckedFont _font;

    public CheckedFontSource(byte[] data, CheckedFont font)
    {
        _glyphCode = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(data);
        _font = font;
    }

    public int? GetGlyphId(int codepoint) => _font.GlyphOf.TryGetValue(codepoint, out int glyph) ? glyph : null;

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
        _font.Kerning.TryGetValue((previousGlyphId, glyphId), out int units) ? (int)(units * _font.Scale(fontSize)) : 0;

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
        _glyphCode.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
        _glyphCode.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
        _glyphCode.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);

    public void Dispose() => (_glyphCode as IDisposable)?.Dispose();

    /// <summary>Hands each font file its own check's reading; a file not among <paramref name="each"/> gets <paramref name="font"/>'s.</summary>
    internal sealed class Loader(CheckedFont font, IReadOnlyList<(byte[] Data, CheckedFont Font)>? each = null) : IFontLoader
    {
        public IFontSource Load(byte[] data)
        {
            foreach (var (file, read) in each ?? [])
                if (ReferenceEquals(file, data)) return new CheckedFontSource(data, read);
            return new CheckedFontSource(data, font);
        }
    }
}
