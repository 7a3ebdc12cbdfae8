using System.Numerics;
using FontStashSharp;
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
    private readonly Task<FontSystem> _loading;

    /// <summary>Starts reading the font on a worker thread, so it is ready by the time the window is.</summary>
    public TextDrawer(string fontPath)
    {
        _loading = Task.Run(() =>
        {
            var fonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
            fonts.AddFont(File.ReadAllBytes(fontPath));
            fonts.GetFont(32).MeasureString("0123456789%");
            return fonts;
        });
    }

    public bool IsReady => _loading.IsCompleted;

    private FontSystem Fonts => _loading.Result;

    /// <summary>Forgets glyphs made for an older view size.</summary>
    public void Reset() => Fonts.Reset();

    public void Draw(QuadBatch batch, in UiDraw text, float pixelsPerWorldUnit)
    {
        if (string.IsNullOrEmpty(text.Text) || text.FontSize <= 0f) return;
        float onScreen = text.FontSize * QuadMath.PixelsPerLocalUnit(text.Transform, pixelsPerWorldUnit);
        int pixelSize = Math.Clamp((int)MathF.Round(onScreen), 1, MaxPixelSize);
        var font = Fonts.GetFont(pixelSize);
        var measured = font.MeasureString(text.Text);
        float unitsPerFontPixel = text.FontSize / pixelSize;
        var (min, max) = QuadMath.UiRect(text.Size, text.Pivot);
        var origin = QuadMath.TextOrigin(min, max, measured.X * unitsPerFontPixel, measured.Y * unitsPerFontPixel, text.Align);
        batch.TextTransform = Matrix3x2.CreateScale(unitsPerFontPixel, -unitsPerFontPixel) * Matrix3x2.CreateTranslation(origin) * text.Transform;
        var c = QuadMath.Premultiply(text.Color);
        font.DrawText(batch, text.Text, XnaVector2.Zero, new XnaColor(c.R, c.G, c.B, c.A));
    }

    public void Dispose() => Fonts.Dispose();
}
