using System.Numerics;
using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using LittleBaker.Platform;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace LittleBaker.Desktop;

/// <summary>
/// UI text through FontStashSharp, rendered at the pixel size it covers on screen so it is as sharp as the
/// pictures, and placed through the element's full transform by the quad batch.
/// </summary>
public sealed class TextDrawer : IDisposable
{
    private const int MaxPixelSize = 400;
    private readonly Task<FontSystem?> _loading;

    /// <summary>
    /// Starts reading the font on a worker thread, so it is ready by the time the window is. A file that
    /// fails the font check is never handed to the glyph code (which trusts every offset in it): then no
    /// text is drawn, and the start-up check reports the file.
    /// </summary>
    public TextDrawer(string fontPath)
    {
        _loading = Task.Run(() =>
        {
            if (!RegularFile.TryReadAll(fontPath, FontCheck.MaxFileBytes, out var font, out _) || !FontCheck.TryCheck(font, out _)) return null;
            var loader = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings());
            var fonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, FontLoader = loader });
            fonts.AddFont(font);
            WarmUp(loader.Load(font));
            return fonts;
        });
    }

    public bool IsReady => _loading.IsCompleted;

    /// <summary>Renders one glyph off screen so that the glyph code is ready before the first text is drawn.</summary>
    private static void WarmUp(IFontSource source)
    {
        if (source.GetGlyphId('8') is not int glyph) return;
        source.GetGlyphMetrics(glyph, 48f, out _, out int x0, out int y0, out int x1, out int y1);
        int w = Math.Max(1, x1 - x0), h = Math.Max(1, y1 - y0);
        source.RasterizeGlyphBitmap(glyph, 48f, new byte[w * h], 0, w, h, w);
    }

    private FontSystem? Fonts => _loading.Result;

    /// <summary>Forgets glyphs made for an older view size.</summary>
    public void Reset() => Fonts?.Reset();

    public void Draw(QuadBatch batch, in UiDraw text, float pixelsPerWorldUnit)
    {
        if (string.IsNullOrEmpty(text.Text) || text.FontSize <= 0f || Fonts is not { } fonts) return;
        float onScreen = text.FontSize * QuadMath.PixelsPerLocalUnit(text.Transform, pixelsPerWorldUnit);
        int pixelSize = Math.Clamp((int)MathF.Round(onScreen), 1, MaxPixelSize);
        var font = fonts.GetFont(pixelSize);
        var measured = font.MeasureString(text.Text);
        float unitsPerFontPixel = text.FontSize / pixelSize;
        var (min, max) = QuadMath.UiRect(text.Size, text.Pivot);
        var origin = QuadMath.TextOrigin(min, max, measured.X * unitsPerFontPixel, measured.Y * unitsPerFontPixel, text.Align);
        batch.TextTransform = Matrix3x2.CreateScale(unitsPerFontPixel, -unitsPerFontPixel) * Matrix3x2.CreateTranslation(origin) * text.Transform;
        var c = QuadMath.Premultiply(text.Color);
        font.DrawText(batch, text.Text, XnaVector2.Zero, new XnaColor(c.R, c.G, c.B, c.A));
    }

    public void Dispose() => Fonts?.Dispose();
}
