/*
 * Exercises a photo album against a real temporary folder, with a clock the tests set by hand, so
 * that file names and their order are known in advance. Most tests keep frames through the album,
 * flush it, and only then look at the list of photos, the files or the log. Several damage or add
 * files between the flush and the reading, to see what the album then refuses. The box test is
 * different: it touches no files, and checks only which photo requests are handed on.
 */
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Desktop.Tests;

/// <summary>The album's files in the player's data folder: what is kept, what is left out, what clearing takes.</summary>
public sealed class AlbumStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so
    /// folder, log and clock are never shared between cases.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("lb-album-store-").FullName;
    private readonly RecordingLog _log = new();
    /// <summary>
    /// Time in ticks, read by the album through the lambda in NewAlbum; changing this field moves
    /// the clock of an album already created.
    /// </summary>
    private long _ticks = 1000;

    private string AlbumFolder => Path.Combine(_data, "album");

    private DesktopAlbum NewAlbum() => new(_data, _log, () => new DateTime(_ticks));

    /// <summary>A frame of one colour, as the renderer hands it over.</summary>
    private static byte[] Frame(int width, int height, byte red = 200)
    {
        // Four bytes a pixel in the order red, green, blue, alpha, with alpha at 255 so the frame
        // is opaque.
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (red, 120, 160, 255);
        return rgba;
    }

    /// <summary>
    /// Repeats the album's own naming, so the two must change together. Nineteen digits hold any
    /// positive long, and the zero padding makes text order equal time order: 1000 gives
    /// photo-0000000000000001000.png.
    /// </summary>
    private static string Name(long ticks) => $"photo-{ticks:D19}.png";

    /// <summary>
    /// Steps the clock after keeping, so successive photos are named 1000, 1010, 1020 and so on.
    /// The expected names depend on the album taking its time during Keep, before the step.
    /// </summary>
    private void KeepOne(DesktopAlbum album, int size = 40)
    {
        album.Keep(Frame(size, size), size, size);
        _ticks += 10;
    }

    /// <summary>
    /// Fifty photos get the ticks 1000 to 1490. Keeping 48 drops 1000 and 1010, which leaves 1490
    /// first and 1020 last; the log must stay empty, as letting old photos go is no error.
    /// </summary>
    [Fact]
    public void The_newest_48_are_kept_newest_first_and_a_49th_lets_the_oldest_go_with_its_small_copy()
    {
        var album = NewAlbum();
        for (int i = 0; i < 50; i++) KeepOne(album);
        album.Flush(TimeSpan.FromSeconds(30));

        var photos = album.Photos();
        Assert.Equal(48, photos.Count);
        Assert.Equal(Name(1490), photos[0].Name);
        Assert.Equal(Name(1020), photos[^1].Name);
        Assert.False(File.Exists(Path.Combine(AlbumFolder, Name(1000))));
        Assert.False(File.Exists(Path.Combine(AlbumFolder, "thumbs", Name(1010))));
        Assert.Equal(48, Directory.GetFiles(Path.Combine(AlbumFolder, "thumbs")).Length);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_photo_is_at_most_720_pixels_a_side_and_its_small_copy_200()
    {
        var album = NewAlbum();
        album.Keep(Frame(900, 600), 900, 600);
        album.Flush(TimeSpan.FromSeconds(30));
        var photo = Assert.Single(album.Photos());
        // Sizes are in units of 100 pixels: 900 x 600 shrinks to 720 x 480, hence 7.2 x 4.8, and
        // the small copy to 200 x 133.
        Assert.Equal((7.2f, 4.8f), (photo.Picture.Width, photo.Picture.Height));
        Assert.Equal((2f, 1.33f), (photo.Thumbnail.Width, MathF.Round(photo.Thumbnail.Height, 2)));
        Assert.True(photo.Picture.IsPhoto && photo.Thumbnail.IsPhoto);
        Assert.Equal(Path.Combine(AlbumFolder, "thumbs", photo.Name), photo.Thumbnail.Path);
    }

    /// <summary>
    /// The clock stands still between the two calls, so the second photo must move on to the next
    /// free tick, 1001, instead of overwriting 1000.
    /// </summary>
    [Fact]
    public void Two_photos_in_the_same_moment_both_keep_their_own_name_in_the_order_taken()
    {
        var album = NewAlbum();
        album.Keep(Frame(10, 10, 10), 10, 10);
        album.Keep(Frame(10, 10, 250), 10, 10);
        album.Flush(TimeSpan.FromSeconds(30));
        Assert.Equal([Name(1001), Name(1000)], album.Photos().Select(p => p.Name));
    }

    /// <summary>
    /// Each row holds a description for the failure message, a file name, and a function that makes
    /// the content from the bytes of a genuine photo; only the oversized row uses those bytes.
    /// </summary>
    public static TheoryData<string, string, Func<byte[], byte[]>> LeftOut => new()
    {
        { "a file of someone else's", "notes.txt", _ => "not a photo"u8.ToArray() },
        { "a photo's name on something that is no PNG", Name(5), _ => "GIF89a............................"u8.ToArray() },
        { "a PNG far larger than the album writes", Name(6), good => WithSize(good, 30000, 30000) },
        { "an empty file", Name(7), _ => [] },
    };

    /// <summary>
    /// A PNG has its width at byte 16 and its height at byte 20, both big-endian, after the 8-byte
    /// signature and the first chunk's length and type. The clone leaves the caller's bytes
    /// unchanged.
    /// </summary>
    private static byte[] WithSize(byte[] png, int width, int height)
    {
        var copy = (byte[])png.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(20), height);
        return copy;
    }

    [Theory]
    [MemberData(nameof(LeftOut))]
    public void What_is_not_a_photo_it_kept_is_left_out_and_told_in_one_line(string what, string name, Func<byte[], byte[]> content)
    {
        var album = NewAlbum();
        KeepOne(album);
        album.Flush(TimeSpan.FromSeconds(30));
        var good = File.ReadAllBytes(Path.Combine(AlbumFolder, Name(1000)));
        File.WriteAllBytes(Path.Combine(AlbumFolder, name), content(good));
        // The same content goes in as a small copy too, so a missing one cannot be why the file is
        // left out.
        File.WriteAllBytes(Path.Combine(AlbumFolder, "thumbs", name), content(good));

        var photos = album.Photos();
        Assert.True(photos.Select(p => p.Name).SequenceEqual([Name(1000)]), $"{what}: the album shows {string.Join(", ", photos.Select(p => p.Name))}");
        var line = Assert.Single(_log.Entries);
        Assert.Contains(name, line.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line.Message);
    }

    [Theory]
    [InlineData(1.0, true)]
    [InlineData(0.5, false)]
    [InlineData(0.9, false)]
    public void A_photo_is_shown_only_when_it_is_whole_and_one_cut_short_is_refused(double keptPart, bool shown)
    {
        var album = NewAlbum();
        // Speckled, so that its pixels fill most of the file and a cut falls among them.
        var rgba = new byte[120 * 120 * 4];
        // A fixed seed gives the same pixels, and so the same cut, on each run.
        new Random(7).NextBytes(rgba);
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        album.Keep(rgba, 120, 120);
        album.Flush(TimeSpan.FromSeconds(30));
        string path = Path.Combine(AlbumFolder, Name(1000));
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..(int)(bytes.Length * keptPart)]);

        var decoded = PhotoTextures.Decode(path);

        Assert.Equal(shown, decoded is not null);
        // 120 x 120 pixels of 4 bytes make 57600.
        if (decoded is { } photo) Assert.Equal((120, 120, 57600), (photo.W, photo.H, photo.Pixels.Length));
    }

    [Fact]
    public void A_photo_without_its_small_copy_and_a_folder_in_its_place_are_left_out()
    {
        var album = NewAlbum();
        KeepOne(album);
        KeepOne(album);
        album.Flush(TimeSpan.FromSeconds(30));
        File.Delete(Path.Combine(AlbumFolder, "thumbs", Name(1010)));
        Directory.CreateDirectory(Path.Combine(AlbumFolder, Name(3)));

        Assert.Equal([Name(1000)], album.Photos().Select(p => p.Name));
        // Both left-out names must share a single log entry, not one each.
        var line = Assert.Single(_log.Entries).Message;
        Assert.Contains(Name(1010), line, StringComparison.Ordinal);
        Assert.Contains(Name(3), line, StringComparison.Ordinal);
    }

    [Fact]
    public void Clearing_takes_every_photo_and_small_copy_and_leaves_what_is_not_the_albums()
    {
        var album = NewAlbum();
        for (int i = 0; i < 3; i++) KeepOne(album);
        album.Flush(TimeSpan.FromSeconds(30));
        File.WriteAllText(Path.Combine(AlbumFolder, "notes.txt"), "mine");

        album.Clear();
        // With only the notes left, the thumbs folder must have gone as well.
        Assert.Equal(["notes.txt"], Directory.GetFileSystemEntries(AlbumFolder).Select(Path.GetFileName));
        File.Delete(Path.Combine(AlbumFolder, "notes.txt"));
        KeepOne(album);
        album.Flush(TimeSpan.FromSeconds(30));
        album.Clear();
        Assert.False(Directory.Exists(AlbumFolder), "an empty album folder is taken away too");
        Assert.Empty(NewAlbum().Photos());
    }

    /// <summary>
    /// The rows are a box whose left edge lies right of its right edge, one of zero size, and one
    /// with a NaN edge, for which every ordering comparison is false.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, 2f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 1f, 1f)]
    public void A_box_with_no_inside_asks_for_no_photo(float minX, float minY, float maxX, float maxY)
    {
        var album = NewAlbum();
        album.TakePhoto(new(minX, minY), new(maxX, maxY));
        Assert.False(album.TryTakeRequest(out _, out _));
        album.TakePhoto(new(-1f, -2f), new(3f, 2f));
        Assert.True(album.TryTakeRequest(out var min, out var max));
        Assert.Equal((new System.Numerics.Vector2(-1f, -2f), new System.Numerics.Vector2(3f, 2f)), (min, max));
        // Taking a request uses it up, so a second try finds none.
        Assert.False(album.TryTakeRequest(out _, out _));
    }

    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error does not fail the test; other
        // exceptions still do.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }
}
