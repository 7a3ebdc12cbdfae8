using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using LittleBaker.Platform;

namespace LittleBaker.Desktop;

/// <summary>
/// What the kept pictures were painted for: the window's size, the scene asked for at start (empty for the
/// game's own first scene), the content's digest and the build of the game. Pictures painted for another
/// key are never shown.
/// </summary>
public readonly record struct PictureCacheKey(int Width, int Height, string Scene, string Digest, string Build);

/// <summary>
/// The first scene's pictures as painted at the window's size at an earlier start, kept in the data folder
/// (a file for each of the last two window sizes) so that the next start of the same game, content and
/// window reads them instead of painting them again.
/// The file is raw premultiplied pixels behind a small header (the key, then for each picture its request,
/// its cut, its pixel count and a SHA-256 of all of it). It is read as outside input: every length is
/// bounded before anything is allocated, the picture's path inside is only compared with the paths asked
/// for and never opened, and a file that is damaged, cut short, foreign, too large or written for another
/// key is ignored (told in one line) and the pictures painted as before. It is written whole or not at
/// all (a temporary file renamed over the old one).
/// </summary>
public static class PaintedPictureCache
{
    /// <summary>The files are named for the window's size (first-pictures-1200x800.cache): a window and its full screen each keep theirs.</summary>
    private const string NamePrefix = "first-pictures-", NameSuffix = ".cache";
    /// <summary>How many window sizes are kept at once; writing one more removes the oldest.</summary>
    public const int MaxSizesKept = 2;
    /// <summary>The menu at 3840 x 2160 is some 55 MB of pixels; a file larger than this is neither written nor read.</summary>
    public const long MaxFileBytes = 96L << 20;
    public const int MaxPictures = 256;
    /// <summary>The longest text in the header: a path, a digest, a build.</summary>
    private const int MaxTextBytes = 4096;
    /// <summary>The widest transparent border a picture is painted with.</summary>
    private const int MaxPad = 64;
    private const int HashBytes = 32;

    private static ReadOnlySpan<byte> Magic => "LBPAINT1"u8;

    /// <summary>Where the pictures of a window of this size are kept.</summary>
    public static string PathIn(string dataDirectory, int width, int height) =>
        Path.Combine(dataDirectory, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{NamePrefix}{width}x{height}{NameSuffix}"));

    /// <summary>
    /// The pictures kept for <paramref name="key"/>, or null: no file (nothing told), or one that is not
    /// whole, not this game's or written for another key (told once in <paramref name="log"/>).
    /// </summary>
    public static IReadOnlyList<PaintedPicture>? TryRead(string path, PictureCacheKey key, ILog log)
    {
        if (!RegularFile.AnythingAt(path)) return null;
        if (!RegularFile.TryOpenRead(path, MaxFileBytes, out var stream, out var refusal))
        {
            Ignored(log, path, "it " + refusal.Describe("the kept pictures' file"));
            return null;
        }
        using (stream)
        {
            try
            {
                var pictures = Read(stream, key, out string? why);
                if (pictures is null) Ignored(log, path, why!);
                return pictures;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Ignored(log, path, "it cannot be read: " + e.Message);
                return null;
            }
        }
    }

    private static void Ignored(ILog log, string path, string why) =>
        log.Info($"{Path.GetFileName(path)} not used ({LogText.Escape(why)}): the first scene's pictures are painted");

    private static List<PaintedPicture>? Read(FileStream stream, PictureCacheKey key, out string? why)
    {
        long length = stream.Length;
        Span<byte> magic = stackalloc byte[8];
        if (!Fill(stream, magic) || !magic.SequenceEqual(Magic))
        {
            why = "it is not a file of kept pictures";
            return null;
        }
        if (ReadBlock(stream, MaxTextBytes * 3 + 64) is not { } header)
        {
            why = "its header is damaged";
            return null;
        }
        var head = new Cursor(header);
        int width = head.Int(), height = head.Int();
        string scene = head.Text(), digest = head.Text(), build = head.Text();
        int count = head.Int();
        if (!head.Whole || count < 0 || count > MaxPictures)
        {
            why = "its header is damaged";
            return null;
        }
        if (new PictureCacheKey(width, height, scene, digest, build) != key)
        {
            why = "they were painted for another window size, content or build";
            return null;
        }
        var pictures = new List<PaintedPicture>(count);
        var hashes = new List<(byte[] Record, byte[] Hash)>(count);
        for (int i = 0; i < count; i++)
        {
            if (ReadBlock(stream, MaxTextBytes + 128) is not { } record || !TryPicture(record, out var request, out int w, out int h, out var crop, out bool opaque, out long bytes))
            {
                FreeAll(pictures);
                why = $"picture {i + 1}'s header is damaged";
                return null;
            }
            // The pixels' size is bounded by the header's own sizes, and by what is left of the file, before anything is allocated.
            if (bytes > length - stream.Position - HashBytes)
            {
                FreeAll(pictures);
                why = "it is cut short";
                return null;
            }
            var pixels = new PixelBuffer((int)bytes);
            var hash = new byte[HashBytes];
            if (!Fill(stream, pixels.Span) || !Fill(stream, hash))
            {
                pixels.Dispose();
                FreeAll(pictures);
                why = "it is cut short";
                return null;
            }
            pictures.Add(new PaintedPicture(request, pixels, w, h, crop, opaque));
            hashes.Add((record, hash));
        }
        if (stream.Position != length)
        {
            FreeAll(pictures);
            why = "it holds more than its pictures";
            return null;
        }
        bool[] sound = new bool[count];
        Parallel.For(0, count, i => sound[i] = Hash(hashes[i].Record, pictures[i].Pixels.Span).AsSpan().SequenceEqual(hashes[i].Hash));
        int damaged = Array.IndexOf(sound, false);
        if (damaged >= 0)
        {
            FreeAll(pictures);
            why = $"picture {damaged + 1} is damaged";
            return null;
        }
        why = null;
        return pictures;
    }

    /// <summary>A picture's header: its request, its cut and the size of its pixels, each within the bounds a painted picture keeps.</summary>
    private static bool TryPicture(byte[] record, out PaintRequest request, out int width, out int height, out UvRect crop, out bool opaque, out long bytes)
    {
        var c = new Cursor(record);
        string path = c.Text();
        float svgWidth = c.Float(), svgHeight = c.Float();
        int pixelWidth = c.Int(), pixelHeight = c.Int(), pad = c.Int();
        width = c.Int();
        height = c.Int();
        crop = new UvRect(c.Float(), c.Float(), c.Float(), c.Float());
        byte flag = c.Byte();
        bytes = c.Long();
        opaque = flag == 1;
        request = new PaintRequest(path, svgWidth, svgHeight, pixelWidth, pixelHeight, pad);
        return c.Whole && path.Length > 0 && flag <= 1
            && float.IsFinite(svgWidth) && svgWidth > 0f && float.IsFinite(svgHeight) && svgHeight > 0f
            && pad is >= 0 and <= MaxPad
            && pixelWidth is >= 1 and <= SvgRasterizer.MaxPaintSide && pixelHeight is >= 1 and <= SvgRasterizer.MaxPaintSide
            && width >= 1 && width <= pixelWidth && height >= 1 && height <= pixelHeight
            && InUnit(crop.Left) && InUnit(crop.Top) && InUnit(crop.Right) && InUnit(crop.Bottom)
            && bytes == 4L * (width + 2 * pad) * (height + 2 * pad);
    }

    private static bool InUnit(float f) => f is >= 0f and <= 1f;

    /// <summary>
    /// Keeps <paramref name="pictures"/> for <paramref name="key"/> in place of whatever was kept; false (told
    /// in one line) when they would make too large a file or the folder cannot be written.
    /// </summary>
    public static bool TryWrite(string path, PictureCacheKey key, IReadOnlyList<PaintedPicture> pictures, ILog log)
    {
        if (pictures.Count > MaxPictures || pictures.Any(p => p.Request.Path.Length == 0))
        {
            log.Info($"{Path.GetFileName(path)} not written: {pictures.Count} pictures are too many to keep");
            return false;
        }
        var records = pictures.Select(Record).ToArray();
        long size = Magic.Length + 4 + Header(key, pictures.Count).Length
            + records.Sum(r => 4L + r.Length + HashBytes) + pictures.Sum(p => (long)p.Pixels.Length);
        if (size > MaxFileBytes)
        {
            log.Info($"{Path.GetFileName(path)} not written: the pictures would take {size >> 20} MB, more than {MaxFileBytes >> 20} MB");
            return false;
        }
        var hashes = new byte[pictures.Count][];
        Parallel.For(0, pictures.Count, i => hashes[i] = Hash(records[i], pictures[i].Pixels.Span));
        string temporary = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                file.Write(Magic);
                WriteBlock(file, Header(key, pictures.Count));
                for (int i = 0; i < pictures.Count; i++)
                {
                    WriteBlock(file, records[i]);
                    file.Write(pictures[i].Pixels.Span);
                    file.Write(hashes[i]);
                }
            }
            File.Move(temporary, path, overwrite: true);
            RemoveOldest(Path.GetDirectoryName(path)!);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Left for the next write to replace.
            }
            log.Info($"{Path.GetFileName(path)} not written ({LogText.Escape(e.Message)}): the next start paints the first scene again");
            return false;
        }
    }

    /// <summary>The kept files of window sizes beyond the <see cref="MaxSizesKept"/> written last, removed.</summary>
    private static void RemoveOldest(string folder)
    {
        var kept = new DirectoryInfo(folder).GetFiles(NamePrefix + "*" + NameSuffix).OrderByDescending(f => f.LastWriteTimeUtc).ToArray();
        foreach (var old in kept.Skip(MaxSizesKept)) old.Delete();
    }

    private static byte[] Header(PictureCacheKey key, int count)
    {
        var w = new Writer();
        w.Int(key.Width);
        w.Int(key.Height);
        w.Text(key.Scene);
        w.Text(key.Digest);
        w.Text(key.Build);
        w.Int(count);
        return w.ToArray();
    }

    private static byte[] Record(PaintedPicture p)
    {
        var w = new Writer();
        var r = p.Request;
        w.Text(r.Path);
        w.Float(r.SvgWidth);
        w.Float(r.SvgHeight);
        w.Int(r.PixelWidth);
        w.Int(r.PixelHeight);
        w.Int(r.Pad);
        w.Int(p.Width);
        w.Int(p.Height);
        w.Float(p.Crop.Left);
        w.Float(p.Crop.Top);
        w.Float(p.Crop.Right);
        w.Float(p.Crop.Bottom);
        w.Byte(p.Opaque ? (byte)1 : (byte)0);
        w.Long(p.Pixels.Length);
        return w.ToArray();
    }

    /// <summary>What a picture's hash covers: its header and its pixels.</summary>
    /// <summary>Pixels read for pictures that are not handed over go back at once, not at a later collection.</summary>
    private static void FreeAll(List<PaintedPicture> pictures)
    {
        foreach (var picture in pictures) picture.Free();
    }

    private static byte[] Hash(byte[] record, ReadOnlySpan<byte> pixels)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(record);
        hash.AppendData(pixels);
        return hash.GetHashAndReset();
    }

    private static void WriteBlock(Stream file, byte[] block)
    {
        Span<byte> size = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(size, block.Length);
        file.Write(size);
        file.Write(block);
    }

    /// <summary>A block of at most <paramref name="maxBytes"/> behind its length; null when the length is out of bounds or the file ends first.</summary>
    private static byte[]? ReadBlock(Stream stream, int maxBytes)
    {
        Span<byte> size = stackalloc byte[4];
        if (!Fill(stream, size)) return null;
        int length = BinaryPrimitives.ReadInt32LittleEndian(size);
        if (length < 0 || length > maxBytes || length > stream.Length - stream.Position) return null;
        var block = new byte[length];
        return Fill(stream, block) ? block : null;
    }

    private static bool Fill(Stream stream, Span<byte> into)
    {
        while (into.Length > 0)
        {
            int read = stream.Read(into);
            if (read == 0) return false;
            into = into[read..];
        }
        return true;
    }

    private sealed class Writer
    {
        private readonly MemoryStream _bytes = new();

        public void Int(int value)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(b, value);
            _bytes.Write(b);
        }

        public void Long(long value)
        {
            Span<byte> b = stackalloc byte[8];
            BinaryPrimitives.WriteInt64LittleEndian(b, value);
            _bytes.Write(b);
        }

        public void Float(float value) => Int(BitConverter.SingleToInt32Bits(value));

        public void Byte(byte value) => _bytes.WriteByte(value);

        public void Text(string value)
        {
            var bytes = Encoding.UTF8.GetBytes(value);
            if (bytes.Length > MaxTextBytes) throw new ArgumentException($"a text of {bytes.Length} bytes is too long to keep", nameof(value));
            Int(bytes.Length);
            _bytes.Write(bytes);
        }

        public byte[] ToArray() => _bytes.ToArray();
    }

    /// <summary>Reads a header's fields in turn; once anything runs past its end, <see cref="Whole"/> is false and every field after reads as zero.</summary>
    private sealed class Cursor(byte[] bytes)
    {
        private int _at;
        private bool _overrun;

        /// <summary>Every field read was there, and nothing is left over.</summary>
        public bool Whole => !_overrun && _at == bytes.Length;

        private ReadOnlySpan<byte> Take(int count)
        {
            if (_overrun || count < 0 || count > bytes.Length - _at)
            {
                _overrun = true;
                return default;
            }
            var span = bytes.AsSpan(_at, count);
            _at += count;
            return span;
        }

        public int Int() => Take(4) is { Length: 4 } b ? BinaryPrimitives.ReadInt32LittleEndian(b) : 0;
        public long Long() => Take(8) is { Length: 8 } b ? BinaryPrimitives.ReadInt64LittleEndian(b) : 0;
        public float Float() => BitConverter.Int32BitsToSingle(Int());
        public byte Byte() => Take(1) is { Length: 1 } b ? b[0] : (byte)0;

        public string Text()
        {
            int length = Int();
            if (length > MaxTextBytes)
            {
                _overrun = true;
                return "";
            }
            var b = Take(length);
            if (_overrun) return "";
            try
            {
                return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(b);
            }
            catch (DecoderFallbackException)
            {
                _overrun = true;
                return "";
            }
        }
    }
}
