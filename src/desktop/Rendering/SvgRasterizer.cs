using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Xml;
using LittleBaker.Platform;
using SkiaSharp;
using Svg;
using Svg.Skia;

namespace LittleBaker.Desktop;

/// <summary>One picture painted at one size: what the atlas will ask of the rasterizer.</summary>
public readonly record struct PaintRequest(string Path, float SvgWidth, float SvgHeight, int PixelWidth, int PixelHeight, int Pad);

/// <summary>
/// A picture painted and cut to what it shows: <see cref="Pixels"/> holds <see cref="Width"/> x
/// <see cref="Height"/> pixels inside the request's transparent border, the part <see cref="Crop"/> of the
/// whole picture (fractions of it across and down). <see cref="Opaque"/> when every pixel of it is. Its pixels
/// are freed (<see cref="Free"/>) once uploaded.
/// </summary>
public sealed record PaintedPicture(PaintRequest Request, PixelBuffer Pixels, int Width, int Height, UvRect Crop, bool Opaque)
{
    /// <summary>Gives the pixels back: the picture is uploaded, or will never be.</summary>
    public void Free() => Pixels.Dispose();

    /// <summary>As <see cref="Cut(PaintRequest, PixelBuffer)"/>, from pixels in an array.</summary>
    public static PaintedPicture Cut(PaintRequest request, byte[] pixels) => Cut(request, PixelBuffer.CopyOf(pixels));

    /// <summary>
    /// Cuts the transparent margins off a painted picture (<paramref name="pixels"/>: the request's size
    /// inside its border, premultiplied). One transparent pixel is kept round what shows, so a picture
    /// filtered at any scale reads exactly what it read before it was cut; a picture with nothing
    /// transparent is kept whole. A picture that shows nothing at all keeps one transparent pixel. The cut
    /// picture is moved up inside the same buffer, so no second copy of a large picture is ever made.
    /// </summary>
    public static PaintedPicture Cut(PaintRequest request, PixelBuffer buffer)
    {
        var pixels = buffer.Span;
        int pad = request.Pad, w = request.PixelWidth, h = request.PixelHeight, stride = (w + 2 * pad) * 4;
        int left = w, right = -1, top = h, bottom = -1;
        bool opaque = true;
        for (int y = 0; y < h; y++)
        {
            int row = (y + pad) * stride + pad * 4;
            int first = -1, last = -1;
            for (int x = 0; x < w; x++)
            {
                byte a = pixels[row + x * 4 + 3];
                if (a != 255) opaque = false;
                if (a == 0) continue;
                if (first < 0) first = x;
                last = x;
            }
            if (first < 0) continue;
            left = Math.Min(left, first);
            right = Math.Max(right, last);
            top = Math.Min(top, y);
            bottom = y;
        }
        if (opaque) return new PaintedPicture(request, buffer, w, h, UvRect.Full, true);
        if (right < 0) left = right = top = bottom = 0;
        else
        {
            left = Math.Max(0, left - 1);
            top = Math.Max(0, top - 1);
            right = Math.Min(w - 1, right + 1);
            bottom = Math.Min(h - 1, bottom + 1);
        }
        int cw = right - left + 1, ch = bottom - top + 1;
        var crop = new UvRect(left / (float)w, top / (float)h, (right + 1) / (float)w, (bottom + 1) / (float)h);
        if (cw == w && ch == h) return new PaintedPicture(request, buffer, w, h, crop, false);
        // Row by row from the top, each row moved to where it starts in the cut picture, which is never
        // later in the buffer than where it lay: a row is always moved before anything is written over it.
        int cutStride = (cw + 2 * pad) * 4, cutLength = cutStride * (ch + 2 * pad);
        pixels[..((pad * cutStride) + pad * 4)].Clear();
        for (int y = 0; y < ch; y++)
        {
            int to = (y + pad) * cutStride;
            pixels.Slice((top + y + pad) * stride + (left + pad) * 4, cw * 4).CopyTo(pixels.Slice(to + pad * 4, cw * 4));
            pixels.Slice(to, pad * 4).Clear();
            pixels.Slice(to + (pad + cw) * 4, pad * 4).Clear();
        }
        pixels[((ch + pad) * cutStride)..cutLength].Clear();
        buffer.Shorten(cutLength);
        return new PaintedPicture(request, buffer, cw, ch, crop, false);
    }
}

/// <summary>The pictures one ask to paint ahead made, handed over together once all are done.</summary>
public sealed record PaintedBatch(IReadOnlyList<PaintedPicture> Pictures, bool Resident);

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


    private readonly ILog _log;
    private readonly ConcurrentDictionary<string, SKSvg> _loaded = new(StringComparer.Ordinal);
    /// <summary>What was painted ahead, a batch at a time, in the order asked, until the atlas takes it.</summary>
    private readonly ConcurrentQueue<PaintedBatch> _painted = new();
    private readonly ConcurrentDictionary<string, string> _failed = new(StringComparer.Ordinal);
    /// <summary>Pictures whose drawing overran: their threads may still be drawing from them, so they are never freed.</summary>
    private readonly List<SKSvg> _leftBehind = new();
    private readonly DrawingDeadline _deadline;
    private readonly ConcurrentDictionary<string, bool> _tooLarge = new(StringComparer.Ordinal);
    private readonly List<Task> _background = new();
    private Task? _chain;

    /// <summary>
    /// The library's own switches, set for every document it will ever read, and the XML reader's, made when
    /// the first document is read (on a painter's thread): not when the game makes its rasterizer at the very
    /// start, where loading the SVG and XML code would hold up the window.
    /// </summary>
    private static class Reading
    {
        public static readonly XmlReaderSettings Xml = new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };

        static Reading()
        {
            SvgDocument.ResolveExternalImages = ExternalType.None;
            SvgDocument.ResolveExternalElements = ExternalType.None;
            SvgDocument.ResolveExternalXmlEntites = ExternalType.None;
        }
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

    /// <summary>How many pictures of one batch are painted at once: a few cores, leaving the game's thread its own.</summary>
    private static readonly int PaintersAtOnce = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>
    /// Paints pictures in the background, after what was queued before, and cuts each to what it shows; the
    /// atlas takes them all together (<see cref="TryTakePainted"/>). With <paramref name="resident"/> they
    /// stay painted for every later scene that shows them.
    /// </summary>
    public void PrePaint(IEnumerable<PaintRequest> requests, bool resident = false) => PrePaint(requests, resident, null, null);

    /// <summary>
    /// As <see cref="PrePaint(IEnumerable{PaintRequest}, bool)"/>, the pictures of <paramref name="first"/>
    /// (paths) started first and handed over on their own as soon as they are done, so that the scene can
    /// show them while the rest are still painted; the others follow largest first. <paramref name="painted"/>
    /// is told every picture painted, once all are (on the painting thread).
    /// </summary>
    public void PrePaint(IEnumerable<PaintRequest> requests, bool resident, IReadOnlySet<string>? first, Action<IReadOnlyList<PaintedPicture>>? painted)
    {
        var list = requests.Distinct().ToArray();
        bool[] isFirst = [.. list.Select(r => first is not null && first.Contains(r.Path))];
        int firstCount = isFirst.Count(f => f);
        if (firstCount == list.Length) firstCount = 0;
        // Painted the first ones first, then the largest, so the longest paintings start while every painter
        // is free; handed over in the order asked, the order they are drawn in.
        int[] order = [.. Enumerable.Range(0, list.Length).OrderBy(i => isFirst[i] ? 0 : 1)
            .ThenByDescending(i => (long)list[i].PixelWidth * list[i].PixelHeight).ThenBy(i => i)];
        Queue(() =>
        {
            StartTimeline.Mark("painting");
            var done = new PaintedPicture?[list.Length];
            // The atlas gives each picture's pixels back as soon as it is uploaded, which may be before every
            // picture is painted: what is kept for the next start is a copy of its own, freed once written.
            var kept = painted is null ? null : new PaintedPicture?[list.Length];
            int next = -1, firstLeft = firstCount;
            Parallel.For(0, Math.Min(PaintersAtOnce, list.Length), new ParallelOptions { MaxDegreeOfParallelism = PaintersAtOnce }, _ =>
            {
                // Each painter takes the next picture in turn, so they are started in the order laid down.
                for (int n = Interlocked.Increment(ref next); n < list.Length; n = Interlocked.Increment(ref next))
                {
                    int i = order[n];
                    if (TryPaint(list[i], out var pixels))
                    {
                        var picture = done[i] = PaintedPicture.Cut(list[i], pixels);
                        if (kept is not null) kept[i] = picture with { Pixels = PixelBuffer.CopyOf(picture.Pixels.Span) };
                    }
                    if (n < firstCount && Interlocked.Decrement(ref firstLeft) == 0) Hand(done, i => isFirst[i], resident);
                }
            });
            Hand(done, i => firstCount == 0 || !isFirst[i], resident);
            StartTimeline.Mark("painted");
            if (painted is not null) painted([.. kept!.OfType<PaintedPicture>()]);
        });
    }

    private void Hand(PaintedPicture?[] done, Func<int, bool> which, bool resident)
    {
        var pictures = new List<PaintedPicture>(done.Length);
        for (int i = 0; i < done.Length; i++)
            if (which(i) && done[i] is { } p) pictures.Add(p);
        if (pictures.Count > 0) _painted.Enqueue(new PaintedBatch(pictures, resident));
    }

    /// <summary>Pictures painted at an earlier start and read back: handed to the atlas as if painted now.</summary>
    public void TakeKept(IReadOnlyList<PaintedPicture> pictures)
    {
        if (pictures.Count > 0) _painted.Enqueue(new PaintedBatch(pictures, Resident: false));
    }

    /// <summary>
    /// The pictures of one ask to paint ahead, all done, for the atlas to lay out and upload before their scene
    /// needs them; never waits for painting still under way.
    /// </summary>
    public bool TryTakePainted([NotNullWhen(true)] out PaintedBatch? batch)
    {
        ThrowOwnFault();
        return _painted.TryDequeue(out batch);
    }

    /// <summary>Pictures painted and kept in memory, waiting for the atlas to take them (for the soak's report).</summary>
    public int PaintedCount => _painted.Sum(b => b.Pictures.Count);

    /// <summary>Pictures read and kept parsed (for the soak's report).</summary>
    public int ParsedCount => _loaded.Count;

    /// <summary>True while work goes on in the background; drawing now would wait for it.</summary>
    public bool IsPreloading
    {
        get
        {
            lock (_background)
                foreach (var task in _background)
                    if (!task.IsCompleted) return true;
            return false;
        }
    }

    /// <summary>Queues work after what was queued before; the start-up's worker queues the first scene's painting while the game's thread asks how it goes.</summary>
    private void Queue(Action work)
    {
        lock (_background)
        {
            _background.RemoveAll(static t => t.IsCompleted);
            var next = _chain is null ? Task.Run(work) : _chain.ContinueWith(_ => work(), TaskScheduler.Default);
            _chain = next;
            _background.Add(next);
        }
    }

    /// <summary>
    /// Draws the SVG (whose own size is <see cref="PaintRequest.SvgWidth"/> x <see cref="PaintRequest.SvgHeight"/> px)
    /// into the request's pixels inside a transparent border of <see cref="PaintRequest.Pad"/> pixels. Rows run top
    /// to bottom, four bytes a pixel. Null for a picture that cannot be drawn, which is logged the first time only.
    /// </summary>
    public byte[]? Rasterize(PaintRequest request)
    {
        bool painted = TryPaint(request, out var pixels);
        ThrowOwnFault();
        if (!painted) return null;
        using (pixels) return pixels.ToArray();
    }

    /// <summary>
    /// Paints a picture now and cuts it to what it shows, or null (see <see cref="Rasterize"/>). Never waits for
    /// the pictures being painted ahead (the next scene's, which can take a tenth of a second): a parsed
    /// picture is never changed, so two threads may paint from it at once.
    /// </summary>
    public PaintedPicture? PaintNow(PaintRequest request)
    {
        bool painted = TryPaint(request, out var pixels);
        ThrowOwnFault();
        return painted ? PaintedPicture.Cut(request, pixels) : null;
    }

    private bool TryPaint(PaintRequest r, out PixelBuffer pixels)
    {
        pixels = null!;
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
    /// Runs a picture's reading or painting under the deadline. A failure of the picture (a file that cannot
    /// be read, one the check refuses, or whatever the drawing library throws over it) or an overrun is told
    /// once and the picture left out from then on. A failure of the game's own code is no picture's: it is
    /// thrown on the game's thread, at its next call here, so it is seen as the fault it is.
    /// </summary>
    private bool Bounded<T>(string path, Func<T> work, out T? result) where T : class
    {
        if (!_deadline.TryRun(work, out result, out var failure))
        {
            Fail(path, $"it took longer than {_deadline.Limit.TotalSeconds:0.#} s to draw, and is left out");
            return false;
        }
        if (failure is null) return result is not null;
        if (!DrawingFailure.IsThePictures(failure))
        {
            Interlocked.CompareExchange(ref _fault, System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure), null);
            return false;
        }
        if (failure is not (IOException or UnauthorizedAccessException or InvalidDataException or XmlException))
            failure = new InvalidDataException($"the drawing library failed ({failure.GetType().Name}: {failure.Message})");
        Fail(path, failure.Message);
        return false;
    }

    private System.Runtime.ExceptionServices.ExceptionDispatchInfo? _fault;

    /// <summary>A fault of the game's own code met while painting, in the background too, thrown here on the game's thread.</summary>
    private void ThrowOwnFault() => Interlocked.Exchange(ref _fault, null)?.Throw();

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

    private PixelBuffer Paint(PaintRequest r)
    {
        var picture = Load(r.Path).Picture ?? throw new InvalidDataException($"{r.Path} holds no picture");
        var info = new SKImageInfo(r.PixelWidth + 2 * r.Pad, r.PixelHeight + 2 * r.Pad, SKColorType.Rgba8888, SKAlphaType.Premul);
        // Painted straight into the buffer the atlas uploads from, and frees once it is uploaded.
        var pixels = new PixelBuffer(info.BytesSize);
        try
        {
            using var surface = SKSurface.Create(info, pixels.Address, info.RowBytes)
                ?? throw new InvalidDataException($"{r.Path} cannot be painted at {info.Width} x {info.Height}");
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(r.Pad, r.Pad);
            canvas.Scale(r.PixelWidth / r.SvgWidth, r.PixelHeight / r.SvgHeight);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        catch
        {
            pixels.Dispose();
            throw;
        }
        // A paint that overran its deadline is still drawing here: the buffer lives until it is done.
        GC.KeepAlive(pixels);
        return pixels;
    }

    /// <summary>
    /// Waits for the work in the background, which ends in bounded time: each picture is under the
    /// deadline. False if it has not ended even so; then nothing it may use is freed.
    /// </summary>
    private bool WaitForBackground()
    {
        Task[] waiting;
        lock (_background) waiting = _background.ToArray();
        if (waiting.Length == 0) return true;
        // The background work catches its own failures; a fault here would be a bug, not a picture.
        if (!Task.WaitAll(waiting, _deadline.Limit)) return false;
        lock (_background)
        {
            _background.RemoveAll(static t => t.IsCompleted);
            if (_background.Count == 0) _chain = null;
        }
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
        using var reader = XmlReader.Create(new MemoryStream(bytes, writable: false), Reading.Xml);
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

    /// <summary>Frees the resident pictures not yet taken (the window's scale changed: they are painted again at the new one).</summary>
    public void ForgetResident()
    {
        if (!WaitForBackground()) return;
        var kept = new List<PaintedBatch>();
        while (_painted.TryDequeue(out var batch))
        {
            if (batch.Resident) Free(batch);
            else kept.Add(batch);
        }
        foreach (var batch in kept) _painted.Enqueue(batch);
    }

    /// <summary>Frees what was painted ahead and has not been taken: the scene's first frames are over.</summary>
    public void ForgetUnusedPaints()
    {
        // Without waiting: what is still being painted is for the scene after this one.
        FreePainted();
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
        FreePainted();
    }

    /// <summary>Gives back the pixels of every batch painted and not taken.</summary>
    private void FreePainted()
    {
        while (_painted.TryDequeue(out var batch)) Free(batch);
    }

    private static void Free(PaintedBatch batch)
    {
        foreach (var picture in batch.Pictures) picture.Free();
    }

    public void Dispose() => Clear();
}

/// <summary>Whose a failure met while reading or painting a picture is: the picture's, or the game's own code's.</summary>
internal static class DrawingFailure
{
    private static readonly HashSet<System.Reflection.Assembly> Library =
    [
        typeof(SvgDocument).Assembly, typeof(SKSvg).Assembly, typeof(SKCanvas).Assembly,
        .. typeof(SKSvg).Assembly.GetReferencedAssemblies()
            .Where(n => n.Name is "Svg.Model" or "ShimSkiaSharp" or "Svg.Custom")
            .Select(System.Reflection.Assembly.Load),
    ];

    /// <summary>
    /// True when the picture is at fault: the file could not be read, the check refused it, its XML is bad, or
    /// the drawing library threw while reading or drawing it (the first frame of the throw's stack outside the
    /// runtime's own code lies in the library). Anything thrown by the game's own code is a fault of ours.
    /// </summary>
    public static bool IsThePictures(Exception failure)
    {
        if (failure is AggregateException { InnerException: { } inner }) failure = inner;
        if (failure is IOException or UnauthorizedAccessException or InvalidDataException or XmlException) return true;
        foreach (var frame in new System.Diagnostics.StackTrace(failure, false).GetFrames())
        {
            var assembly = frame.GetMethod()?.DeclaringType?.Assembly;
            if (assembly is null || IsRuntime(assembly)) continue;
            return Library.Contains(assembly);
        }
        return false;
    }

    private static bool IsRuntime(System.Reflection.Assembly assembly) =>
        assembly.GetName().Name is { } name && (name.StartsWith("System.", StringComparison.Ordinal) || name is "System" or "mscorlib" or "netstandard");
}
