using System.Collections.Concurrent;
using SkiaSharp;
using Svg.Skia;

namespace LittleBaker.Desktop;

/// <summary>One picture painted at one size: what the atlas will ask of the rasterizer.</summary>
public readonly record struct PaintRequest(string Path, float SvgWidth, float SvgHeight, int PixelWidth, int PixelHeight, int Pad);

/// <summary>
/// Turns an SVG file into premultiplied RGBA pixels at any size. Parsed pictures are kept until
/// <see cref="Clear"/>. At start the first scene's pictures are parsed, and painted at the window's size,
/// on worker threads while the window opens (<see cref="WarmUp"/>, <see cref="Preload"/>,
/// <see cref="PrePaint"/>), so the first frame only has to upload them.
/// </summary>
public sealed class SvgRasterizer : IDisposable
{
    private const string TinySvg = "<svg xmlns='http://www.w3.org/2000/svg' width='4' height='4'><rect width='4' height='4' rx='1' fill='#FFD86B' stroke='#5B3A29'/></svg>";

    private readonly ConcurrentDictionary<string, SKSvg> _loaded = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<PaintRequest, byte[]> _painted = new();
    private readonly List<Task> _background = new();
    private Task? _chain;

    /// <summary>
    /// Readies the SVG code and the painting code, each on a worker thread of its own: most of a first
    /// picture's cost is the code itself getting ready. Call first.
    /// </summary>
    public void WarmUp()
    {
        _background.Add(Task.Run(() =>
        {
            using var bitmap = new SKBitmap(new SKImageInfo(4, 4, SKColorType.Rgba8888, SKAlphaType.Premul));
            using var canvas = new SKCanvas(bitmap);
            using var paint = new SKPaint { IsAntialias = true, Color = SKColors.Gold };
            canvas.DrawRoundRect(0, 0, 4, 4, 1, 1, paint);
        }));
        Queue(() =>
        {
            using var svg = SKSvg.CreateFromSvg(TinySvg);
            _ = svg.Picture;
        });
    }

    /// <summary>Parses the files in the background, after what was queued before.</summary>
    public void Preload(IEnumerable<string> paths)
    {
        var list = paths.ToList();
        Queue(() =>
        {
            foreach (var path in list) TryLoad(path);
        });
    }

    /// <summary>Paints pictures in the background, after what was queued before; <see cref="Rasterize"/> then finds them done.</summary>
    public void PrePaint(IEnumerable<PaintRequest> requests)
    {
        var list = requests.ToList();
        Queue(() =>
        {
            foreach (var r in list)
                if (TryLoad(r.Path)) _painted[r] = Paint(r);
        });
    }

    /// <summary>True while work goes on in the background; drawing now would wait for it.</summary>
    public bool IsPreloading
    {
        get
        {
            foreach (var task in _background)
                if (!task.IsCompleted) return true;
            return false;
        }
    }

    private void Queue(Action work)
    {
        var next = _chain is null ? Task.Run(work) : _chain.ContinueWith(_ => work(), TaskScheduler.Default);
        _chain = next;
        _background.Add(next);
    }

    /// <summary>
    /// Draws the SVG (whose own size is <see cref="PaintRequest.SvgWidth"/> x <see cref="PaintRequest.SvgHeight"/> px)
    /// into the request's pixels inside a transparent border of <see cref="PaintRequest.Pad"/> pixels. Rows run top
    /// to bottom, four bytes a pixel.
    /// </summary>
    public byte[] Rasterize(PaintRequest request)
    {
        WaitForBackground();
        return _painted.TryRemove(request, out var done) ? done : Paint(request);
    }

    private byte[] Paint(PaintRequest r)
    {
        var picture = Load(r.Path).Picture ?? throw new InvalidDataException($"{r.Path} holds no picture");
        var info = new SKImageInfo(r.PixelWidth + 2 * r.Pad, r.PixelHeight + 2 * r.Pad, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(r.Pad, r.Pad);
            canvas.Scale(r.PixelWidth / r.SvgWidth, r.PixelHeight / r.SvgHeight);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        return bitmap.GetPixelSpan().ToArray();
    }

    private void WaitForBackground()
    {
        if (_background.Count == 0) return;
        Task.WaitAll(_background);
        _background.Clear();
        _chain = null;
    }

    /// <summary>Parses ahead; a file that cannot be read is reported when its picture is drawn.</summary>
    private bool TryLoad(string path)
    {
        try
        {
            Load(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Xml.XmlException)
        {
            return false;
        }
    }

    private SKSvg Load(string path)
    {
        if (_loaded.TryGetValue(path, out var svg)) return svg;
        if (!File.Exists(path)) throw new FileNotFoundException($"picture {path} is missing", path);
        svg = SKSvg.CreateFromFile(path);
        return _loaded.GetOrAdd(path, svg);
    }

    /// <summary>
    /// Forgets the parsed pictures of the scene left; what was painted ahead for the new one stays until it
    /// is drawn.
    /// </summary>
    public void ForgetParsed()
    {
        WaitForBackground();
        foreach (var svg in _loaded.Values) svg.Dispose();
        _loaded.Clear();
    }

    /// <summary>Forgets the parsed and painted pictures.</summary>
    public void Clear()
    {
        WaitForBackground();
        foreach (var svg in _loaded.Values) svg.Dispose();
        _loaded.Clear();
        _painted.Clear();
    }

    public void Dispose() => Clear();
}
