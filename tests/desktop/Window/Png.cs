using System.Numerics;
using LittleBaker.Platform;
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

/// <summary>A screenshot the game saved, read back with the camera's mapping from world units to its pixels.</summary>
public sealed class Png
{
    private readonly SKBitmap _bitmap;

    private Png(SKBitmap bitmap) => _bitmap = bitmap;

    public static Png Load(string path) => new(SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not a PNG"));

    public int Width => _bitmap.Width;
    public int Height => _bitmap.Height;

    public Rgb Pixel(int x, int y)
    {
        var c = _bitmap.GetPixel(x, y);
        return new Rgb(c.Red, c.Green, c.Blue);
    }

    /// <summary>The letterboxed view inside the screenshot.</summary>
    public Platform.Viewport View => Letterbox.Fit(Width, Height, 1.5f);

    /// <summary>The pixel showing a world point of the test scenes (camera at the origin, 15 x 10 units).</summary>
    public Rgb AtWorld(float x, float y)
    {
        var p = Letterbox.WorldToScreen(new Vector2(x, y), View, Vector2.Zero, 5f, 1.5f);
        return Pixel((int)p.X, (int)p.Y);
    }

    public void AssertAtWorld(float x, float y, Rgb expected, string what, int tolerance = 12)
    {
        var actual = AtWorld(x, y);
        Assert.True(actual.Near(expected, tolerance), $"{what}: at ({x}, {y}) expected {expected}, found {actual}");
    }
}
