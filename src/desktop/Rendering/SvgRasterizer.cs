using SkiaSharp;
using Svg.Skia;

namespace LittleBaker.Desktop;

/// <summary>Turns an SVG file into premultiplied RGBA pixels at any size. Parsed pictures are kept until <see cref="Clear"/>.</summary>
public sealed class SvgRasterizer : IDisposable
{
    private readonly Dictionary<string, SKSvg> _loaded = new(StringComparer.Ordinal);

    /// <summary>
    /// Draws the SVG (whose own size is <paramref name="svgWidth"/> x <paramref name="svgHeight"/> px) into
    /// <paramref name="pixelWidth"/> x <paramref name="pixelHeight"/> pixels inside a transparent border of
    /// <paramref name="pad"/> pixels. Rows run top to bottom, four bytes a pixel.
    /// </summary>
    public byte[] Rasterize(string path, float svgWidth, float svgHeight, int pixelWidth, int pixelHeight, int pad)
    {
        var picture = Load(path).Picture ?? throw new InvalidDataException($"{path} holds no picture");
        var info = new SKImageInfo(pixelWidth + 2 * pad, pixelHeight + 2 * pad, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(pad, pad);
            canvas.Scale(pixelWidth / svgWidth, pixelHeight / svgHeight);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        return bitmap.GetPixelSpan().ToArray();
    }

    private SKSvg Load(string path)
    {
        if (_loaded.TryGetValue(path, out var svg)) return svg;
        if (!File.Exists(path)) throw new FileNotFoundException($"picture {path} is missing", path);
        svg = SKSvg.CreateFromFile(path);
        _loaded.Add(path, svg);
        return svg;
    }

    public void Clear()
    {
        foreach (var svg in _loaded.Values) svg.Dispose();
        _loaded.Clear();
    }

    public void Dispose() => Clear();
}
