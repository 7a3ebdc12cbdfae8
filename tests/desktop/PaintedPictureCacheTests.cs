using System.Buffers.Binary;
using LittleBaker.Platform;

namespace LittleBaker.Desktop.Tests;

/// <summary>A log that any thread may write to, for starts whose workers tell what they find.</summary>
internal sealed class SharedLog : ILog
{
    private readonly List<string> _lines = new();

    public void Info(string message)
    {
        lock (_lines) _lines.Add(message);
    }

    public void Warning(string message) => Info("warning: " + message);
    public void Error(string message) => Info("error: " + message);

    public string[] Lines
    {
        get
        {
            lock (_lines) return [.. _lines];
        }
    }

    public string[] About(string what) => Lines.Where(l => l.Contains(what, StringComparison.Ordinal)).ToArray();
}

/// <summary>
/// The kept first-scene pictures: read back exactly as written for the same window, content and build, and
/// any file that is not whole, not one of ours, too large or written for another key ignored with one line.
/// </summary>
public sealed class PaintedPictureCacheTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lb-kept-").FullName;
    private readonly SharedLog _log = new();
    private static readonly PictureCacheKey Key = new(1200, 800, "", "D1", "B1");

    public void Dispose() => Directory.Delete(_folder, true);

    private string File => Path.Combine(_folder, "first-pictures.cache");

    /// <summary>A 3 x 2 picture in a border of 1 (5 x 4 pixels), cut from a 4 x 3 one; and a 1 x 1 opaque one without a border.</summary>
    private static PaintedPicture[] Pictures() =>
    [
        new(new PaintRequest("/game/scenes/art/menu_bg.svg", 1800f, 1200f, 4, 3, 1), PixelBuffer.CopyOf(Enumerable.Range(0, 5 * 4 * 4).Select(i => (byte)(i * 7)).ToArray()), 3, 2,
            new UvRect(0.25f, 0f, 1f, 2f / 3f), false),
        new(new PaintRequest("/game/scenes/art/btn_play.svg", 300f, 300f, 1, 1, 0), PixelBuffer.CopyOf([10, 20, 30, 255]), 1, 1, UvRect.Full, true),
    ];

    private IReadOnlyList<PaintedPicture>? Read(PictureCacheKey? key = null) => PaintedPictureCache.TryRead(File, key ?? Key, _log);

    [Fact]
    public void PicturesAreReadBackAsWrittenWithNothingTold()
    {
        Assert.True(PaintedPictureCache.TryWrite(File, Key, Pictures(), _log));
        var read = Read();

        Assert.NotNull(read);
        Assert.Equal(2, read.Count);
        Assert.Equal(new PaintRequest("/game/scenes/art/menu_bg.svg", 1800f, 1200f, 4, 3, 1), read[0].Request);
        Assert.Equal((3, 2, new UvRect(0.25f, 0f, 1f, 2f / 3f), false), (read[0].Width, read[0].Height, read[0].Crop, read[0].Opaque));
        Assert.Equal(Enumerable.Range(0, 80).Select(i => (byte)(i * 7)), read[0].Pixels.ToArray());
        Assert.Equal(new PaintRequest("/game/scenes/art/btn_play.svg", 300f, 300f, 1, 1, 0), read[1].Request);
        Assert.Equal((1, 1, UvRect.Full, true), (read[1].Width, read[1].Height, read[1].Crop, read[1].Opaque));
        Assert.Equal(new byte[] { 10, 20, 30, 255 }, read[1].Pixels.ToArray());
        Assert.Empty(_log.Lines);
        // Written through a temporary file that is gone once the kept file is in place.
        Assert.Equal(["first-pictures.cache"], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void NoFileMeansPaintingWithNothingTold()
    {
        Assert.Null(Read());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void ANewWriteReplacesTheOldFile()
    {
        Assert.True(PaintedPictureCache.TryWrite(File, Key with { Width = 900 }, Pictures(), _log));
        Assert.True(PaintedPictureCache.TryWrite(File, Key, Pictures()[1..], _log));
        var read = Read();
        Assert.NotNull(read);
        Assert.Equal("/game/scenes/art/btn_play.svg", Assert.Single(read).Request.Path);
    }

    // The file as written for Key: "LBPAINT1", the header's length (28) at 8, the header at 12 (width, height,
    // the scene "", the digest "D1", the build "B1", the count 2 at 36), the first picture's header length at
    // 40, its header at 44 (its path's length and 28 bytes of path, then from 76 the sizes and the cut, eleven
    // fields of 4 bytes, the opaque flag at 120 and the pixels' length at 121), its 80 bytes of pixels at 129,
    // its hash at 209; then the second picture, 126 bytes in all, to 367.
    public static TheoryData<string, string> Damages => new()
    {
        { "cut in the pixels", "it is cut short" },
        { "cut in the header", "its header is damaged" },
        { "cut to nothing", "it is not a file of kept pictures" },
        { "a pixel changed", "picture 1 is damaged" },
        { "the last picture's hash changed", "picture 2 is damaged" },
        { "a picture's crop changed", "picture 1 is damaged" },
        { "a byte more at the end", "it holds more than its pictures" },
        { "a PNG", "it is not a file of kept pictures" },
        { "another kind's first bytes", "it is not a file of kept pictures" },
        { "a count of two thousand million pictures", "its header is damaged" },
        { "a header length past the file", "its header is damaged" },
        { "a picture wider than the largest painted side", "picture 1's header is damaged" },
        { "a picture claiming 4096 x 4096 pixels", "it is cut short" },
        { "a picture's pixels not its size", "picture 1's header is damaged" },
        { "larger than 96 MB", "it is 97 MB; the kept pictures' file may be at most 96 MB" },
        { "a folder", "it is a folder, not a file" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedOrForeignFileIsIgnoredAndToldOnce(string damage, string told)
    {
        Assert.True(PaintedPictureCache.TryWrite(File, Key, Pictures(), _log));
        var bytes = System.IO.File.ReadAllBytes(File);
        Assert.Equal(367, bytes.Length);
        switch (damage)
        {
            case "cut in the pixels": bytes = bytes[..150]; break;
            case "cut in the header": bytes = bytes[..30]; break;
            case "cut to nothing": bytes = []; break;
            case "a pixel changed": bytes[129 + 41] ^= 1; break;
            case "the last picture's hash changed": bytes[^1] ^= 0x80; break;
            case "a picture's crop changed": bytes[104] ^= 1; break;
            case "a byte more at the end": bytes = [.. bytes, 0]; break;
            case "a PNG": bytes = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, .. bytes[8..]]; break;
            case "another kind's first bytes": bytes[7] = (byte)'2'; break;
            case "a count of two thousand million pictures": BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(36), 2_000_000_000); break;
            case "a header length past the file": BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), int.MaxValue); break;
            case "a picture wider than the largest painted side":
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(84), 4113);
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(96), 4113);
                BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(121), 4L * 4115 * 4);
                break;
            case "a picture claiming 4096 x 4096 pixels":
                // A size a picture may have, with its pixel count to match: refused for the file's length before anything is allocated.
                foreach (int at in new[] { 84, 88, 96, 100 }) BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), 4096);
                BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(121), 4L * 4098 * 4098);
                break;
            case "a picture's pixels not its size": BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(121), 81); break;
        }
        if (damage == "larger than 96 MB")
        {
            using var grown = new FileStream(File, FileMode.Open);
            grown.SetLength(97L << 20);
        }
        else if (damage == "a folder")
        {
            System.IO.File.Delete(File);
            Directory.CreateDirectory(File);
        }
        else System.IO.File.WriteAllBytes(File, bytes);

        Assert.Null(Read());
        var line = Assert.Single(_log.Lines);
        Assert.Equal($"first-pictures.cache not used ({told}): the first scene's pictures are painted", line);
    }

    public static TheoryData<string> OtherKeys => ["a window 1 px wider", "a window 1 px lower", "another first scene", "other content", "another build"];

    [Theory]
    [MemberData(nameof(OtherKeys))]
    public void PicturesPaintedForAnotherWindowContentOrBuildAreIgnored(string other)
    {
        Assert.True(PaintedPictureCache.TryWrite(File, Key, Pictures(), _log));
        var key = other switch
        {
            "a window 1 px wider" => Key with { Width = 1201 },
            "a window 1 px lower" => Key with { Height = 799 },
            "another first scene" => Key with { Scene = "Scene3" },
            "other content" => Key with { Digest = "D2" },
            _ => Key with { Build = "B2" },
        };
        Assert.Null(Read(key));
        Assert.Equal(["first-pictures.cache not used (they were painted for another window size, content or build): the first scene's pictures are painted"], _log.Lines);
        // The same file still serves its own key.
        Assert.NotNull(Read());
    }

    [Fact]
    public void EachWindowSizeHasAFileAndOnlyTheLastTwoSizesAreKept()
    {
        foreach (var (w, h) in new[] { (1200, 800), (1500, 1000), (900, 600) })
        {
            Assert.True(PaintedPictureCache.TryWrite(PaintedPictureCache.PathIn(_folder, w, h), Key with { Width = w, Height = h }, Pictures(), _log));
            Thread.Sleep(20);
        }
        Assert.Equal(["first-pictures-1500x1000.cache", "first-pictures-900x600.cache"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
        Assert.NotNull(PaintedPictureCache.TryRead(PaintedPictureCache.PathIn(_folder, 1500, 1000), Key with { Width = 1500, Height = 1000 }, _log));
        Assert.Null(PaintedPictureCache.TryRead(PaintedPictureCache.PathIn(_folder, 1200, 800), Key, _log));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void PicturesThatWouldMakeTooLargeAFileAreNotWritten()
    {
        // 5000 x 1300 pixels, 26 MB each: four of them pass 96 MB.
        var big = Enumerable.Range(0, 4).Select(i => new PaintedPicture(new PaintRequest($"/art/{i}.svg", 10f, 10f, 5000, 1300, 0), new PixelBuffer(4 * 5000 * 1300), 5000, 1300,
            UvRect.Full, true)).ToArray();
        Assert.False(PaintedPictureCache.TryWrite(File, Key, big, _log));
        Assert.False(System.IO.File.Exists(File));
        Assert.Equal(["first-pictures.cache not written: the pictures would take 99 MB, more than 96 MB"], _log.Lines);
    }
}
