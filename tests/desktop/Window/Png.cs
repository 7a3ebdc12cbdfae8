using SkiaSharp;

namespace LittleBaker.Desktop.Tests.Window;

public readonly record struct Rgb(int R, int G, int B)
{
    public static readonly Rgb Red = new(255, 0, 0), Green = new(0, 255, 0), Blue = new(0, 0, 255), White = new(255, 255, 255);
    /// <summary>The test scenes' background (bars).</summary>
    public static readonly Rgb Bars = new(64, 64, 64);

    public bool Near(Rgb other, int tolerance = 12) =>
        Math.Abs(R - other.R) <= tolerance && Math.Abs(G - other.G) <= tolerance && Math.Abs(B - other.B) <= tolerance;

    public override string ToString() => $"({R}, {G}, {B})";
}

/// <summary>A picture of the game's window (saved by the game, or read from the display), with the camera's mapping from world units to its pixels.</summary>
public sealed class Png
{
    private readonly SKBitmap _bitmap;

    private Png(SKBitmap bitmap) => _bitmap = bitmap;

    public static Png Load(string path) => new(SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not a PNG"));

    /// <summary>A picture already in memory (read from the display), kept as it is.</summary>
    public static Png Of(SKBitmap bitmap) => new(bitmap);

    public int Width => _bitmap.Width;
    public int Height => _bitmap.Height;

    public Rgb Pixel(int x, int y)
    {
        var c = _bitmap.GetPixel(x, y);
        return new Rgb(c.Red, c.Green, c.Blue);
    }

    /// <summary>
    /// The view inside the picture: the camera's 15 x 10 world units, as large as the picture holds and in its
    /// middle, so a 1500 x 1000 picture is all view at 100 pixels a unit and a 1200 x 1000 one has bars of 100
    /// pixels above and below a view of 80 pixels a unit.
    /// </summary>
    public (float X, float Y, float Width, float Height) View
    {
        get
        {
            float unit = MathF.Min(Width / 15f, Height / 10f);
            return ((Width - 15f * unit) / 2f, (Height - 10f * unit) / 2f, 15f * unit, 10f * unit);
        }
    }

    /// <summary>The pixel showing a world point of the test scenes (camera at the origin, 15 x 10 units).</summary>
    public Rgb AtWorld(float x, float y)
    {
        var view = View;
        float unit = view.Height / 10f;
        return Pixel((int)(view.X + (x + 7.5f) * unit), (int)(view.Y + (5f - y) * unit));
    }

    public void AssertAtWorld(float x, float y, Rgb expected, string what, int tolerance = 12)
    {
        var actual = AtWorld(x, y);
        Assert.True(actual.Near(expected, tolerance), $"{what}: at ({x}, {y}) expected {expected}, found {actual}");
    }
}
