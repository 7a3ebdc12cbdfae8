using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using LittleBaker.Platform;
using SkiaSharp;

namespace LittleBaker.Desktop;

/// <summary>
/// The child's album in the data folder: each photo a PNG named for the moment it was taken
/// (<c>album/photo-TICKS.png</c>), with a small copy beside it for the wall (<c>album/thumbs/</c>). The newest
/// <see cref="Album.Capacity"/> are kept. Anything else in the folder (a damaged photo, a file of someone
/// else's, a folder) is left where it is, out of the album, and told in one line each time the album opens.
/// </summary>
public sealed partial class DesktopAlbum : IAlbum
{
    public const string FolderName = "album", ThumbsFolderName = "thumbs";
    /// <summary>The longest side of a kept photo and of its small copy, in pixels.</summary>
    public const int PhotoPixels = 720, ThumbPixels = 200;
    /// <summary>Larger than the game ever writes: such a file is not one of its photos.</summary>
    public const long MaxPhotoBytes = 4 << 20, MaxThumbBytes = 1 << 20;

    private readonly string _folder, _thumbs;
    private readonly ILog _log;
    private readonly Func<DateTime> _now;
    private readonly object _gate = new();
    private (Vector2 Min, Vector2 Max)? _asked;
    private Task _saving = Task.CompletedTask;
    private long _lastTicks;

    public DesktopAlbum(string dataDirectory, ILog log, Func<DateTime>? now = null)
    {
        _folder = Path.Combine(dataDirectory, FolderName);
        _thumbs = Path.Combine(_folder, ThumbsFolderName);
        _log = log;
        _now = now ?? (() => DateTime.UtcNow);
    }

    public string Folder => _folder;

    public void TakePhoto(Vector2 min, Vector2 max)
    {
        if (!(max.X > min.X && max.Y > min.Y) || !float.IsFinite(min.X + min.Y + max.X + max.Y)) return;
        lock (_gate) _asked = (min, max);
    }

    /// <summary>The box of a photo asked for and not yet taken; taking it clears the request.</summary>
    public bool TryTakeRequest(out Vector2 min, out Vector2 max)
    {
        lock (_gate)
        {
            (min, max) = _asked ?? default;
            bool asked = _asked is not null;
            _asked = null;
            return asked;
        }
    }

    /// <summary>
    /// Keeps a photo from the pixels of a frame (straight RGBA, rows top first), on a worker thread: the photo
    /// and its small copy are written under temporary names and then renamed, so the album never shows half
    /// a file; then the oldest beyond the album's capacity go.
    /// </summary>
    public void Keep(byte[] rgba, int width, int height)
    {
        long ticks;
        lock (_gate)
        {
            // Two photos in the same tick still get names of their own, in the order they were taken.
            ticks = Math.Max(_now().Ticks, _lastTicks + 1);
            _lastTicks = ticks;
            var previous = _saving;
            _saving = previous.ContinueWith(_ => Save(rgba, width, height, ticks), TaskScheduler.Default);
        }
    }

    /// <summary>Waits for the photos being written (a test, or the game closing).</summary>
    public void Flush(TimeSpan timeout)
    {
        Task saving;
        lock (_gate) saving = _saving;
        saving.Wait(timeout);
    }

    private void Save(byte[] rgba, int width, int height, long ticks)
    {
        try
        {
            Directory.CreateDirectory(_thumbs);
            string name = NameFor(ticks);
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque);
            using var frame = SKImage.FromPixelCopy(info, rgba);
            WritePng(frame, PhotoPixels, Path.Combine(_folder, name));
            WritePng(frame, ThumbPixels, Path.Combine(_thumbs, name));
            Prune();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning("album: the photo could not be kept: " + LogText.Escape(e.Message));
        }
    }

    private static void WritePng(SKImage image, int longestSide, string path)
    {
        float scale = MathF.Min(1f, longestSide / (float)Math.Max(image.Width, image.Height));
        int w = Math.Max(1, (int)MathF.Round(image.Width * scale)), h = Math.Max(1, (int)MathF.Round(image.Height * scale));
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Opaque));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint())
        {
            canvas.DrawImage(image, new SKRect(0, 0, w, h), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        }
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        string temporary = path + ".part";
        using (var file = File.Create(temporary)) png.SaveTo(file);
        File.Move(temporary, path, overwrite: true);
    }

    private static string NameFor(long ticks) => "photo-" + ticks.ToString("D19", CultureInfo.InvariantCulture) + ".png";

    [GeneratedRegex(@"^photo-(\d{19})\.png$", RegexOptions.CultureInvariant)]
    private static partial Regex PhotoName();

    /// <summary>The kept photos' names, newest first.</summary>
    private List<string> KeptNames(List<string>? foreign)
    {
        var names = new List<string>();
        if (!Directory.Exists(_folder)) return names;
        foreach (var entry in new DirectoryInfo(_folder).EnumerateFileSystemInfos())
        {
            if (entry.Name == ThumbsFolderName && entry is DirectoryInfo) continue;
            if (entry is FileInfo && PhotoName().IsMatch(entry.Name)) names.Add(entry.Name);
            else if (!entry.Name.EndsWith(".part", StringComparison.Ordinal)) foreign?.Add(entry.Name);
        }
        // The names hold the moment of taking, zero-padded: newest first is the reverse of their order.
        names.Sort(StringComparer.Ordinal);
        names.Reverse();
        return names;
    }

    private void Prune()
    {
        var names = KeptNames(null);
        for (int i = Album.Capacity; i < names.Count; i++)
        {
            File.Delete(Path.Combine(_folder, names[i]));
            File.Delete(Path.Combine(_thumbs, names[i]));
        }
    }

    public IReadOnlyList<AlbumPhoto> Photos()
    {
        var photos = new List<AlbumPhoto>();
        var leftOut = new List<string>();
        try
        {
            foreach (string name in KeptNames(leftOut))
            {
                if (photos.Count == Album.Capacity) break;
                string picture = Path.Combine(_folder, name), thumb = Path.Combine(_thumbs, name);
                if (PngSize(picture, MaxPhotoBytes) is not { } big || PngSize(thumb, MaxThumbBytes) is not { } small)
                {
                    leftOut.Add(name);
                    continue;
                }
                photos.Add(new AlbumPhoto(name, PhotoSprite(name, picture, big), PhotoSprite(name + " (small)", thumb, small)));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning("album: its folder could not be read: " + LogText.Escape(e.Message));
        }
        if (leftOut.Count > 0)
            _log.Warning($"album: left out what is not a photo it kept ({leftOut.Count}): " + LogText.Escape(string.Join(", ", leftOut.Take(8))) + (leftOut.Count > 8 ? ", ..." : ""));
        return photos;
    }

    private static Sprite PhotoSprite(string name, string path, (int W, int H) size) =>
        new(name, path, size.W / Sprite.PixelsPerUnit, size.H / Sprite.PixelsPerUnit);

    /// <summary>The size a PNG file says it has, read from its first bytes; null if it is no PNG, or not one the album writes.</summary>
    public static (int W, int H)? PngSize(string path, long maxBytes)
    {
        if (!RegularFile.TryOpenRead(path, maxBytes, out var stream, out _)) return null;
        using (stream)
        {
            Span<byte> head = stackalloc byte[32];
            int read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            bool png = read >= 24 && head[..8].SequenceEqual(PngSignature);
            if (!png || !ImageHeader.TrySize(head[..read], out int w, out int h)) return null;
            return w is >= 1 and <= PhotoPixels && h is >= 1 and <= PhotoPixels ? (w, h) : null;
        }
    }

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public void Clear()
    {
        Flush(TimeSpan.FromSeconds(5));
        try
        {
            foreach (string name in KeptNames(null))
            {
                File.Delete(Path.Combine(_folder, name));
                File.Delete(Path.Combine(_thumbs, name));
            }
            if (Directory.Exists(_thumbs) && !Directory.EnumerateFileSystemEntries(_thumbs).Any()) Directory.Delete(_thumbs);
            if (Directory.Exists(_folder) && !Directory.EnumerateFileSystemEntries(_folder).Any()) Directory.Delete(_folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning("album: it could not be cleared: " + LogText.Escape(e.Message));
        }
    }
}
