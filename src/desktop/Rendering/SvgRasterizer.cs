using System.Collections.Concurrent;
using SkiaSharp;
using Svg.Skia;

namespace LittleBaker.Desktop;

/// <summary>
/// Turns an SVG file into premultiplied RGBA pixels at any size. Parsed pictures are kept until
/// <see cref="Clear"/>; <see cref="Preload"/> parses a scene's files on a worker thread while the window
/// opens, so the first frame only has to paint them.
/// </summary>
public sealed class SvgRasterizer : IDisposable
{
    private readonly ConcurrentDictionary<string, SKSvg> _loaded = new(StringComparer.Ordinal);
    private Task? _preload;

    /// <summary>
    /// Readies the SVG and painting code on a worker thread (most of a first picture's cost is the code
    /// itself getting ready), so it is done while the window opens. Call before <see cref="Preload"/>.
    /// </summary>
    public void WarmUp() => Queue(() =>
    {
        using var svg = SKSvg.CreateFromSvg("<svg xmlns='http://www.w3.org/2000/svg' width='4' height='4'><rect width='4' height='4' rx='1' fill='#FFD86B' stroke='#5B3A29'/></svg>");
        using var bitmap = new SKBitmap(new SKImageInfo(4, 4, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        if (svg.Picture is { } picture) canvas.DrawPicture(picture);
    });

    /// <summary>Parses the files on the worker thread, after anything queued before.</summary>
    public void Preload(IEnumerable<string> paths)
    {
        var list = paths.ToList();
        Queue(() =>
        {
            foreach (var path in list)
            {
                try
                {
                    Load(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Xml.XmlException)
                {
                    // Reported when the picture is drawn.
                }
            }
        });
    }

    /// <summary>True while parsing goes on in the background; drawing now would wait for it.</summary>
    public bool IsPreloading => _preload is { IsCompleted: false };

    private void Queue(Action work) => _preload = _preload is null ? Task.Run(work) : _preload.ContinueWith(_ => work(), TaskScheduler.Default);

    /// <summary>
    /// Draws the SVG (whose own size is <paramref name="svgWidth"/> x <paramref name="svgHeight"/> px) into
    /// <paramref name="pixelWidth"/> x <paramref name="pixelHeight"/> pixels inside a transparent border of
    /// <paramref name="pad"/> pixels. Rows run top to bottom, four bytes a pixel.
    /// </summary>
    public byte[] Rasterize(string path, float svgWidth, float svgHeight, int pixelWidth, int pixelHeight, int pad)
    {
        WaitForPreload();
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

    private void WaitForPreload()
    {
        if (_preload is null) return;
        _preload.Wait();
        _preload = null;
    }

    private SKSvg Load(string path)
    {
        if (_loaded.TryGetValue(path, out var svg)) return svg;
        if (!File.Exists(path)) throw new FileNotFoundException($"picture {path} is missing", path);
        svg = SKSvg.CreateFromFile(path);
        return _loaded.GetOrAdd(path, svg);
    }

    /// <summary>Forgets the parsed pictures (a new scene needs others).</summary>
    public void Clear()
    {
        WaitForPreload();
        foreach (var svg in _loaded.Values) svg.Dispose();
        _loaded.Clear();
    }

    public void Dispose() => Clear();
}
