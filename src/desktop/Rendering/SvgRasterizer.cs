using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Xml;
using LittleBaker.Platform;
using SkiaSharp;
using Svg;
using Svg.Skia;

namespace LittleBaker.Desktop;

/// <summary>One picture painted at one size: what the atlas will ask of the rasterizer.</summary>
public readonly record struct PaintRequest(string Path, float SvgWidth, float SvgHeight, int PixelWidth, int PixelHeight, int Pad);

/// <summary>
/// Turns an SVG file into premultiplied RGBA pixels at any size. Parsed pictures are kept until
/// <see cref="Clear"/>. At start the first scene's pictures are parsed, and painted at the window's size,
/// on worker threads while the window opens (<see cref="WarmUp"/>, <see cref="Preload"/>,
/// <see cref="PrePaint"/>), so the first frame only has to upload them.
/// <para>
/// Only a picture that passes <see cref="SvgCheck"/> is handed to the SVG library, and the library itself is
/// told never to resolve anything outside a picture (files, web addresses, entities): a picture can never
/// make the game read another file or open a connection, even one that somehow skipped the start-up check.
/// </para>
/// <para>
/// Reading and painting a picture run under a <see cref="DrawingDeadline"/>, into a buffer no larger than
/// the largest atlas page: a picture that passes the check and still takes longer is told once and left
/// out, and the game goes on, never waiting on the drawing library. Its half-done picture is kept, never
/// freed, since its thread may still be using it.
/// </para>
/// </summary>
public sealed class SvgRasterizer : IDisposable
{
    private const string TinySvg = "<svg xmlns='http://www.w3.org/2000/svg' width='4' height='4'><rect width='4' height='4' rx='1' fill='#FFD86B' stroke='#5B3A29'/></svg>";

    private static readonly XmlReaderSettings s_xml = new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };

    private readonly ILog _log;
    private readonly ConcurrentDictionary<string, SKSvg> _loaded = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<PaintRequest, byte[]> _painted = new();
    /// <summary>The order the pictures painted ahead were done in, for the atlas to upload them a few a frame.</summary>
    private readonly ConcurrentQueue<PaintRequest> _paintedOrder = new();
    /// <summary>Pictures that stay across scenes (the loading screen's, which comes between every two), until the atlas takes them.</summary>
    private readonly ConcurrentQueue<(PaintRequest Request, byte[] Pixels)> _resident = new();
    private readonly ConcurrentDictionary<string, string> _failed = new(StringComparer.Ordinal);
    /// <summary>Pictures whose drawing overran: their threads may still be drawing from them, so they are never freed.</summary>
    private readonly List<SKSvg> _leftBehind = new();
    private readonly DrawingDeadline _deadline;
    private readonly ConcurrentDictionary<string, bool> _tooLarge = new(StringComparer.Ordinal);
    private readonly List<Task> _background = new();
    private Task? _chain;

    static SvgRasterizer()
    {
        // The library's own switches, for every document it will ever read.
        SvgDocument.ResolveExternalImages = ExternalType.None;
        SvgDocument.ResolveExternalElements = ExternalType.None;
        SvgDocument.ResolveExternalXmlEntites = ExternalType.None;
    }

    public SvgRasterizer(ILog log) : this(log, DrawingDeadline.Default) { }

    internal SvgRasterizer(ILog log, TimeSpan deadline)
    {
        _log = log;
        _deadline = new DrawingDeadline(deadline);
    }

    /// <summary>The largest side painted: the atlas's largest page, with the border the atlas asks for.</summary>
    public const int MaxPaintSide = SpriteAtlas.MaxTextureSize + 16;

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
            using var svg = Open(System.Text.Encoding.UTF8.GetBytes(TinySvg));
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

    /// <summary>
    /// Paints pictures in the background, after what was queued before; <see cref="Rasterize"/> then finds them
    /// done. With <paramref name="resident"/> they stay painted for every later scene that shows them.
    /// </summary>
    public void PrePaint(IEnumerable<PaintRequest> requests, bool resident = false)
    {
        var list = requests.ToList();
        Queue(() =>
        {
            foreach (var r in list)
            {
                if (!resident && _painted.ContainsKey(r) || !TryPaint(r, out var pixels)) continue;
                if (resident) _resident.Enqueue((r, pixels));
                else if (_painted.TryAdd(r, pixels)) _paintedOrder.Enqueue(r);
            }
        });
    }

    /// <summary>
    /// One picture painted ahead and not yet drawn, for the atlas to upload before its scene needs it; never
    /// waits for painting still under way. <paramref name="resident"/> tells a resident one.
    /// </summary>
    public bool TryTakePainted(out PaintRequest request, out byte[] pixels, out bool resident)
    {
        resident = _resident.TryDequeue(out var kept);
        if (resident)
        {
            (request, pixels) = kept;
            return true;
        }
        while (_paintedOrder.TryDequeue(out request))
            if (_painted.TryRemove(request, out pixels!)) return true;
        pixels = [];
        return false;
    }

    /// <summary>Pictures painted and kept in memory, waiting for the atlas to take them (for the soak's report).</summary>
    public int PaintedCount => _painted.Count + _resident.Count;

    /// <summary>Pictures read and kept parsed (for the soak's report).</summary>
    public int ParsedCount => _loaded.Count;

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
        _background.RemoveAll(static t => t.IsCompleted);
        var next = _chain is null ? Task.Run(work) : _chain.ContinueWith(_ => work(), TaskScheduler.Default);
        _chain = next;
        _background.Add(next);
    }

    /// <summary>
    /// Draws the SVG (whose own size is <see cref="PaintRequest.SvgWidth"/> x <see cref="PaintRequest.SvgHeight"/> px)
    /// into the request's pixels inside a transparent border of <see cref="PaintRequest.Pad"/> pixels. Rows run top
    /// to bottom, four bytes a pixel. Null for a picture that cannot be drawn, which is logged the first time only.
    /// </summary>
    public byte[]? Rasterize(PaintRequest request)
    {
        // Never waits for the pictures being painted ahead (the next scene's, which can take a tenth of a
        // second): a picture drawn now is taken if it is done, else painted here, alongside them. A played
        // picture is never changed, so two threads may paint from it at once.
        if (_painted.TryRemove(request, out var done)) return done;
        return TryPaint(request, out var pixels) ? pixels : null;
    }

    private bool TryPaint(PaintRequest r, out byte[] pixels)
    {
        pixels = [];
        if (HasFailed(r.Path)) return false;
        if (r.PixelWidth + 2 * r.Pad > MaxPaintSide || r.PixelHeight + 2 * r.Pad > MaxPaintSide || r.PixelWidth <= 0 || r.PixelHeight <= 0)
        {
            // The size is the asker's fault, not the picture's: it may still be painted at another.
            if (_tooLarge.TryAdd(r.Path, true))
                _log.Error($"picture {LogText.Escape(r.Path)} cannot be drawn: it cannot be painted at {r.PixelWidth} x {r.PixelHeight} px (at most {MaxPaintSide} a side)");
            return false;
        }
        if (!Bounded(r.Path, () => Paint(r), out var painted)) return false;
        pixels = painted!;
        return true;
    }

    /// <summary>
    /// Runs a picture's reading or painting under the deadline. A failure or an overrun is told once and
    /// the picture left out from then on; painting runs on worker threads too, so nothing is rethrown.
    /// </summary>
    private bool Bounded<T>(string path, Func<T> work, out T? result) where T : class
    {
        if (!_deadline.TryRun(work, out result, out var failure))
        {
            Fail(path, $"it took longer than {_deadline.Limit.TotalSeconds:0.#} s to draw, and is left out");
            return false;
        }
        if (failure is null) return result is not null;
        if (failure is not (IOException or UnauthorizedAccessException or InvalidDataException or XmlException or ArgumentException or InvalidOperationException or NullReferenceException))
            failure = new InvalidDataException($"the drawing library failed ({failure.GetType().Name}: {failure.Message})");
        Fail(path, failure.Message);
        return false;
    }

    private void Fail(string path, string why)
    {
        lock (_failed)
        {
            if (_failed.TryAdd(path, why)) _log.Error($"picture {LogText.Escape(path)} cannot be drawn: {LogText.Escape(why)}");
            // Whatever is still drawing from it keeps it: it is never freed.
            if (_loaded.TryRemove(path, out var svg)) _leftBehind.Add(svg);
        }
    }

    /// <summary>
    /// Whether the picture has failed before. Under the same lock as the telling, so that a picture found
    /// failed has been told: a background paint that failed a moment earlier has finished its log line.
    /// </summary>
    private bool HasFailed(string path)
    {
        lock (_failed) return _failed.ContainsKey(path);
    }

    private byte[] Paint(PaintRequest r)
    {
        var picture = Load(r.Path).Picture ?? throw new InvalidDataException($"{r.Path} holds no picture");
        var info = new SKImageInfo(r.PixelWidth + 2 * r.Pad, r.PixelHeight + 2 * r.Pad, SKColorType.Rgba8888, SKAlphaType.Premul);
        // Painted straight into the array the atlas uploads: no native pixel buffer to allocate, copy and free each time.
        var pixels = new byte[info.BytesSize];
        var pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var surface = SKSurface.Create(info, pin.AddrOfPinnedObject(), info.RowBytes)
                ?? throw new InvalidDataException($"{r.Path} cannot be painted at {info.Width} x {info.Height}");
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(r.Pad, r.Pad);
            canvas.Scale(r.PixelWidth / r.SvgWidth, r.PixelHeight / r.SvgHeight);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        finally
        {
            pin.Free();
        }
        return pixels;
    }

    /// <summary>
    /// Waits for the work in the background, which ends in bounded time: each picture is under the
    /// deadline. False if it has not ended even so; then nothing it may use is freed.
    /// </summary>
    private bool WaitForBackground()
    {
        if (_background.Count == 0) return true;
        // The background work catches its own failures; a fault here would be a bug, not a picture.
        if (!Task.WaitAll(_background.ToArray(), _deadline.Limit)) return false;
        _background.Clear();
        _chain = null;
        return true;
    }

    /// <summary>Parses ahead; a file that cannot be read is told once and left out, as when it is drawn.</summary>
    private bool TryLoad(string path) => !HasFailed(path) && Bounded(path, () => Load(path), out _);

    private SKSvg Load(string path)
    {
        if (_loaded.TryGetValue(path, out var svg)) return svg;
        // Read once: what is drawn is exactly what was checked, even if the file changes in between.
        if (!RegularFile.TryReadAll(path, SvgCheck.MaxFileBytes, out var bytes, out var refusal))
            throw new InvalidDataException($"{Path.GetFileName(path)} {refusal.Describe("a picture")}");
        if (!SvgCheck.TryCheck(bytes, out _, out _, out var problem)) throw new InvalidDataException($"{Path.GetFileName(path)} {problem}");
        svg = Open(bytes);
        // The library makes its picture when first asked: here, under the deadline, not on the game's thread.
        _ = svg.Picture;
        lock (_failed)
        {
            // Read too late: the picture was given up meanwhile, and whoever still draws from it keeps it.
            if (_failed.ContainsKey(path))
            {
                _leftBehind.Add(svg);
                return svg;
            }
            if (_loaded.TryAdd(path, svg)) return svg;
        }
        svg.Dispose();
        return _loaded[path];
    }

    /// <summary>
    /// Reads bytes into the library with every outside reference switched off. The game hands it only checked
    /// pictures; tests hand it unchecked ones, to show that the library's own switches hold too.
    /// </summary>
    internal static SKSvg Open(byte[] bytes)
    {
        using var reader = XmlReader.Create(new MemoryStream(bytes, writable: false), s_xml);
        var document = SvgDocument.Open<SvgDocument>(reader);
        document.LoadOptions = new SvgDocumentLoadOptions { ExternalResources = SvgExternalResourcePolicy.SameDocumentAndDataOnly };
        return SKSvg.CreateFromSvgDocument(document);
    }

    /// <summary>
    /// Forgets the parsed pictures of the scene left; what was painted ahead for the new one stays until it
    /// is drawn.
    /// </summary>
    public void ForgetParsed()
    {
        // Without waiting for the painting under way (the next scene's, which can take some milliseconds
        // more): the pictures are taken out of use now, and freed in the background once everything queued
        // before has finished with them. What is drawn or painted from now on reads its picture afresh.
        var parsed = _loaded.ToArray();
        if (parsed.Length == 0) return;
        foreach (var entry in parsed) _loaded.TryRemove(entry);
        Queue(() =>
        {
            foreach (var entry in parsed) entry.Value.Dispose();
        });
    }

    /// <summary>Frees the resident pictures (the window's scale changed: they are painted again at the new one).</summary>
    public void ForgetResident()
    {
        if (WaitForBackground()) _resident.Clear();
    }

    /// <summary>Frees what was painted ahead and has not been drawn: the scene's first frames are over.</summary>
    public void ForgetUnusedPaints()
    {
        // Without waiting: what is still being painted is for the scene after this one.
        _painted.Clear();
        _paintedOrder.Clear();
    }

    /// <summary>Forgets the parsed and painted pictures (the window's size changed: everything is painted anew).</summary>
    public void Clear()
    {
        bool idle = WaitForBackground();
        lock (_failed)
        {
            foreach (var svg in _loaded.Values)
            {
                if (idle) svg.Dispose();
                else _leftBehind.Add(svg);
            }
            _loaded.Clear();
        }
        _painted.Clear();
        _paintedOrder.Clear();
        _resident.Clear();
    }

    public void Dispose() => Clear();
}
