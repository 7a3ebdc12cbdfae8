using System.Numerics;
using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using LittleBaker.Platform;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace LittleBaker.Desktop;

/// <summary>
/// UI text through FontStashSharp, rendered at the pixel size it covers on screen (one of
/// <see cref="TextSizes"/>) so it is as sharp as the pictures, and placed through the element's full
/// transform by the quad batch. It draws only with a font that has passed <see cref="FontDrawCheck"/>:
/// the start-up hands it over (<see cref="Use"/>) once every glyph of the game's texts has drawn.
/// </summary>
public sealed class TextDrawer : IDisposable
{
    private volatile FontSystem? _fonts;

    public bool IsReady => _fonts is not null;

    /// <summary>
    /// Reads a font that has passed <see cref="FontDrawCheck"/> into the glyph code, and renders one glyph
    /// off screen so that the code is ready before the first text is drawn. Runs on the start-up's worker thread.
    /// </summary>
    public static FontSystem Load(byte[] font, CheckedFont checkedFont)
    {
        var fonts = new FontSystem(FontDrawCheck.Settings(checkedFont));
        fonts.AddFont(font);
        WarmUp(new CheckedFontSource(font, checkedFont));
        return fonts;
    }

    /// <summary>
    /// The game's fonts, each checked for its own characters (<see cref="FontDrawCheck.TryCheck(IReadOnlyList{byte[]}, ShownTexts, out CheckedFont[], out int, out string)"/>),
    /// in one font system: a character the first lacks is drawn by the next that has it.
    /// </summary>
    public static FontSystem Load(IReadOnlyList<byte[]> fonts, IReadOnlyList<CheckedFont> checkedFonts)
    {
        var settings = FontDrawCheck.Settings(checkedFonts[0]);
        settings.FontLoader = new CheckedFontSource.Loader(checkedFonts[0], fonts.Zip(checkedFonts).ToArray());
        var system = new FontSystem(settings);
        for (int i = 0; i < fonts.Count; i++)
        {
            system.AddFont(fonts[i]);
            WarmUp(new CheckedFontSource(fonts[i], checkedFonts[i]));
        }
        return system;
    }

    /// <summary>The checked font the game's text is drawn with, from now on.</summary>
    public void Use(FontSystem fonts) => _fonts = fonts;

    private static void WarmUp(IFontSource source)
    {
        // A digit: every sum on the gate has them, so the check has drawn them.
        if (source.GetGlyphId('8') is not int glyph) return;
        source.GetGlyphMetrics(glyph, 48f, out _, out int x0, out int y0, out int x1, out int y1);
        int w = Math.Max(1, x1 - x0), h = Math.Max(1, y1 - y0);
        source.RasterizeGlyphBitmap(glyph, 48f, new byte[w * h], 0, w, h, w);
    }

    private FontSystem? Fonts => _fonts;

    /// <summary>Forgets glyphs made for an older view size.</summary>
    public void Reset() => Fonts?.Reset();

    public void Draw(QuadBatch batch, in UiDraw text, float pixelsPerWorldUnit)
    {
        if (string.IsNullOrEmpty(text.Text) || text.FontSize <= 0f || Fonts is not { } fonts) return;
        float pixelsPerUnit = QuadMath.PixelsPerLocalUnit(text.Transform, pixelsPerWorldUnit);
        var laid = Lay(fonts, text.Text, text.FontSize, text.Size.X, text.ShrinkToFit, pixelsPerUnit);
        var (min, max) = QuadMath.UiRect(text.Size, text.Pivot);
        var origin = QuadMath.TextOrigin(min, max, laid.Width, laid.Height, text.Align);
        batch.TextTransform = Matrix3x2.CreateScale(laid.UnitsPerFontPixel, -laid.UnitsPerFontPixel) * Matrix3x2.CreateTranslation(origin) * text.Transform;
        var c = QuadMath.Premultiply(text.Color);
        laid.Font.DrawText(batch, text.Text, XnaVector2.Zero, new XnaColor(c.R, c.G, c.B, c.A));
    }

    /// <summary>How a line of text is laid out in its box: its font at the pixel size drawn, and its width and height in local units.</summary>
    public readonly record struct Laid(SpriteFontBase Font, float UnitsPerFontPixel, float Width, float Height);

    /// <summary>
    /// Lays out <paramref name="text"/> on one line at <paramref name="fontSize"/> (local units) as drawn at
    /// <paramref name="pixelsPerUnit"/>: a text wider than <paramref name="boxWidth"/> that may shrink is
    /// drawn smaller, whole, just as wide as the box; no word is ever cut.
    /// </summary>
    public static Laid Lay(FontSystem fonts, string text, float fontSize, float boxWidth, bool shrinkToFit, float pixelsPerUnit)
    {
        int pixelSize = TextSizes.Snap(fontSize * pixelsPerUnit);
        var font = fonts.GetFont(pixelSize);
        var measured = font.MeasureString(text);
        float unitsPerFontPixel = fontSize / pixelSize;
        if (shrinkToFit && QuadMath.FitScale(measured.X * unitsPerFontPixel, boxWidth) is var fit and < 1f)
        {
            // Drawn at the size it shrinks to, so it stays as sharp as the rest, then fitted exactly.
            fontSize *= fit;
            pixelSize = TextSizes.Snap(fontSize * pixelsPerUnit);
            font = fonts.GetFont(pixelSize);
            measured = font.MeasureString(text);
            unitsPerFontPixel = fontSize / pixelSize;
            unitsPerFontPixel *= QuadMath.FitScale(measured.X * unitsPerFontPixel, boxWidth);
        }
        return new Laid(font, unitsPerFontPixel, measured.X * unitsPerFontPixel, measured.Y * unitsPerFontPixel);
    }

    public void Dispose() => Fonts?.Dispose();
}
